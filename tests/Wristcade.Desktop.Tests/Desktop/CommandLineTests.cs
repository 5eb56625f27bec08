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
    [InlineData("--smoothing msaa")]
    [InlineData("--smoothing")]
    [InlineData("--uncapped=yes")]
    [InlineData("--render-scale 0.4")]
    [InlineData("--render-scale 1.5")]
    [InlineData("--render-scale half")]
    [InlineData("--render-scale NaN")]
    public void BadFrameOptions_EndWithAUsageLine(string args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));

    [Theory]
    [InlineData("", null)]
    [InlineData("--render-scale auto", null)]
    [InlineData("--render-scale 0.75", 0.75f)]
    [InlineData("--render-scale=1", 1f)]
    [InlineData("--render-scale 0.5", 0.5f)]
    public void RenderScale_IsAutomaticUnlessANumberIsGiven(string args, float? scale) =>
        Assert.Equal(scale, CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).RenderScale);
}
