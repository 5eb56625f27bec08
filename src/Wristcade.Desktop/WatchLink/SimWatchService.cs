using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The in-app simulated watch: the watch library connected over a real loopback WebSocket to this
/// app's own link, so the whole road of a watch text is taken. Offered to the game as
/// <see cref="IWatchSimulator"/>.
/// </summary>
public sealed class SimWatchService : IWatchSimulator
{
    readonly GameEngine _engine;
    readonly WatchLinkSettings _settings;
    SimWatchRunner? _runner;
    bool _keysAdded;

    SimWatchService(GameEngine engine, WatchLinkSettings settings)
    {
        _engine = engine;
        _settings = settings;
    }

    /// <summary>The engine's simulated watch, made and registered on first use.</summary>
    public static SimWatchService For(GameEngine engine, WatchLinkSettings settings)
    {
        if (engine.Services.Get<IWatchSimulator>() is SimWatchService s) return s;
        s = new SimWatchService(engine, settings);
        engine.Services.Register<IWatchSimulator>(s);
        engine.Services.Register(s);
        return s;
    }

    public bool IsRunning => _runner?.IsRunning == true;

    public bool AppEnded => _runner?.Watch?.Ended == true;

    public bool IsConnected => _runner?.IsConnected == true;

    /// <summary>The watch's state; null until started.</summary>
    public SimulatedWatch? Watch => _runner?.Watch;

    public string LinkAddress => Plugin?.Link.Address ?? "";

    public IReadOnlyList<(char Key, string Meaning)> Keys { get; } = WatchKeys.All.Select(b => (b.Key, b.Meaning)).ToArray();

    DesktopWearEnginePlugin? Plugin => _engine.Services.Get<DesktopWearEnginePlugin>();

    /// <summary>
    /// Starts the watch; it connects as soon as the link listens. A watch that is connected already
    /// opens its app again: it sends its state, which closes the open-watch tip. Main thread.
    /// </summary>
    public void Start()
    {
        if (IsRunning)
        {
            if (IsConnected) Watch?.SendSync();
            return;
        }
        var old = _runner;
        if (old != null) _ = old.DisposeAsync().AsTask();
        var log = _engine.Log;
        _runner = new SimWatchRunner(ConnectAddress, _engine.Options.Seed, line => log.Info(line));
        _runner.Start();
        if (!_keysAdded)
        {
            _keysAdded = true;
            _engine.Scene.CreateObject("SimWatchKeys").AddComponent(new SimWatchKeys(this));
        }
    }

    /// <summary>Stops the watch (tests and shutdown).</summary>
    public async Task StopAsync()
    {
        if (_runner is { } r) await r.DisposeAsync().ConfigureAwait(false);
    }

    Uri? ConnectAddress()
    {
        var link = Plugin?.Link;
        if (link is not { IsListening: true }) return null;
        // A link on every interface is reached through loopback from inside the app.
        string host = _settings.Host.Trim('[', ']') switch
        {
            "0.0.0.0" => "127.0.0.1",
            "::" => "[::1]",
            var h when h.Contains(':') => "[" + h + "]",
            var h => h,
        };
        var b = new UriBuilder("ws", host, link.Port, WatchLinkDefaults.Path);
        if (!string.IsNullOrEmpty(_settings.Token)) b.Query = "token=" + Uri.EscapeDataString(_settings.Token);
        return b.Uri;
    }
}

/// <summary>
/// Drives the in-app simulated watch from the letter keys of <see cref="WatchKeys"/>, which the game
/// itself does not use. A key for another game first switches the watch to it, as a player would on
/// the watch.
/// </summary>
public sealed class SimWatchKeys(SimWatchService service) : Component
{
    static readonly (Key key, WatchKeys.Binding binding)[] s_keys =
        WatchKeys.All.Select(b => (Enum.Parse<Key>(b.Key.ToString()), b)).ToArray();

    protected internal override void Update()
    {
        if (service.Watch is not { } w || !service.IsRunning) return;
        foreach (var (key, binding) in s_keys)
            if (Input.GetKeyDown(key)) binding.Act(w);
    }
}
