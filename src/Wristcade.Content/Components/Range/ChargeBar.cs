using System.Globalization;
using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>
/// The desktop test swing's charge bar: shown while the second pointer button is held, its fill the
/// charge as a share of the full swing, its label the distance a release would give.
/// </summary>
public sealed class ChargeBar : Component
{
    public GolfManager1? Range;
    public CanvasGroup? Group;
    public RectTransform? Fill;
    public UIText? Label;
    public float FullWidth = 600;

    int _shown = -1;

    protected override void LateUpdate()
    {
        if (Range == null || Group == null) return;
        bool held = Input.GetMouseButton(1) && Range.IsGolfShown;
        Group.Alpha = held ? 1 : MathF.Max(0, Group.Alpha - Time.UnscaledDeltaTime * 4);
        if (!held) return;
        float share = Math.Clamp(Range.inputForce / MathF.Max(1e-3f, Range.inputForceMax), 0, 1);
        if (Fill != null) Fill.SizeDelta = new Vector2(FullWidth * share, Fill.SizeDelta.Y);
        int yards = (int)MathF.Round(share * SwingScale.Full);
        if (Label != null && yards != _shown)
        {
            _shown = yards;
            Label.Text = string.Format(CultureInfo.InvariantCulture, Engine.Localization.Get("range.charge"), WholeText.F0(yards));
        }
    }
}
