using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Desktop;
using Wristcade.Desktop.Input;
using Wristcade.Desktop.Rendering;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game;
using Wristcade.Engine;
using static Raylib_cs.Raylib;
using EngineT = Wristcade.Engine.Engine;

// ---- Initialisation ---------------------------------------------------------------------------

DesktopOptions options;
CommandLineAsk ask;
try { options = CommandLine.Parse(args, out ask); }
catch (UsageException e)
{
    Console.Error.WriteLine($"wristcade: {e.Message}. {CommandLine.HelpPointer}");
    return 2;
}
if (ask == CommandLineAsk.Help) { Console.Write(CommandLine.HelpText()); return 0; }
if (ask == CommandLineAsk.Version) { Console.WriteLine($"wristcade {CommandLine.Version}"); return 0; }
if (options.ExportSessions != null) return ExportSessions(options.ExportSessions);
if (!options.Headless && NoDisplay.Missing()) return NoDisplay.Handle(args, options);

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
    return 2;
}

// A replay that is no readable regular file (a FIFO would hang the first frame that reads it) ends here.
if (options.Replay != null && ReplayWearEnginePlugin.CannotRead(options.Replay) is { } unreadable)
{
    Console.Error.WriteLine($"wristcade: --replay cannot read '{options.Replay}': {unreadable}. {CommandLine.HelpPointer}");
    return 2;
}

SessionRecorder? recorder = null;
if (options.Record != null)
{
    try { recorder = SessionRecorder.Create(options.Record); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"wristcade: --record cannot write '{options.Record}': {e.Message}. {CommandLine.HelpPointer}");
        return 2;
    }
}

var report = options.FrameStats ? new FrameReport(Console.Out) : null;
MarkSink? afterMark = options.FramesAfter is { } mark ? new MarkSink(mark) : null;
int exitCode = 0;
if (options.Headless) return RunHeadless();

// ---- The first frame, at once: the window with the game's name, before anything of the game is made.
SetTraceLogLevel(TraceLogLevel.Error);
// No multisampling: scenes are drawn into pictures and smoothed when shown (see PostShaders).
SetConfigFlags(ConfigFlags.ResizableWindow);
// The font is looked for (a few files read) while the window opens.
var fontLines = new List<string>();
var fontSearch = Task.Run(() => FontFiles.Find(line => { lock (fontLines) fontLines.Add(line); }));
// The window opens where it was last closed, at the size it had, unless --size says otherwise.
var place = WindowPlace.Read(options.PrefsPath ?? Prefs.DefaultPath());
var (windowWidth, windowHeight) = !options.SizeGiven && place.Width is { } pw && place.Height is { } ph ? (pw, ph) : (options.Width, options.Height);
InitWindow(windowWidth, windowHeight, "Wristcade");
if (!IsWindowReady())
{
    Console.Error.WriteLine("wristcade: the window could not be opened (no OpenGL 3.3?)");
    return 1;
}
SetWindowMinSize(180, 320);
if (place.X is { } px && place.Y is { } py && OnSomeMonitor(px, py)) SetWindowPosition(px, py);
SetExitKey(KeyboardKey.Null);
SetTargetFPS(options.Uncapped ? 0 : 60);
ShowSplash();
report?.Mark("first frame shown");
// The scene's first physics step would compile the physics code: a worker has it done meanwhile.
_ = PhysicsWorld.Rehearse();
// The watch link's first listen likewise.
if (!options.NoWatch && options.Replay == null) _ = WatchLinkServer.Rehearse();

var (engine, bridge) = MakeEngine();
var log = engine.Log;
SetTargetFPS(options.Uncapped ? 0 : Math.Max(0, engine.Time.TargetFrameRate));
engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());

var audio = RaylibAudioOutput.Open(log);
engine.AudioOutput = audio;

var fontFound = fontSearch.GetAwaiter().GetResult();
lock (fontLines) foreach (var line in fontLines) log.Info(line);
var font = new FontAtlas(fontFound);
var settings = GameSettings.Of(engine);
string? languageSetting = settings.Language;
string language = options.Language ?? languageSetting ?? Localization.SystemLanguage();
if (language == "zh" && !font.HasChinese)
{
    log.Info("no Chinese font found (the set-up script installs fonts-noto-cjk): showing the English texts");
    language = "en";
}
engine.Localization.SetLanguage(language);

