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
