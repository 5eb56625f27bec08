using System.Numerics;

namespace Wristcade.Game.History;

/// <summary>
/// One shot of a range session, as range software lists it: when, the swing's yards as sent (after the
/// 0..250 clamp), where it came from, carry, total and highest point (yards from the launch point),
/// offline (yards right of the target line, left negative), where the ball came to rest (world
/// yards) and the flight model it flew with.
/// </summary>
public sealed record ShotRecord(
    DateTimeOffset Time,
    float Yards,
    ShotSource Source,
    float Carry,
    float Total,
    float Apex,
    float Offline,
    Vector3 Rest,
    string Flight)
{
    /// <summary>The flight model of the range as it is built today.</summary>
    public const string ClassicFlight = "classic";
}

