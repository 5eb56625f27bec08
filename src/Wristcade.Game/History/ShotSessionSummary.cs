namespace Wristcade.Game.History;

/// <summary>A session as the history lists it, without its shots.</summary>
public sealed record ShotSessionSummary(string Id, DateTimeOffset Started, string Range, int Shots, float AverageCarry);
