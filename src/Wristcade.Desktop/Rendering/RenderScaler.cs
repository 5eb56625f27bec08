namespace Wristcade.Desktop;

/// <summary>
/// The scale the window's 3D view is drawn at, stretched onto the window afterwards. Fixed when
/// asked for (--render-scale); otherwise automatic on a software renderer at a large window, where
/// the rasteriser's cost grows with the pixels: from the first frame the view is drawn at the step
/// that holds it to a 1280 x 720 window's pixels, after half a second of frames that miss the
/// frame-rate target it steps down (to at least <see cref="Lowest"/>), after a few seconds of frames
/// with room to spare it steps back up. On a GPU, or at a small window, it stays at 1.
/// </summary>
public sealed class RenderScaler
{
    public const float Lowest = 0.5f;

    /// <summary>A window of more pixels than this counts as large (1280 x 720 and up).</summary>
    public const int LargeWindow = 1280 * 720;

    static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, Lowest];

    // Half a second of frames at 60 fps decides a step down; four seconds a step up.
    const int StartFrame = 60, Window = 30, UpWindow = 240;
    readonly double[] _recent = new double[UpWindow];
    readonly double[] _sorted = new double[UpWindow];
    int _count, _next, _since;
    int _step;
    bool _sized;

    /// <summary>Whether the scale follows the frames (no scale asked for, on a software renderer).</summary>
    public bool Automatic { get; }

    /// <summary>The scale now.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The scale changes so far: (frame, scale).</summary>
    public List<(int Frame, float Scale)> Changes { get; } = new();

    public RenderScaler(float? asked, bool softwareRenderer)
    {
        Automatic = asked == null && softwareRenderer;
        Scale = asked ?? 1;
    }

    /// <summary>
    /// Notes a frame's cost in seconds (what it took to update and draw, not the wait for the target)
    /// at a window of <paramref name="pixels"/>; <paramref name="budget"/> is the frame-rate target's frame.
    /// </summary>
    public void Frame(int frame, double cost, long pixels, double budget)
    {
        if (!Automatic) return;
        // The first frames hold the start's own work (uploads, the first shaders), so they cannot
        // tell what a frame costs; a window's size can: stepping down from 1 took three seconds of
        // frames that missed.
        if (!_sized)
        {
            _sized = true;
            if (StartStep(pixels) is var start and > 0) Set(frame, start);
        }
        if (frame < StartFrame) return;
        _recent[_next] = cost;
        _next = (_next + 1) % UpWindow;
        _count = Math.Min(_count + 1, UpWindow);
        _since++;
        if (_since < Window) return;
        bool large = pixels > LargeWindow;
        double p50 = Percentile(Window, 50);
        if (_step < Steps.Length - 1 && large && p50 > budget) Set(frame, _step + 1);
        // Back up only with plenty of room: the step up costs about 1 / scale^2 as much.
        else if (_step > 0 && _since >= UpWindow && Percentile(UpWindow, 90) * Steps[_step - 1] * Steps[_step - 1] / (Steps[_step] * Steps[_step]) < budget * 0.8)
            Set(frame, _step - 1);
        else if (_step > 0 && !large) Set(frame, 0);
    }

    /// <summary>The largest step at which a window of <paramref name="pixels"/> draws no more than a large window's pixels.</summary>
    static int StartStep(long pixels)
    {
        if (pixels <= LargeWindow) return 0;
        for (int i = 0; i < Steps.Length; i++)
            if (pixels * Steps[i] * Steps[i] <= LargeWindow) return i;
        return Steps.Length - 1;
    }

    void Set(int frame, int step)
    {
        _step = step;
        Scale = Steps[step];
        Changes.Add((frame, Scale));
        _since = 0;
    }

    double Percentile(int last, double p)
    {
        int n = Math.Min(last, _count);
        for (int i = 0; i < n; i++) _sorted[i] = _recent[(_next - 1 - i + UpWindow) % UpWindow];
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Clamp((int)Math.Ceiling(p / 100 * n) - 1, 0, n - 1)];
    }

    /// <summary>One line for --frame-stats.</summary>
    public string Describe()
    {
        string how = Automatic ? "automatic" : "as asked";
        if (Changes.Count == 0) return FormattableString.Invariant($"3D view scale: {Scale:0.##} ({how})");
        var steps = string.Join(", ", Changes.Select(c => FormattableString.Invariant($"{c.Scale:0.##} at frame {c.Frame}")));
        return FormattableString.Invariant($"3D view scale: {Scale:0.##} at the end ({how}: {steps})");
    }
}
