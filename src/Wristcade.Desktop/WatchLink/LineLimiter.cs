using System.Diagnostics;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Lets the first few lines of one kind through in each interval and counts the rest, logging the
/// count when the interval ends, so a flood from outside cannot turn into a flood of log.
/// Thread-safe.
/// </summary>
sealed class LineLimiter : IDisposable
{
    readonly Log _log;
    readonly string _what;
    readonly int _burst;
    readonly TimeSpan _interval;
    readonly Lock _lock = new();
    readonly Timer _timer;
    long _windowEnd;
    int _written, _held;

    /// <param name="log">Where the lines go.</param>
    /// <param name="what">What is counted, for the line that gives the count ("dropped frames").</param>
    /// <param name="burst">Lines let through in each interval.</param>
    /// <param name="interval">Length of one interval.</param>
    public LineLimiter(Log log, string what, int burst, TimeSpan interval)
    {
        _log = log;
        _what = what;
        _burst = burst;
        _interval = interval;
        _timer = new Timer(_ => { lock (_lock) TellHeld(); });
    }

    public void Write(string line)
    {
        lock (_lock)
        {
            long now = Stopwatch.GetTimestamp();
            if (now >= _windowEnd)
            {
                TellHeld();
                _windowEnd = now + (long)(_interval.TotalSeconds * Stopwatch.Frequency);
                _written = 0;
            }
            if (_written < _burst)
            {
                _written++;
                _log.Info(line);
                return;
            }
            if (_held++ == 0) _timer.Change(Stopwatch.GetElapsedTime(now, _windowEnd), Timeout.InfiniteTimeSpan);
        }
    }

    void TellHeld()
    {
        if (_held > 0) _log.Info($"watch link: {_held} more {_what} in the last {_interval.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s, not logged one by one");
        _held = 0;
    }

    /// <summary>Logs the count held back so far, if any.</summary>
    public void Dispose()
    {
        _timer.Dispose();
        lock (_lock) TellHeld();
    }
}
