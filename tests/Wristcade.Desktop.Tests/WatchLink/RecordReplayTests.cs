using Wristcade.Content;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine;
using Wristcade.Game;
using Wristcade.Game.Tests.Fixtures;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

using Engine = Wristcade.Engine.Engine;

/// <summary>A session recorded from a watch over the link, then replayed with no watch at all.</summary>
public sealed class RecordReplayTests : IDisposable
{
    const int Seed = 11;
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-session-").FullName;

    string File(string name) => Path.Combine(_dir, name);

    /// <summary>The action front end as the app builds it, with consent already given.</summary>
    static (Engine engine, MemoryLogSink log) App(string prefs, Action<StandInJavaBridge, Func<Engine>> plugin, SessionRecorder? recorder = null)
    {
        System.IO.File.WriteAllText(prefs, "{\"privacyAgree\": 1}");
        var log = new MemoryLogSink();
        var java = new StandInJavaBridge();
        Engine? engine = null;
        plugin(java, () => engine!);
        engine = new Engine(new EngineOptions { Seed = Seed, PrefsPath = prefs, LogSinks = [log], JavaBridge = java, ReservedPrefs = PrefKeys.Reserved });
        if (recorder != null) engine.Services.Register(recorder);
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(engine);
        engine.Localization.SetLanguage("en");
        SharedContent.OfferAction(engine);
        ActionFrontEnd.Build(engine);
        engine.Step(1f / 60);
        return (engine, log);
    }

    static async Task<bool> Frames(Engine engine, Func<bool> until, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until() && DateTime.UtcNow < end)
        {
            engine.Step(1f / 60);
            await Task.Delay(2);
        }
        return until();
    }

    static void Settle(Engine engine) => HeadlessRunner.RunFor(engine, 4f);   // throws land, lights fade, sounds end

    static IEnumerable<string> GameLines(MemoryLogSink log) => log.Lines.Where(l => !l.Contains("watch link:", StringComparison.Ordinal));

    [Fact]
    public async Task AReplayWithTheSameSeed_EndsWithTheSamePreferencesAndLogLines()
    {
        // ---- a session with a watch over the link, recorded
        var recorder = SessionRecorder.Create(File("session.jsonl"));
        var (live, liveLog) = App(File("live.json"), (java, e) => DesktopWatch.Register(java, e, new WatchLinkSettings("127.0.0.1", 0)), recorder);
        var link = live.Services.Get<DesktopWearEnginePlugin>()!.Link;
        await using (var client = await WatchLinkClient.ConnectAsync(new Uri(link.Address)))
        {
            var watch = new SimulatedWatch(client.Send, seed: 3);
            client.Received += watch.Receive;
            client.Start();
            Assert.True(await Frames(live, () => liveLog.Lines.Any(l => l.StartsWith("{\"MT\":\"sync\"", StringComparison.Ordinal))));
            Action[] acts =
            [
                watch.Basketball, watch.Basketball, () => watch.MotionOf("airRevolver"), () => watch.Slap(left: true),
                watch.NextGame, watch.Motion, () => watch.MotionOf("airFrisbee"), watch.ToggleSound,
                () => client.Send("not json"), () => client.Send("{\"MT\":\"tovark\",\"airType\":\"airWhip\",\"shotCount\":\"x\"}"),
                () => client.Send("{\"MT\":\"tovark\",\"airType\":\"privacyAgree\",\"shotCount\":0}"),
                () => client.Send("{\"MT\":\"sync\",\"airType\":\"airNewGame\",\"shotCount\":5}"),
                watch.Basketball, watch.End,
            ];
            foreach (var act in acts)
            {
                act();
                for (int i = 0; i < 4; i++) { live.Step(1f / 60); await Task.Delay(5); }
            }
            Assert.True(await Frames(live, () => liveLog.Lines.Contains(WatchTexts.End)));
        }
        Settle(live);
        live.Shutdown();
        live.Services.Get<DesktopWearEnginePlugin>()!.Dispose();
        recorder.Dispose();

        // ---- the same session from the file, with no watch and no link
        var (replay, replayLog) = App(File("replay.json"), (java, e) => DesktopWatch.RegisterReplay(java, e, File("session.jsonl")));
        Assert.True(await Frames(replay, () => replayLog.Lines.Any(l => l.Contains("replay ended after"))));
        Settle(replay);
        replay.Shutdown();

        Assert.Equal(GameLines(liveLog), GameLines(replayLog));
        Assert.Equal(System.IO.File.ReadAllText(File("live.json")), System.IO.File.ReadAllText(File("replay.json")));
        Assert.Contains("\"airNewGame\": 5", System.IO.File.ReadAllText(File("replay.json")));
        Assert.Contains($"watch link: replay ended after {System.IO.File.ReadLines(File("session.jsonl")).Count()} texts", replayLog.Lines);
        Assert.DoesNotContain(replayLog.Errors, l => !l.StartsWith("ERROR watch ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AReplayFile_WithLinesThatAreNoRecordedText_SkipsThemWithOneLine_AndKeepsTheOrder()
    {
        System.IO.File.WriteAllLines(File("session.jsonl"),
        [
            SessionFile.Line(0, WatchTexts.PingSuccess),
            "garbage",
            "{\"t\":-5,\"text\":\"x\"}",
            SessionFile.Line(500, "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":2}"),
            SessionFile.Line(100, "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":3}"),   // late in the file: at once, after the one before
            "",
        ]);
        var (e, log) = App(File("prefs.json"), (java, en) => DesktopWatch.RegisterReplay(java, en, File("session.jsonl")));
        var delivered = new List<string>();
        e.MessageDelivered += (_, t) => delivered.Add(t);
        Assert.True(await Frames(e, () => log.Lines.Any(l => l.Contains("replay ended after 3 texts"))));
        e.Step(1f / 60);
        Assert.Equal(3, delivered.Count);
        Assert.EndsWith("3}", delivered[2]);
        Assert.Single(log.Errors, l => l.Contains("2 of 6 lines were no recorded text"));
        Assert.Equal(3, e.Prefs.GetInt("airSlap"));
    }

    public void Dispose()
    {
        WearEngineOstraPlugin.ResetForTests();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
