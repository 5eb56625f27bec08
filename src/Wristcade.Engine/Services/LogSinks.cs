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

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

/// <summary>Appends lines to a file, flushed per line so a crash keeps what was logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _w;
    public FileLogSink(string path) => _w = new StreamWriter(path, append: true) { AutoFlush = true };
    public void Write(string line) => _w.WriteLine(line);
    public void Dispose() => _w.Dispose();
}