var gpu = new GpuResources();
string glRenderer = GlInfo.Renderer();
bool smooth = options.Smoothing switch { Smoothing.Fxaa => true, Smoothing.Off => false, _ => !GlInfo.IsSoftware(glRenderer) };
log.Info($"renderer: {(glRenderer.Length > 0 ? glRenderer : "unknown")}; edge smoothing {(smooth ? "on" : "off")}" +
    (options.Smoothing == Smoothing.Auto && !smooth ? " (a software renderer; --smoothing fxaa turns it on)" : ""));
var post = new PostShaders(smooth);
var scaler = new RenderScaler(options.RenderScale, GlInfo.IsSoftware(glRenderer));
if (options.RenderScale is { } askedScale) log.Info(FormattableString.Invariant($"3D view drawn at scale {askedScale:0.##}"));
else if (scaler.Automatic) log.Info("3D view scale: automatic (a software renderer: drawn smaller at a large window when frames miss the target)");
var warm = new WarmUp(engine);
var renderer = new SceneRenderer(engine, gpu, post, warm);
var painter = new UiPainter(engine, gpu, font, post, warm);
var input = new RaylibInput(log);
var pixels = report != null ? new PixelCount() : null;
renderer.Pixels = painter.Pixels = pixels;

var frontEnds = new FrontEndHost(engine, options.FrontEnd);
engine.Services.Register<IFrontEndHost>(frontEnds);
frontEnds.BuildFirst();
LetBuildGarbageGo();
report?.Mark("front end built");
if (options.SimWatch) DesktopWatch.StartSimWatch(engine, options.Watch);
RequireShownLetters();

var fade = new SwitchFade();
int settingsSeen = -1;
var clock = Stopwatch.StartNew();
double last = clock.Elapsed.TotalSeconds, lastShown = last, previousFrame = 0;
int frame = 0, counted = 0, fps = engine.Time.TargetFrameRate;
bool memoryGiven = false;
// Frames are timed until the GPU finished for the report and for the automatic scale.
var glFinish = report != null || scaler.Automatic ? GlInfo.Finish() : null;

