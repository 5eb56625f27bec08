using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string FrontEnd { get; init; } = "action";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>With it, <see cref="Frames"/> counts from the frame in which a log line holding this text is written.</summary>
    public string? FramesAfter { get; init; }
    public string? PrefsPath { get; init; }
    /// <summary>Log file, "-" for the console; null logs to the console.</summary>
    public string? LogPath { get; init; }
    /// <summary>The console log shows every line, not only warnings and errors (--verbose).</summary>
    public bool Verbose { get; init; }
    /// <summary>"en" or "zh"; null follows the system language.</summary>
    public string? Language { get; init; }
    public WatchLinkSettings Watch { get; init; } = new();
    public bool NoWatch { get; init; }
    public bool SimWatch { get; init; }
    /// <summary>File that records every inbound watch text (--record).</summary>
    public string? Record { get; init; }
    /// <summary>Recorded session played back in place of a watch (--replay).</summary>
    public string? Replay { get; init; }
    public int? Seed { get; init; }
    public bool FrameStats { get; init; }
    /// <summary>No frame-rate target: frames run as fast as they can (to measure what they cost).</summary>
    public bool Uncapped { get; init; }
    public Smoothing Smoothing { get; init; } = Smoothing.Auto;
    /// <summary>Scale the window's 3D view is drawn at before it is stretched (--render-scale); null: automatic.</summary>
    public float? RenderScale { get; init; }
    public bool Help { get; init; }
    /// <summary>--size was given: it wins over the window size remembered from the last run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Folder to write every stored range session into as CSV and JSON, then exit (--export-sessions).</summary>
    public string? ExportSessions { get; init; }
}
