using System.Collections.Concurrent;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Audio;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;
/// <summary>Tests that must run alone. Each engine has its own watch bridge, so link tests need it no
/// more; the name stays for tests on their way from other branches.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WatchLinkCollection
{
    public const string Name = "desktop watch link";
}

/// <summary>
/// An engine on the desktop platform: the stand-in Java bridge with the desktop watch plugin, the
/// bridge bound and opened for "Manager" (the action-game controller with its sound pool), the link on
/// a free loopback port. Tests pump frames while they wait on the network.
/// </summary>
public sealed class LinkFixture : IAsyncDisposable
{
    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public ConcurrentQueue<string> Delivered { get; } = new();
    public DesktopWearEnginePlugin? Plugin => Engine.Services.Get<DesktopWearEnginePlugin>();
    public int Port => Plugin!.Link.Port;
    public Uri Uri => new($"ws://127.0.0.1:{Port}/watch");

    public LinkFixture(WatchLinkSettings? settings = null, bool open = true)
    {
        settings ??= new WatchLinkSettings("127.0.0.1", 0);
        var java = new StandInJavaBridge();
        GameEngine? engine = null;
        DesktopWatch.Register(java, () => engine!, settings);
        engine = new GameEngine(new EngineOptions { LogSinks = [Log], JavaBridge = java, Seed = 7 });
        Engine = engine;
        Engine.MessageDelivered += (obj, text) => { if (obj == SceneNames.Manager) Delivered.Enqueue(text); };
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(Engine);
        using (Engine.Scene.BeginLoad())
        {
            var manager = Engine.Scene.CreateObject(SceneNames.Manager);
            manager.AddComponent<TovarkManager>();
            manager.AddComponent<AudioManager>();
        }
        if (open) WearEngineOstraPlugin.Init(SceneNames.Manager);
        Engine.Step(1f / 60);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false after <paramref name="seconds"/>.</summary>
    public async Task<bool> Until(Func<bool> done, double seconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Engine.Step(1f / 60);
            if (done()) return true;
            await Task.Delay(2);
        }
        return done();
    }

    /// <summary>Steps frames until <paramref name="task"/> ends, and returns its result.</summary>
    public async Task<T> Pump<T>(Task<T> task, double seconds = 5)
    {
        Assert.True(await Until(() => task.IsCompleted, seconds), "timed out waiting on the link");
        return await task;
    }

    public async Task<bool> Delivers(string text, double seconds = 5) => await Until(() => Delivered.Contains(text), seconds);

    public IEnumerable<string> LinkLines => Log.Lines.Where(l => l.Contains("watch link:", StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        if (Engine.Services.Get<SimWatchService>() is { } sim) await sim.StopAsync();
        Plugin?.Dispose();
        WearEngineOstraPlugin.ResetForTests();
    }
}

/// <summary>A simulated watch connected to a fixture's link; what it receives is kept, in order.</summary>
public sealed class ConnectedWatch : IAsyncDisposable
{
    readonly List<string> _received = new();

    public WatchLinkClient Client { get; }
    public SimulatedWatch Watch { get; }

    ConnectedWatch(WatchLinkClient client, int seed)
    {
        Client = client;
        Watch = new SimulatedWatch(client.Send, seed);
        Watch.Received += t => { lock (_received) _received.Add(t); };
        client.Received += Watch.Receive;
        client.Start();
    }

    public static async Task<ConnectedWatch> ConnectAsync(LinkFixture fx, int seed = 1) =>
        new(await WatchLinkClient.ConnectAsync(fx.Uri), seed);

    /// <summary>A copy of what the watch has received so far.</summary>
    public string[] Received { get { lock (_received) return _received.ToArray(); } }

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
