using System.Numerics;
using Wristcade.Engine.Cameras;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Golf;

namespace Wristcade.Content.Golf;

/// <summary>
/// Points a golf controller's camera rigs at the ball in play (which the driving mode changes with
/// every drive): the start rigs look a little past the ball toward the hole, so the ball sits low in
/// the view with the line of play ahead; the green and end rigs watch the ball; a following rig
/// chases it. <see cref="Focus"/> is that point past the ball. A full swing climbs steeply, so while
/// it flies the shown start view tilts and widens just enough to keep both the ball and the ground
/// where it will land in sight above <see cref="Covering"/>.
/// </summary>
public sealed class GolfRigTargets : Component
{
    public AirGolfManager? Controller;
    public Transform? Focus;
    /// <summary>How far past the ball toward the hole the start views aim, yards (never past the hole).</summary>
    public float Lead = 25;
    /// <summary>Height of the aim above the ball, yards.</summary>
    public float Lift;
    /// <summary>Share of the ball's height over the tee that the aim follows: the start views tilt up only a little after a rising ball.</summary>
    public float Climb = 0.5f;
    public CameraRig[] LookAtFocus = [];
    public CameraRig[] LookAtBall = [];
    public CameraRig[] FollowBall = [];
    /// <summary>A ball that moves farther than this in one frame was put somewhere (back on the tee): the rigs cut to it.</summary>
    public float JumpDistance = 20;
    /// <summary>A panel over the lower part of the view (the carousel card), when it spans the view's middle.</summary>
    public RectTransform? Covering;
    /// <summary>How far a start view may widen to keep a flying ball and its landing in sight, degrees.</summary>
    public float MaxFieldOfView = 76;
    /// <summary>Where a flying ball may sit at most, as a share of the upper half of the view (the buttons and the score card sit above).</summary>
    public float BallTop = 0.62f;

    Vector3 _last;
    Transform? _lastBall;
    float[]? _lensOf;

    protected override void Update()
    {
        if (Controller?.ball is not { } ball || Focus == null) return;
        var b = ball.Transform;
        var p = b.Position;
        var hole = Controller.winPoint?.Position ?? p;
        var flat = new Vector3(hole.X - p.X, 0, hole.Z - p.Z);
        float d = flat.Length();
        var ahead = d > 1e-3f && float.IsFinite(d) ? flat / d * MathF.Min(Lead, d) : Vector3.Zero;
        float tee = Controller.GameObject.Transform.TransformPoint(Controller.ballPoint).Y;
        float rise = MathF.Max(0, p.Y - tee);
        var aim = new Vector3(p.X, MathF.Min(p.Y, tee) + rise * Climb + Lift, p.Z) + ahead;
        if (float.IsFinite(aim.LengthSquared())) Focus.Position = aim;
        // A ball put back on the tee (or a new ball) is cut to, not chased across the course.
        if (b != _lastBall || Vector3.DistanceSquared(p, _last) > JumpDistance * JumpDistance)
        {
            foreach (var r in FollowBall) r.Snap();
            foreach (var r in LookAtFocus) r.Snap();
        }
        (_last, _lastBall) = (p, b);
        foreach (var r in LookAtFocus) r.LookAt = Focus;
        foreach (var r in LookAtBall) r.LookAt = b;
        foreach (var r in FollowBall) { r.Follow = b; r.LookAt = b; }
        FrameFlight(p, aim);
    }

    /// <summary>
    /// The shown start view while the ball flies: the lowest tilt that keeps the ball under
    /// <see cref="BallTop"/>, no lower than the resting aim, and the narrowest lens (from the rig's
    /// own up to <see cref="MaxFieldOfView"/>) with which the predicted landing stays above the
    /// covered part. Other rigs get their own lens back; the shown one eases back once the ball is down.
    /// </summary>
    void FrameFlight(Vector3 ball, Vector3 aim)
    {
        _lensOf ??= LookAtFocus.Select(r => r.FieldOfView).ToArray();
        CameraRig? shown = null;
        float lens = 0;
        for (int i = 0; i < LookAtFocus.Length; i++)
        {
            var r = LookAtFocus[i];
            if (r.IsShown && shown == null) (shown, lens) = (r, _lensOf[i]);
            else r.FieldOfView = _lensOf[i];
        }
        if (shown == null || Controller == null || Focus == null) return;
        var c = shown.Transform.Position;
        var toBall = ball - c;
        float flat = new Vector2(toBall.X, toBall.Z).Length();
        if (Controller.golfState != AirGolfManager.GolfState.fly || ball.Y <= aim.Y || flat < 1 || !float.IsFinite(flat))
        {
            shown.FieldOfView = Mathx.Lerp(shown.FieldOfView, lens, 0.1f);
            return;
        }
        var dir = new Vector3(toBall.X, 0, toBall.Z) / flat;
        var drop = Controller.calculateDropPoint - c;
        float dropFlat = MathF.Max(flat, Vector3.Dot(new Vector3(drop.X, 0, drop.Z), dir));
        float ballUp = MathF.Atan2(toBall.Y, flat), groundUp = MathF.Atan2(drop.Y, dropFlat);
        float restUp = MathF.Atan2(aim.Y - c.Y, MathF.Max(1, new Vector2(aim.X - c.X, aim.Z - c.Z).Length()));
        // The lowest visible row, from -1 (the view's bottom) up: above the covering panel, with a margin.
        float low = -1 + 2 * CoveredShare() + 0.2f;
        float fov = lens, tilt;
        while (true)
        {
            float t = MathF.Tan(fov * MathF.PI / 360);
            float least = ballUp - MathF.Atan(BallTop * t), most = groundUp - MathF.Atan(low * t);
            if (least <= most) { tilt = Math.Clamp(restUp, least, most); break; }
            if (fov >= MaxFieldOfView) { tilt = least; break; }
            fov = MathF.Min(MaxFieldOfView, fov + 0.5f);
        }
        shown.FieldOfView = fov;
        Focus.Position = c + (dir + Vector3.UnitY * MathF.Tan(tilt)) * flat;
    }

    /// <summary>The share of the view's height under <see cref="Covering"/>, when it spans the middle.</summary>
    float CoveredShare()
    {
        if (Covering is not { } cover || !cover.GameObject.ActiveInHierarchy) return 0;
        var r = cover.ScreenRect;
        float w = Screen.Width, h = Screen.Height;
        return r.X < w / 2 && r.XMax > w / 2 && h > 0 ? Math.Clamp(r.YMax / h, 0, 0.6f) : 0;
    }
}
