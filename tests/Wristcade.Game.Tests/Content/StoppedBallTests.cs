using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Content;

/// <summary>A ball that comes to rest on the real ground of each course is taken as stopped soon after it looks still.</summary>
[Collection(WatchBridgeCollection.Name)]
public sealed class StoppedBallTests
{
    /// <summary>Farthest a ball may move, from some frame until it is taken as stopped, and still look still from that frame.</summary>
    const float Still = 0.01f;

    /// <summary>
    /// Seconds from the frame after which the ball moved less than <see cref="Still"/> (it looks still) to
    /// the frame it was taken as stopped, from positions logged each frame up to that one.
    /// </summary>
    static float StillFor(List<Vector3> path, float dt)
    {
        var end = path[^1];
        int from = path.Count - 1;
        while (from > 0 && Vector3.Distance(path[from - 1], end) < Still) from--;
        return (path.Count - 1 - from) * dt;
    }

    [Theory]
    [InlineData(2, 230f, 0f)]      // the training hole's drive: comes down on the fairway
    [InlineData(2, 160f, 20f)]     // from the rough beside the tee
    [InlineData(3, 40f, -12f)]     // the map hole, a putt from the rough
    [InlineData(1, 30f, 0f)]       // the sloping practice green: stops on the slope
    [InlineData(0, 150f, 0f)]      // the driving mode's range
    [InlineData(0, 25f, 0f)]       // a putt off its mat
    public void OnTheGolfCourses_ABallThatComesToRest_IsTakenAsStoppedWithinOneAndAHalfSecondsOfLookingStill(int mode, float swing, float side)
    {
        using var s = new BuiltGolfFrontEnd();
        s.Screen.SetMode(mode);
        s.Run(0.5f);
        var g = s.Golf[mode];
        // Another lie: the ball starts that many yards to the side of the tee, dropped onto the ground there.
        if (side != 0)
        {
            g.ball!.Transform.Position += new Vector3(side, 0.3f, 0);
            s.Run(1);
        }
        int resets = s.Log.Lines.Count(l => l == "ResetPutter");
        g.WatchHit(swing);
        var path = new List<Vector3>();
        bool stopped = false;
        for (int f = 0; f < 60 * 30 && !stopped; f++)
        {
            s.Engine.Step(1f / 60);
            path.Add(g.ball!.Transform.Position);
            stopped = g.golfState != GolfState.fly || s.Log.Lines.Count(l => l == "ResetPutter") > resets;
        }
        Assert.True(stopped, "never taken as stopped");
        Assert.InRange(StillFor(path, 1f / 60), 0, 1.5f);
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(30f)]      // a putt from the mat over the worn strip
    public void OnTheRange_ABallThatComesToRest_IsTakenAsRestingWithinOneAndAHalfSecondsOfLookingStill(float swing)
    {
        using var s = new BuiltFrontEnd();
        s.Screen.ReactModeUI("airGolf", true);
        s.Engine.Step(1f / 60);
        var range = s.Engine.Scene.FindFirst<GolfManager1>()!;
        HeadlessRunner.RunFor(s.Engine, 0.5f);
        var ball = range.ball!;
        range.WatchHit(swing);
        s.Engine.Step(1f / 60);
        var shot = range.LastShot!;
        var path = new List<Vector3> { ball.Transform.Position };
        for (int f = 0; f < 60 * 30 && !shot.Resting; f++)
        {
            s.Engine.Step(1f / 60);
            path.Add(ball.Transform.Position);
        }
        Assert.True(shot.Resting, "never taken as resting");
        Assert.InRange(StillFor(path, 1f / 60), 0, 1.5f);
    }
}