while (!WindowShouldClose() && !engine.Screen.QuitRequested && (options.Frames is not { } max || counted < max))
{
    // ---- Update -------------------------------------------------------------------------------
    double now = clock.Elapsed.TotalSeconds;
    double real = frame == 0 ? 1.0 / Math.Max(1, fps) : now - last;
    last = now;
    long allocated0 = GC.GetAllocatedBytesForCurrentThread();
    // Once everything has been uploaded and the content cache has its file, the pictures' pixels live
    // on the GPU only. The build's peak leaves the collector holding several times what lives: one
    // compacting collection that also hands the free memory back to the system (a background one
    // leaves some 50 MB more). It stops the frame for 10 to 80 ms, so it waits for a moment nobody
    // sees: a tip or the guide up over a screen that holds still, or, failing that, 15 s in.
    if (!memoryGiven && frame % 10 == 0 && frame >= 60 && warm.Done && engine.Services.Get<ContentCache>() is not { Saving.IsCompleted: false }
        && (PanelUp() || clock.Elapsed.TotalSeconds > 15))
    {
        memoryGiven = true;
        report?.Collecting(frame, PanelUp());
        gpu.DropUploadedPixels();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    if (engine.Time.TargetFrameRate != fps) { fps = engine.Time.TargetFrameRate; if (!options.Uncapped) SetTargetFPS(Math.Max(0, fps)); }
    engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
    if (IsKeyPressed(KeyboardKey.F11)) settings.Fullscreen = !settings.Fullscreen;
    if (settings.Version != settingsSeen) ApplySettings();
    input.Fill(engine.Input);
    long t0 = Stopwatch.GetTimestamp();
    engine.Step((float)Math.Min(real, 0.1), real);
    double step = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    audio?.Update();
    // A switch of front end waits for this frame's picture, which then fades out over the other one.
    bool switching = frontEnds.SwitchPending;
    // The other front end is built while a tip stands still on screen, before the pictures let go of their pixels.
    if (!switching && !memoryGiven && frame >= 20 && frontEnds.NotYetBuilt != null && (TipUp() || frame >= 600))
    {
        frontEnds.BuildAhead();
        fade.Prepare();
        RequireShownLetters();
        LetBuildGarbageGo();
    }
    // --frames counts from the marked log line when one is asked for.
    if (afterMark is not { Seen: false }) counted++;

    // ---- Draw ---------------------------------------------------------------------------------
    long d0 = Stopwatch.GetTimestamp();
    BeginDrawing();
    warm.BeginFrame();
    // What the UI covers whole is not drawn under it; a view it shows 1:1 over the window is drawn
    // straight into the window.
    renderer.Scale = scaler.Scale;
    painter.Plan();
    bool coverDrawn = renderer.DrawCameras(painter.DirectTexture, painter.WindowCovered);
    painter.Paint(coverDrawn);
    fade.Draw(clock.Elapsed.TotalSeconds);
    if (switching) fade.Capture(clock.Elapsed.TotalSeconds);
    pixels?.EndFrame((double)GetScreenWidth() * GetScreenHeight(), frame > 0);
    bool lastFrame = options.Frames is { } n && counted >= n;
    if (lastFrame && options.Screenshot != null) SaveScreenshot(options.Screenshot);
    Rlgl.DrawRenderBatchActive();
    double submit = Stopwatch.GetElapsedTime(d0).TotalSeconds;
    glFinish?.Invoke();
    double gpuDone = glFinish != null ? Stopwatch.GetElapsedTime(d0).TotalSeconds : -1;
    EndDrawing();
    if (switching && frontEnds.SwitchIfAsked()) RequireShownLetters();
    if (frame == 0) report?.Mark("ready for input");
    scaler.Frame(frame, step + (gpuDone >= 0 ? gpuDone : submit), (long)GetScreenWidth() * GetScreenHeight(), 1.0 / Math.Max(1, fps));
    // From one frame shown to the next (the first: from the loop's start).
    double shown = clock.Elapsed.TotalSeconds;
    if (switching) log.Info($"front end switch: its frame took {(shown - lastShown) * 1000:F1} ms, the one before {previousFrame * 1000:F1} ms");
    previousFrame = shown - lastShown;
    if (report != null && afterMark is { Seen: true }) report.AfterMark = true;
    report?.Add(frame, shown - lastShown, step, submit, gpuDone, GC.GetAllocatedBytesForCurrentThread() - allocated0);
    lastShown = shown;
    frame++;
}

// ---- De-initialisation ------------------------------------------------------------------------

KeepWindowPlace();
EndSession(engine);
engine.AudioOutput = null;
fade.Dispose();
painter.Dispose();
renderer.Dispose();
post.Dispose();
gpu.Dispose();
font.Dispose();
audio?.Dispose();
report?.Print(renderer.DrawCalls, pixels?.Describe() + "\n" + scaler.Describe());
CloseWindow();
(logSink as IDisposable)?.Dispose();
return exitCode;

// What the settings panel chose, applied at once: the volume, fullscreen, the language.
void ApplySettings()
{
    settingsSeen = settings.Version;
    SetMasterVolume(settings.MasterVolume);
    if (settings.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
    {
        // Leaving the window: its place is kept first, as raylib puts it back there afterwards.
        if (settings.Fullscreen) KeepWindowPlace();
        ToggleBorderlessWindowed();
        log.Info(settings.Fullscreen ? $"fullscreen on monitor {GetCurrentMonitor()}: {GetMonitorWidth(GetCurrentMonitor())}x{GetMonitorHeight(GetCurrentMonitor())}" : "fullscreen off");
    }
    if (settings.Language != languageSetting)
    {
        languageSetting = settings.Language;
        string next = languageSetting ?? options.Language ?? Localization.SystemLanguage();
        if (next == "zh" && !font.HasChinese)
        {
            log.Info("no Chinese font found (the set-up script installs fonts-noto-cjk): showing the English texts");
            next = "en";
        }
        engine.Localization.SetLanguage(next);
        RequireShownLetters();
    }
}

// The window's place and size, for the next run; in fullscreen the windowed ones stay as kept.
void KeepWindowPlace()
{
    if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
    var at = GetWindowPosition();
    engine.Prefs.SetInt(PrefKeys.WindowX, (int)at.X);
    engine.Prefs.SetInt(PrefKeys.WindowY, (int)at.Y);
    engine.Prefs.SetInt(PrefKeys.WindowWidth, GetScreenWidth());
    engine.Prefs.SetInt(PrefKeys.WindowHeight, GetScreenHeight());
}

// A window put where no monitor is any more (one unplugged) would open out of sight.
static bool OnSomeMonitor(int x, int y)
{
    for (int m = 0; m < GetMonitorCount(); m++)
    {
        var at = GetMonitorPosition(m);
        if (x >= at.X - 32 && y >= at.Y - 32 && x < at.X + GetMonitorWidth(m) - 64 && y < at.Y + GetMonitorHeight(m) - 64) return true;
    }
    return false;
}

// A tip that holds the screen still: a frame spent building there shows no stall of motion.
bool TipUp() => engine.Scene.FindFirst<SelectionScreen>() is { } screen
    && (screen.privacyTip is { ActiveSelf: true } || screen.startTip is { ActiveSelf: true } || screen.openWatchTip is { ActiveSelf: true });

// A tip or the guide is up over the home screen, which holds still under it.
bool PanelUp() => engine.Scene.FindFirst<SelectionScreen>() is { PanelUp: true };

// The atlas holds the texts of the language shown; a text of another brings its letters when it shows.
void RequireShownLetters()
{
    foreach (var text in engine.Localization.Table.TextsOf(engine.Localization.Language)) font.Require(text);
}

void EndSession(EngineT ended)
{
    ended.Shutdown();
    // A content file still being written is finished, so the next start finds it whole.
    ended.Services.Get<ContentCache>()?.Saving.Wait(TimeSpan.FromSeconds(10));
    // Close the watch politely (going away) rather than dropping the socket.
    ended.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
    recorder?.Dispose();
}

void SaveScreenshot(string path)
{
    try
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        if (ok) log.Info($"screenshot saved to {full}");
        else { log.Error($"screenshot could not be written to {full}"); exitCode = 1; }
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        log.Error($"screenshot could not be written to {path}: {e.Message}");
        exitCode = 1;
    }
}

// The build leaves large buffers behind (the content file read, or the painting and synthesizing
// when there was none): one compacting collection (10-30 ms, before the first frame of the front end)
// gives them back to the system rather than holding them for the whole run.
static void LetBuildGarbageGo()
{
    System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
}

// The splash is drawn by its own method, so that the first frame waits for no code of the game.
void ShowSplash()
{
    using var splash = new Splash();
    BeginDrawing();
    splash.Draw();
    EndDrawing();
}

(EngineT, StandInJavaBridge?) MakeEngine()
{
    StandInJavaBridge? java = options.NoWatch ? null : new StandInJavaBridge();
    EngineT? made = null;
    made = new EngineT(new EngineOptions
    {
        Seed = options.Seed,
        PrefsPath = options.PrefsPath ?? Prefs.DefaultPath(),
        ReservedPrefs = PrefKeys.Reserved,
        LogSinks = afterMark != null ? [logSink, afterMark] : [logSink],
        // A flood of watch texts is spread over frames rather than stalling one.
        MessageTimeBudget = TimeSpan.FromMilliseconds(4),
        JavaBridge = java,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
    });
    if (recorder != null) made.Services.Register(recorder);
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
    return (made, java);
}

// Every stored range session as CSV and JSON, with no window.
int ExportSessions(string folder)
{
    var store = new ShotSessionStore(ShotSessionStore.DefaultFolder(), new Log(new ConsoleLogSink { Minimum = LogLevel.Warning }));
    try
    {
        int n = ShotExport.WriteAll(store, folder);
        Console.WriteLine($"wristcade: exported {n} session{(n == 1 ? "" : "s")} from {store.Folder} to {folder}");
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"wristcade: --export-sessions cannot write '{folder}': {e.Message}");
        return 2;
    }
}

