using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Services;

/// <summary>The engine's log: one line per call; warning lines start with "WARN ", error lines with "ERROR ".</summary>
public sealed class Log
{
    readonly List<ILogSink> _sinks = new();
    readonly Lock _lock = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Info(Vector3 v) => Write(LogLevel.Info, Mathx.Format(v));

    public void Warning(string line) => Write(LogLevel.Warning, "WARN " + line);

    public void Error(string line) => Write(LogLevel.Error, "ERROR " + line);

    /// <summary>The line as a file or terminal shows it, starting with its level: info lines gain "INFO ",
    /// warnings and errors carry theirs already.</summary>
    public static string WithLevel(LogLevel level, string line) => level == LogLevel.Info ? "INFO " + line : line;

    void Write(LogLevel level, string line)
    {
        if (line.AsSpan().IndexOfAny(s_controls) >= 0) line = Escape(line);
        lock (_lock)
            foreach (var s in _sinks) s.Write(level, line);
    }

    // Every C0 and C1 control character and DEL: a line stays one line, and a text from outside
    // cannot move a terminal's cursor, change its colours or its title.
    static readonly SearchValues<char> s_controls = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(c => (char)c)));

    static string Escape(string line)
    {
        var sb = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (!s_controls.Contains(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }
}

