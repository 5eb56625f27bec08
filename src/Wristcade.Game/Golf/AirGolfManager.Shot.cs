using System.Collections;
using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Services;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using Wristcade.Game.Settings;

namespace Wristcade.Game.Golf;

// One swing, one launch: the swing entries, the test swing, the hit of each mode, the launch with its
// landing prediction, and the driving mode's balls.
public partial class AirGolfManager
{
    const float FullScale = SwingScale.Full;
    const int MaxDrivenBalls = 50;
    const float ChargePerSecond = 20;

    // Whether the ball in play was driven since it was teed up; the next drive then tees up a new one.
    bool _ballDriven;

    /// <summary>
    /// Every swing's way in (a watch's and the desktop test swing's), in yards, clamped to the 0 to
    /// 250 scale (<see cref="SwingSize"/>); ignored while not active.
    /// </summary>
    public void WatchHit(float m_watchDistance)
    {
        if (!active) return;
        float yards = SwingSize.Clamp(m_watchDistance, Log);
        // The driving mode drives in any state; the others only from ready.
        if (golfMode != GolfMode.golfSwing && golfState != GolfState.ready)
        {
            audioManager?.PlayAudio(yards > swingDistance ? swing : putter, 0);
            RefuseSwing(yards);
            return;
        }
        watchDistance = yards;
        _swingFrom = _nextFrom ?? LinkSource();
        Hit();
    }

    /// <summary>
    /// The desktop test swing: the second pointer button charges from <see cref="inputForceMin"/> by 20
    /// a second while held and swings on release (active controllers only); the third button starts
    /// all four resets, whatever the mode.
    /// </summary>
    public void DevelopInput()
    {
        var input = Input;
        if (input.GetMouseButtonDown(1)) inputForce = inputForceMin;
        if (input.GetMouseButtonUp(1)) SwingFrom(ShotSource.mouse, ChargeYards);
        if (input.GetMouseButton(1)) inputForce += ChargePerSecond * Time.DeltaTime;
        if (input.GetMouseButtonDown(2))
        {
            StartRoutine(ResetSwing());
            StartRestart(ResetPutter());
            StartRoutine(ResetTraining());
            StartRoutine(ResetMap());
        }
    }

    /// <summary>True while the test swing charges (the second pointer button held).</summary>
    public bool IsCharging => Input.GetMouseButton(1);

    /// <summary>The swing the test charge stands for now, in yards (0..250), for a charge bar.</summary>
    public float ChargeYards
    {
        get
        {
            float y = inputForce / inputForceMax * FullScale;
            return float.IsNaN(y) ? 0 : Math.Clamp(y, 0, FullScale);
        }
    }

    bool IsFull => watchDistance > swingDistance;

    void Hit()
    {
        switch (golfMode)
        {
            case GolfMode.golfSwing: StartRoutine(SwingHit()); break;
            case GolfMode.golfPutter:
            case GolfMode.golfTraining:
            case GolfMode.golfMap: StartRoutine(HoleHit()); break;
        }
    }

    /// <summary>A drive: a ball on the tee (a new one if the last was driven), one frame, then the launch along the aim with a little random sideways.</summary>
    IEnumerator SwingHit()
    {
        ChangeDrivingBall();
        yield return null;
        RequestCamera(RigDriving);
        SetDistance();
        bool full = IsFull;
        audioManager?.PlayAudio(full ? swingHit : putterHit, 0);
        BeginShot();
        _puttLength = null;
        float r = Random.Range(-randomXMax, randomXMax);
        var dir = Normalize(TurnLeft(ToHole(), aimAngle) + Vector3.UnitY * (full ? 1 : 0)) + Vector3.UnitX * r;
        GiveForce(dir, watchDistance / FullScale * inputForceMax);
        aimAngle = 0;
    }

