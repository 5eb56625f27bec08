using Wristcade.Game.Settings;

namespace Wristcade.Game.Range;

/// <summary>
/// How a full swing leaves the club, per <see cref="BallFlightModel"/>. Classic: 45 degrees and the
/// little spin of <see cref="BallAero.LaunchSpin"/>. True to life: the launch angle and backspin of
/// the club a carry implies, from the tour averages of launch monitors (a driver's 250 yd at about 11
/// degrees and 2,500 rpm, a 7-iron's 170 at 16 degrees and 7,000 rpm, a pitching wedge's 140 at 24
/// degrees and 9,000 rpm), interpolated between clubs; the air of <see cref="BallAero"/> then gives
/// the lift from the spin ratio.
/// </summary>
public static class LaunchModel
{
    /// <summary>Classic launch elevation, degrees.</summary>
    public const float ClassicAngle = 45;

    // Carry (yd), launch angle (deg), backspin (rpm): wedge to driver.
    static readonly (float carry, float angle, float rpm)[] s_clubs =
    [
        (60, 32, 8500),     // a pitch
        (100, 28, 9300),    // gap wedge
        (140, 24, 9000),    // pitching wedge
        (150, 20.4f, 8600), // 9-iron
        (160, 18, 8000),    // 8-iron
        (170, 16, 7000),    // 7-iron
        (185, 14, 6200),    // 6-iron
        (195, 12, 5300),    // 5-iron
        (215, 10.5f, 4300), // hybrid
        (235, 9.5f, 3600),  // fairway wood
        (250, 11, 2500),    // driver
        (300, 10.5f, 2300), // a long drive
    ];

    /// <summary>Launch angle (degrees) and backspin (rpm) of a full swing that carries <paramref name="carry"/> yards.</summary>
    public static (float angle, float rpm) Club(float carry)
    {
        if (!(carry > s_clubs[0].carry)) return (s_clubs[0].angle, s_clubs[0].rpm);
        for (int i = 1; i < s_clubs.Length; i++)
        {
            if (carry > s_clubs[i].carry) continue;
            var (a, b) = (s_clubs[i - 1], s_clubs[i]);
            float t = (carry - a.carry) / (b.carry - a.carry);
            return (a.angle + (b.angle - a.angle) * t, a.rpm + (b.rpm - a.rpm) * t);
        }
        return (s_clubs[^1].angle, s_clubs[^1].rpm);
    }

    /// <summary>Radians per second of <paramref name="rpm"/>.</summary>
    public static float Spin(float rpm) => rpm * 2 * MathF.PI / 60;

    /// <summary>Launch angle (degrees) and spin (rad/s) of a full swing of <paramref name="carry"/> yards at <paramref name="speed"/> yards/s.</summary>
    public static (float angle, float spin) For(BallFlightModel model, float carry, float speed)
    {
        if (model == BallFlightModel.Classic) return (ClassicAngle, BallAero.LaunchSpin(speed));
        var (angle, rpm) = Club(carry);
        return (angle, Spin(rpm));
    }
}
