using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Cameras;

/// <summary>
/// One camera view, described by a scene object: its position (or a point that follows a target), what
/// it looks at and its field of view. A rig draws nothing itself; the <see cref="CameraBrain"/> of a
/// camera takes the view of the rig that is shown (its object's own shown flag) and blends to a new
/// one when that changes.
/// </summary>
public sealed class CameraRig : Component
{
    Vector3 _aim, _follow;
    bool _aimPrimed, _followPrimed;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50;

    /// <summary>What the view is turned toward; without one the rig's own rotation is the view's.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position (aim a little above a ball, say), in world units.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds in which the aim closes about two thirds of the way to a moving target (0 follows at once).</summary>
    public float LookDamping { get; set; }

    /// <summary>A target the rig's position keeps up with, at <see cref="FollowOffset"/>; null keeps the rig's own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in world units.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Seconds in which the position closes about two thirds of the way to the follow point (0 at once).</summary>
    public float FollowDamping { get; set; }

    /// <summary>Whether the rig's own object is shown: the brain takes only shown rigs.</summary>
    public bool IsShown => GameObject.ActiveSelf && !Destroyed;

    /// <summary>
    /// The view now, <paramref name="dt"/> seconds after the last one. A follow target moves the rig's
    /// object; damping starts from the target itself the first time, and again after <see cref="Snap"/>.
    /// </summary>
    public CameraPose Evaluate(float dt)
    {
        if (Follow != null)
        {
            var want = Follow.Position + FollowOffset;
            _follow = _followPrimed ? Approach(_follow, want, FollowDamping, dt) : want;
            _followPrimed = true;
            Transform.Position = _follow;
        }
        else _followPrimed = false;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (LookAt != null)
        {
            var target = LookAt.Position + LookAtOffset;
            _aim = _aimPrimed ? Approach(_aim, target, LookDamping, dt) : target;
            _aimPrimed = true;
            var dir = _aim - pos;
            if (dir.LengthSquared() > 1e-8f && float.IsFinite(dir.LengthSquared())) rot = Transform.LookRotation(dir, Vector3.UnitY);
        }
        else _aimPrimed = false;
        return new CameraPose(pos, rot, FieldOfView);
    }

    /// <summary>Forgets the damped aim and follow point: the next view starts on the targets themselves.</summary>
    public void Snap() => _aimPrimed = _followPrimed = false;

    static Vector3 Approach(Vector3 from, Vector3 to, float damping, float dt)
    {
        if (damping <= 0 || !float.IsFinite(from.LengthSquared())) return to;
        float k = 1 - MathF.Exp(-MathF.Max(0, dt) / damping);
        return from + (to - from) * k;
    }
}

