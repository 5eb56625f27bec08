using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.History;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>
/// The range's camera rig, as range software films a shot: behind the tee while a ball waits; behind
/// and above the ball while it flies (higher and farther back the higher it goes); holding on it as it
/// lands and rolls; back to the tee (a cut) a moment after it rests or when the next ball is launched.
/// Following is eased (a critically damped spring in the frame of the ball).
/// </summary>
public sealed class RangeCamera : Component
{
    public GolfManager1? Range;
    /// <summary>While it plays, the camera films its stand-in ball as it filmed the shot.</summary>
    public ShotReplay? Replay;
    /// <summary>Tee view: where the camera stands and looks, relative to the tee (yards).</summary>
    public Vector3 TeeOffset = new(0, 3.4f, -8.5f), TeeLook = new(0, -4.9f, 30.6f);
    /// <summary>Behind and above the ball in flight.</summary>
    public Vector3 FollowOffset = new(5f, 2.5f, -14f);
    /// <summary>Seconds a resting ball is held in view before the camera goes back.</summary>
    public float Hold = 1.4f;
    /// <summary>The view is at least this wide (degrees) and this tall, whatever the window's shape.</summary>
    public float MinHorizontalFov = 40, MinVerticalFov = 44;
    /// <summary>How fast the camera catches up (1/s).</summary>
    public float Stiffness = 2.6f;

    Vector3 _pos, _look, _posVel, _lookVel;
    bool _placed;
    int _shot;
    BallFlight? _following;
    float _restTime;
    bool _replaying;

    Vector3 Tee => Range?.ball is { } b ? (b.GameObject.Parent?.Transform.TransformPoint(Range.ballPoint) ?? Range.ballPoint) : Transform.Position;

    protected override void LateUpdate()
    {
        var tee = Tee;
        if (Range != null && Range.Launches != _shot)
        {
            _shot = Range.Launches;
            // Each shot starts from the tee view: cut there if the camera is still out with the last one.
            if (_following != null) _placed = false;
            _following = Range.LastShot;
            _restTime = 0;
        }
        Vector3 wantPos = tee + TeeOffset, wantLook = tee + TeeLook, anchor = tee;
        bool replaying = Replay is { Playing: true };
        if (replaying != _replaying)
        {
            // A replay starts from the tee view, and the view cuts back there when it ends.
            _replaying = replaying;
            _placed = false;
            _following = null;
            _restTime = 0;
        }
        if (replaying)
        {
            (wantPos, wantLook, anchor) = Follow(Replay!.Position, Replay.From, tee);
        }
        else if (_following is { IsActiveAndEnabled: true } f && f.Shots > 0)
        {
            if (f.Resting && (_restTime += Time.DeltaTime) > Hold)
            {
                // Back to the tee with a cut, as range software does: flying back low over the range
                // would sweep the view across the ground.
                _following = null;
                _placed = false;
            }
            else (wantPos, wantLook, anchor) = Follow(f.Transform.Position, f.LaunchPoint, tee);
        }
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            bool fromTee = _following != null || replaying;
            _pos = fromTee ? tee + TeeOffset : wantPos;
            _look = fromTee ? tee + TeeLook : wantLook;
            _posVel = _lookVel = Vector3.Zero;
            _placed = true;
        }
        // Eased in the frame of what is followed, so a fast ball is not left behind.
        _pos = anchor + Damp(_pos - anchor, wantPos - anchor, ref _posVel, dt, Stiffness);
        _look = anchor + Damp(_look - anchor, wantLook - anchor, ref _lookVel, dt, Stiffness * 1.6f);
        Transform.Position = _pos;
        Transform.LookAt(_look);
        if (GetComponent<Camera>() is { } cam)
        {
            float aspect = cam.Aspect;
            float needed = 2 * MathF.Atan(MathF.Tan(MinHorizontalFov * Mathx.Deg2Rad / 2) / MathF.Max(0.1f, aspect)) * Mathx.Rad2Deg;
            cam.FieldOfView = MathF.Max(MinVerticalFov, needed);
        }
    }

    /// <summary>Behind and above a ball at <paramref name="p"/> launched from <paramref name="from"/>: where the camera wants to be and look.</summary>
    (Vector3 pos, Vector3 look, Vector3 anchor) Follow(Vector3 p, Vector3 from, Vector3 tee)
    {
        var dir = new Vector3(p.X - from.X, 0, p.Z - from.Z);
        dir = dir.LengthSquared() > 1 ? Vector3.Normalize(dir) : Vector3.UnitZ;
        float height = MathF.Max(0, p.Y - from.Y);
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var pos = p - dir * (-FollowOffset.Z + height * 0.2f) + Vector3.UnitY * (FollowOffset.Y + height * 0.08f) + side * FollowOffset.X;
        // Never below the tee view's height over the ground.
        pos.Y = MathF.Max(pos.Y, tee.Y + TeeOffset.Y);
        return (pos, p + dir * 6, p);
    }

    /// <summary>One step of a critically damped spring from <paramref name="x"/> toward <paramref name="target"/>: no overshoot, eases in and out.</summary>
    internal static Vector3 Damp(Vector3 x, Vector3 target, ref Vector3 v, float dt, float w)
    {
        var a = (target - x) * (w * w) - v * (2 * w);
        v += a * dt;
        return x + v * dt;
    }
}
