/*
 * Builds the action front end, brings its driving range into play and checks both what the scene
 * holds and how shots behave on it. Tests that need the range in play from the start go through
 * Build; those that watch it come into play make the front end themselves. Game time moves only
 * when the engine is stepped, so a mode change or a hit is followed by a step or a run before its
 * result is read.
 */
using System.Numerics;
using System.Reflection;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;

/// <summary>The range and the course as the action front end builds them.</summary>
public sealed class RangeSceneTests
{
    /// <summary>
    /// The caller owns the returned front end and must dispose of it, which the tests do by binding
    /// it to a using variable.
    /// </summary>
    static (BuiltFrontEnd s, GolfManager1 range, GolfManager course) Build()
    {
        var s = new BuiltFrontEnd();
        s.Screen.ReactModeUI("airGolf", true);
        s.Engine.Step(1f / 60);
        return (s, s.Engine.Scene.FindFirst<GolfManager1>()!, s.Engine.Scene.FindFirst<GolfManager>()!);
    }

    [Fact]
    public void RangeAndCourse_FillEveryReference_AndTheListReadsTheRightWayUp()
    {
        var (s, range, course) = Build();
        using var _ = s;
        // Reflection covers public instance fields, so a newly added reference field must be
        // filled by the build too, or this fails. Value types cannot be null and are skipped.
        foreach (var c in new Component[] { range, course })
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.FieldType.IsValueType && f.Name != "balls") Assert.True(f.GetValue(c) != null, $"{c.GetType().Name}.{f.Name} is empty");
        Assert.Equal("Golf-ball", range.ball!.GameObject.FindChild("Golf-ball")!.Name);
        Assert.Equal("Grass", range.grass!.GetComponent<MeshRenderer>()!.Material!.Shader);
        Assert.All(range.distanceTexts, e => Assert.Equal("0", e.GameObject.FindChild("DistanceText")!.GetComponent<UIText>()!.Text));

