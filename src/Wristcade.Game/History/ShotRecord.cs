using System.Numerics;

namespace Wristcade.Game.History;

/// <summary>Where a swing came from, as the shot history lists it.</summary>
public enum ShotSource { watch, phone, mouse, key }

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

/// <summary>What a session file says of itself, and its shots once read.</summary>
public sealed record ShotSession(string Id, DateTimeOffset Started, string Range, IReadOnlyList<ShotRecord> Shots)
{
    /// <summary>The range of the action front end.</summary>
    public const string ActionRange = "range";
    /// <summary>The driving mode of the golf front end.</summary>
    public const string DrivingMode = "driving";
}

/// <summary>A session as the history lists it, without its shots.</summary>
public sealed record ShotSessionSummary(string Id, DateTimeOffset Started, string Range, int Shots, float AverageCarry);
