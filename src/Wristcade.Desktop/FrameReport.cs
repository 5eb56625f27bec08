using System.Diagnostics;
using System.Globalization;
using Wristcade.Engine.Core;

namespace Wristcade.Desktop;

/// <summary>
/// What --frame-stats prints. Frame times are held to the frame-rate target, so they show whether a
/// frame fits, not what it costs: beside them go the frame's own costs (the engine's step, the draw
/// submission, and the time until the GPU finished where it can be waited for) and the bytes the
/// main thread allocated. The first frame is left out of every figure and reported apart, with the
/// moments the window first showed something and the front end was ready for input.
/// </summary>
sealed class FrameReport
{
    const int Capacity = 65536;

    /// <summary>Frames after these count as settled: tips shown at start-up have gone, the carousel rests.</summary>
    public const int SettledAfter = 300;

    /// <summary>A frame longer than this (seconds) is a visible hitch at 60 frames a second.</summary>
    const double LongFrame = 0.020;

    readonly FrameStats _frame = new(Capacity), _step = new(Capacity), _submit = new(Capacity), _gpu = new(Capacity), _alloc = new(Capacity);
    readonly FrameStats _markFrame = new(Capacity), _markStep = new(Capacity), _markGpu = new(Capacity), _markAlloc = new(Capacity);

    /// <summary>Set once the line that --frames-after waits for was written: the frames from then on are also reported apart.</summary>
    public bool AfterMark { get; set; }

    int _markOver, _markAllocating;
    readonly TextWriter _out;
    double _firstFrame = -1;
    long _settledAllocMax = -1;
    double _clock;
    readonly List<(int frame, double ms, double at)> _long = new();

    public FrameReport(TextWriter output) => _out = output;

    /// <summary>
    /// Writes a line at once: a harness times its arrival from the launch. The time since the process
    /// started is the system's (to about 10 ms); the CPU time is of every thread.
    /// </summary>
    public void Mark(string what)
    {
        using var self = Process.GetCurrentProcess();
        double cpu = self.TotalProcessorTime.TotalMilliseconds;
        double since = (DateTime.Now - self.StartTime).TotalMilliseconds;
        _out.WriteLine(FormattableString.Invariant($"startup: {what}, cpu {cpu:0} ms, {since:0} ms after start"));
        _out.Flush();
    }

    int _collectFrame = -1;
    bool _collectHidden;
    double _collectMs = -1;

    /// <summary>The frame <paramref name="frame"/> starts with the compacting collection; <paramref name="hidden"/> when a tip or the guide covers a screen that holds still.</summary>
    public void Collecting(int frame, bool hidden) => (_collectFrame, _collectHidden) = (frame, hidden);

    /// <summary>One frame's figures in seconds (gpu below 0 when not measured) and bytes.</summary>
    public void Add(int frame, double frameTime, double step, double submit, double gpu, long allocated)
    {
        _clock += frameTime;
        if (frame == 0) { _firstFrame = step + (gpu >= 0 ? gpu : submit); return; }
        if (frame == _collectFrame) _collectMs = frameTime * 1000;
        // The collection's frame behind a still tip is told apart: nothing on screen stops moving.
        bool hiddenStall = frame == _collectFrame && _collectHidden;
        if (frameTime > LongFrame && _long.Count < 1000 && !hiddenStall) _long.Add((frame, frameTime * 1000, _clock));
        _frame.Add(frameTime);
        _step.Add(step);
        _submit.Add(submit);
        if (gpu >= 0) _gpu.Add(gpu);
        _alloc.Add(allocated);
        if (frame >= SettledAfter) _settledAllocMax = Math.Max(_settledAllocMax, allocated);
        if (!AfterMark) return;
        _markFrame.Add(frameTime);
        if (frameTime > LongFrame) _markOver++;
        _markStep.Add(step);
        if (gpu >= 0) _markGpu.Add(gpu);
        _markAlloc.Add(allocated);
        if (allocated > 0) _markAllocating++;
    }

    public void Print(int drawCalls, string? pixels)
    {
        _out.WriteLine($"frame stats over {_frame.Count} frames (the first left out)");
        _out.WriteLine(Line("frame time", _frame));
        if (_firstFrame >= 0) _out.WriteLine($"first frame: {Ms(_firstFrame)} ms (step and draw)");
        int early = _long.Count(l => l.at <= 10);
        _out.WriteLine(FormattableString.Invariant($"frames over 20 ms in the first 10 s: {early}") +
            (early == 0 ? "" : " (" + string.Join(", ", _long.Where(l => l.at <= 10).OrderByDescending(l => l.ms).Take(8)
                .Select(l => FormattableString.Invariant($"#{l.frame} {l.ms:0.0} ms"))) + ")"));
        if (_collectFrame >= 0)
            _out.WriteLine(FormattableString.Invariant(
                $"memory handed back in frame {_collectFrame} ({(_collectHidden ? "behind a tip, not counted above" : "no tip up")}): {_collectMs:0.0} ms"));
        _out.WriteLine(Line("engine step", _step));
        _out.WriteLine(Line("draw submit (CPU)", _submit));
        if (_gpu.Count > 0) _out.WriteLine(Line("drawn (GPU finished)", _gpu));
        if (_alloc.Count > 0)
        {
            string settled = _settledAllocMax >= 0 ? $"; after frame {SettledAfter}: max {_settledAllocMax} B" : "";
            _out.WriteLine(FormattableString.Invariant(
                $"allocated per frame (main thread): p50 {_alloc.Percentile(50):0} B, p99 {_alloc.Percentile(99):0} B, max {_alloc.Max:0} B") + settled);
        }
        if (_markFrame.Count > 0)
        {
            _out.WriteLine($"after the mark, {_markFrame.Count} frames:");
            _out.WriteLine(FormattableString.Invariant($"after the mark: {_markOver} frames over 20 ms"));
            _out.WriteLine("  " + Line("frame time", _markFrame));
            _out.WriteLine("  " + Line("engine step", _markStep));
            if (_markGpu.Count > 0) _out.WriteLine("  " + Line("drawn (GPU finished)", _markGpu));
            _out.WriteLine(FormattableString.Invariant(
                $"  allocated per frame (main thread): p50 {_markAlloc.Percentile(50):0} B, p99 {_markAlloc.Percentile(99):0} B, max {_markAlloc.Max:0} B, {_markAllocating} of {_markAlloc.Count} frames allocate"));
        }
        _out.WriteLine($"mesh draws in the last frame: {drawCalls}");
        if (pixels != null) _out.WriteLine(pixels);
        _out.WriteLine(FormattableString.Invariant(
            $"memory: rss {Rss() / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB"));
    }

    static string Ms(double s) => (s * 1000).ToString("0.00", CultureInfo.InvariantCulture);

    static string Line(string what, FrameStats f) =>
        $"{what}: p50 {Ms(f.Percentile(50))} ms, p95 {Ms(f.Percentile(95))} ms, p99 {Ms(f.Percentile(99))} ms, max {Ms(f.Max)} ms";

    /// <summary>Resident memory of the process (VmRSS on Linux).</summary>
    public static long Rss()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.WorkingSet;
    }
}
