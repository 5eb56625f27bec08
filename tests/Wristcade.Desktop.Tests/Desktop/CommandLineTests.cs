/*
 * Checks how CommandLine turns an argument string into a DesktopOptions, a UsageException, or a
 * request for help or the version. The tests are mostly tables: a row holds the arguments as one
 * line, which is split on spaces before it reaches the parser. Good rows carry a delegate that
 * picks out the options to compare, and bad rows carry a piece of the expected message. The help
 * text is checked as text, against a list of option names and defaults kept here by hand, so a new
 * or renamed option needs its row here too.
 */
using Wristcade.Desktop;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>The command line's table: what each option sets, what help says, and the errors.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The line is cut at spaces, so no value in these tables can hold one. The lookup answers null
    /// for any name, which keeps the environment of the machine running the tests out of the
    /// result.
    /// </summary>
    static DesktopOptions Parse(string args) =>
        CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), _ => null);

    /// <summary>
    /// A row's delegate may return a tuple, so one row can check several options at once. Both
    /// sides are boxed and compared by value, which needs the same tuple type on each: hence the
    /// casts such as (int?)3, since a plain int in that place would not equal the int? read from
    /// Frames. Rows that give an option twice show that the last value wins.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, object?>, object?> Reads => new()
    {
        // arguments, what is read, its value
        { "", o => (o.FrontEnd, o.Width, o.Height, o.SizeGiven, o.Frames, o.Smoothing), ("action", 540, 960, false, (int?)null, Smoothing.Auto) },
        { "--frontend golf", o => o.FrontEnd, "golf" },
        { "--frontend=golf", o => o.FrontEnd, "golf" },
        { "--frontend action --frontend golf", o => o.FrontEnd, "golf" },
        { "--size 1280x720", o => (o.Width, o.Height, o.SizeGiven), (1280, 720, true) },
        { "--size=64X16384", o => (o.Width, o.Height), (64, 16384) },
        { "--headless --frames 3", o => (o.Headless, o.Frames), (true, (int?)3) },
        { "--frames-after Hit --frames 90", o => (o.FramesAfter, o.Frames), ("Hit", (int?)90) },
        { "--screenshot out/a.PNG", o => o.Screenshot, "out/a.PNG" },
        { "--prefs p.json --log -", o => (o.PrefsPath, o.LogPath), ("p.json", "-") },
        { "--lang zh", o => o.Language, "zh" },
        { "--watch-listen [::1]:5000", o => (o.Watch.Host, o.Watch.Port), ("::1", 5000) },
        { "--no-watch", o => (o.NoWatch, o.SimWatch), (true, false) },
        { "--sim-watch", o => o.SimWatch, true },
        { "--record r.jsonl", o => o.Record, "r.jsonl" },
        { "--replay s.jsonl --seed -7", o => (o.Replay, o.Seed), ("s.jsonl", (int?)-7) },
        { "--frame-stats --uncapped", o => (o.FrameStats, o.Uncapped), (true, true) },
        { "--smoothing fxaa", o => o.Smoothing, Smoothing.Fxaa },
        { "--smoothing=off", o => o.Smoothing, Smoothing.Off },
        // An argument in brackets is not a directive of the parser.
        { "--frames-after [Hit]", o => o.FramesAfter, "[Hit]" },
        // Nor is one with an at sign a response file.
        { "--record @r.jsonl", o => o.Record, "@r.jsonl" },
    };

    [Theory, MemberData(nameof(Reads))]
    public void EachOption_SetsWhatItAlwaysSet(string args, Func<DesktopOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(Parse(args)));

    /// <summary>
    /// The message is only a fragment of what the program prints. The rows run from a bad or
    /// missing value, through unknown names and stray words, to pairs of options that are each
    /// valid alone but refused together.
    /// </summary>
    [Theory]
    [InlineData("--smoothing msaa", "--smoothing must be auto, fxaa or off, not 'msaa'")]
    [InlineData("--smoothing", "--smoothing needs a value")]
    [InlineData("--uncapped=yes", "--uncapped takes no value")]
    [InlineData("--frontend arcade", "--frontend must be action or golf")]
    [InlineData("--size 10x10", "--size needs WxH")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--screenshot a.jpg", "--screenshot must name a .png file")]
    [InlineData("--lang fr", "--lang must be en or zh")]
    [InlineData("--fronted golf", "unknown option --fronted (did you mean --frontend?)")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--verbos", "unknown option --verbos (did you mean --verbose?)")]
    [InlineData("golf", "unexpected argument 'golf'")]
    [InlineData("--frontend golf extra", "unexpected argument 'extra'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--no-watch --sim-watch", "--sim-watch needs the watch link")]
    [InlineData("--replay a --record a", "--record must name another file than --replay")]
    [InlineData("--version --frames 3", "--version cannot be combined")]
    public void AWrongOptionOrValue_IsOneLineInTheProgramsWords(string args, string message)
    {
        // Assert.Throws wants exactly this exception type, so a FormatException or the like
        // escaping from a number's parsing fails the row.
        var e = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // A guess only where the typo is near a name.
        if (!message.Contains("did you mean")) Assert.DoesNotContain("did you mean", e.Message);
    }

    /// <summary>
    /// The last row pins that sending the log to "-" does not turn verbose on by itself.
    /// </summary>
    [Theory]
    [InlineData("--verbose", true)]
    [InlineData("--log - --verbose", true)]
    [InlineData("--log -", false)]
    public void Verbose_IsRead(string args, bool verbose) =>
        Assert.Equal(verbose, CommandLine.Parse(args.Split(' ')).Verbose);

    /// <summary>
    /// The scale's range is 0.5 to 1, so 0.4 and 1.5 fall just outside it. NaN has its own row
    /// because it compares false with both bounds: a check written as "below 0.5 or above 1" would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("--smoothing msaa")]
    [InlineData("--smoothing")]
    [InlineData("--uncapped=yes")]
    [InlineData("--verbose=yes")]
    [InlineData("--render-scale 0.4")]
    [InlineData("--render-scale 1.5")]
    [InlineData("--render-scale half")]
    [InlineData("--render-scale NaN")]
    public void BadFrameOptions_EndWithAUsageLine(string args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));

    /// <summary>
    /// Help wins even beside another option, as in "--frames 3 --help", while "--version --frames
    /// 3" is an error in the table of messages above.
    /// </summary>
    [Theory]
    [InlineData("--help", CommandLineAsk.Help)]
    [InlineData("-h", CommandLineAsk.Help)]
    [InlineData("--frames 3 --help", CommandLineAsk.Help)]
    [InlineData("--version", CommandLineAsk.Version)]
    [InlineData("--frames 3", CommandLineAsk.Run)]
    public void HelpAndVersion_AreAskedForBeforeARun(string args, CommandLineAsk ask)
    {
        // This overload reports what was asked for through its out parameter; the returned options
        // are not looked at here.
        CommandLine.Parse(args.Split(' '), out var asked, _ => null);
        Assert.Equal(ask, asked);
    }

    [Fact]
    public void Help_ListsEveryOptionWithItsValuesAndDefaults()
    {
        var help = CommandLine.HelpText();
        // The space after "--phone " matters: without it "--phone-listen" alone would satisfy the
        // check. The value names do the same work elsewhere, as "--watch-token <T>" cannot be met
        // by "--watch-token-file <FILE>".
        foreach (var option in new[]
        {
            "--frontend <action|golf>", "--size <WxH>", "--headless", "--frames <N>", "--frames-after <TEXT>", "--screenshot <FILE.png>",
            "--prefs <FILE>", "--log <FILE|->", "--lang <en|zh>", "--watch-listen <HOST:PORT>", "--watch-token-file <FILE>",
            "--watch-token <T>", "--phone ", "--phone-listen <HOST:PORT>", "--record <FILE>", "--replay <FILE>", "--no-watch",
            "--sim-watch", "--seed <N>", "--frame-stats", "--uncapped", "--smoothing <auto|fxaa|off>", "--help", "--version",
            "--verbose", "--phone-new-token", "--export-sessions <DIR>", "--render-scale <auto|0.5-1>",
        })
            Assert.Contains(option, help);
        // Lines wrap where the window is narrow: the defaults are read with their spaces joined.
        var joined = System.Text.RegularExpressions.Regex.Replace(help, @"\s+", " ");
        // "[default: 540x960" is left without its closing bracket, so the help may say more after
        // the size.
        foreach (var fallback in new[] { "[default: action]", "[default: 540x960", "[default: 127.0.0.1:47800]", "[default: 0.0.0.0:47801]", "[default: auto]" })
            Assert.Contains(fallback, joined);
        Assert.StartsWith("Description:", help);
        Assert.Contains("wristcade [options]", help);
    }

    /// <summary>
    /// The pattern is tied to the start only: 1.2.3 passes and so does 1.2.3 with a suffix, but 1.2
    /// does not.
    /// </summary>
    [Fact]
    public void TheVersion_IsTheAssemblys() => Assert.Matches(@"^\d+\.\d+\.\d+", CommandLine.Version);

    /// <summary>
    /// Null stands for automatic, whether the option is left out or given as auto. Both ends of the
    /// range, 0.5 and 1, are accepted. Empty entries must be removed for the first row, because
    /// splitting "" otherwise yields one empty argument instead of none.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--render-scale auto", null)]
    [InlineData("--render-scale 0.75", 0.75f)]
    [InlineData("--render-scale=1", 1f)]
    [InlineData("--render-scale 0.5", 0.5f)]
    public void RenderScale_IsAutomaticUnlessANumberIsGiven(string args, float? scale) =>
        Assert.Equal(scale, CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).RenderScale);
}
