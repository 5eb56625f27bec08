using System.Diagnostics;
using System.Text;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// <c>--record FILE</c>: every inbound watch text, with its arrival time, as JSON lines, for bug
/// reports and tests. The plugins find it in the engine's services. Thread-safe; each line is
/// written out at once, so a crash keeps what came before it.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    readonly StreamWriter _w;
    readonly Lock _lock = new();
    long _start;

    SessionRecorder(StreamWriter w) => _w = w;

    /// <summary>Creates <paramref name="path"/> anew (an old recording there is replaced; a link, FIFO or
    /// folder is an error, never followed or waited on); I/O errors are thrown.</summary>
    public static SessionRecorder Create(string path) =>
        new(new StreamWriter(SafeFile.CreateInPlaceOf(path, 1 << 12), new UTF8Encoding(false)) { AutoFlush = true });

    /// <summary>Time zero of the session: when the link opens.</summary>
    public void Start()
    {
        lock (_lock) _start = Stopwatch.GetTimestamp();
    }

    public void Record(string text)
    {
        lock (_lock)
        {
            if (_start == 0) _start = Stopwatch.GetTimestamp();
            try { _w.WriteLine(SessionFile.Line((long)Stopwatch.GetElapsedTime(_start).TotalMilliseconds, text)); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }   // a full disk ends the recording, not the game
        }
    }

    public void Dispose()
    {
        lock (_lock) _w.Dispose();
    }
}
