using System.Collections.Concurrent;
using System.Numerics;
using Wristcade.Game.Settings;

namespace Wristcade.Game.Range;

/// <summary>
/// Launch speed per unit of force, so that a swing shown as D yards carries about D yards. Carry grows
/// with the square of the speed in a vacuum and more slowly in air, so no single ratio serves: the
/// table is made once by flying the same model as the game (the air of <see cref="BallAero"/>, gravity,
/// the physics step) and finding, by bisection, the speed whose carry is D at the launch angle.
/// Between its entries it is interpolated; outside them the nearest entry holds. A putt (no lift at
/// launch) gets the speed that rolls about D yards (<see cref="PuttSpeed"/>, <see cref="Putt"/>).
/// </summary>
public sealed class CarryTable
{
    /// <summary>Yards between table entries, and the longest carry in the table.</summary>
    public const float Step = 5, MaxCarry = 300;

    readonly float[] _speeds;   // entry i: speed for a carry of (i + 1) × Step

    static readonly ConcurrentDictionary<(float angle, float dt, BallFlightModel model), CarryTable> s_made = new();

    /// <summary>Launch elevation in degrees (of the classic flight; a true-to-life one takes its club's), the physics step in seconds.</summary>
    public float LaunchAngle { get; }
    public float Dt { get; }

    /// <summary>The flight model the table was flown with.</summary>
    public BallFlightModel Model { get; }

    CarryTable(float launchAngle, float dt, BallFlightModel model)
    {
        LaunchAngle = launchAngle;
        Dt = dt;
        Model = model;
        int n = (int)(MaxCarry / Step);
        _speeds = new float[n];
        for (int i = 0; i < n; i++) _speeds[i] = SpeedFor((i + 1) * Step);
    }

    CarryTable(float launchAngle, float dt, float[] speeds)
    {
        LaunchAngle = launchAngle;
        Dt = dt;
        _speeds = speeds;
    }

    /// <summary>The launch speeds of the entries (a copy): entry i carries (i + 1) × <see cref="Step"/> yards.</summary>
    public float[] Speeds() => (float[])_speeds.Clone();

    /// <summary>
    /// Takes a table made earlier (kept in a file between runs) as the classic table of this launch angle
    /// and step, when it still fits the flight model: the right length, growing speeds, and entries at
    /// the start, middle and end that carry what they should when flown now. A table that does not
    /// fit (the model changed since) is refused, and the next <see cref="For(float, float)"/> makes it anew.
    /// </summary>
    public static bool Adopt(float launchAngleDegrees, float dt, float[] speeds)
    {
        int n = (int)(MaxCarry / Step);
        if (speeds.Length != n) return false;
        for (int i = 0; i < n; i++)
            if (!float.IsFinite(speeds[i]) || speeds[i] <= 0 || (i > 0 && speeds[i] <= speeds[i - 1])) return false;
        foreach (int i in new[] { 0, n / 2, n - 1 })
            if (MathF.Abs(Fly(speeds[i], launchAngleDegrees, dt).carry - (i + 1) * Step) > 0.05f) return false;
        s_made.TryAdd((launchAngleDegrees, dt, BallFlightModel.Classic), new CarryTable(launchAngleDegrees, dt, (float[])speeds.Clone()));
        return true;
    }

    /// <summary>Whether the table of this launch angle and step is made (or adopted) in this process.</summary>
    public static bool IsMade(float launchAngleDegrees = 45, float dt = 0.02f) => s_made.ContainsKey((launchAngleDegrees, dt, BallFlightModel.Classic));

    /// <summary>The table for a launch angle and step, made once per process (the result never changes).</summary>
    public static CarryTable For(float launchAngleDegrees = 45, float dt = 0.02f) =>
        s_made.GetOrAdd((launchAngleDegrees, dt, BallFlightModel.Classic), key => new CarryTable(key.angle, key.dt, key.model));

    /// <summary>The table of a flight model: classic at its 45 degrees, true to life with each carry's club.</summary>
    public static CarryTable For(BallFlightModel model, float dt) => model == BallFlightModel.Classic
        ? For(LaunchModel.ClassicAngle, dt)
        : s_made.GetOrAdd((0, dt, model), key => new CarryTable(0, key.dt, key.model));

