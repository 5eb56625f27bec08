using Wristcade.Desktop;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>
/// The quick read of plain arguments against the full parser: what it takes it reads exactly as the
/// parser does, and what it refuses the parser still answers as before.
/// </summary>
public class QuickCommandLineTests
{
    static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    static (DesktopOptions? options, CommandLineAsk ask, string? error) Full(string[] args, Func<string, string?> env)
    {
        try { return (CommandLine.ParseFull(args, out var ask, env), ask, null); }
        catch (UsageException e) { return (null, CommandLineAsk.Run, e.Message); }
    }

    static (DesktopOptions? options, CommandLineAsk ask, string? error) Both(string[] args, Func<string, string?> env)
    {
        try { return (CommandLine.Parse(args, out var ask, env), ask, null); }
        catch (UsageException e) { return (null, CommandLineAsk.Run, e.Message); }
    }

    // Every option, alone and in company, each way of giving a value.
    public static TheoryData<string> Plain => new()
    {
        "",
        "--frontend golf", "--frontend=action", "--size 1280x720", "--size=64X16384", "--headless", "--frames 3", "--frames=1",
        "--frames-after Hit", "--frames-after=a=b", "--frames-after a:b", "--screenshot out/a.PNG", "--prefs p.json", "--log -", "--log=f.log",
        "--verbose", "--lang zh", "--lang=en", "--watch-listen [::1]:5000", "--watch-listen=0.0.0.0:47800",
        "--watch-token abcdefghijklmnopq", "--phone", "--phone-listen 0.0.0.0:9000", "--phone-new-token", "--record r.jsonl",
        "--replay s.jsonl", "--export-sessions out", "--no-watch", "--sim-watch", "--seed 12", "--seed -7", "--seed=-2147483648",
        "--frame-stats", "--uncapped", "--smoothing fxaa", "--smoothing=off", "--render-scale 0.75", "--render-scale auto",
        "--frontend golf --size 1920x1080 --frames 600 --frame-stats --uncapped --prefs /tmp/p.json",
        "--frontend action --frontend golf --size 100x100 --size=200x300",
        "--headless --frames 3 --seed 1 --no-watch --log - --verbose",
        "--phone --phone-new-token --phone-listen 127.0.0.1:9001 --watch-listen 127.0.0.1:9002 --record r --sim-watch",
        "--replay a --record b --frames-after Hit --frames 90 --lang zh --smoothing auto --render-scale 1",
        "--export-sessions d --headless",
        // An argument in brackets or with an at sign is a value to both.
        "--frames-after [Hit]", "--record @r.jsonl",
    };

    [Theory, MemberData(nameof(Plain))]
    public void PlainArguments_ReadQuickly_AsTheParserReadsThem(string line)
    {
        var args = Split(line);
        Assert.NotNull(CommandLine.QuickRead(args));
        var full = Full(args, _ => null);
        Assert.Null(full.error);
        Assert.Equal(full, Both(args, _ => null));
        // The environment's token is taken after either read.
        Assert.Equal(Full(args, _ => "0123456789abcdefXYZ"), Both(args, _ => "0123456789abcdefXYZ"));
    }

    // Help, the version, typos, bad and missing values, values the parser may read otherwise, and errors of two options.
    public static TheoryData<string> Refused => new()
    {
        "--help", "-h", "-?", "--version", "--version --headless", "--frontend golf --help",
        "--fronted golf", "--bogus", "golf", "--frontend golf extra", "--", "--frontend:golf", "-x",
        "--smoothing", "--smoothing msaa", "--frontend arcade", "--size 10x10", "--frames 0", "--seed x", "--screenshot a.jpg",
        "--lang fr", "--render-scale 0.2", "--watch-listen nohost", "--prefs=", "--uncapped=yes", "--headless --headless",
        "--prefs --headless", "--frames-after -x", "--log --verbose",
        "--seed x --seed 1",
    };

    [Theory, MemberData(nameof(Refused))]
    public void OtherArguments_GoToTheParser_WithItsAnswer(string line)
    {
        var args = Split(line);
        Assert.Null(CommandLine.QuickRead(args));
        Assert.Equal(Full(args, _ => null), Both(args, _ => null));
    }

    // Errors found after the read (two options that do not go together, a short token) are the same whichever read it was.
    [Theory]
    [InlineData("--headless --screenshot a.png")]
    [InlineData("--no-watch --sim-watch")]
    [InlineData("--replay a --record a")]
    [InlineData("--phone --no-watch")]
    [InlineData("--watch-token short")]
    [InlineData("--watch-token abcdefghijklmnopq --watch-token-file t")]
    public void CombinedErrors_AreTheSame(string line)
    {
        var args = Split(line);
        Assert.NotNull(CommandLine.QuickRead(args));
        var full = Full(args, _ => null);
        Assert.NotNull(full.error);
        Assert.Equal(full, Both(args, _ => null));
    }

    // Help and the version are the parser's to answer.
    [Fact]
    public void QuickRead_KnowsEveryOptionOfTheTable() =>
        Assert.Equal(CommandLine.TableNames().Except(["--help", "--version"]).Order(), CommandLine.QuickFlags.Concat(CommandLine.QuickValued).Order());
}
