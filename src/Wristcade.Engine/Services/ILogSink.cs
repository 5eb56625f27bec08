namespace Wristcade.Engine.Services;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(string line);

    /// <summary>A line with its level; a sink that keeps or filters by level takes this one.</summary>
    void Write(LogLevel level, string line) => Write(line);
}
