using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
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

StandInJavaBridge? bridge = options.NoWatch ? null : new StandInJavaBridge();
MarkSink? afterMark = null;
EngineT? engineRef = null;
var engine = engineRef = new EngineT(new EngineOptions
{
    Seed = options.Seed,
    PrefsPath = options.PrefsPath ?? Prefs.DefaultPath(),
    ReservedPrefs = PrefKeys.Reserved,
    LogSinks = options.FramesAfter is { } mark ? [logSink, afterMark = new MarkSink(mark)] : [logSink],
    // A flood of watch texts is spread over frames rather than stalling one.
    MessageTimeBudget = TimeSpan.FromMilliseconds(4),
    JavaBridge = bridge,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
});
var log = engine.Log;
if (recorder != null) engine.Services.Register(recorder);
// The watch bridge is static; it serves this engine (and stays closed without a Java bridge).
WearEngineOstraPlugin.Bind(engine);
if (bridge != null && options.Replay != null) DesktopWatch.RegisterReplay(bridge, () => engineRef, options.Replay);
else if (bridge != null) DesktopWatch.Register(bridge, () => engineRef, options.Watch);
DesktopWatch.RegisterStatus(engine, options.NoWatch ? "--no-watch" : options.Replay != null ? "--replay" : null, options.Watch.Phone != null);

var stats = options.FrameStats ? new FrameStats(65536) : null;
var stepStats = options.FrameStats ? new FrameStats(65536) : null;
var drawStats = options.FrameStats ? new FrameStats(65536) : null;
int exitCode = 0;

if (options.Headless)
{
    // The same frames with no window: no drawing, no sound, the scene stepped in real time.
    engine.Localization.SetLanguage(options.Language ?? Localization.SystemLanguage());
    var headlessFrontEnds = new FrontEndHost(engine, options.FrontEnd);
    engine.Services.Register<IFrontEndHost>(headlessFrontEnds);
    headlessFrontEnds.BuildFirst();
    if (options.SimWatch) DesktopWatch.StartSimWatch(engine, options.Watch);
    var frameClock = Stopwatch.StartNew();
    double lastFrame = 0;
    int ran = HeadlessRunner.RunRealTime(engine, options.Frames ?? -1, () =>
    {
        double now = frameClock.Elapsed.TotalSeconds;
        stats?.Add(now - lastFrame);
        lastFrame = now;
        headlessFrontEnds.SwitchIfAsked();
    });
    engine.Shutdown();
    engine.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
    recorder?.Dispose();
    log.Info($"headless: ran {ran} frames");
    PrintStats();
    (logSink as IDisposable)?.Dispose();
    return 0;
}

SetTraceLogLevel(TraceLogLevel.Error);
// No multisampling: scenes are drawn into pictures and smoothed when shown (see PostShaders).
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(options.Width, options.Height, "Wristcade");
if (!IsWindowReady())
{
    Console.Error.WriteLine("wristcade: the window could not be opened (no OpenGL 3.3?)");
    return 1;
}
SetWindowMinSize(180, 320);
SetExitKey(KeyboardKey.Null);
SetTargetFPS(Math.Max(0, engine.Time.TargetFrameRate));
engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());

var audio = RaylibAudioOutput.Open(log);
engine.AudioOutput = audio;

var font = new FontAtlas(FontFiles.Find(log.Info));
string language = options.Language ?? Localization.SystemLanguage();
if (language == "zh" && !font.HasChinese)
{
    log.Info("no Chinese font found (the set-up script installs fonts-noto-cjk): showing the English texts");
    language = "en";
}
engine.Localization.SetLanguage(language);

var gpu = new GpuResources();
var post = new PostShaders();
var renderer = new SceneRenderer(engine, gpu, post);
var painter = new UiPainter(engine, gpu, font, post);
var input = new RaylibInput(log);

var frontEnds = new FrontEndHost(engine, options.FrontEnd);
engine.Services.Register<IFrontEndHost>(frontEnds);
frontEnds.BuildFirst();
if (options.SimWatch) DesktopWatch.StartSimWatch(engine, options.Watch);
foreach (var text in engine.Localization.Table.AllTexts) font.Require(text);

var clock = Stopwatch.StartNew();
double last = clock.Elapsed.TotalSeconds;
int frame = 0, counted = 0, fps = engine.Time.TargetFrameRate;

while (!WindowShouldClose() && !engine.Screen.QuitRequested && (options.Frames is not { } max || counted < max))
{
    // ---- Update -------------------------------------------------------------------------------
    double now = clock.Elapsed.TotalSeconds;
    double real = frame == 0 ? 1.0 / Math.Max(1, fps) : now - last;
    last = now;
    if (frame > 0) stats?.Add(real);

    if (engine.Time.TargetFrameRate != fps) { fps = engine.Time.TargetFrameRate; SetTargetFPS(Math.Max(0, fps)); }
    engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
    input.Fill(engine.Input);
    long t0 = Stopwatch.GetTimestamp();
    engine.Step((float)Math.Min(real, 0.1), real);
    stepStats?.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
    audio?.Update();
    frame++;
    if (frontEnds.SwitchIfAsked())
        foreach (var text in engine.Localization.Table.AllTexts) font.Require(text);
    // --frames counts from the marked log line when one is asked for.
    if (afterMark is not { Seen: false }) counted++;

    // ---- Draw ---------------------------------------------------------------------------------
    long d0 = Stopwatch.GetTimestamp();
    BeginDrawing();
    ClearBackground(Raylib_cs.Color.Black);
    renderer.DrawCameras();
    painter.Paint();
    bool lastFrame = options.Frames is { } n && counted >= n;
    if (lastFrame && options.Screenshot != null) SaveScreenshot(options.Screenshot);
    drawStats?.Add(Stopwatch.GetElapsedTime(d0).TotalSeconds);
    EndDrawing();
}

// ---- De-initialisation ------------------------------------------------------------------------

engine.Shutdown();
// Close the watch politely (going away) rather than dropping the socket.
engine.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
recorder?.Dispose();
engine.AudioOutput = null;
painter.Dispose();
renderer.Dispose();
post.Dispose();
gpu.Dispose();
font.Dispose();
audio?.Dispose();
CloseWindow();
PrintStats();
(logSink as IDisposable)?.Dispose();
return exitCode;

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

void PrintStats()
{
    if (stats == null) return;
    static string Ms(double s) => (s * 1000).ToString("0.00", CultureInfo.InvariantCulture);
    static string Line(string what, FrameStats f) =>
        $"{what}: p50 {Ms(f.Percentile(50))} ms, p95 {Ms(f.Percentile(95))} ms, p99 {Ms(f.Percentile(99))} ms, max {Ms(f.Max)} ms";
    Console.WriteLine($"frame stats over {stats.Count} frames");
    Console.WriteLine(Line("frame time", stats));
    if (stepStats is { Count: > 0 }) Console.WriteLine(Line("engine step", stepStats));
    if (drawStats is { Count: > 0 }) Console.WriteLine(Line("draw submit (CPU)", drawStats));
}
