namespace Wristcade.Engine.Services;

/// <summary>How much a log line matters: a player's terminal shows warnings and errors, a log file everything.</summary>
public enum LogLevel { Info, Warning, Error }