    /// <summary>
    /// A shot of the putting, training or map mode, from ready (<see cref="WatchHit"/> turns others
    /// away). A putt near the hole is sized by the distance alone; the launch goes along the aim, level
    /// for a putt, plus 45° for a full swing. The aim then goes back to the hole for the next lie.
    /// </summary>
    IEnumerator HoleHit()
    {
        if (golfState != GolfState.ready) yield break;
        SetDistance();
        bool full = IsFull;
        float force;
        float d = HoleDistance();
        _puttLength = null;
        if (full) force = watchDistance / FullScale * inputForceMax;
        else if (d < autoPutterDistance)
        {
            force = AutoPutterForce(d);
            _puttLength = Math.Clamp(d, 0.1f, 7.8f) + AutoPuttPast;
        }
        else force = watchDistance / FullScale * inputForceMax * putterForceBuff;
        audioManager?.PlayAudio(full ? swingHit : putterHit, 0);
        BeginShot();
        var h = AimDirection();
        // A putt sized by the distance, aimed at the hole, is aimed to drop: it allows for the green's break.
        if (aimAngle == 0 && _puttLength is float roll && ball?.CurrentWorld is { } world && winPoint != null)
            h = Putt.AllowForBreak(world, ball.Transform.Position, winPoint.Position, roll, RollGround());
        GiveForce(h + Vector3.UnitY * (full ? 1 : 0), force);
        aimAngle = 0;
    }

    /// <summary>The force of a putt from <paramref name="d"/> units: the distance clamped to 0.1..7.8, raised to <see cref="autoPutterPow"/> above 1, times <see cref="autoPutterRatio"/>.</summary>
    public float AutoPutterForce(float d)
    {
        float c = Math.Clamp(d, 0.1f, 7.8f);
        return (c > 1 ? MathF.Pow(c, autoPutterPow) : c) * autoPutterRatio;
    }

    /// <summary>What every played shot does before the launch: fly, the effect at the ball, the timer, one more stroke.</summary>
    void BeginShot()
    {
        _pendingRestart?.Stop();
        _pendingRestart = null;
        golfState = GolfState.fly;
        if (ball != null) SpawnHitEffect(ball.Transform);
        stopTimer = 0;
        _restTimer = 0;
        SetScore(Strokes() + 1);
        HidePinDistance();
    }

    /// <summary>
    /// Launches the ball: its velocity becomes <paramref name="direction"/> × <paramref name="force"/> ×
    /// the speed per force (replacing the old one), and the landing point is predicted
    /// <c>f / M × (1 − k c²) × 250</c> along the level part of the direction, c = (M − f) / M.
    /// </summary>
    void GiveForce(Vector3 direction, float force)
    {
        if (ball == null) return;
        var from = ball.Transform.Position;
        if (TrueToLifeSwing(direction, force) is var (velocity, spin))
        {
            ball.Velocity = velocity;
            ball.GetComponent<BallFlight>()?.Launch(velocity, spin);
        }
        else
        {
            var v = direction * force * SpeedPerForce(direction, force);
            // A putt leaves along the ground it lies on, already rolling.
            if (!IsLifted(direction)) ball.LaunchRolling(v);
            else ball.Velocity = v;
            ball.GetComponent<BallFlight>()?.Launch(ball.Velocity);
        }
        NoteLaunch();
        float m = inputForceMax, c = (m - force) / m;
        float l = force / m * (1 - calCutRatio * c * c) * FullScale;
        calculateDropPoint = from + Normalize(Horizontal(direction)) * l;
        Engine.DebugLines.Draw(calculateDropPoint, from, new Color(1, 0.92f, 0.016f, 1), 10);
    }

    /// <summary>
    /// Launch speed per unit of force. One constant cannot make a shot shown as D yards go D yards
    /// (carry grows about with the square of the speed; a putt's roll with the square too), so the
    /// speed is the one for the shot's length L = f / M × 250: a full swing gets the speed whose carry
    /// is L at its 45° launch (the flight table), a putt the speed that rolls L on the ground it lies
    /// on, and a putt sized by the distance to the hole the speed that rolls just that far. The length
    /// of the direction does not change the speed.
    /// </summary>
    float SpeedPerForce(Vector3 direction, float force)
    {
        float f = MathF.Abs(force), len = direction.Length();
        if (!(f > 1e-6f) || !(len > 1e-6f) || !float.IsFinite(f * len)) return baseForceRatio;
        float length = f / inputForceMax * FullScale;
        float speed = IsLifted(direction)
            ? CarryTable.For(FullSwingAngle, Time.FixedDeltaTime).SpeedForCarry(length)
            : PuttSpeed(direction * MathF.Sign(force), _puttLength ?? length);
        return speed / (f * len);
    }

