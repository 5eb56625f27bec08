namespace Wristcade.Engine.Services;

/// <summary>Writes lines of <see cref="Minimum"/> level and above to the terminal, each with its level.</summary>
public sealed class ConsoleLogSink(TextWriter? output = null) : ILogSink
{
    public LogLevel Minimum { get; init; } = LogLevel.Info;
    public void Write(string line) => (output ?? Console.Out).WriteLine(line);
    public void Write(LogLevel level, string line) { if (level >= Minimum) Write(Log.WithLevel(level, line)); }
}
