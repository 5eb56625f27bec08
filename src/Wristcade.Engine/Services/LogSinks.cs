namespace Wristcade.Engine;

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> _lines = new();
    public void Write(string line) { lock (_lines) _lines.Add(line); }
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Writes lines of <see cref="Minimum"/> level and above to the terminal, each with its level.</summary>
public sealed class ConsoleLogSink(TextWriter? output = null) : ILogSink
{
    public LogLevel Minimum { get; init; } = LogLevel.Info;
    public void Write(string line) => (output ?? Console.Out).WriteLine(line);
    public void Write(LogLevel level, string line) { if (level >= Minimum) Write(Log.WithLevel(level, line)); }
}

/// <summary>Appends every line to a file with its level, flushed per line so a crash keeps what was logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _w;
    public FileLogSink(string path) => _w = new StreamWriter(path, append: true) { AutoFlush = true };
    public void Write(string line) => _w.WriteLine(line);
    public void Write(LogLevel level, string line) => Write(Log.WithLevel(level, line));
    public void Dispose() => _w.Dispose();
}
