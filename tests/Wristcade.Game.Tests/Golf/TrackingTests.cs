using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Game.Golf;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class TrackingTests
{
    const int Swing = 0, Putter = 1, Training = 2, Map = 3;

    /// <summary>The ball of <paramref name="mode"/> at rest where it is, as if a shot had just ended there.</summary>
    static AirGolfManager Flying(GolfScene s, int mode)
    {
        // Place the ball and let it settle before calling this, since the slow time counts from
        // zero from here on.
        var g = s.Golf[mode];
        g.golfState = GolfState.fly;
        g.stopTimer = 0;
        return g;
    }

    [Fact]
    public void Driving_ABallSlowForTwoSecondsInAll_IsNotStoppedYet_TheNextSlowFrameStopsIt()
    {
        using var s = new GolfScene();
        var g = Flying(s, Swing);
        g.restTimeMax = float.PositiveInfinity;     // the speed rule alone
        g.scoreText!.Text = "3";
        for (int i = 0; i < 8; i++) s.Step(0.25f);
        Assert.Equal(2f, g.stopTimer);
        Assert.Equal(GolfState.fly, g.golfState);
        s.Step(0.25f);
        Assert.Equal(GolfState.ready, g.golfState);
        Assert.Contains("(ball.velocity.magnitude <= stopVelocity&&!proMode)", s.Log.Lines);
        Assert.Contains("ResetSwing", s.Log.Lines);
        Assert.Equal("3", g.scoreText.Text);        // the driving reset keeps the count
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, false)]
    public void Putting_ABallAtRestWithinHalfAUnitOfTheHole_IsHoled_OtherwiseItGoesBackToTheTee(float offset, bool holed)
    {
        using var s = new GolfScene();
        var g = s.Golf[Putter];
        g.winPoint!.LocalPosition = new Vector3(0, 0.2f, 100);
        s.PlaceBall(Putter, new Vector3(0, 0.2f, 100 + offset));
        s.Run(0.3f);
        Flying(s, Putter).restTimeMax = float.PositiveInfinity;    // the speed rule alone
        g.scoreText!.Text = "1";
        s.Run(1.5f);
        Assert.Equal(holed ? GolfState.win : GolfState.fly, g.golfState);
        if (holed) return;

        s.Run(0.55f);                               // past stopTimeMax: the reset, and fly through its half second
        Assert.Equal(GolfState.fly, g.golfState);
        Assert.True(Vector3.Distance(g.ballPoint, g.ball!.Transform.LocalPosition) < 0.05f);
        Assert.Equal("0", g.scoreText.Text);        // a miss starts the count again
        g.ball!.Velocity = new Vector3(0, 0, 3);     // held still on the tee through the wait
        s.Step();
        Assert.Equal(Vector3.Zero, g.ball.Velocity);
        s.Run(0.5f);
        Assert.Equal(GolfState.ready, g.golfState);
        Assert.Equal(1, s.Log.Lines.Count(l => l == "ResetPutter"));   // once per stop
        Assert.Contains(s.Log.Lines, l => l.StartsWith("0.5", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stop and hole rules at their edges, in frames of <paramref name="frame"/> seconds (sums of
    /// them are exact): a ball at <paramref name="speed"/> (held there: the world stands still), or
    /// resting on its ground (<paramref name="speed"/> below 0), <paramref name="away"/> from the hole.
    /// </summary>
    [Theory]
    [InlineData(Putter, 0.4f, 0f, 0.1f, 2, GolfState.fly)]         // slow for exactly 0.2 s: not holed yet
    [InlineData(Putter, 0.4f, 0f, 0.1f, 3, GolfState.win)]
    [InlineData(Training, 0.4999f, 0f, 0.1f, 3, GolfState.win)]
    [InlineData(Training, 0.5f, 0f, 0.1f, 3, GolfState.fly)]       // exactly 0.5 away is out
    [InlineData(Training, 30f, -1f, 0.25f, 2, GolfState.fly)]      // resting for exactly restTimeMax: not stopped yet
    [InlineData(Training, 30f, -1f, 0.25f, 3, GolfState.ready)]    // a still ball counts as stopped long before 2 s
    [InlineData(Swing, 30f, -1f, 0.25f, 3, GolfState.ready)]
    [InlineData(Swing, 30f, 0.5f, 0.25f, 8, GolfState.fly)]        // exactly stopVelocity is slow; not resting: 2 s
    [InlineData(Swing, 30f, 0.5f, 0.25f, 9, GolfState.ready)]
    [InlineData(Map, 30f, 0.5f, 0.25f, 9, GolfState.ready)]
    [InlineData(Map, 30f, 0.501f, 0.25f, 20, GolfState.fly)]
    public void StopAndHoleRules_AtTheirEdges(int mode, float away, float speed, float frame, int frames, GolfState state)
    {
        using var s = new GolfScene();
        var g = s.Golf[mode];
        g.winPoint!.LocalPosition = new Vector3(0, 0.2f, 100);
        s.PlaceBall(mode, new Vector3(0, 0.2f, 100 + away));
        s.Run(0.5f);
        var world = g.ball!.CurrentWorld!;
        if (speed >= 0)
        {
            world.Enabled = false;
            g.ball.Transform.LocalPosition = new Vector3(0, 0.2f, 100 + away);
            g.ball.Velocity = new Vector3(0, 0, speed);
        }
        else Assert.True(g.ball.IsResting, "the ball placed on the ground rests");
        Flying(s, mode);
        for (int i = 0; i < frames; i++) s.Step(frame);
        Assert.Equal(state, g.golfState);
    }

    [Fact]
    public void Training_AStoppedBall_StaysWhereItLies_HeldStill_AndTheNextShotIsPlayedFromThere()
    {
        using var s = new GolfScene();
        s.Activate(Training);
        var g = s.Golf[Training];
        s.PlaceBall(Training, new Vector3(3, 0.2f, 40));
        s.Run(0.3f);
        Flying(s, Training).restTimeMax = float.PositiveInfinity;    // the speed rule alone
        s.Run(2.2f);
        Assert.Equal(GolfState.ready, g.golfState);
        // The distance to the hole, a line a frame while the ball is slow.
        Assert.InRange(s.Log.Lines.Count(l => l.StartsWith("60.07", StringComparison.Ordinal)), 2 * 60, 2.2 * 60 + 1);
        var lie = g.ball!.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(3, 0.2f, 40), lie) < 0.05f);
        g.ball.Velocity = new Vector3(0, 0, 3);     // held still in every frame from now on
        s.Step();
        Assert.Equal(Vector3.Zero, g.ball.Velocity);
        g.WatchHit(30);
        Assert.Equal(GolfState.fly, g.golfState);
        Assert.Equal(0, g.stopTimer);
        s.Step();
        Assert.True(g.ball.Velocity.Length() > 1);
        Assert.Equal("1", g.scoreText!.Text);
    }

    [Theory]
    [InlineData(120f, 220f, RigEnd, 10f)]     // lands past the hole: flies away from it while coming down
    [InlineData(250f, 150f, RigGreen, -10f)]  // comes down short of the hole, within 200 of it
    public void Training_AFullSwingComingDown_BringsTheEndOrTheGreenView(float hole, float swing, string rig, float side)
    {
        using var s = new GolfScene(new() { HoleDistance = hole });
        s.Activate(Training);
        var g = s.Golf[Training];
        g.WatchHit(swing);
        Assert.True(s.RunUntil(() => s.ShownRigs(Training).Contains(rig), 12));
        // Views replace one another: exactly one rig is shown at a time.
        Assert.Single(s.ShownRigs(Training));
        Assert.Contains("GolfGamera set as " + rig, s.Log.Lines);
        // The offset's side follows the hole: negative while the hole lies ahead (+z), positive once past it.
        Assert.Equal(side, g.EndOffset.X);
    }

    /// <summary>
    /// The two limits treat 50 differently: the launch needs more than swingDistance to lift the
    /// ball, while the views need only as much.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]    // a putt for the launch, but the views may change
    [InlineData(49f, false)]
    public void Training_ASwingOfExactlySwingDistance_StillAllowsTheViews(float swing, bool green)
    {
        using var s = new GolfScene(new() { HoleDistance = 100 });
        s.Activate(Training);
        var g = s.Golf[Training];
        g.WatchHit(swing);
        s.Run(0.5f);
        Assert.Equal(green, s.ShownRigs(Training).Contains(RigGreen));
    }

    [Fact]
    public void Map_PlaysLikeTraining()
    {
        using var s = new GolfScene(new() { HoleDistance = 220 });
        s.Activate(Map);
        var g = s.Golf[Map];
        g.WatchHit(150);
        // The shot stops short of the hole and leaves its count at 1, where a missed putt would
        // have gone back to the tee with 0.
        Assert.True(s.RunUntil(() => g.golfState == GolfState.ready, 20));
        Assert.Equal("1", g.scoreText!.Text);
        Assert.Contains("GolfGamera set as vcamGreen", s.Log.Lines);
        s.Step();
        Assert.Single(s.ShownRigs(Map), r => r is RigStart or RigStartEx);
    }

    [Fact]
    public void TheGreensLandingSurface_IsOnFromHoleColliderDistance_AndOffJustInsideIt()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        var hole = g.winPoint!.Position;
        // The switch is called directly and no frame runs, so nothing moves the ball off the exact
        // distance. At 2 the surface is on, at 1.999 off.
        g.ball!.Transform.Position = hole + new Vector3(0, 0, 2);
        g.GreenColliderSwitch();
        Assert.True(g.greenLandCollider!.Enabled);
        g.ball.Transform.Position = hole + new Vector3(0, 0, 1.999f);
        g.GreenColliderSwitch();
        Assert.False(g.greenLandCollider.Enabled);
    }

    /// <summary>
    /// The scale is 100 / (h + 1), held between 0.5 and 1: 149 gives 100 / 150 = 0.6667. Below -1
    /// the quotient turns negative and ends at 0.5. NaN must also end at 0.5, which a plain
    /// Math.Clamp would not do, as it passes NaN through.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(99f, 1f)]
    [InlineData(149f, 0.6667f)]
    [InlineData(199f, 0.5f)]
    [InlineData(300f, 0.5f)]
    [InlineData(-1.5f, 0.5f)]
    [InlineData(-1f, 1f)]       // 100 / 0: as large as it gets
    [InlineData(float.NaN, 0.5f)]
    public void TheMarker_KeepsFullSizeUpTo99AboveTheTee_AndHalfFrom199(float h, float scale) =>
        Assert.Equal(scale, GolfViews.MarkerScale(h), 3);

    [Fact]
    public void TheMarker_FollowsTheBallAtItsOwnHeight_AndTheAimLine_RunsFromItToTheHole()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        g.ball!.Transform.LocalPosition = new Vector3(4, 160, 30);
        // Without gravity the ball keeps its height of 160 through the step, so the scale can be
        // checked to four places.
        g.ball.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Step();
        var marker = g.ballLight!;
        // The marker copies x and z from the ball but stays at 0.02, near the ground, however high
        // the ball is.
        Assert.Equal(new Vector3(4, 0.02f, 30), marker.LocalPosition);
        Assert.Equal(100 / 160.8f, marker.LocalScale.X, 4);   // 159.8 above the tee
        Assert.True(Vector3.Distance(new Vector3(4, 0.03f, 30), g.line!.StartPoint) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.12f, 100), g.line.EndPoint) < 1e-5f);
    }
}