    /// <summary>
    /// With the settings' "true to life" flight, a full swing's velocity and spin: the club the shot's
    /// length implies sets the launch angle and spin, the flight table of that model the speed; null
    /// for a putt, the classic flight, or a force that is no swing.
    /// </summary>
    (Vector3 velocity, float spin)? TrueToLifeSwing(Vector3 direction, float force)
    {
        float f = MathF.Abs(force), len = direction.Length();
        if (!(f > 1e-6f) || !(len > 1e-6f) || !float.IsFinite(f * len) || direction.Y / len <= 0.5f) return null;
        if (GameSettings.Of(Engine).BallFlight != BallFlightModel.TrueToLife) return null;
        float length = f / inputForceMax * FullScale;
        float speed = CarryTable.For(BallFlightModel.TrueToLife, Time.FixedDeltaTime).SpeedForCarry(length);
        var (angle, spin) = LaunchModel.For(BallFlightModel.TrueToLife, length, speed);
        float a = angle * Mathx.Deg2Rad;
        var level = Horizontal(direction);
        level = level.LengthSquared() > 1e-12f ? Normalize(level) : Vector3.UnitZ;
        return ((level * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a)) * speed, spin);
    }

    /// <summary>A full swing's direction has an upward part of 1 (45° on the flat); a putt's has none.</summary>
    static bool IsLifted(Vector3 direction) => direction.Y > 0.5f * direction.Length();

    /// <summary>The speed that rolls the ball <paramref name="yards"/> along <paramref name="direction"/> over the ground it will cross.</summary>
    float PuttSpeed(Vector3 direction, float yards) =>
        ball?.CurrentWorld is { } world
            ? Putt.Speed(world, ball.Transform.Position, direction, yards, RollGround())
            : CarryTable.PuttSpeed(yards, RollDeceleration());

    /// <summary>The ground the ball lies on (a green where it touches none).</summary>
    PhysicsSurface RollGround() => ball is { IsTouching: true } b ? b.GroundSurface : PhysicsSurface.Green;

    /// <summary>The elevation of a full swing from flat ground, degrees.</summary>
    public const float FullSwingAngle = 45;

    /// <summary>How far past the hole a putt sized by the distance is aimed, so a straight one drops.</summary>
    const float AutoPuttPast = 0.25f;

    // The roll a putt sized by the distance aims for; null for any other shot.
    float? _puttLength;

    float RollDeceleration() =>
        ball is { IsTouching: true } b ? b.GroundSurface.RollDeceleration : PhysicsSurface.Green.RollDeceleration;

    /// <summary>Shows the last swing as whole yards ("123 YDS") and logs the same text.</summary>
    public void SetDistance()
    {
        string text = watchDistance.ToString("f0", CultureInfo.InvariantCulture) + " YDS";
        if (flyDistance != null) flyDistance.Text = text;
        Log.Info(text);
    }

    /// <summary>
    /// Before a drive: when the ball in play was driven already, a new ball is teed up from the pool
    /// and the old one joins the earlier balls (the oldest of more than 50 goes back to the pool).
    /// </summary>
    public void ChangeDrivingBall()
    {
        if (ball == null) return;
        if (_ballDriven)
        {
            var old = ball.GameObject;
            var next = Pool.Spawn(_ballTemplate ?? old, old.Parent);
            next.Transform.Rotation = Quaternion.Identity;
            next.Transform.LocalPosition = ballPoint;
            balls.Add(old);
            ball = next.GetComponent<Rigidbody>() ?? ball;
            ball.Velocity = Vector3.Zero;
            ball.AngularVelocity = Vector3.Zero;
            Log.Info("ball pos set " + Mathx.Format(next.Transform.Position));
        }
        _ballDriven = true;
        if (balls.Count > MaxDrivenBalls)
        {
            Pool.Return(balls[0]);
            balls.RemoveAt(0);
        }
        Log.Info("ball pos set " + Mathx.Format(ball.Transform.Position));
    }

    Vector3 ToHole() => ball == null || winPoint == null ? Vector3.Zero : Normalize(winPoint.Position - ball.Transform.Position);

    float HoleDistance() => ball == null || winPoint == null ? float.PositiveInfinity : Vector3.Distance(ball.Transform.Position, winPoint.Position);

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>A vector of length 0.00001 or less normalises to zero.</summary>
    static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }
}
