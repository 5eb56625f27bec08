using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Core;

/// <summary>Settings of one engine.</summary>
public sealed record EngineOptions
{
    /// <summary>Seed of every random draw; null draws a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Preferences file; null keeps preferences in memory.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>Preference keys the app names itself, reserved before the file is read (see <see cref="Prefs.Reserve"/>).</summary>
    public IReadOnlyList<string> ReservedPrefs { get; init; } = [];

    public ILogSink[] LogSinks { get; init; } = [];

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>The Java bridge of the platform; null where there is none.</summary>
    public IJavaBridge? JavaBridge { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>Most queued messages one frame delivers; the rest wait for the next frames, in order.</summary>
    public int MaxMessagesPerFrame { get; init; } = 1000;

    /// <summary>Real time one frame may spend delivering messages before it leaves the rest to the next;
    /// zero sets no limit beyond <see cref="MaxMessagesPerFrame"/> (tests, which want the same frames
    /// however loaded the machine is). The desktop host sets a few milliseconds.</summary>
    public TimeSpan MessageTimeBudget { get; init; }

    /// <summary>Messages that may wait at once; a message beyond is dropped and counted.</summary>
    public int MaxPendingMessages { get; init; } = 65536;
}
