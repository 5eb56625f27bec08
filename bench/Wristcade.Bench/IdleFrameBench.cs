using BenchmarkDotNet.Attributes;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Watch;

namespace Wristcade.Bench;
/// <summary>
/// One idle frame of the whole action-game front end, headless, with the shipped desktop watch link
/// listening behind the bridge: no input, no watch text, the start tip gone and the carousel at rest.
/// <see cref="WatchConnected"/> false keeps the open-watch tip up (with the link's address on it);
/// true connects a watch over the link, which hides the tip as a watch does. Goal: 0 bytes allocated
/// on the main thread in every idle frame.
/// <code>dotnet run -c Release --project bench/Wristcade.Bench -- --filter *IdleFrameBench*</code>
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    [Params(false, true)]
    public bool WatchConnected { get; set; }

    GameEngine _engine = null!;
    WatchLinkClient? _watch;

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchScene.WithDesktopLink(new EngineOptions { Seed = 1 });
        _engine.Prefs.SetInt("privacyAgree", 1);
        Wristcade.Content.ActionFrontEnd.Build(_engine);
        for (int i = 0; i < 150; i++) _engine.Step(1f / 60);
        var link = _engine.Services.Get<DesktopWearEnginePlugin>()?.Link;
        if (link is not { IsListening: true }) throw new InvalidOperationException("the watch link is not listening");
        if (WatchConnected)
        {
            _watch = WatchLinkClient.ConnectAsync(new Uri(link.Address)).GetAwaiter().GetResult();
            _watch.Start();
            // The watch's own routing report hides the open-watch tip.
            _watch.Send("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}");
            var giveUp = DateTime.UtcNow.AddSeconds(5);
            while (link.Current == null || _engine.PendingMessages > 0 || link.Current.TextsIn == 0)
            {
                if (DateTime.UtcNow > giveUp) throw new InvalidOperationException("the watch did not connect");
                _engine.Step(1f / 60);
                Thread.Sleep(1);
            }
        }
        for (int i = 0; i < 300; i++) _engine.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _watch?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _engine.Services.Get<DesktopWearEnginePlugin>()?.Dispose();
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60);
}
