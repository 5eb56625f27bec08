using System.Globalization;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Tests;

public class ServiceTests
{
    [Fact]
    public void Random_WithTheSameSeed_DrawsTheSameNumbers_WithinTheirRanges()
    {
        var a = CoreKit.New(seed: 1234).engine.Random;
        var b = CoreKit.New(seed: 1234).engine.Random;
        // The two calls alternate in one fixed order, since both draw from the same generator.
        // ToList makes the draws happen once; without it the later asserts would draw fresh
        // numbers.
        var da = Enumerable.Range(0, 200).Select(_ => (a.Range(0, 6), a.Range(-1f, 1f))).ToList();
        var db = Enumerable.Range(0, 200).Select(_ => (b.Range(0, 6), b.Range(-1f, 1f))).ToList();
        Assert.Equal(da, db);
        // The upper bound of the whole-number range is exclusive: Range(0, 6) gives 0 to 5.
        Assert.All(da, d => Assert.InRange(d.Item1, 0, 5));
        Assert.All(da, d => Assert.InRange(d.Item2, -1f, 1f));
        // All six values turn up in 200 draws. The seed is fixed, so this can't fail by chance.
        Assert.Equal(6, da.Select(d => d.Item1).Distinct().Count());
        // An empty collection has no valid index; Index(0) answers 0 instead of throwing.
        Assert.Equal(0, a.Index(0));
    }