int RunHeadless()
{
    // The same frames with no window: no drawing, no sound, the scene stepped in real time.
    var (engine, _) = MakeEngine();
    engine.Localization.SetLanguage(options.Language ?? Localization.SystemLanguage());
    var frontEnds = new FrontEndHost(engine, options.FrontEnd);
    engine.Services.Register<IFrontEndHost>(frontEnds);
    frontEnds.BuildFirst();
    if (options.SimWatch) DesktopWatch.StartSimWatch(engine, options.Watch);
    var frameClock = Stopwatch.StartNew();
    double lastFrame = 0;
    int afterTheMark = 0;
    // --frames counts from the marked line here too, and the frames after it are reported apart.
    int ran = HeadlessRunner.RunRealTime(engine, afterMark == null ? options.Frames ?? -1 : -1, () =>
    {
        double now = frameClock.Elapsed.TotalSeconds;
        if (report != null && afterMark is { Seen: true }) report.AfterMark = true;
        report?.Add(engine.Time.FrameCount - 1, now - lastFrame, 0, 0, -1, 0);
        lastFrame = now;
        frontEnds.SwitchIfAsked();
        if (afterMark is { Seen: true } && options.Frames is { } max && ++afterTheMark >= max) engine.Screen.Quit();
    });
    EndSession(engine);
    engine.Log.Info($"headless: ran {ran} frames");
    report?.Print(0, null);
    (logSink as IDisposable)?.Dispose();
    return 0;
}
