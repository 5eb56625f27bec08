namespace Wristcade.Game.History;

/// <summary>What a session file says of itself, and its shots once read.</summary>
public sealed record ShotSession(string Id, DateTimeOffset Started, string Range, IReadOnlyList<ShotRecord> Shots)
{
    /// <summary>The range of the action front end.</summary>
    public const string ActionRange = "range";
    /// <summary>The driving mode of the golf front end.</summary>
    public const string DrivingMode = "driving";
}
