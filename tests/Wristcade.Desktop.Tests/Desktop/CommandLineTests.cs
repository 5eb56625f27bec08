using Wristcade.Desktop;

namespace Wristcade.Desktop.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData("--smoothing auto", Smoothing.Auto, false)]
    [InlineData("--smoothing=fxaa", Smoothing.Fxaa, false)]
    [InlineData("--smoothing off --uncapped", Smoothing.Off, true)]
    [InlineData("", Smoothing.Auto, false)]
    public void FrameOptions_AreRead(string args, Smoothing smoothing, bool uncapped)
    {
        var o = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((smoothing, uncapped), (o.Smoothing, o.Uncapped));
    }

    [Theory]
    [InlineData("--verbose", true)]
    [InlineData("--log - --verbose", true)]
    [InlineData("--log -", false)]
    public void Verbose_IsRead(string args, bool verbose) =>
        Assert.Equal(verbose, CommandLine.Parse(args.Split(' ')).Verbose);

    [Theory]
    [InlineData("--smoothing msaa")]
    [InlineData("--smoothing")]
    [InlineData("--uncapped=yes")]
    [InlineData("--verbose=yes")]
    public void BadFrameOptions_EndWithAUsageLine(string args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
}
