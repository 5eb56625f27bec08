using Wristcade.Engine.Services;

namespace Wristcade.Desktop;

/// <summary>Notes the first log line that holds a text (for --frames-after: screenshots of a moment in play).</summary>
sealed class MarkSink(string mark) : ILogSink
{
    volatile bool _seen;

    public bool Seen => _seen;

    public void Write(string line)
    {
        if (!_seen && line.Contains(mark, StringComparison.Ordinal)) _seen = true;
    }
}
