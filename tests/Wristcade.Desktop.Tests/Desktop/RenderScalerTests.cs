namespace Wristcade.Desktop.Tests.Desktop;

public class RenderScalerTests
{
    const double Budget = 1.0 / 60;
    const long Large = 1920 * 1080, Small = 540 * 960;

    /// <summary>Feeds <paramref name="frames"/> frames of the cost a frame has at the scale then set.</summary>
    static int Run(RenderScaler s, int from, int frames, Func<float, double> costAt, long pixels)
    {
        for (int f = from; f < from + frames; f++) s.Frame(f, costAt(s.Scale), pixels, Budget);
        return from + frames;
    }

    [Fact]
    public void SlowFrames_StepTheViewDown_UntilTheyFit_ThenItHolds()
    {
        var s = new RenderScaler(null, softwareRenderer: true);
        // A frame whose cost is mostly its pixels: 30 ms at full scale.
        double Cost(float scale) => 0.004 + 0.026 * scale * scale;
        int f = Run(s, 0, 2000, Cost, Large);
        Assert.True(Cost(s.Scale) <= Budget, $"still {Cost(s.Scale) * 1000:0.0} ms at {s.Scale}");
        Assert.True(s.Scale < 1 && s.Scale >= RenderScaler.Lowest);
        float settled = s.Scale;
        Run(s, f, 2000, Cost, Large);
        Assert.Equal(settled, s.Scale);
        Assert.Contains("automatic", s.Describe());
    }

    [Fact]
    public void TheViewStepsBackUp_WhenTheMachineHasRoomAgain_AndStaysWholeAtASmallWindow()
    {
        var s = new RenderScaler(null, softwareRenderer: true);
        int f = Run(s, 0, 1000, _ => 0.040, Large);
        Assert.Equal(RenderScaler.Lowest, s.Scale);
        Run(s, f, 3000, scale => 0.002 + 0.004 * scale * scale, Large);
        Assert.Equal(1f, s.Scale);

        var small = new RenderScaler(null, softwareRenderer: true);
        Run(small, 0, 1000, _ => 0.040, Small);
        Assert.Equal(1f, small.Scale);
    }

    [Theory]
    [InlineData(0.75f, true)]
    [InlineData(null, false)]
    public void AScaleAskedFor_OrAGpu_KeepsTheScale(float? asked, bool software)
    {
        var s = new RenderScaler(asked, software);
        Run(s, 0, 1000, _ => 0.040, Large);
        Assert.Equal(asked ?? 1f, s.Scale);
        Assert.False(s.Automatic);
    }
}
