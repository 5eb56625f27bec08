using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.History;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Desktop;

/// <summary>
/// What the window and the headless run share, set up once: the log, the recording, the frame report,
/// the engine with its services and the watch link, the front ends' host, and the session's end.
/// </summary>
sealed class DesktopSession
{
    readonly ILogSink _logSink;
    readonly SessionRecorder? _recorder;

    DesktopSession(DesktopOptions options, ILogSink logSink, SessionRecorder? recorder)
    {
        Options = options;
        _logSink = logSink;
        _recorder = recorder;
        Report = options.FrameStats ? new FrameReport(Console.Out) : null;
        AfterMark = options.FramesAfter is { } mark ? new MarkSink(mark) : null;
    }

    public DesktopOptions Options { get; }
    public FrameReport? Report { get; }
    /// <summary>The marked log line of --frames-after, seen or not; null without one.</summary>
    public MarkSink? AfterMark { get; }
    public GameEngine Engine { get; private set; } = null!;
    public FrontEndHost FrontEnds { get; private set; } = null!;

    /// <summary>--frames counts from the marked log line when one is asked for.</summary>
    public bool Counting => AfterMark is not { Seen: false };

    /// <summary>
    /// The log, the replay and the recording the command line names; a path that cannot be used ends
    /// the run with one line and exit code 2 (null, with the code).
    /// </summary>
    public static DesktopSession? Open(DesktopOptions options, out int exitCode)
    {
        exitCode = 2;
        ILogSink logSink;
        // The terminal shows warnings and errors (every line with --verbose); a log file keeps every line.
        try
        {
            logSink = options.LogPath is null or "-"
                ? new ConsoleLogSink { Minimum = options.Verbose ? LogLevel.Info : LogLevel.Warning }
                : new FileLogSink(options.LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"wristcade: --log cannot open '{options.LogPath}': {e.Message}. {CommandLine.HelpPointer}");
            return null;
        }

        // A replay that is no readable regular file (a FIFO would hang the first frame that reads it) ends here.
        if (options.Replay != null && ReplayWearEnginePlugin.CannotRead(options.Replay) is { } unreadable)
        {
            Console.Error.WriteLine($"wristcade: --replay cannot read '{options.Replay}': {unreadable}. {CommandLine.HelpPointer}");
            return null;
        }

        SessionRecorder? recorder = null;
        if (options.Record != null)
        {
            try { recorder = SessionRecorder.Create(options.Record); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"wristcade: --record cannot write '{options.Record}': {e.Message}. {CommandLine.HelpPointer}");
                return null;
            }
        }
        exitCode = 0;
        return new DesktopSession(options, logSink, recorder);
    }

    /// <summary>The engine with the desktop's services and the watch link (or the replay, or none).</summary>
    public GameEngine MakeEngine()
    {
        var options = Options;
        StandInJavaBridge? java = options.NoWatch ? null : new StandInJavaBridge();
        GameEngine? made = null;
        made = new GameEngine(new EngineOptions
        {
            Seed = options.Seed,
            PrefsPath = options.PrefsPath ?? Prefs.DefaultPath(),
            ReservedPrefs = PrefKeys.Reserved,
            LogSinks = AfterMark != null ? [_logSink, AfterMark] : [_logSink],
            // A flood of watch texts is spread over frames rather than stalling one.
            MessageTimeBudget = TimeSpan.FromMilliseconds(4),
            JavaBridge = java,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        if (_recorder != null) made.Services.Register(_recorder);
        // Range shots are kept in the user's data folder; a replayed watch session adds none.
        if (options.Replay == null) made.Services.Register(new ShotSessionStore(ShotSessionStore.DefaultFolder(), made.Log));
        // What the content builders generate is kept between runs in the user's cache folder.
        made.Services.Register(new ContentCache(ContentCache.DefaultDirectory()));
        // What is not in view is built after the first frames, so the carousel answers input sooner.
        made.Services.Register(new FrontEndBuildOptions { OutOfViewLater = true });
        // The game reaches this engine's watch bridge through its static face (closed without a Java bridge).
        WearEngineOstraPlugin.Bind(made);
        if (java != null && options.Replay != null) DesktopWatch.RegisterReplay(java, () => made, options.Replay);
        else if (java != null) DesktopWatch.Register(java, () => made, options.Watch);
        DesktopWatch.RegisterStatus(made, options.NoWatch ? "--no-watch" : options.Replay != null ? "--replay" : null, options.Watch.Phone != null);
        return Engine = made;
    }

    /// <summary>The front ends' host as the engine's service, with the first front end built.</summary>
    public FrontEndHost BuildFirstFrontEnd()
    {
        FrontEnds = new FrontEndHost(Engine, Options.FrontEnd);
        Engine.Services.Register<IFrontEndHost>(FrontEnds);
        FrontEnds.BuildFirst();
        return FrontEnds;
    }

    /// <summary>With --sim-watch, the simulated watch, once the scene is built.</summary>
    public void StartSimWatch()
    {
        if (Options.SimWatch) DesktopWatch.StartSimWatch(Engine, Options.Watch);
    }

    /// <summary>The preferences written, the content file finished, the watch closed, the recording closed.</summary>
    public void End()
    {
        Engine.Shutdown();
        // A content file still being written is finished, so the next start finds it whole.
        Engine.Services.Get<ContentCache>()?.Saving.Wait(TimeSpan.FromSeconds(10));
        // Close the watch politely (going away) rather than dropping the socket.
        Engine.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
        _recorder?.Dispose();
    }

    /// <summary>The log file, last of all.</summary>
    public void CloseLog() => (_logSink as IDisposable)?.Dispose();
}
