using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Game.Range;

/// <summary>
/// A golf ball's flight on the rigid body beside it: air (<see cref="BallAero"/>) every physics step
/// while the ball is off the ground, and what range software shows of a shot: carry (first landing),
/// total (where it rests), the highest point, all in yards from the launch point. Give it a launch
/// with <see cref="Launch(Vector3)"/> after setting the ball's velocity.
/// </summary>
public sealed class BallFlight : Component, IPhysicsStepListener
{
    /// <summary>Backspin in radians/s (decays in flight).</summary>
    public float Spin;

    /// <summary>Below this speed (yards/s) on the ground, or held still by it (<see cref="Rigidbody.IsResting"/>), the ball counts as resting.</summary>
    public float RestSpeed = 0.05f;

    public Vector3 LaunchPoint { get; private set; }
    public bool InFlight { get; private set; }
    public bool Landed { get; private set; }
    public bool Resting { get; private set; } = true;

    /// <summary>Horizontal yards from the launch point to the first landing (0 before it lands).</summary>
    public float Carry { get; private set; }

    /// <summary>Horizontal yards from the launch point to where the ball is now, or rests.</summary>
    public float Total { get; private set; }

    /// <summary>Highest point of the flight above the launch point, yards.</summary>
    public float Apex { get; private set; }

    /// <summary>Shots launched with this ball (a readout notices a new one by it).</summary>
    public int Shots { get; private set; }

    bool _leftGround;
    float _time;

    /// <summary>Height above the launch point (yards) at which a shot counts as off the ground.</summary>
    const float LeaveHeight = 0.15f;

    /// <summary>Starts a shot from where the ball is: its spin from the launch speed, a fresh record.</summary>
    public void Launch(Vector3 velocity) => Launch(velocity, BallAero.LaunchSpin(velocity.Length()));

    /// <summary>Starts a shot with a backspin of its own (rad/s): a true-to-life swing's club's.</summary>
    public void Launch(Vector3 velocity, float spin)
    {
        LaunchPoint = Transform.Position;
        Spin = MathF.Max(BallAero.MinSpin, spin);
        InFlight = true; Landed = false; Resting = false; _leftGround = false; _time = 0;
        Carry = Total = Apex = 0;
        Shots++;
    }

    /// <summary>Forgets the shot (a ball put back on the tee).</summary>
    public void Clear()
    {
        InFlight = false; Landed = false; Resting = true; _leftGround = false;
        Carry = Total = Apex = 0;
    }

    public void OnPhysicsStep(Rigidbody body, float dt)
    {
        if (!InFlight) return;
        _time += dt;
        var p = Transform.Position;
        var flat = new Vector2(p.X - LaunchPoint.X, p.Z - LaunchPoint.Z);
        Total = flat.Length();
        Apex = MathF.Max(Apex, p.Y - LaunchPoint.Y);
        bool touching = body.IsTouching;
        // Off the ground once clearly above where it started: a ball just put on the tee may not have
        // met the ground yet when it is launched.
        if (!_leftGround && !touching && p.Y > LaunchPoint.Y + LeaveHeight) _leftGround = true;
        if (!Landed && touching && _leftGround)
        {
            Landed = true;
            Carry = Total;
        }
        else if (!Landed && touching && p.Y <= LaunchPoint.Y + LeaveHeight && (Total > LeaveHeight * 3 || _time > 1))
        {
            // A ball that rolls off without flying (a putt) has no carry.
            Landed = true;
            Carry = 0;
        }
        if (!touching)
        {
            body.Velocity = BallAero.Step(body.Velocity, Spin, dt);
            Spin = BallAero.Decay(Spin, dt);
        }
        if (Landed && touching && (body.IsResting || body.Velocity.Length() < RestSpeed))
        {
            InFlight = false;
            Resting = true;
        }
    }
}
