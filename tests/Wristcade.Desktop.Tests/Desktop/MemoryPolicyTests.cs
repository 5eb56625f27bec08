using Wristcade.Desktop;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>The late collection's moment: once, on a tenth frame from the 60th, everything uploaded, at a still moment or 15 s in.</summary>
public class MemoryPolicyTests
{
    public static TheoryData<int, double, bool, bool, bool> Moments => new()
    {
        // frame, seconds, uploads done, still moment, handed back
        { 60, 2, true, true, true },
        { 50, 2, true, true, false },    // too early: the first uploads and shaders
        { 61, 2, true, true, false },    // only every tenth frame
        { 60, 2, false, true, false },   // pictures not yet on the GPU, or the cache file still written
        { 60, 2, true, false, false },   // the screen moves and it is not late yet
        { 60, 15, true, false, false },
        { 60, 15.1, true, false, true }, // late: no still moment came
    };

    [Theory, MemberData(nameof(Moments))]
    public void HandsBack_OnlyAtItsMoment(int frame, double seconds, bool uploaded, bool still, bool handedBack)
    {
        int dropped = 0;
        var policy = new MemoryPolicy(() => uploaded, () => still, () => dropped++, report: null);
        policy.BeforeFrame(frame, seconds);
        Assert.Equal(handedBack, policy.HandedBack);
        Assert.Equal(handedBack ? 1 : 0, dropped);
    }

    [Fact]
    public void HandsBack_Once()
    {
        int dropped = 0;
        var policy = new MemoryPolicy(() => true, () => true, () => dropped++, report: null);
        for (int frame = 0; frame < 200; frame++) policy.BeforeFrame(frame, frame / 60.0);
        Assert.True(policy.HandedBack);
        Assert.Equal(1, dropped);
    }
}
