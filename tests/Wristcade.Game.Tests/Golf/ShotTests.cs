/*
 * Covers a single shot from the swing to the ball at rest: the distance shown, the sound, the
 * launch velocity, the predicted landing and the carry or roll. A test activates a mode, calls
 * WatchHit with yards, then reads the ball at once or runs the scene until it lands or stops. The
 * putting, training and map modes play a swing only in the ready state and launch in the same
 * call. The driving mode plays one in any state, but launches a frame later, so its tests step
 * before they read the velocity.
 */
using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class ShotTests
{
    /// <summary>
    /// Indexes into the scene's Golf list, which Activate and PlaceBall take as well.
    /// </summary>
    const int Swing = 0, Putter = 1, Training = 2, Map = 3;

    /// <summary>
    /// Lists only the clips sounding at this moment, so it has to be read soon after the swing,
    /// before a short clip ends.
    /// </summary>
    static List<string> Played(GolfScene s) => s.Audio.audioSourceList.Where(a => a.IsPlaying).Select(a => a.Clip!.Name).ToList();

    /// <summary>
    /// Rounds to the nearest whole yard and keeps the sign: 249.6 shows as 250 and -3.2 as -3.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 YDS")]
    [InlineData(249.6f, "250 YDS")]
    [InlineData(123.4f, "123 YDS")]
    [InlineData(-3.2f, "-3 YDS")]
    public void SetDistance_ShowsWholeYards_AndLogsTheSameText(float yards, string text)
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        g.watchDistance = yards;
        g.SetDistance();
        Assert.Equal(text, g.flyDistance!.Text);
        Assert.Contains(text, s.Log.Lines);
    }

    /// <summary>
    /// Each second held adds 20 to the force, and one of force is 5 yards: 1.5 seconds give 30,
    /// which is 150 yards. At 2.5 seconds the force is 50, the most there is, so 3 seconds still
    /// give 250.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50f, "putterHit")]    // 50 is not more than swingDistance: a putt
    [InlineData(1.5f, 150f, "swingHit")]
    [InlineData(2.5f, 250f, "swingHit")]
    [InlineData(3.0f, 250f, "swingHit")]    // held longer: clamped
    public void TheTestSwing_ChargesTwentyASecond_AndSwingsOnRelease(float hold, float yards, string clip)
    {
        using var s = new GolfScene();
        s.Activate(Training);
        s.TestSwing(hold);
        var g = s.Golf[Training];
        // Compared to the whole yard, as the charge grows frame by frame and need not land on the
        // exact figure.
        Assert.Equal(yards, g.watchDistance, 0);
        Assert.Equal(GolfState.fly, g.golfState);
        Assert.Equal("1", g.scoreText!.Text);
        Assert.Contains(clip, Played(s));
        // Inactive controllers charged too, but did not swing.
        Assert.All(s.Golf.Where(o => o != g), o => Assert.Equal("0", o.scoreText!.Text));
    }

    [Fact]
    public void ASwing_OnAnInactiveController_IsIgnored()
    {
        using var s = new GolfScene();
        s.Golf[Training].WatchHit(200);
        s.Step();
        Assert.Equal("0", s.Golf[Training].scoreText!.Text);
        Assert.Equal(GolfState.ready, s.Golf[Training].golfState);
    }

    /// <summary>
    /// The distance is held between 0.1 and 7.8 before it is used, so 0 and 0.05 both give the
    /// force for 0.1, which is 0.05. Between those ends the force grows with the distance, from 0.5
    /// at 1 unit to 2.297 at 4.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.5f, 0.781f)]
    [InlineData(4f, 2.297f)]
    [InlineData(7.9f, 4.789f)]   // beyond 7.8 the 7.8 value
    [InlineData(0f, 0.05f)]      // below 0.1 the 0.1 value
    public void APuttNearTheHole_IsSizedByTheDistanceAlone(float d, float force)
    {
        using var s = new GolfScene();
        Assert.Equal(force, s.Golf[Putter].AutoPutterForce(d), 3);
    }

    [Theory]
    [InlineData(-0.01f, true)]
    [InlineData(0f, false)]        // exactly autoPutterDistance away: a putt of the swing's yards
    [InlineData(0.5f, false)]
    public void APutt_IsSizedByTheDistance_OnlyNearerThanAutoPutterDistance(float beyond, bool sized)
    {
        using var s = new GolfScene();
        s.Activate(Training);
        var g = s.Golf[Training];
        s.PlaceBall(Training, new Vector3(0, 0.2f, 92));
        // Lets the placed ball settle first, so that the distance measured next is the one the
        // swing will see.
        s.Run(0.2f);
        float d = Vector3.Distance(g.ball!.Transform.Position, g.winPoint!.Position);
        // Moves the limit instead of the ball, which keeps the equal case exact. With -0.01 the
        // limit is 0.01 more than the distance, so the ball is nearer and the putt is sized; with
        // 0 they are equal and the 40 yards count.
        g.autoPutterDistance = d - beyond;
        g.WatchHit(40);
        // The two bounds leave a gap between them: a sized putt must be slower than a 12-yard
        // roll, and an unsized one faster than a 30-yard roll.
        float speed = g.ball.Velocity.Length();
        // A 40-yard putt leaves far faster than one sized to roll about 8.
        Assert.True(sized ? speed < CarryTable.PuttSpeed(12, PhysicsSurface.Fairway.RollDeceleration) : speed > CarryTable.PuttSpeed(30, PhysicsSurface.Fairway.RollDeceleration), $"speed {speed}");
    }

    [Fact]
    public void DrivesSpreadSideways_BothWays_WithinRandomXMax()
    {
        using var s = new GolfScene(new() { HoleDistance = 250 });
        s.Activate(Swing);
        var g = s.Golf[Swing];
        var ratios = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            g.WatchHit(150);
            s.Step();
            var v = g.ball!.Velocity;
            // Sideways over forward speed gives the direction alone, whatever the strength of the
            // drive.
            ratios.Add(v.X / v.Z);
        }
        // At most 0.1 sideways for 0.7 forward, a ratio of about 0.143 to either side.
        Assert.All(ratios, r => Assert.InRange(r, -0.1f / 0.7f, 0.1f / 0.7f));
        // At least 8 of the 40 drives must go clearly to each side, so a spread that is constant
        // or leans one way fails although it is within the range.
        Assert.True(ratios.Count(r => r > 0.02f) >= 8 && ratios.Count(r => r < -0.02f) >= 8, string.Join(" ", ratios));
    }

    /// <summary>
    /// Force is yards divided by 5, and a weaker swing loses a larger share: force 50 keeps all of
    /// its 250 yards, force 25 keeps 0.75 of 125, and force 10 keeps 0.36 of 50.
    /// </summary>
    [Theory]
    [InlineData(250f, 250f)]   // force 50
    [InlineData(125f, 93.75f)] // force 25
    [InlineData(50f, 18f)]     // force 10
    public void TheLandingPrediction_ShortensAllButTheFullForce_WithCalCutRatioOne(float yards, float predicted)
    {
        using var s = new GolfScene(new() { HoleDistance = 300 });
        var g = s.Golf[Training];
        g.calCutRatio = 1;
        s.Activate(Training);
        // Taken before the swing, as the prediction is measured from where the ball lay.
        var from = g.ball!.Transform.Position;
        g.WatchHit(yards);
        Assert.Equal(predicted, g.calculateDropPoint.Z - from.Z, 2);
        Assert.Equal(from.X, g.calculateDropPoint.X, 3);
    }

    [Fact]
    public void AFullSwing_LeavesAtFortyFiveDegrees_AndASwingOfExactlySwingDistance_RollsAlongTheGround()
    {
        using var s = new GolfScene(new() { HoleDistance = 200 });
        s.Activate(Training);
        var g = s.Golf[Training];
        g.WatchHit(150);
        var v = g.ball!.Velocity;
        // Equal speed upward and forward means 45 degrees.
        Assert.Equal(v.Y, v.Z, 2);
        Assert.Equal(0, v.X, 3);
        Assert.Equal("swingHit", Played(s).Single());

        s.MiddleClick();
        // Waits out the half second of ResetPutter, which the middle button also starts, so that
        // it cannot change the state during the next swing.
        s.Run(0.6f);
        // 50 is exactly swingDistance, and only more than that is a full swing, so the ball gets
        // no upward speed.
        g.WatchHit(50);
        v = g.ball.Velocity;
        Assert.Equal(0, v.Y, 3);
        Assert.True(v.Z > 0);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    public void AFullSwingOfDYards_CarriesAboutDYards_InTheTrainingMode(float yards)
    {
        // The hole is 400 away, well beyond both shots, so it plays no part in where the ball
        // comes down.
        using var s = new GolfScene(new() { HoleDistance = 400 });
        s.Activate(Training);
        var g = s.Golf[Training];
        var flight = g.ball!.GetComponent<BallFlight>()!;
        g.WatchHit(yards);
        Assert.True(s.RunUntil(() => flight.Landed, 10));
        // Carry is read once the ball has landed, so the roll afterwards is not in it. For 180
        // yards the range is 174.6 to 185.4.
        Assert.InRange(flight.Carry, yards * 0.97f, yards * 1.03f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    public void APuttOfDYards_FromFarAway_RollsAboutDYards(float yards)
    {
        // From 100 away neither putt is near enough to be sized by the distance to the hole, so
        // the yards of the swing decide.
        using var s = new GolfScene(new() { HoleDistance = 100 });
        s.Activate(Putter);
        var g = s.Golf[Putter];
        var start = g.ball!.Transform.Position;
        g.WatchHit(yards);
        // The time condition keeps the wait from ending in the first second, whatever the ball's
        // speed is then.
        Assert.True(s.RunUntil(() => g.ball.Velocity.Length() < 0.01f && s.Engine.Time.Time > 1, 20));
        // Allows 15 percent either way: 17 to 23 for the 20-yard putt.
        Assert.InRange(g.ball.Transform.Position.Z - start.Z, yards * 0.85f, yards * 1.15f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.5f)]
    [InlineData(7f)]
    public void APuttNearTheHole_StopsWithinHalfAUnitOfIt_WhateverTheSwing(float from)
    {
        using var s = new GolfScene();
        s.Activate(Putter);
        var g = s.Golf[Putter];
        s.PlaceBall(Putter, new Vector3(0, 0.2f, 100 - from));
        s.Run(0.2f);
        // Three yards would fall short from 7 away and run past from 1, so only a putt sized by
        // the distance can win in all three cases.
        g.WatchHit(3);
        Assert.True(s.RunUntil(() => g.golfState == GolfState.win, 15), $"rests at {g.ball!.Transform.LocalPosition}");
    }

    [Theory]
    [InlineData(GolfState.sleep, "the ball is still moving")]
    [InlineData(GolfState.fly, "the ball is still moving")]
    [InlineData(GolfState.win, "the hole starts again")]
    public void OutsideReady_ThePuttingTrainingAndMapModes_SwingTheClubInTheAir_AndSayTheSwingWasNotPlayed(GolfState state, string why)
    {
        using var s = new GolfScene();
        foreach (int mode in new[] { Putter, Training, Map })
        {
            var g = s.Golf[mode];
            var notice = g.waitNotice!;
            // A text that no swing here would produce, so any write to it by the refused swing
            // shows.
            g.flyDistance!.Text = "77 YDS";
            s.Activate(mode);
            g.golfState = state;
            // Cleared after the mode is activated, so the refusal must be the only line in the
            // log.
            s.Log.Clear();
            g.WatchHit(mode == Putter ? 20 : 200);
            Assert.Equal(state, g.golfState);
            Assert.Equal("0", g.scoreText!.Text);
            Assert.Equal("77 YDS", g.flyDistance.Text);   // the last played swing stays
            // These are the clips of a club that meets no ball; a played shot sounds putterHit or
            // swingHit.
            Assert.Contains(mode == Putter ? "putter" : "swing", Played(s));
            Assert.Equal([$"swing of {(mode == Putter ? 20 : 200)} yd not played: {why}"], s.Log.Lines);
            // The notice for about a second.
            Assert.True(notice.ActiveSelf);
            // Still shown at 0.9 seconds and gone by 1.1, which brackets the one second.
            s.Run(0.9f);
            Assert.True(notice.ActiveSelf);
            s.Run(0.2f);
            Assert.False(notice.ActiveSelf);
            g.golfState = GolfState.ready;
        }
    }

    /// <summary>
    /// The same three states in which the other modes refuse a swing.
    /// </summary>
    [Theory]
    [InlineData(GolfState.sleep)]
    [InlineData(GolfState.fly)]
    [InlineData(GolfState.win)]
    public void TheDrivingMode_DrivesInAnyState_OneFrameAfterTheSwing(GolfState state)
    {
        using var s = new GolfScene();
        s.Activate(Swing);
        var g = s.Golf[Swing];
        g.golfState = state;
        g.WatchHit(200);
        Assert.Equal(state, g.golfState);   // the ball changes now, the launch comes a frame later
        s.Step();
        Assert.Equal(GolfState.fly, g.golfState);
        Assert.Equal("1", g.scoreText!.Text);
        // Shows that the ball was really launched, and keeps the division in the next check away
        // from zero.
        Assert.True(g.ball!.Velocity.Z > 10);
        Assert.InRange(MathF.Abs(g.ball.Velocity.X / g.ball.Velocity.Z), 0, 0.1f / 0.7f);
    }

    [Fact]
    public void DrivesWhileTheLastBallFlies_LeaveEarlierBallsLying_UpToFifty()
    {
        using var s = new GolfScene(new() { HoleDistance = 250 });
        s.Activate(Swing);
        var g = s.Golf[Swing];
        // Kept to follow this ball through the test: in play, then lying, then taken back as the
        // oldest.
        var first = g.ball!.GameObject;

        g.WatchHit(120);
        s.Step();
        Assert.Same(first, g.ball.GameObject);       // the first drive after a reset: the ball on the tee
        Assert.Empty(g.balls);

        g.WatchHit(120);
        s.Step();
        Assert.NotSame(first, g.ball.GameObject);    // a new ball on the tee, the first one left lying
        Assert.Equal([first], g.balls);
        // One line for the first drive, two (the new ball, then the ball in play) for the second.
        Assert.Equal(3, s.Log.Lines.Count(l => l.StartsWith("ball pos set ", StringComparison.Ordinal)));

        // One ball lies there already, and each drive leaves one more, so 49 drives bring the list
        // to exactly 50. The step after each gives the launch its frame.
        for (int i = 0; i < 49; i++) { g.WatchHit(60 + i); s.Step(); }
        Assert.Equal(50, g.balls.Count);
        Assert.True(first.ActiveSelf);
        // This drive would make 51 lying balls, so the oldest must leave the list as the newest
        // joins it.
        g.WatchHit(60);
        s.Step();
        Assert.Equal(50, g.balls.Count);
        Assert.DoesNotContain(first, g.balls);
        Assert.False(first.ActiveInHierarchy);       // the oldest went back
        // Fifty lying and one in play; a count of 52 would mean that the oldest left the list but
        // stayed in the scene.
        Assert.Equal(51, s.Engine.Scene.FindAll<BallFlight>().Count(b => b.Transform.Parent == g.Transform));

        // The reset puts the ball in play on the tee and takes every other ball back.
        s.MiddleClick();
        Assert.Empty(g.balls);
        Assert.True(g.ball.GameObject.ActiveInHierarchy);
        // Checks the scene as well as the list, since a ball dropped from the list alone would
        // stay visible.
        Assert.Single(s.Engine.Scene.FindAll<BallFlight>(), b => b.Transform.Parent == g.Transform);
    }
}
