/*
 * Records the texts a watch sends over a real link into a session file, replays that file into a
 * second engine, and compares the log lines and preferences of the two runs. App builds the engine
 * for both, differing only in the plugin it is handed, and Frames steps it by hand until a
 * condition holds. Other tests write the session file themselves, to check how damaged, oversized
 * or very long recordings are read. The engines share the static state of WearEngineOstraPlugin,
 * so within a test the live engine is shut down before the replay engine is built.
 */
using Wristcade.Content;
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;
using Wristcade.Tests;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;
/// <summary>A session recorded from a watch over the link, then replayed with no watch at all.</summary>
public sealed class RecordReplayTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Both engines get this seed; with different ones, anything the game draws at random could
    /// differ between the recording and its replay.
    /// </summary>
    const int Seed = 11;
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-session-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class, which is why file calls below are written with their
    /// full name.
    /// </summary>
    string File(string name) => Path.Combine(_dir, name);

    /// <summary>The action front end as the app builds it, with consent already given.</summary>
    static (GameEngine engine, MemoryLogSink log) App(string prefs, Action<StandInJavaBridge, Func<GameEngine>> plugin, SessionRecorder? recorder = null)
    {
        // Has to be on disk before the engine is built with this path.
        System.IO.File.WriteAllText(prefs, "{\"privacyAgree\": 1}");
        var log = new MemoryLogSink();
        var java = new StandInJavaBridge();
        GameEngine? engine = null;
        // The plugin is registered on the bridge before the engine exists, because the engine
        // takes the bridge in its options. It therefore gets a function that finds the engine
        // later, and must not use the result before the next statement has run.
        plugin(java, () => engine!);
        engine = new GameEngine(new EngineOptions { Seed = Seed, PrefsPath = prefs, LogSinks = [log], JavaBridge = java, ReservedPrefs = PrefKeys.Reserved });
        if (recorder != null) engine.Services.Register(recorder);
        // The plugin class keeps static state, so what an earlier engine left is cleared before
        // this one is bound.
        WearEngineOstraPlugin.ResetForTests();
        WearEngineOstraPlugin.Bind(engine);
        engine.Localization.SetLanguage("en");
        SharedContent.OfferAction(engine);
        ActionFrontEnd.Build(engine);
        engine.Step(1f / 60);
        return (engine, log);
    }

    /// <summary>
    /// Steps the engine in 1/60 s frames until the condition holds or the wall-clock limit passes.
    /// The short delay lets the link's own tasks run between frames. The result is the condition's
    /// final state, so callers must assert it.
    /// </summary>
    static async Task<bool> Frames(GameEngine engine, Func<bool> until, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until() && DateTime.UtcNow < end)
        {
            engine.Step(1f / 60);
            await Task.Delay(2);
        }
        return until();
    }

    /// <summary>
    /// Both runs get the same four seconds of game time before shutdown, so that whatever is still
    /// in motion finishes in each.
    /// </summary>
    static void Settle(GameEngine engine) => HeadlessRunner.RunFor(engine, 4f);   // throws land, lights fade, sounds end

    /// <summary>
    /// The link's own lines are left out, since a live link and a replay report different things
    /// there.
    /// </summary>
    static IEnumerable<string> GameLines(MemoryLogSink log) => log.Lines.Where(l => !l.Contains("watch link:", StringComparison.Ordinal));

    [Fact]
    public async Task AReplayWithTheSameSeed_EndsWithTheSamePreferencesAndLogLines()
    {
        // ---- a session with a watch over the link, recorded
        var recorder = SessionRecorder.Create(File("session.jsonl"));
        // Port 0 lets the system pick a free port; the real one is read from the link afterwards.
        var (live, liveLog) = App(File("live.json"), (java, e) => DesktopWatch.Register(java, e, new WatchLinkSettings("127.0.0.1", 0)), recorder);
        var link = live.Services.Get<DesktopWearEnginePlugin>()!.Link;
        await using (var client = await WatchLinkClient.ConnectAsync(new Uri(link.Address)))
        {
            var watch = new SimulatedWatch(client.Send, seed: 3);
            client.Received += watch.Receive;
            client.Start();
            // Holds back the acts until the watch's sync has shown up in the log.
            Assert.True(await Frames(live, () => liveLog.Lines.Any(l => l.StartsWith("{\"MT\":\"sync\"", StringComparison.Ordinal))));
            // Real moves are mixed with texts the game cannot use as a normal throw, such as
            // broken JSON and a shotCount that is no number, so the replay must reproduce the
            // handling of those as well.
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
                // Four frames with small pauses give each act time to cross the socket and be
                // delivered before the next one.
                for (int i = 0; i < 4; i++) { live.Step(1f / 60); await Task.Delay(5); }
            }
            // The end must be logged while the client is still connected, since leaving the block
            // disposes it.
            Assert.True(await Frames(live, () => liveLog.Lines.Contains(WatchTexts.End)));
        }
        Settle(live);
        live.Shutdown();
        live.Services.Get<DesktopWearEnginePlugin>()!.Dispose();
        // The recorder is closed before the replay opens the same file.
        recorder.Dispose();

        // ---- the same session from the file, with no watch and no link
        var (replay, replayLog) = App(File("replay.json"), (java, e) => DesktopWatch.RegisterReplay(java, e, File("session.jsonl")));
        Assert.True(await Frames(replay, () => replayLog.Lines.Any(l => l.Contains("replay ended after"))));
        Settle(replay);
        replay.Shutdown();

        Assert.Equal(GameLines(liveLog), GameLines(replayLog));
        Assert.Equal(System.IO.File.ReadAllText(File("live.json")), System.IO.File.ReadAllText(File("replay.json")));
        // The 5 comes from the hand-written sync text, which shows that the equal preferences hold
        // data from the session.
        Assert.Contains("\"airNewGame\": 5", System.IO.File.ReadAllText(File("replay.json")));
        // The recording has one line for each text, so its line count is the number the replay
        // must report.
        Assert.Contains($"watch link: replay ended after {System.IO.File.ReadLines(File("session.jsonl")).Count()} texts", replayLog.Lines);
        Assert.DoesNotContain(replayLog.Errors, l => !l.StartsWith("ERROR watch ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AReplayFile_WithLinesThatAreNoRecordedText_SkipsThemWithOneLine_AndKeepsTheOrder()
    {
        // Six lines: three recorded texts, two that are not (the garbage and the negative time),
        // and an empty one, which counts towards the six but not as skipped.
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
        // One more frame, so that a text delivered twice or late would show in the count.
        e.Step(1f / 60);
        Assert.Equal(3, delivered.Count);
        Assert.EndsWith("3}", delivered[2]);
        Assert.Single(log.Errors, l => l.Contains("2 of 6 lines were no recorded text"));
        // The text with 3 has the earlier time but stands later in the file, so it has the last
        // word over the 2; sorting by time would leave 2.
        Assert.Equal(3, e.Prefs.GetInt("airSlap"));
    }

    static string Slap(int n) => $"{{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":{n}}}";

    [Fact]
    public async Task AHostileReplay_SkipsLinesTooLongOrTooLate_WithoutHoldingThem_AndReadsOn()
    {
        // Seven lines, of which three must arrive. Two are too long to be read as lines (the x's
        // and the z's), and two are rejected for their content: the one with the largest possible
        // time and the one whose text is a byte over the limit.
        using (var w = new StreamWriter(File("session.jsonl")))
        {
            w.WriteLine(SessionFile.Line(0, Slap(1)));
            w.WriteLine(SessionFile.Line(0, new string('x', 200_000)));                   // a line far over the link's limit
            w.WriteLine("{\"t\":9223372036854775807,\"text\":\"" + Slap(9).Replace("\"", "\\\"") + "\"}");   // would stall every later line
            // Escaping makes this line at least twice as long as its text, so the line limit has
            // to leave room for that.
            w.WriteLine(SessionFile.Line(10, new string('"', WebSocketFrameDecoder.MaxText)));   // the longest text the link lets in, every byte escaped
            w.WriteLine(SessionFile.Line(10, new string('y', WebSocketFrameDecoder.MaxText + 1)));   // a text the link would not let in
            w.WriteLine(SessionFile.Line(20, Slap(2)));
            w.Write(new string('z', 3 << 20));                                               // no newline at the end
        }
        var (e, log) = App(File("prefs.json"), (java, en) => DesktopWatch.RegisterReplay(java, en, File("session.jsonl")));
        var delivered = new List<string>();
        e.MessageDelivered += (_, t) => delivered.Add(t);
        Assert.True(await Frames(e, () => log.Lines.Any(l => l.Contains("replay ended after 3 texts"))));
        e.Step(1f / 60);
        Assert.Equal([Slap(1), new string('"', WebSocketFrameDecoder.MaxText), Slap(2)], delivered);
        Assert.Contains($"4 of 7 lines were no recorded text and were skipped (2 longer than {ReplayLines.MaxLine} bytes)", Assert.Single(log.Errors));
        // A 9 here would mean that the text with the impossible time had been played.
        Assert.Equal(2, e.Prefs.GetInt("airSlap"));
    }

    /// <summary>
    /// Covers a CRLF ending, a line over the limit that spans several reads, an empty line and a
    /// last line without a newline. The over-long line must come out as one TooLong result and must
    /// not disturb the lines after it.
    /// </summary>
    [Fact]
    public void ReplayLines_NeverHoldMoreThanALine_AndReadNoMoreThanTheirBudget()
    {
        var data = System.Text.Encoding.UTF8.GetBytes("a\r\n" + new string('b', 100_000) + "\n\nc");   // more than one read
        using var lines = new ReplayLines(new MemoryStream(data));
        var got = new List<string>();
        // The smallest budget forces pauses; "a" is still returned before the first Later, so even
        // this budget makes progress.
        long budget = 1;
        while (true)
        {
            var r = lines.Next(ref budget, out var line);
            if (r == ReplayLines.Result.End) break;
            // Later means the budget is spent and not that the data has ended: the caller refills
            // it and calls again, and reading goes on where it stopped.
            if (r == ReplayLines.Result.Later) { got.Add("later"); budget = 1; continue; }
            got.Add(r == ReplayLines.Result.TooLong ? "too long" : line);
        }
        Assert.Equal(["a", "later", "too long", "", "later", "c"], got);
    }

    [Fact]
    public async Task AReplayOfTextsAllAtOnce_LosesNone_AsTheLinksBackPressureHoldsThemBack()
    {
        const int n = 100_000;   // more than the engine lets wait
        // Every text has time 0, so they are all due at once and the timing does nothing to spread
        // them out.
        using (var w = new StreamWriter(File("session.jsonl")))
            for (int i = 1; i <= n; i++) w.WriteLine(SessionFile.Line(0, Slap(i)));
        var (e, log) = App(File("prefs.json"), (java, en) => DesktopWatch.RegisterReplay(java, en, File("session.jsonl")));
        int delivered = 0;
        e.MessageDelivered += (_, _) => delivered++;
        Assert.True(await Frames(e, () => delivered >= n, 60));
        Assert.Contains($"watch link: replay ended after {n} texts", log.Lines);
        Assert.DoesNotContain(log.Errors, l => l.Contains("dropped"));
        // The last text carries the number 100,000, so the preference shows that the end of the
        // burst was applied too.
        Assert.Equal(n, e.Prefs.GetInt("airSlap"));
    }

    [LongFact, Trait("Category", "Long")]
    public async Task AMillionTextBurst_Recorded_ReplaysToTheSamePreferencesAndTheSameLogLines()
    {
        const int n = 1_000_000;
        string[] games = ["airSlap", "airWhip", "airRevolver", "airBasketball"];
        // Every 97th text is not JSON, starting with i = 0, and the others take the games in turn:
        // 97 gives "not json 97", 98 gives airRevolver, as 98 % 4 is 2.
        string Text(int i) => i % 97 == 0 ? "not json " + i : $"{{\"MT\":\"tovark\",\"airType\":\"{games[i % games.Length]}\",\"shotCount\":{i}}}";

        var recorder = SessionRecorder.Create(File("session.jsonl"));
        var (live, liveLog) = App(File("live.json"), (java, e) => DesktopWatch.Register(java, e, new WatchLinkSettings("127.0.0.1", 0)), recorder);
        int delivered = 0;
        live.MessageDelivered += (_, _) => delivered++;
        var link = live.Services.Get<DesktopWearEnginePlugin>()!.Link;
        await using (var raw = await RawClient.OpenAsync(link.Port))
        {
            // Sends from another task because the engine has to keep stepping meanwhile; with
            // nobody taking texts in, back pressure could block the sender for good.
            var sending = Task.Run(async () =>
            {
                var chunk = new MemoryStream();
                for (int i = 0; i < n; i++)
                {
                    chunk.Write(RawClient.Frame(1, System.Text.Encoding.UTF8.GetBytes(Text(i))));
                    // Frames are gathered into writes of about 1 MiB; the test for the last index
                    // sends the remainder.
                    if (chunk.Length > 1 << 20 || i == n - 1) { await raw.SendBytes(chunk.ToArray()); chunk.SetLength(0); }
                }
            });
            Assert.True(await Frames(live, () => delivered >= n + 1, 300));   // the ping report and the burst
            // Brings up any exception from the sending task before the socket is disposed.
            await sending;
        }
        Settle(live);
        live.Shutdown();
        live.Services.Get<DesktopWearEnginePlugin>()!.Dispose();
        recorder.Dispose();
        // The ping report, the burst, and the end the link says for the watch that left without one.
        Assert.Equal(n + 2, System.IO.File.ReadLines(File("session.jsonl")).Count());

        var (replay, replayLog) = App(File("replay.json"), (java, e) => DesktopWatch.RegisterReplay(java, e, File("session.jsonl")));
        Assert.True(await Frames(replay, () => replayLog.Lines.Any(l => l.Contains("replay ended after")), 300));
        Settle(replay);
        replay.Shutdown();

        var liveLines = GameLines(liveLog).ToList();
        var replayLines = GameLines(replayLog).ToList();
        output.WriteLine($"live: {liveLines.Count} log lines of the game ({liveLog.Lines.Count} in all), replay: {replayLines.Count} ({replayLog.Lines.Count} in all)");
        // The counts are compared first, so that a lost line shows as two numbers before the full
        // comparison runs.
        Assert.Equal(liveLines.Count, replayLines.Count);
        Assert.True(liveLines.SequenceEqual(replayLines));
        // More lines than texts sent, so the comparison above cannot pass on a nearly empty log.
        Assert.True(liveLines.Count > n);
        Assert.Equal(System.IO.File.ReadAllText(File("live.json")), System.IO.File.ReadAllText(File("replay.json")));
        Assert.Contains($"watch link: replay ended after {n + 2} texts", replayLog.Lines);
        Assert.DoesNotContain(replayLog.Errors, l => l.Contains("dropped"));
    }

    public void Dispose()
    {
        // Clears the static binding, so that a later test does not meet this test's engine.
        WearEngineOstraPlugin.ResetForTests();
        // An IOException, for example from a file still open, leaves the directory behind without
        // failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
