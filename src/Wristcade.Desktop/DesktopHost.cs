using System.Diagnostics;
using Raylib_cs;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Desktop.Input;
using Wristcade.Desktop.Rendering;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop;

/// <summary>
/// The window's run in its steps: <see cref="Initialise"/> (the window and its first frame),
/// <see cref="LoadContent"/> (engine, sound, font, renderers, the first front end), then per frame
/// <see cref="Update"/> and <see cref="Draw"/>, and <see cref="Unload"/>.
/// </summary>
sealed class DesktopHost(DesktopSession session)
{
    readonly DesktopOptions _options = session.Options;
    readonly FrameReport? _report = session.Report;
    readonly List<string> _fontLines = [];
    Task<FontFiles.Found?> _fontSearch = null!;
    WindowPlace _place = null!;

    GameEngine _engine = null!;
    Log _log = null!;
    RaylibAudioOutput? _audio;
    FontAtlas _font = null!;
    GameSettings _settings = null!;
    string? _languageSetting;
    GpuResources _gpu = null!;
    PostShaders _post = null!;
    RenderScaler _scaler = null!;
    WarmUp _warm = null!;
    SceneRenderer _renderer = null!;
    UiPainter _painter = null!;
    RaylibInput _input = null!;
    PixelCount? _pixels;
    FrontEndHost _frontEnds = null!;
    MemoryPolicy _memory = null!;
    SwitchFade _fade = null!;
    Action? _glFinish;

    readonly Stopwatch _clock = new();
    int _settingsSeen = -1;
    double _last, _lastShown, _previousFrame;
    int _frame, _counted, _fps;
    int _exitCode;
    // Carried from a frame's update to its draw.
    long _allocated0;
    double _step;
    bool _switching;

    /// <summary>The whole run; the exit code (1: no window, or a screenshot not written).</summary>
    public int Run()
    {
        if (!Initialise()) return 1;
        LoadContent();
        while (!WindowShouldClose() && !_engine.Screen.QuitRequested && (_options.Frames is not { } max || _counted < max))
        {
            Update();
            Draw();
        }
        Unload();
        return _exitCode;
    }

