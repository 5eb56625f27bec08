/*
 * Looks at the range's last shot each late frame, fades the group in once that shot has landed,
 * and rewrites a text only when its rounded yards change.
 */
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>After each shot, as range software shows it: carry, total distance and highest point, in yards.</summary>
public sealed class ShotReadout : Component
{
    public GolfManager1? Range;
    public CanvasGroup? Group;
    public UIText? Carry, Total, Apex;

    int _shot = -1;
    float _carry = -1, _total = -1, _apex = -1;

    protected override void LateUpdate()
    {
        if (Range == null || Group == null) return;
        var shot = Range.LastShot;
        if (shot == null) { Group.Alpha = 0; return; }
        // A new launch puts the remembered yards back to -1, which no non-negative distance
        // equals, so the next landing writes its texts afresh.
        if (Range.Launches != _shot) { _shot = Range.Launches; _carry = _total = _apex = -1; }
        bool landed = shot.Landed;
        float target = landed ? 1 : 0;
        // Alpha moves at most 3 per unscaled second: 0.05 a frame at 60 fps, a third of a second
        // in full.
        Group.Alpha += Math.Clamp(target - Group.Alpha, -Time.UnscaledDeltaTime * 3, Time.UnscaledDeltaTime * 3);
        if (!landed) return;
        Set(Carry, shot.Carry, ref _carry);
        Set(Total, shot.Total, ref _total);
        Set(Apex, shot.Apex, ref _apex);
    }

    static void Set(UIText? t, float yards, ref float shown)
    {
        float r = MathF.Round(yards);
        if (t == null || r == shown) return;
        shown = r;
        t.Text = WholeText.F0(r);
    }
}
