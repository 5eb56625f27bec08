using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Golf;

/// <summary>
/// While the desktop test swing charges (second pointer button held), a bar fills toward a full
/// 250-yard swing and its label says the swing so far; the putting mode's short holds show as short
/// putts. Hidden otherwise.
/// </summary>
public sealed class ChargeBar : Component
{
    public AirGolfInterfaceManager? Selection;
    public GameObject? Bar;
    public RectTransform? Fill;
    /// <summary>Width of the full bar, reference pixels.</summary>
    public float FullWidth = 600;
    public UIText? Label;
    public UIImage? FillImage;

    int _shownYards = -1;

    static readonly Color Putt = Color.FromHex("#7DD3FC"), Full = Color.FromHex("#FFC83D"), Max = Color.FromHex("#FF7A3D");

    protected override void LateUpdate()
    {
        AirGolfManager? live = null;
        if (Selection != null)
            foreach (var g in Selection.airGolfManagers)
                if (g is { active: true }) { live = g; break; }
        bool on = live != null && live.IsCharging;
        if (Bar != null && Bar.ActiveSelf != on) Bar.SetActive(on);
        if (!on || live == null) { _shownYards = -1; return; }
        float yards = live.ChargeYards;
        if (Fill != null) Fill.SizeDelta = new Vector2(FullWidth * yards / SwingScale.Full, Fill.SizeDelta.Y);
        if (FillImage != null) FillImage.Color = yards > live.swingDistance ? (yards >= SwingScale.Full ? Max : Full) : Putt;
        int whole = (int)MathF.Round(yards);
        if (whole == _shownYards || Label == null) return;
        _shownYards = whole;
        Label.Text = whole.ToString(CultureInfo.InvariantCulture) + " YDS";
    }
}
