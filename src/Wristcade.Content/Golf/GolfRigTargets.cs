using System.Numerics;
using Wristcade.Engine;
using Wristcade.Game;

namespace Wristcade.Content.Golf;

/// <summary>
/// Points a golf controller's camera rigs at the ball in play (which the driving mode changes with
/// every drive): the start rigs look a little past the ball toward the hole, so the ball sits low in
/// the view with the line of play ahead; the green and end rigs watch the ball; a following rig
/// chases it. <see cref="Focus"/> is that point past the ball.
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

    Vector3 _last;
    Transform? _lastBall;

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
    }
}
