/*
 * Runs the built front end headless, switches it to the golf range and plays shots through the
 * watch callback or through mouse and key input, then compares what the recorder, the panel, the
 * replay and the session files hold. The tests share the fields set by the constructor: one
 * engine, its range components and a session folder of their own. Simulated time passes only when
 * a test steps the engine, so input is set first, the engine stepped, and the result asserted
 * afterwards. A shot is recorded once its ball has come to rest, which is why the tests let
 * several seconds pass after a swing.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Wristcade.Content.Range;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Content;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.History;

/// <summary>The shot history on the action front end's range: recording, the panel, the replay.</summary>
public sealed class ShotPanelTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps test cases out of each other's sessions; several tests rely on the
    /// folder holding exactly the files they caused.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "wristcade-shots-" + Guid.NewGuid().ToString("N"));
    readonly BuiltFrontEnd _s;
    readonly GolfManager1 _range;
    readonly ShotRecorder _recorder;
    readonly ShotPanel _panel;
    readonly ShotReplay _replay;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with a fresh engine and an
    /// empty history. The store on the temporary folder goes in through the build callback, so that
    /// recordings land there.
    /// </summary>
    public ShotPanelTests()
    {
        _s = BuiltFrontEnd.With(e => e.Services.Register(new ShotSessionStore(_dir, e.Log)));
        _s.Screen.ReactModeUI("airGolf", true);
        // Played without a watch: no tip holds the screen.
        foreach (var tip in new[] { _s.Screen.startTip, _s.Screen.openWatchTip, _s.Screen.privacyTip }) tip?.SetActive(false);
        // One frame passes between the mode switch and the lookups. The lookups assert non-null
        // only to the compiler: a component that is not in the scene would show up later as a null
        // reference inside a test.
        Step();
        _range = _s.Engine.Scene.FindFirst<GolfManager1>()!;
        _recorder = _s.Engine.Scene.FindFirst<ShotRecorder>()!;
        // The panel is looked up with hidden objects included, so it is found while it is closed.
        _panel = _s.Engine.Scene.FindFirst<ShotPanel>(includeHidden: true)!;
        _replay = _s.Engine.Scene.FindFirst<ShotReplay>()!;
    }

    /// <summary>
    /// Runs after each test case. The engine goes first and the store's file is closed before the
    /// folder is deleted, since an open file can block deletion on some systems. A folder that
    /// still cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _s.Dispose();
        _recorder.Store?.Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void Step() => _s.Engine.Step(1f / 60);
    void Run(float seconds) => HeadlessRunner.RunFor(_s.Engine, seconds);

    /// <summary>Swings as the watch sends them, a second and a half apart, then lets the last ones rest.</summary>
    List<(float yards, BallFlight flight)> Session(int shots, int seed)
    {
        // The seed fixes the distances, so a failing session can be played again with the same
        // shots.
        var rnd = new Random(seed);
        var flown = new List<(float, BallFlight)>();
        for (int i = 0; i < shots; i++)
        {
            // The upper bound of Next is exclusive, so the distances run from 60 to 250 yards.
            int yards = rnd.Next(60, 251);
            _s.Game.OnPluginCallBack($"{{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":{i + 1},\"arg1\":\"{yards}\"}}");
            _s.Engine.Step(1f / 60);
            // LastShot is read one frame after the message and before the next swing replaces it,
            // which pairs each distance with its own flight.
            flown.Add((yards, _range.LastShot!));
            Run(1.5f);
        }
        // At 1.5 s between swings several balls are moving at once, so the session is over only
        // after this longer wait.
        Run(15);
        return flown;
    }

    [Fact]
    public void FortyWatchShots_AreRecordedAsTheyRest_TheFileHoldsThem_AndThePanelsAveragesAreTheLoggedOnes()
    {
        var flown = Session(40, seed: 8);
        Assert.Empty(_s.Log.Errors);
        // Each record is its own ball's flight as it came to rest (balls rest in another order than they were hit).
        Assert.Equal(40, _recorder.Shots.Count);
        // Listed in the order they were swung, though the balls came to rest in another.
        Assert.Equal(flown.Select(f => f.yards), _recorder.Shots.Select(x => x.Yards));
        // Records are paired with flights by where the ball lies, not by index, so a record that
        // took its numbers from another ball is caught. Carry and apex must match exactly, while
        // the total gets 0.1 of slack because it depends on the resting place.
        foreach (var (yards, flight) in flown)
        {
            // A resting ball may still creep a hair after it counts as resting.
            var shot = _recorder.Shots.MinBy(s => System.Numerics.Vector3.Distance(s.Rest, flight.Transform.Position))!;
            Assert.True(System.Numerics.Vector3.Distance(shot.Rest, flight.Transform.Position) < 0.1f);
            Assert.Equal((yards, flight.Carry, flight.Apex), (shot.Yards, shot.Carry, shot.Apex));
            Assert.Equal(flight.Total, shot.Total, 0.1f);
            Assert.Equal(ShotSource.watch, shot.Source);
        }
        // The averages against the shots as logged, one line each.
        var logged = _s.Log.Lines.Select(l => Regex.Match(l, @"^shot recorded: watch \d+ yd, carry ([\d.]+), total ([\d.]+), offline (-?[\d.]+)$"))
            .Where(m => m.Success).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(40, logged.Count);
        // This is the sample deviation: the squares are divided by 39, one less than the 40 shots.
        // Dividing by 40 would give a slightly smaller spread than the one the panel is held to.
        double mean = logged.Average(), sd = Math.Sqrt(logged.Sum(c => (c - mean) * (c - mean)) / 39);

        // A whole session goes into one file, and it is read back here while the recorder's store
        // has not yet been closed.
        var file = Assert.Single(Directory.GetFiles(_dir));
        var read = _recorder.Store!.Read(Path.GetFileName(file))!;
        Assert.Equal(40, read.Shots.Count);
        Assert.Equal(ShotSession.ActionRange, read.Range);

        _s.Engine.Input.TapKey(Key.T);
        Step();
        Assert.True(_panel.IsOpen);
        // The first statistic has the form "120.0 ± 20.0", so index 0 is the mean and index 1 the
        // spread. The tolerance of 0.11 leaves room for rounding in the panel and in the log
        // lines.
        var shown = _panel.Stats[0].Text.Split(" ± ").Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(mean, shown[0], 0.11);
        Assert.Equal(sd, shown[1], 0.11);
        // Newest first.
        Assert.Equal("40", _panel.Rows[0][0].Text);
        Assert.Equal(_recorder.Shots[^1].Carry.ToString("0.0", CultureInfo.InvariantCulture), _panel.Rows[0][3].Text);
        Assert.Equal(40, _panel.Dots.Count(d => d.GameObject.ActiveSelf));

        _s.Engine.Input.TapKey(Key.Escape);
        Step();
        Assert.False(_panel.IsOpen);
        // The Esc that closed the panel opens nothing else.
        Step();
        Assert.False(_s.Engine.Scene.FindFirst<Wristcade.Content.Action.SettingsPanel>(includeHidden: true)!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void TheRangesButtons_LieClearOfTheCourseView_TheChargeBar_TheKeyLine_AndEachOther(int width, int height)
    {
        // The new size gets two frames to work through the layout before any rectangle is read.
        _s.Engine.Screen.SetSize(width, height);
        Step();
        Step();
        Wristcade.Engine.UI.Rect At(string name) => _s.Engine.Scene.Find(name, includeHidden: true)!.GetComponent<RectTransform>()!.ScreenRect;
        // The comparisons are strict, so rectangles that only share an edge do not overlap: one
        // ending at 100 and one starting at 100 pass.
        static bool Overlap(Wristcade.Engine.UI.Rect a, Wristcade.Engine.UI.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        string[] buttons = ["ShotsButton", "ReplayButton", "SlowButton"];
        string[] others = ["CoursePanel", "Track", "Keys", "Settings", "Help", "SoundRouting"];
        foreach (var b in buttons)
        {
            var r = At(b);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{b} {r} is off the {width}x{height} screen");
            foreach (var o in others.Concat(buttons.Where(x => x != b)))
                Assert.False(Overlap(r, At(o)), $"{b} {r} overlaps {o} {At(o)} at {width}x{height}");
        }
    }

    [Fact]
    public void ARecordedPath_StaysItsOwn_WhileTheNextShotsFly()
    {
        // Path buffers are reused from shot to shot: a kept path must not be the buffer the next shot fills.
        Session(1, seed: 4);
        // One reference to the record and one separate copy of its path are kept. If later flights
        // wrote into the recorded path, the two would differ at the end.
        var first = _recorder.Last!;
        var copy = first.Path.ToArray();
        // Without this check an empty path would pass the comparison below and prove nothing.
        Assert.True(copy.Length > 30);
        Session(2, seed: 5);
        Assert.NotSame(first, _recorder.Last);
        Assert.Equal(copy, first.Path);
        Assert.Equal(0, _recorder.Last!.Path[0].Time);
    }

    [Fact]
    public void Replay_FliesTheShotsOwnPath_AtAQuarterOfItsSpeed_AndChangesNothing()
    {
        Session(3, seed: 2);
        var last = _recorder.Last!;
        // These four values are the state before the replay: launches, recorded shots, the stored
        // count and the bytes of the session file. They are compared again at the end.
        int launches = _range.Launches, shots = _recorder.Shots.Count;
        var prefs = _s.Engine.Prefs.GetInt("airGolf", -1);
        var fileBefore = File.ReadAllBytes(Directory.GetFiles(_dir).Single());

        _s.Engine.Input.TapKey(Key.Q);
        Step();
        Assert.True(_replay.Playing);
        Assert.Equal(ShotReplay.Slow, _replay.Speed);
        // At a quarter speed, 4 s of the replay are the shot's first second.
        Run(4 - 1f / 60);
        // This picks the first sample at or after one second; the 1e-4 allows for rounding in the
        // sample times. The replay may lie up to 0.5 away, since it need not stand exactly on a
        // sample.
        var at = last.Path.First(p => p.Time >= 1 - 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(at.Position, _replay.Position) < 0.5f, $"{_replay.Position} is not {at.Position}");
        // The shot's own ball is hidden while the replay flies, and must be visible again once it
        // ends.
        Assert.False(last.Ball!.FindChild("Golf-ball")!.ActiveSelf);

        _s.Engine.Input.TapKey(Key.Space);
        Step();
        var paused = _replay.Position;
        Run(1);
        Assert.Equal(paused, _replay.Position);
        _s.Engine.Input.TapKey(Key.Space);
        Step();
        // At quarter speed the path takes four times its own length, so a path of 8 s is given 34
        // s. Part of it has been flown already, which adds to the margin.
        Run(last.Path[^1].Time * 4 + 2);
        Assert.False(_replay.Playing);
        // It told where it was as the shot itself did: once down, once at rest.
        Assert.Single(_s.Log.Lines, l => l == "replay: the ball lands");
        Assert.Single(_s.Log.Lines, l => l == "replay: the ball rests");
        Assert.True(last.Ball!.FindChild("Golf-ball")!.ActiveSelf);

        Assert.Equal(launches, _range.Launches);
        Assert.Equal(shots, _recorder.Shots.Count);
        Assert.Equal(prefs, _s.Engine.Prefs.GetInt("airGolf", -1));
        Assert.Equal(fileBefore, File.ReadAllBytes(Directory.GetFiles(_dir).Single()));
    }

    [Fact]
    public void ShotSources_MouseAndKeyAreToldApartFromTheWatch()
    {
        // Holding the right button for a second and letting go is one swing, and the 8 key is
        // another. Each ball gets 12 s to rest, so the first is recorded before the second is hit.
        _s.Engine.Input.SetMouseButton(1, true);
        Run(1);
        _s.Engine.Input.SetMouseButton(1, false);
        Step();
        Run(12);
        _s.Engine.Input.TapKey(Key.Alpha8);
        Step();
        Run(12);
        Assert.Equal([ShotSource.mouse, ShotSource.key], _recorder.Shots.Select(s => s.Source));
    }

    [Fact]
    public void History_ListsEarlierSessions_AndOpensOne_WithoutTouchingThisRunsShots()
    {
        // An earlier run's session, as that run left it.
        var earlier = new ShotSessionStore(_dir, new Log(new MemoryLogSink()));
        var then = new DateTimeOffset(2026, 12, 1, 9, 30, 0, TimeSpan.Zero);
        // Carries of 100, 120 and 140 average 120, and their sample spread is the root of (400 + 0
        // + 400) / 2, which is 20. The panel must show exactly these two numbers further down.
        foreach (var carry in new[] { 100f, 120f, 140f })
            earlier.Append(ShotSession.ActionRange, then, new ShotRecord(then, carry, ShotSource.mouse, carry, carry + 5, 20, 1, default, ShotRecord.ClassicFlight));
        earlier.Close();
        Session(2, seed: 5);

        _s.Engine.Input.TapKey(Key.T);
        Step();
        _panel.ToggleHistory();
        Step();
        // Newest first: this run's, then the earlier one.
        Assert.Equal("2 shots", _panel.Rows[0][3].Text);
        Assert.Equal("3 shots", _panel.Rows[1][3].Text);
        Assert.Equal("carry 120.0 yd", _panel.Rows[1][4].Text);
        // Only two sessions exist, so the third row has nothing to open and its button must not
        // react.
        Assert.False(_panel.RowButtons[2].Interactable);

        _panel.RowButtons[1].Click();
        Step();
        Assert.Equal(3, _panel.Shown.Count);
        Assert.StartsWith("EARLIER SESSION", _panel.Title!.Text);
        Assert.Equal("120.0 ± 20.0", _panel.Stats[0].Text);
        // Opening the earlier session changes what the panel shows (three shots), not what the
        // recorder holds for this run (two).
        Assert.Equal(2, _recorder.Shots.Count);
    }

    [Fact]
    public void WhileTheSettingsHoldTheScreen_TheRangeTakesNoDesktopSwing_AndForgettingScoresForgetsTheShots()
    {
        Session(2, seed: 3);
        var settings = _s.Engine.Scene.FindFirst<Wristcade.Content.Action.SettingsPanel>(includeHidden: true)!;
        settings.Open();
        Step();
        int launches = _range.Launches;
        // Mouse swing, key swing and the panel's key are tried in turn while the settings are
        // open, and none may get through. The launch count was taken after the session, so any new
        // launch would show.
        _s.Engine.Input.SetMouseButton(1, true);
        Run(1);
        _s.Engine.Input.SetMouseButton(1, false);
        Step();
        _s.Engine.Input.TapKey(Key.Alpha8);
        Step();
        _s.Engine.Input.TapKey(Key.T);
        Step();
        Run(1);
        Assert.Equal(launches, _range.Launches);
        Assert.False(_panel.IsOpen);

        // Forgetting has to clear both the session files and the list in memory, including the
        // last shot that a replay would use.
        settings.Forget();
        Step();
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Empty(_recorder.Shots);
        Assert.Null(_recorder.Last);
    }
}