        range.WatchHit(150);
        HeadlessRunner.RunFor(s.Engine, 1);
        range.WatchHit(200);
        HeadlessRunner.RunFor(s.Engine, 1);
        foreach (var entry in range.distanceTexts)
        {
            float up = 1;
            // Multiplies the vertical scales up to the root, because a flip on any ancestor turns
            // the text over: one -1 gives a negative product, while two cancel out.
            for (var o = entry.GameObject.FindChild("DistanceText"); o != null; o = o.Parent) up *= o.Transform.LocalScale.Y;
            Assert.True(up > 0, $"{entry.Name} reads upside down");
        }
    }

    // The ground's triangles are made on a worker at scale 1: a collider at another scale would drop
    // them and make its own on the main thread when it wakes.
    [Fact]
    public void RangeGround_TakesTheTrianglesMadeAhead()
    {
        var (s, range, _) = Build();
        using var _s = s;
        var ground = range.GameObject.Engine.Scene.Find("DrivingRange")!.GetComponentsInChildren<MeshCollider>(includeHidden: true)
            .Where(c => c.Mesh != null).ToList();
        // Assert.All passes on an empty list, so this makes sure there are colliders to check.
        Assert.NotEmpty(ground);
        Assert.All(ground, c =>
        {
            Assert.Equal(Vector3.One, c.Transform.LossyScale);
            Assert.Null(c.Prepared);
        });
    }

    [Fact]
    public void SwingsOnTheRealRange_LandWhereTheySay_RaiseEffects_AndNoBallIsLost()
    {
        var (s, range, _) = Build();
        using var _s = s;
        // The fixed seed gives the same 40 distances on each run; Next leaves out its upper bound,
        // so they lie between 60 and 250.
        var rnd = new Random(21);
        var shots = new List<(float d, BallFlight f)>();
        for (int i = 0; i < 40; i++)
        {
            float d = rnd.Next(60, 251);
            range.WatchHit(d);
            // One frame passes before LastShot is read, so that the flight stored is paired with
            // the distance just asked for.
            s.Engine.Step(1f / 60);
            shots.Add((d, range.LastShot!));
            HeadlessRunner.RunFor(s.Engine, 0.5f);
        }
        // Gives the last balls time to land and come to rest before the heights and carries are
        // read.
        HeadlessRunner.RunFor(s.Engine, 14);
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("lost ball", StringComparison.Ordinal));
        Assert.Empty(s.Log.Errors);
        float teeY = range.ball!.Transform.Position.Y;
        foreach (var b in range.balls) Assert.InRange(b.Transform.Position.Y, teeY - 0.1f, teeY + 0.1f);
        // The carry may be 3 % off: a swing of 200 must land between 194 and 206.
        foreach (var (d, f) in shots.TakeLast(8)) Assert.InRange(f.Carry, d * 0.97f, d * 1.03f);
        var grass = s.Engine.Scene.Find("GrassEffect", includeHidden: true)!;
        Assert.True(s.Engine.Pool.MadeCount(grass) > 0);
        Assert.True(range.grass!.GetComponent<MeshRenderer>()!.Material!.GetVector(ShaderProperties.WindFrequency) != default);
    }

    [Fact]
    public void TheRangesGround_JoinsBitByBitAtStart_AndAtOnceWhenTheRangeComesIntoPlay()
    {
        // Made without Build, since the joining state has to be seen before the range comes into
        // play.
        using var s = new BuiltFrontEnd();
        var range = s.Engine.Scene.FindFirst<GolfManager1>()!;
        var ground = range.GameObject.GetComponentsInChildren<MeshCollider>();
        // Single both demands exactly one tee collider and returns it.
        var tee = Assert.Single(ground, g => g.GameObject.Name.EndsWith(" tee", StringComparison.Ordinal));
        Assert.False(tee.Joining);
        Assert.Contains(ground, g => g.Joining);

        s.Screen.ReactModeUI("airGolf", true);
        s.Engine.Step(1f / 60);
        Assert.DoesNotContain(ground, g => g.Joining);
        // A putt at once rolls off the tee (4 yd ahead of the ball) onto that ground and rests on it.
        float teeY = range.ball!.Transform.Position.Y;
        // Held from before the hit, so the height check below is on the ball that was putted,
        // whichever one range.ball names afterwards.
        var putted = range.ball;
        range.WatchHit(30);
        HeadlessRunner.RunFor(s.Engine, 12);
        Assert.True(range.LastShot is { Resting: true }, "the putt never came to rest");
        // The lower bound lies beyond the tee's edge at 4 yards, so a ball that stayed on the tee
        // fails.
        Assert.InRange(range.LastShot!.Total, 4.5f, 40);
        Assert.InRange(putted.Transform.Position.Y, teeY - 0.1f, teeY + 0.1f);
    }

    [Fact]
    public void RangeCamera_FilmsOnlyWhileTheRangeShows()
    {
        using var s = new BuiltFrontEnd();
        var range = s.Engine.Scene.FindFirst<GolfManager1>()!;
        var view = range.golfImage!.GetComponent<CanvasGroup>()!;
        int filmed = 0, idle = 0;
        // Steps one frame at a time so that camera and view are compared in each of them, and adds
        // to the two counts shared by the three calls.
        void Frames(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                s.Engine.Step(1f / 60);
                // Filmed in every frame the view shows at all, so it never shows an old picture.
                Assert.Equal(view.Alpha > 0, range.golfCamera!.Enabled);
                if (range.golfCamera.Enabled) filmed++; else idle++;
            }
        }
        Frames(0.5f);
        s.Screen.ReactModeUI("airGolf", true);
        Frames(1);
        s.Screen.ReactModeUI("airBasketball", true);
        Frames(1.5f);
        Assert.Equal(0, view.Alpha);
        // The calls run 30 + 60 + 90 = 180 frames, so the two counts add up to 180. Together the
        // ranges allow 60 to 140 filmed frames, which leaves room for the view's change of alpha.
        Assert.InRange(filmed, 60, 150);
        Assert.InRange(idle, 40, 150);
    }
}
