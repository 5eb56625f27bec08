namespace Wristcade.Engine.Timing;

/// <summary>The engine's clocks. Game time is scaled and stops at scale 0; real time never stops.</summary>
public sealed class TimeState
{
    double _time, _realTime, _unscaledTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses, 1 is normal (a negative value counts as 0).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time => _time;

    /// <summary>Unscaled frame seconds since start.</summary>
    public double UnscaledTime => _unscaledTime;

    /// <summary>Real seconds since start, from the host's clock (a test's manual clock headless).</summary>
    public double RealtimeSinceStartup => _realTime;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can. The desktop host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds of one fixed physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    internal void BeginFrame(float dt, double realDt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (!double.IsFinite(realDt) || realDt < 0) realDt = 0;
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * (TimeScale > 0 && float.IsFinite(TimeScale) ? TimeScale : 0);
        _time += DeltaTime;
        _unscaledTime += dt;
        _realTime += realDt;
    }
}
