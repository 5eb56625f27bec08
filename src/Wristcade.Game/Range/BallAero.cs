using System.Numerics;

namespace Wristcade.Game.Range;

/// <summary>
/// Air on a golf ball, in yards and seconds: drag and lift of a real ball (radius 0.02135 m, mass
/// 45.93 g, air 1.225 kg/m^3) from its backspin. Spin ratio SR = r w / v; drag coefficient
/// Cd = 0.10 + 1.69 SR / (1 + SR / 0.24); lift coefficient Cl = 0.359 (1 - exp(-SR / 0.149)). Lift
/// acts across the flight, toward up. The spin decays, never to zero.
/// </summary>
public static class BallAero
{
    /// <summary>Yards per metre's inverse: one yard is 0.9144 m.</summary>
    public const float MetresPerYard = 0.9144f;

    /// <summary>Radius of the real ball in yards (the collider is larger; air sees the real one).</summary>
    public const float Radius = 0.02135f / MetresPerYard;

    /// <summary>Gravity on golf scenes, yards/s^2.</summary>
    public const float Gravity = 9.81f / MetresPerYard;

    /// <summary>Mass of the real ball, kg.</summary>
    public const float Mass = 0.04593f;

    /// <summary>0.5 rho A / m per yard: air acceleration = this × coefficient × speed^2.</summary>
    public const float AirFactor = 0.5f * 1.225f * MathF.PI * 0.02135f * 0.02135f / Mass * MetresPerYard;

    /// <summary>Spin ratio given at launch.</summary>
    public const float LaunchSpinRatio = 0.03f;

    /// <summary>Seconds in which the spin falls to 1/e.</summary>
    public const float SpinDecayTime = 6f;

    /// <summary>The spin never falls below this (radians/s): a ball in the air always spins a little.</summary>
    public const float MinSpin = 5f;

    public static float DragCoefficient(float sr) => 0.10f + 1.69f * sr / (1 + sr / 0.24f);

    public static float LiftCoefficient(float sr) => 0.359f * (1 - MathF.Exp(-sr / 0.149f));

    /// <summary>Backspin (radians/s) of a ball launched at <paramref name="speed"/> yards/s.</summary>
    public static float LaunchSpin(float speed) => MathF.Max(MinSpin, LaunchSpinRatio * MathF.Abs(speed) / Radius);

    /// <summary>Acceleration of the air (drag plus lift, no gravity) on a ball at velocity v with spin w.</summary>
    public static Vector3 Acceleration(Vector3 v, float spin)
    {
        float speed = v.Length();
        if (speed < 1e-3f) return Vector3.Zero;
        var dir = v / speed;
        float sr = Radius * spin / speed;
        float q = AirFactor * speed * speed;
        var a = -dir * (q * DragCoefficient(sr));
        // Lift: the part of "up" across the flight.
        var across = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, dir) * dir;
        float len = across.Length();
        if (len > 1e-4f) a += across / len * (q * LiftCoefficient(sr));
        return a;
    }

    /// <summary>
    /// The velocity after one step of air alone, taken at the step's midpoint (second order, as the
    /// world does with the rest of the step).
    /// </summary>
    public static Vector3 Step(Vector3 v, float spin, float dt)
    {
        var half = v + Acceleration(v, spin) * (dt / 2);
        return v + Acceleration(half, spin) * dt;
    }

    /// <summary>The spin after <paramref name="dt"/> seconds of decay.</summary>
    public static float Decay(float spin, float dt) => MathF.Max(MinSpin, spin * MathF.Exp(-dt / SpinDecayTime));
}
