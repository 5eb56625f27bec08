using System.Globalization;
using System.Numerics;

namespace Wristcade.Engine.Core;

/// <summary>Small math helpers in the units game code uses (degrees for angles).</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y (the usual game-engine order).</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        var r = deg * Deg2Rad;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
    }

    /// <summary>Euler angles in degrees (0..360) of a rotation, inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of q (Y * X * Z order). System.Numerics is row-vector: rows are the rotated
        // basis vectors, so M32 = -sin x, (M31, M33) = cos x (sin y, cos y), (M12, M22) = cos x (sin z, cos z).
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        float sinX = -m.M32;
        float cosX = MathF.Sqrt(m.M31 * m.M31 + m.M33 * m.M33);
        // atan2 rather than asin: asin loses precision near a pitch of 90 degrees.
        float x = MathF.Atan2(sinX, cosX), y, z;
        if (cosX < 1e-5f)
        {
            // Pitch of +-90: yaw and roll turn about the same axis; put it all in yaw.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0;
        return a;
    }

    /// <summary>A vector in the log's form: "(1.00, 2.00, 3.00)".</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    public static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00})");
}
