/*
 * Collects log lines in a list that is also the lock guarding it.
 */
namespace Wristcade.Engine.Services;

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> _lines = new();
    public void Write(string line) { lock (_lines) _lines.Add(line); }
    /// <summary>
    /// A copy, so a caller can enumerate it while other threads write or clear.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
}
