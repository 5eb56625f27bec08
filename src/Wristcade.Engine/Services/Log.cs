using System.Numerics;

namespace Wristcade.Engine;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The engine's log: one line per call; error lines start with "ERROR ".</summary>
public sealed class Log
{
    readonly List<ILogSink> _sinks = new();
    readonly Lock _lock = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }

    public void Info(string line) => Write(line);

    public void Info(Vector3 v) => Write(Mathx.Format(v));

    public void Warning(string line) => Write("WARN " + line);

    public void Error(string line) => Write("ERROR " + line);

    void Write(string line)
    {
        // Keep one call one line, whatever the text holds.
        if (line.Contains('\n') || line.Contains('\r')) line = line.Replace("\r", "\\r").Replace("\n", "\\n");
        lock (_lock)
            foreach (var s in _sinks) s.Write(line);
    }
}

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

/// <summary>A line segment for the renderer to draw until it expires.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, double ExpiresAt);

/// <summary>
/// Debug lines for the renderer. A line drawn during a frame is drawn with that frame; one of duration
/// 0 lasts exactly that frame, a longer one until its game time is over (at least one frame).
/// </summary>
public sealed class DebugLines
{
    readonly Engine _engine;
    readonly List<DebugLine> _lines = new();
    readonly List<int> _frames = new();   // the frame each line was drawn in

    internal DebugLines(Engine engine) => _engine = engine;

    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Whether the renderer draws them.</summary>
    public bool Visible { get; set; }

    public void Draw(Vector3 start, Vector3 end, Color color, float duration = 0)
    {
        _lines.Add(new DebugLine(start, end, color, _engine.Time.Time + MathF.Max(0, duration)));
        _frames.Add(_engine.Time.FrameCount);
    }

    /// <summary>At the start of a frame: lines of earlier frames whose time is over go.</summary>
    internal void Expire()
    {
        if (_lines.Count == 0) return;
        double now = _engine.Time.Time;
        int frame = _engine.Time.FrameCount;
        for (int i = _lines.Count - 1; i >= 0; i--)
            if (_frames[i] < frame && _lines[i].ExpiresAt <= now) { _lines.RemoveAt(i); _frames.RemoveAt(i); }
    }
}
