using System.Collections.Concurrent;
using System.Diagnostics;
using Wristcade.Desktop;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;

namespace Wristcade.Browser.Tests;
/// <summary>
/// The desktop app as it runs, without a window: the action front end, the watch link with the phone
/// link on loopback, the player's consent stored, frames stepped in real time at the frame-rate
/// target on a main thread of its own. Tests reach the game only through <see cref="OnMain{T}"/>.
/// </summary>
public sealed class RunningApp : IAsyncDisposable
{
    readonly string _dir;
    readonly bool _ownDir;
    readonly ConcurrentQueue<Action> _work = new();
    readonly Thread _main;
    readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile bool _stop;

    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public string PrefsPath => Path.Combine(_dir, "prefs.json");
    public string CertificatePath => Path.Combine(_dir, PhoneCertificate.FileName);

    /// <summary>Every text handed to OnPluginCallBack, with the wall-clock time (Unix ms) it was handled.</summary>
    public ConcurrentQueue<(string Text, double UnixMs)> Delivered { get; } = new();

    /// <summary>Clips the sound pool started, by name.</summary>
    public ConcurrentQueue<string> Sounds { get; } = new();

    /// <param name="dir">the config directory (preferences, certificate, the phone link's key), kept
    /// afterwards; a new one of its own, removed afterwards, when null</param>
    /// <param name="phonePort">the phone link's port (0: any free one)</param>
    public RunningApp(string? dir = null, int phonePort = 0)
    {
        _ownDir = dir == null;
        _dir = dir ?? Path.Combine(Path.GetTempPath(), $"wc-browser-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_dir);
        if (!File.Exists(PrefsPath)) File.WriteAllText(PrefsPath, "{\"privacyAgree\": 1}");
        var settings = new WatchLinkSettings("127.0.0.1", 0) { Phone = new PhoneLinkSettings("127.0.0.1", phonePort, CertificatePath) };
        var java = new StandInJavaBridge();
        GameEngine? engine = null;
        DesktopWatch.Register(java, () => engine!, settings);
        engine = Engine = new GameEngine(new EngineOptions
        {
            Seed = 14,
            PrefsPath = PrefsPath,
            ReservedPrefs = PrefKeys.Reserved,
            LogSinks = [Log],
            MessageTimeBudget = TimeSpan.FromMilliseconds(4),
            JavaBridge = java,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        });
        Engine.AudioOutput = new SoundNames(Sounds);
        Engine.MessageDelivered += (obj, text) => { if (obj == SceneNames.Manager) Delivered.Enqueue((text, UnixMs())); };
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(Engine);
        DesktopWatch.RegisterStatus(Engine, phone: true);
        FrontEnds.Build(Engine, "action");
        _main = new Thread(Loop) { Name = "app main", IsBackground = true };
        _main.Start();
    }

    public static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    public WatchLinkServer Link => Engine.Services.Get<DesktopWearEnginePlugin>()!.Link;

    void Loop()
    {
        try
        {
            HeadlessRunner.RunRealTime(Engine, -1, () =>
            {
                while (_work.TryDequeue(out var a)) a();
                if (_stop) Engine.Screen.Quit();
            });
            _ready.TrySetResult();
        }
        catch (Exception e) { _ready.TrySetException(e); }
    }

    /// <summary>Runs <paramref name="f"/> on the main thread between two frames.</summary>
    public Task<T> OnMain<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Enqueue(() =>
        {
            try { done.SetResult(f()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    public Task OnMain(Action a) => OnMain(() => { a(); return 0; });

    /// <summary>Waits until <paramref name="done"/> (read on the main thread) holds; false after <paramref name="seconds"/>.</summary>
    public async Task<bool> Until(Func<bool> done, double seconds = 10)
    {
        var end = Stopwatch.StartNew();
        while (end.Elapsed.TotalSeconds < seconds)
        {
            if (await OnMain(done)) return true;
            await Task.Delay(15);
        }
        return false;
    }

    public InterfaceManager Screen => Engine.Scene.Find(SceneNames.Manager)!.GetComponent<InterfaceManager>()!;
    public TovarkManager Tovark => Engine.Scene.Find(SceneNames.Manager)!.GetComponent<TovarkManager>()!;

    /// <summary>Ends the frames as the app does when it closes (the preferences are on disk then) and closes the link.</summary>
    public async Task StopAsync()
    {
        _stop = true;
        await _ready.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Engine.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        try { await StopAsync(); } catch (Exception) { }
        WearEngineOstraPlugin.ResetForTests();
        if (_ownDir) try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    sealed class SoundNames(ConcurrentQueue<string> names) : IAudioOutput
    {
        public void Play(AudioSource source) => names.Enqueue(source.Clip?.Name ?? "");
        public void Stop(AudioSource source) { }
    }
}