    /// <summary>The first frame, at once: the window with the game's name, before anything of the game is made.</summary>
    bool Initialise()
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling: scenes are drawn into pictures and smoothed when shown (see PostShaders).
        SetConfigFlags(ConfigFlags.ResizableWindow);
        // The font is looked for (a few files read) while the window opens, and the quick-click hook's
        // symbols are read from raylib's file.
        GlfwButtonEvents.LookUpAhead();
        _fontSearch = Task.Run(() => FontFiles.Find(line => { lock (_fontLines) _fontLines.Add(line); }));
        // The window opens where it was last closed, at the size it had, unless --size says otherwise.
        _place = WindowPlace.Read(_options.PrefsPath ?? Prefs.DefaultPath());
        var (windowWidth, windowHeight) = !_options.SizeGiven && _place.Width is { } pw && _place.Height is { } ph ? (pw, ph) : (_options.Width, _options.Height);
        InitWindow(windowWidth, windowHeight, "Wristcade");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("wristcade: the window could not be opened (no OpenGL 3.3?)");
            return false;
        }
        SetWindowMinSize(180, 320);
        if (_place.X is { } px && _place.Y is { } py && OnSomeMonitor(px, py)) SetWindowPosition(px, py);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(_options.Uncapped ? 0 : 60);
        ShowSplash();
        _report?.Mark("first frame shown");
        // The scene's first physics step would compile the physics code: a worker has it done meanwhile.
        _ = PhysicsWorld.Rehearse();
        // The watch link's first listen likewise.
        if (!_options.NoWatch && _options.Replay == null) _ = WatchLinkServer.Rehearse();
        return true;
    }

    /// <summary>The engine, sound, font and language, the renderers, and the first front end built.</summary>
    void LoadContent()
    {
        _engine = session.MakeEngine();
        _log = _engine.Log;
        SetTargetFPS(_options.Uncapped ? 0 : Math.Max(0, _engine.Time.TargetFrameRate));
        _engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());

        _audio = RaylibAudioOutput.Open(_log);
        _engine.AudioOutput = _audio;

        var fontFound = _fontSearch.GetAwaiter().GetResult();
        lock (_fontLines) foreach (var line in _fontLines) _log.Info(line);
        _font = new FontAtlas(fontFound);
        _settings = GameSettings.Of(_engine);
        _languageSetting = _settings.Language;
        _engine.Localization.SetLanguage(ShownLanguage(_options.Language ?? _languageSetting ?? Localization.SystemLanguage()));

        _gpu = new GpuResources();
        string glRenderer = GlInfo.Renderer();
        bool smooth = _options.Smoothing switch { Smoothing.Fxaa => true, Smoothing.Off => false, _ => !GlInfo.IsSoftware(glRenderer) };
        _log.Info($"renderer: {(glRenderer.Length > 0 ? glRenderer : "unknown")}; edge smoothing {(smooth ? "on" : "off")}" +
            (_options.Smoothing == Smoothing.Auto && !smooth ? " (a software renderer; --smoothing fxaa turns it on)" : ""));
        _post = new PostShaders(smooth);
        _scaler = new RenderScaler(_options.RenderScale, GlInfo.IsSoftware(glRenderer));
        if (_options.RenderScale is { } askedScale) _log.Info(FormattableString.Invariant($"3D view drawn at scale {askedScale:0.##}"));
        else if (_scaler.Automatic) _log.Info("3D view scale: automatic (a software renderer: drawn smaller at a large window when frames miss the target)");
        _warm = new WarmUp(_engine);
        _renderer = new SceneRenderer(_engine, _gpu, _post, _warm);
        _painter = new UiPainter(_engine, _gpu, _font, _post, _warm);
        _input = new RaylibInput(_log);
        _pixels = _report != null ? new PixelCount() : null;
        _renderer.Pixels = _painter.Pixels = _pixels;
        _memory = new MemoryPolicy(
            uploadsDone: () => _warm.Done && _engine.Services.Get<ContentCache>() is not { Saving.IsCompleted: false },
            stillMoment: PanelUp, dropUploadedPixels: () => _gpu.DropUploadedPixels(), _report);

        _frontEnds = session.BuildFirstFrontEnd();
        MemoryPolicy.AfterBuild();
        _report?.Mark("front end built");
        session.StartSimWatch();
        RequireShownLetters();

        _fade = new SwitchFade();
        _clock.Start();
        _last = _lastShown = _clock.Elapsed.TotalSeconds;
        _fps = _engine.Time.TargetFrameRate;
        // Frames are timed until the GPU finished for the report and for the automatic scale.
        _glFinish = _report != null || _scaler.Automatic ? GlInfo.Finish() : null;
    }

    /// <summary>The frame's time, memory, settings, input and the engine's step.</summary>
    void Update()
    {
        double now = _clock.Elapsed.TotalSeconds;
        // The first frame's time is start-up (uploads, first shaders), not play: the second frame steps one
        // frame's time too rather than catching up on physics steps for it.
        double real = _frame <= 1 ? 1.0 / Math.Max(1, _fps) : now - _last;
        _last = now;
        _allocated0 = GC.GetAllocatedBytesForCurrentThread();
        _memory.BeforeFrame(_frame, _clock.Elapsed.TotalSeconds);

        if (_engine.Time.TargetFrameRate != _fps) { _fps = _engine.Time.TargetFrameRate; if (!_options.Uncapped) SetTargetFPS(Math.Max(0, _fps)); }
        _engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        if (IsKeyPressed(KeyboardKey.F11)) _settings.Fullscreen = !_settings.Fullscreen;
        if (_settings.Version != _settingsSeen) ApplySettings();
        _input.Fill(_engine.Input);
        long t0 = Stopwatch.GetTimestamp();
        _engine.Step((float)Math.Min(real, 0.1), real);
        _step = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        _audio?.Update();
        // A switch of front end waits for this frame's picture, which then fades out over the other one.
        _switching = _frontEnds.SwitchPending;
        // The other front end is built when first asked for (the switch's frame holds the old picture
        // meanwhile): built ahead it cost a frame of 0.1 to 1.4 s in the first seconds and its memory
        // for the whole run, though most runs never switch.
        if (session.Counting) _counted++;
    }

    /// <summary>The cameras, then the UI; the screenshot is read before the buffers swap.</summary>
    void Draw()
    {
        long d0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        _warm.BeginFrame();
        // What the UI covers whole is not drawn under it; a view it shows 1:1 over the window is drawn
        // straight into the window.
        _renderer.Scale = _scaler.Scale;
        _painter.Plan();
        bool coverDrawn = _renderer.DrawCameras(_painter.DirectTexture, _painter.WindowCovered);
        _painter.Paint(coverDrawn);
        _fade.Draw(_clock.Elapsed.TotalSeconds);
        if (_switching) _fade.Capture(_clock.Elapsed.TotalSeconds);
        _pixels?.EndFrame((double)GetScreenWidth() * GetScreenHeight(), _frame > 0);
        bool lastFrame = _options.Frames is { } n && _counted >= n;
        if (lastFrame && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
        Rlgl.DrawRenderBatchActive();
        double submit = Stopwatch.GetElapsedTime(d0).TotalSeconds;
        _glFinish?.Invoke();
        double gpuDone = _glFinish != null ? Stopwatch.GetElapsedTime(d0).TotalSeconds : -1;
        EndDrawing();
        if (_switching && _frontEnds.SwitchIfAsked(out bool built))
        {
            RequireShownLetters();
            if (built) MemoryPolicy.AfterBuild();
        }
        if (_frame == 0) _report?.Mark("ready for input");
        _scaler.Frame(_frame, _step + (gpuDone >= 0 ? gpuDone : submit), (long)GetScreenWidth() * GetScreenHeight(), 1.0 / Math.Max(1, _fps));
        // From one frame shown to the next (the first: from the loop's start).
        double shown = _clock.Elapsed.TotalSeconds;
        if (_switching) _log.Info($"front end switch: its frame took {(shown - _lastShown) * 1000:F1} ms, the one before {_previousFrame * 1000:F1} ms");
        _previousFrame = shown - _lastShown;
        if (_report != null && session.AfterMark is { Seen: true }) _report.AfterMark = true;
        _report?.Add(_frame, shown - _lastShown, _step, submit, gpuDone, GC.GetAllocatedBytesForCurrentThread() - _allocated0);
        _lastShown = shown;
        _frame++;
    }

    /// <summary>The window's place kept, the session ended, then GPU objects, sound and window freed.</summary>
    void Unload()
    {
        KeepWindowPlace();
        session.End();
        _engine.AudioOutput = null;
        _fade.Dispose();
        _painter.Dispose();
        _renderer.Dispose();
        _post.Dispose();
        _gpu.Dispose();
        _font.Dispose();
        _audio?.Dispose();
        _report?.Print(_renderer.DrawCalls, _pixels?.Describe() + "\n" + _scaler.Describe());
        CloseWindow();
        session.CloseLog();
    }

    // Chinese needs a font that has it; without one the English texts show.
    string ShownLanguage(string language)
    {
        if (language != "zh" || _font.HasChinese) return language;
        _log.Info("no Chinese font found (the set-up script installs fonts-noto-cjk): showing the English texts");
        return "en";
    }

    // What the settings panel chose, applied at once: the volume, fullscreen, the language.
    void ApplySettings()
    {
        _settingsSeen = _settings.Version;
        SetMasterVolume(_settings.MasterVolume);
        if (_settings.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // Leaving the window: its place is kept first, as raylib puts it back there afterwards.
            if (_settings.Fullscreen) KeepWindowPlace();
            ToggleBorderlessWindowed();
            _log.Info(_settings.Fullscreen ? $"fullscreen on monitor {GetCurrentMonitor()}: {GetMonitorWidth(GetCurrentMonitor())}x{GetMonitorHeight(GetCurrentMonitor())}" : "fullscreen off");
        }
        if (_settings.Language != _languageSetting)
        {
            _languageSetting = _settings.Language;
            _engine.Localization.SetLanguage(ShownLanguage(_languageSetting ?? _options.Language ?? Localization.SystemLanguage()));
            RequireShownLetters();
        }
    }

    // The window's place and size, for the next run; in fullscreen the windowed ones stay as kept.
    void KeepWindowPlace()
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = GetWindowPosition();
        _engine.Prefs.SetInt(PrefKeys.WindowX, (int)at.X);
        _engine.Prefs.SetInt(PrefKeys.WindowY, (int)at.Y);
        _engine.Prefs.SetInt(PrefKeys.WindowWidth, GetScreenWidth());
        _engine.Prefs.SetInt(PrefKeys.WindowHeight, GetScreenHeight());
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

    // A tip or the guide is up over the home screen, which holds still under it.
    bool PanelUp() => _engine.Scene.FindFirst<SelectionScreen>() is { PanelUp: true };

    // The atlas holds the texts of the language shown; a text of another brings its letters when it shows.
    void RequireShownLetters()
    {
        foreach (var text in _engine.Localization.Table.TextsOf(_engine.Localization.Language)) _font.Require(text);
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
            if (ok) _log.Info($"screenshot saved to {full}");
            else { _log.Error($"screenshot could not be written to {full}"); _exitCode = 1; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"screenshot could not be written to {path}: {e.Message}");
            _exitCode = 1;
        }
    }

    // The splash is drawn by its own method, so that the first frame waits for no code of the game.
    static void ShowSplash()
    {
        using var splash = new Splash();
        BeginDrawing();
        splash.Draw();
        EndDrawing();
    }
}
