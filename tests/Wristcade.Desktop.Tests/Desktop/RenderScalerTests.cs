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
    [InlineData(1920, 1080, 0.6f)]
    [InlineData(1600, 900, 0.7f)]
    [InlineData(2560, 1440, 0.5f)]
    [InlineData(3840, 2160, 0.5f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(540, 960, 1f)]
    public void ALargeWindow_IsDrawnSmallerFromTheFirstFrame_AndAFastMachineTakesTheWholeViewBack(int w, int h, float start)
    {
        var s = new RenderScaler(null, softwareRenderer: true);
        s.Frame(0, 0.5, (long)w * h, Budget);
        Assert.Equal(start, s.Scale);
        // No more pixels than a 1280 x 720 window's, unless the lowest scale is reached.
        Assert.True((long)w * h * start * start <= RenderScaler.LargeWindow || start == RenderScaler.Lowest);
        // The first second's frames (uploads, shaders) move nothing.
        Run(s, 1, 59, _ => 0.2, (long)w * h);
        Assert.Equal(start, s.Scale);
        Run(s, 60, 4000, scale => 0.001 + 0.002 * scale * scale, (long)w * h);
        Assert.Equal(1f, s.Scale);
    }

    [Theory]
    [InlineData(0.0160)]   // fits at the starting scale
    [InlineData(0.0260)]   // needs a step or two down
    [InlineData(0.0400)]   // misses even at the lowest
    public void NoisyFrames_WithTheStretchsFixedCost_SettleOnOneScale_WithoutFlapping(double pixelsAtFull)
    {
        // Below 1 the view is stretched onto the window: a fixed cost that no smaller scale takes away.
        var rnd = new Random(7);
        var s = new RenderScaler(null, softwareRenderer: true);
        double Cost(float scale) => (0.003 + (scale < 1 ? 0.007 : 0) + pixelsAtFull * scale * scale) * (0.8 + 0.4 * rnd.NextDouble());
        int f = Run(s, 0, 1200, Cost, Large);
        int settledAfter = s.Changes.Count;
        Run(s, f, 6000, Cost, Large);
        Assert.True(s.Changes.Count == settledAfter, $"still moving: {s.Describe()}");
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