    [Fact]
    public void Log_WritesOneLinePerCall_ErrorsPrefixed_VectorsWithTwoDecimalsInAnyCulture()
    {
        var old = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a format that followed the culture would give "1,00"
        // and fail below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var sink = new MemoryLogSink();
            var log = new Log(sink);
            log.Info("ball pos set " + Mathx.Format(new Vector3(1, 2.345f, -3)));
            // The line break must come out as a backslash and an n, or one call would fill two
            // lines.
            log.Error("two\nlines");
            log.Info(new Vector3(0.5f, 0, 0));
            Assert.Equal(["ball pos set (1.00, 2.35, -3.00)", "ERROR two\\nlines", "(0.50, 0.00, 0.00)"], sink.Lines);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Log_TheFileKeepsEveryLineWithItsLevel_TheTerminalShowsWarningsAndErrors_OrEverythingWhenVerbose()
    {
        // The Guid keeps test runs at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), $"wc-log-{Guid.NewGuid():N}.log");
        var quiet = new StringWriter();
        var verbose = new StringWriter();
        var memory = new MemoryLogSink();
        try
        {
            // The sink is disposed before the file is read back, so its lines are written out and
            // the file is closed.
            using (var file = new FileLogSink(path))
            {
                // One log feeds four sinks. Only the quiet one sets a Minimum, so it alone should
                // drop the Info line.
                var log = new Log(file, new ConsoleLogSink(quiet) { Minimum = LogLevel.Warning }, new ConsoleLogSink(verbose), memory);
                log.Info("215.63243");
                log.Warning("font missing");
                log.Error("no sound\ndevice");
            }
            string[] all = ["INFO 215.63243", "WARN font missing", "ERROR no sound\\ndevice"];
            Assert.Equal(all, File.ReadAllLines(path));
            // The last line ends in a newline too, and RemoveEmptyEntries drops the empty piece
            // after it.
            Assert.Equal(all, verbose.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(all[1..], quiet.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // The memory sink leaves Info lines bare, where the file and the terminal put INFO in
            // front.
            Assert.Equal(["215.63243", "WARN font missing", "ERROR no sound\\ndevice"], memory.Lines);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Return, newline and tab get their short names; other control characters become \x and two
    /// hex digits. The cases touch both ends of the ranges: 00, 7F, 80 and 9F are escaped, A0 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("plain {\"MT\":\"end\"}", "plain {\"MT\":\"end\"}")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\\x1B[2J\\x1B]0;owned\\x07")]   // clear screen, window title, bell
    [InlineData("\u0000\u007f\u0080\u009b31m\u009f", "\\x00\\x7F\\x80\\x9B31m\\x9F")]
    [InlineData("日本語 é \u00a0 \\x1B", "日本語 é \u00a0 \\x1B")]                   // printable text and a backslash stay
    public void Log_EscapesEveryControlCharacter(string text, string logged)
    {
        var sink = new MemoryLogSink();
        new Log(sink).Info(text);
        Assert.Equal([logged], sink.Lines);
    }

    [Fact]
    public void DebugLines_LastTheFrameTheyAreDrawnIn_OrTheirDuration()
    {
        var (e, _) = CoreKit.New();
        var drawer = e.Scene.CreateObject("d").AddComponent<LineDrawer>();
        e.Step(0.1f);
        Assert.Equal(2, e.DebugLines.Lines.Count); // what the renderer sees after this frame
        drawer.Draw = false;
        e.Step(0.1f);
        Assert.Single(e.DebugLines.Lines);
        // Five more steps make 0.6 s since the timed line was drawn, past its 0.5 s.
        e.Steps(5, 0.1f);
        Assert.Empty(e.DebugLines.Lines);
    }

    /// <summary>
    /// Draws one line without a duration and one lasting 0.5 s per frame, until Draw is turned off.
    /// </summary>
    sealed class LineDrawer : Component
    {
        public bool Draw = true;
        protected internal override void Update()
        {
            if (!Draw) return;
            Engine.DebugLines.Draw(Vector3.Zero, Vector3.One, Color.Red);
            Engine.DebugLines.Draw(Vector3.Zero, Vector3.UnitY, Color.Green, 0.5f);
        }
    }

    [Fact]
    public void Input_PressedAndReleased_LastOneFrame_HeldStays()
    {
        var (e, _) = CoreKit.New();
        var input = e.Input;
        input.SetMouseButton(1, true);
        input.SetKey(Key.Alpha5, true);
        input.MousePosition = new Vector2(10, 900);
        // The press shows at once, before any step. The step below ends the "down" state but not
        // the held one.
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1) && input.GetKeyDown(Key.Alpha5));
        e.Step(CoreKit.Dt);
        Assert.False(input.GetMouseButtonDown(1) || input.GetKeyDown(Key.Alpha5));
        Assert.True(input.GetMouseButton(1) && input.GetKey(Key.Alpha5));
        input.SetMouseButton(1, false);
        Assert.True(input.GetMouseButtonUp(1));
        // A button never set and a key value outside the enum both read as not held.
        Assert.False(input.GetMouseButton(3) || input.GetKey((Key)999));
        Assert.Equal(new Vector2(10, 900), input.MousePosition);
    }

    /// <summary>
    /// Records its calls in order. The bridge finds methods by the exact text of their names, so
    /// the lower-case spelling must stay.
    /// </summary>
    sealed class FakePlugin : StandInJavaObject
    {
        public readonly List<string> Calls = new();
        public void setCallBackObjectName(string name) => Calls.Add("name " + name);
        public void initSDK() => Calls.Add("init");
    }

    [Fact]
    public void StandInJavaBridge_MakesRegisteredClasses_AndCallsStringMethodsByName()
    {
        var bridge = new StandInJavaBridge();
        var plugin = new FakePlugin();
        // The factory hands out this one instance, so the test can read Calls from the object the
        // bridge constructed.
        bridge.Register("com.example.Plugin", () => plugin);
        var obj = bridge.Construct("com.example.Plugin");
        obj.Call("setCallBackObjectName", "Manager");
        obj.Call("initSDK");
        Assert.Equal(["name Manager", "init"], plugin.Calls);
        // An unknown method and an unregistered class both end in a JavaException, not in a silent
        // no-op.
        Assert.Throws<JavaException>(() => obj.Call("sendMessage", "x"));
        Assert.Throws<JavaException>(() => bridge.Construct("com.example.Missing"));
    }

    [Fact]
    public void HeadlessRunner_StepsGameTime_AndStopsOnQuit()
    {
        var (e, _) = CoreKit.New();
        // 1 s in steps of 0.1 s must be ten frames, even though 0.1 has no exact binary form.
        HeadlessRunner.RunFor(e, 1f, 0.1f);
        Assert.Equal(10, e.Time.FrameCount);
        Assert.Equal(1.0, e.Time.Time, 5);
        Assert.Equal(1.0, e.Time.RealtimeSinceStartup, 5);
        e.Screen.Quit();
        // Quit was asked for before this run, so not one more frame is stepped and the count stays
        // at 10.
        HeadlessRunner.Run(e, 100);
        Assert.Equal(10, e.Time.FrameCount);
    }
}