    /// <summary>The launch speed (yards/s) whose carry is <paramref name="yards"/>.</summary>
    public float SpeedForCarry(float yards)
    {
        if (!(yards > 0)) return 0;
        float f = yards / Step - 1;
        if (f <= 0) return _speeds[0] * yards / Step;  // short: in proportion, toward 0
        int i = (int)f;
        if (i >= _speeds.Length - 1) return _speeds[^1];
        return _speeds[i] + (_speeds[i + 1] - _speeds[i]) * (f - i);
    }

    /// <summary>Speed per unit of force for a swing shown as <paramref name="yards"/> with <paramref name="force"/>.</summary>
    public float SwingRatio(float yards, float force) =>
        MathF.Abs(force) > 1e-6f && float.IsFinite(force) ? SpeedForCarry(MathF.Abs(yards)) / MathF.Abs(force) : 0;

    /// <summary>
    /// The launch speed of a ball sent off rolling (<see cref="Wristcade.Engine.Physics.Rigidbody.LaunchRolling"/>) for
    /// <paramref name="yards"/> of roll on level ground that slows it by <paramref name="rollDeceleration"/>
    /// (<see cref="Putt.Speed"/> reads the real ground along the line).
    /// </summary>
    public static float PuttSpeed(float yards, float rollDeceleration)
    {
        if (!(yards > 0) || !float.IsFinite(yards)) return 0;
        return MathF.Sqrt(2 * MathF.Max(0, rollDeceleration) * yards);
    }

    /// <summary>Carry, highest point and flight time of a launch at <paramref name="speed"/>, as the game flies it.</summary>
    public (float carry, float apex, float time) Fly(float speed) => Fly(speed, LaunchAngle, Dt);

    /// <summary>
    /// The flight of a full swing meant to carry <paramref name="carry"/> yards, as this table's model
    /// launches it: its speed, launch angle and spin, and where it lands (carry, apex, time, and the
    /// descent angle in degrees).
    /// </summary>
    public (float speed, float angle, float spin, float carry, float apex, float time, float descent) Shot(float carry)
    {
        float speed = SpeedForCarry(carry);
        var (angle, spin) = LaunchModel.For(Model, carry, speed);
        var f = FlyWith(speed, angle, spin, Dt);
        return (speed, angle, spin, f.carry, f.apex, f.time, f.descent);
    }

    /// <summary>
    /// Flies one launch in the game's own step order: air at the step's midpoint, then gravity (none in
    /// the first step, as the physics world does for a body just woken), then the move; ends where the
    /// ball comes back to its launch height.
    /// </summary>
    public static (float carry, float apex, float time) Fly(float speed, float launchAngle, float dt)
    {
        var f = FlyWith(speed, launchAngle, BallAero.LaunchSpin(speed), dt);
        return (f.carry, f.apex, f.time);
    }

    /// <summary><see cref="Fly(float, float, float)"/> with a launch spin given (rad/s), and the angle of descent at landing (degrees).</summary>
    public static (float carry, float apex, float time, float descent) FlyWith(float speed, float launchAngle, float spin, float dt)
    {
        float a = launchAngle * MathF.PI / 180;
        var v = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * speed;
        var p = Vector3.Zero;
        float apex = 0, t = 0;
        for (int step = 0; step < 20000; step++)
        {
            v = BallAero.Step(v, spin, dt);
            spin = BallAero.Decay(spin, dt);
            if (step > 0) v.Y -= BallAero.Gravity * dt;
            var next = p + v * dt;
            t += dt;
            if (next.Y < 0 && step > 0)
            {
                // Between the two points, where the path crosses the launch height.
                float s = p.Y / (p.Y - next.Y);
                float descent = MathF.Atan2(-v.Y, MathF.Max(1e-6f, v.Z)) * 180 / MathF.PI;
                return (p.Z + (next.Z - p.Z) * s, apex, t - dt + dt * s, descent);
            }
            p = next;
            apex = MathF.Max(apex, p.Y);
        }
        return (p.Z, apex, t, 0);
    }

    // A launch at this speed for a carry of about this many yards, flown as the table's model launches it.
    float CarryOf(float speed, float carry)
    {
        if (Model == BallFlightModel.Classic) return Fly(speed).carry;
        var (angle, spin) = LaunchModel.For(Model, carry, speed);
        return FlyWith(speed, angle, spin, Dt).carry;
    }

    float SpeedFor(float carry)
    {
        float lo = 0, hi = 20;
        while (CarryOf(hi, carry) < carry && hi < 1e4f) hi *= 2;
        for (int i = 0; i < 40 && hi - lo > 1e-4f; i++)
        {
            float mid = (lo + hi) / 2;
            if (CarryOf(mid, carry) < carry) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }
}
