using Wristcade.Engine.Core;

namespace Wristcade.Engine.Tests;

public class FramePacerTests
{
    const double P = 1.0 / 60;

    // Each row: the time a frame asks at, and when it is due (in periods).
    public static TheoryData<string, double[], double[]> Loops => new()
    {
        // Asked early (after a short step): each frame waits for its place, none comes early.
        { "on time", [0, 0.1, 1.1, 2.05], [0, 1, 2, 3] },
        // A frame that starts late runs at once, and the next keeps its own place.
        { "one late frame", [0, 1.4, 2.1], [0, 1, 2] },
        // More than a period behind: the timeline starts again from now, no burst of frames.
        { "a stall", [0, 1.0, 5.5, 5.6], [0, 1, 5.5, 6.5] },
    };

    [Theory, MemberData(nameof(Loops))]
    public void FramesKeepToATimelineOfWholePeriods(string loop, double[] askedAt, double[] due)
    {
        var pacer = new FramePacer();
        var got = askedAt.Select(a => Math.Round(pacer.Due(a * P, P) / P, 6)).ToArray();
        Assert.True(due.SequenceEqual(got), $"{loop}: due at {string.Join(", ", got)} periods");
    }
}
