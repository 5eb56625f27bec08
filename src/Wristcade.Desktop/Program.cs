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
try { options = CommandLine.Parse(args); }
catch (UsageException e)
{
    Console.Error.WriteLine($"wristcade: {e.Message}. {CommandLine.Usage}");
    return 2;
}
if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
if (!options.Headless && NoDisplay.Missing()) return NoDisplay.Handle(args, options);

ILogSink logSink;
try { logSink = options.LogPath is null or "-" ? new ConsoleLogSink() : new FileLogSink(options.LogPath); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"wristcade: --log cannot open '{options.LogPath}': {e.Message}. {CommandLine.Usage}");
    return 2;
}

SessionRecorder? recorder = null;
if (options.Record != null)
{
    try { recorder = SessionRecorder.Create(options.Record); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"wristcade: --record cannot write '{options.Record}': {e.Message}. {CommandLine.Usage}");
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
InitWindow(options.Width, options.Height, "Wristcade");
if (!IsWindowReady())
{
    Console.Error.WriteLine("wristcade: the window could not be opened (no OpenGL 3.3?)");
    return 1;
}
SetWindowMinSize(180, 320);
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
string language = options.Language ?? Localization.SystemLanguage();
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

var clock = Stopwatch.StartNew();
double last = clock.Elapsed.TotalSeconds, lastShown = last;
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
    input.Fill(engine.Input);
    long t0 = Stopwatch.GetTimestamp();
    engine.Step((float)Math.Min(real, 0.1), real);
    double step = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    audio?.Update();
    if (frontEnds.SwitchIfAsked()) RequireShownLetters();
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
    pixels?.EndFrame((double)GetScreenWidth() * GetScreenHeight(), frame > 0);
    bool lastFrame = options.Frames is { } n && counted >= n;
    if (lastFrame && options.Screenshot != null) SaveScreenshot(options.Screenshot);
    Rlgl.DrawRenderBatchActive();
    double submit = Stopwatch.GetElapsedTime(d0).TotalSeconds;
    glFinish?.Invoke();
    double gpuDone = glFinish != null ? Stopwatch.GetElapsedTime(d0).TotalSeconds : -1;
    EndDrawing();
    if (frame == 0) report?.Mark("ready for input");
    scaler.Frame(frame, step + (gpuDone >= 0 ? gpuDone : submit), (long)GetScreenWidth() * GetScreenHeight(), 1.0 / Math.Max(1, fps));
    // From one frame shown to the next (the first: from the loop's start).
    double shown = clock.Elapsed.TotalSeconds;
    if (report != null && afterMark is { Seen: true }) report.AfterMark = true;
    report?.Add(frame, shown - lastShown, step, submit, gpuDone, GC.GetAllocatedBytesForCurrentThread() - allocated0);
    lastShown = shown;
    frame++;
}

// ---- De-initialisation ------------------------------------------------------------------------

EndSession(engine);
engine.AudioOutput = null;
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
    // What the content builders generate is kept between runs in the user's cache folder.
    made.Services.Register(new ContentCache(ContentCache.DefaultDirectory()));
    // What is not in view is built after the first frames, so the carousel answers input sooner.
    made.Services.Register(new FrontEndBuildOptions { OutOfViewLater = true });
    // The watch bridge is static; it serves this engine (and stays closed without a Java bridge).
    WearEngineOstraPlugin.Bind(made);
    if (java != null && options.Replay != null) DesktopWatch.RegisterReplay(java, () => made, options.Replay);
    else if (java != null) DesktopWatch.Register(java, () => made, options.Watch);
    DesktopWatch.RegisterStatus(made, options.NoWatch ? "--no-watch" : options.Replay != null ? "--replay" : null, options.Watch.Phone != null);
    return (made, java);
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
    int ran = HeadlessRunner.RunRealTime(engine, options.Frames ?? -1, () =>
    {
        double now = frameClock.Elapsed.TotalSeconds;
        report?.Add(engine.Time.FrameCount - 1, now - lastFrame, 0, 0, -1, 0);
        lastFrame = now;
        frontEnds.SwitchIfAsked();
    });
    EndSession(engine);
    engine.Log.Info($"headless: ran {ran} frames");
    report?.Print(0, null);
    (logSink as IDisposable)?.Dispose();
    return 0;
}
