namespace Wristcade.Engine.Core;

/// <summary>
/// When each frame of a real-time loop is due. Frames keep to a timeline of whole periods: a frame
/// that starts late does not push back the ones after it (so texts and input waiting for a frame
/// wait no longer than a period), and a loop more than a period behind starts the timeline again
/// from now rather than run a burst of frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    double _due = double.NaN;

    /// <summary>When the coming frame should start (at once when that is already past), given the time
    /// now and the frame period, both in seconds.</summary>
    public double Due(double now, double period)
    {
        if (double.IsNaN(_due) || now - _due > period) _due = now;
        double at = _due;
        _due += period;
        return at;
    }

    /// <summary>Sleeps most of the way to <paramref name="at"/> on <paramref name="clock"/> and yields
    /// the last stretch: a sleep alone wakes up to a millisecond or more late, and one given a
    /// fraction of a millisecond rounds it away.</summary>
    public static void WaitUntil(System.Diagnostics.Stopwatch clock, double at)
    {
        while (true)
        {
            double left = at - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.Yield();
        }
    }
}
