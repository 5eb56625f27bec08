/*
 * Plays the golf range inside a RangeScene and checks its ball handling, distance list, marker,
 * grass wind, desktop input and view. Each test builds its own scene, mostly through Golf, because
 * a swing sent while another game is selected is ignored. WatchHit hands in a swing, Step advances
 * one frame and Run a stretch of seconds. A swing is launched only in the next frame, so a test
 * must step before it reads velocities, sounds or LastShot. The ball in play is r.Range.ball, and
 * earlier balls wait in r.Range.balls.
 */
using System.Numerics;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Range.GolfManager1;

namespace Wristcade.Game.Tests.Range;

public class DrivingRangeTests
{
    /// <summary>
    /// Random spread is off unless asked for, so that tests can expect exact speeds and directions.
    /// The caller owns the returned scene and disposes of it.
    /// </summary>
    static RangeScene Golf(bool randomSpread = false, float winDistance = 200)
    {
        var r = new RangeScene(randomSpread: randomSpread, winDistance: winDistance);
        r.SelectGolf();
        return r;
    }

    [Fact]
    public void State_SleepsWhileAnotherGameIsSelected_AndComesBackAsItWasLeft()
    {
        // Golf is not used here, because the test needs the time before the game is selected.
        using var r = new RangeScene();
        Assert.Equal(GolfState.sleep, r.Range.golfState);
        r.Range.WatchHit(120);                      // another game is selected: ignored
        r.Step();
        // No launch and no velocity show that the swing was dropped. It was not stored for later
        // either, since the state after selecting golf is ready and not fly.
        Assert.Equal(0, r.Range.Launches);
        Assert.Equal(Vector3.Zero, r.Range.ball!.Velocity);

        r.SelectGolf();
        Assert.Equal(GolfState.ready, r.Range.golfState);
        r.Range.WatchHit(120);
        r.Step();
        Assert.Equal(GolfState.fly, r.Range.golfState);
        Assert.Equal(120, r.Range.watchDistance);

        r.Run(0.5f);                                // in the middle of the flight
        r.SelectOther();
        Assert.Equal(GolfState.sleep, r.Range.golfState);
        // Going to sleep clears the shown distance but remembers the state, so selecting golf
        // again gives fly instead of ready.
        Assert.Equal(0, r.Range.watchDistance);
        r.SelectGolf();
        Assert.Equal(GolfState.fly, r.Range.golfState);
    }

    [Fact]
    public void SecondSwingInFlight_PutsAFreshBallOnTheTee_AndTheFirstStaysWhereItLands()
    {
        using var r = Golf();
        var first = r.Range.ball!;
        r.Range.WatchHit(100);
        Assert.Same(first, r.Range.ball);           // the tee ball itself is launched, no new ball
        r.Step();
        Assert.True(first.Velocity.Length() > 10);
        r.Run(0.5f);

        r.Range.WatchHit(150);
        var second = r.Range.ball!;
        Assert.NotSame(first, second);
        // A swing made in flight first moves the flying ball to the kept list and then takes a new
        // one, so the ball in play is not in that list.
        Assert.Equal([first.GameObject], r.Range.balls);
        var visible = second.GameObject.FindChild("Golf-ball")!;
        // Only the visible child is scaled. It starts at zero and has reached full size 0.3 s
        // later, while the ball itself is already launched.
        Assert.Equal(Vector3.Zero, visible.Transform.LocalScale);   // grows in
        Assert.Equal(new Vector3(0, 0.2f, 0), second.Transform.LocalPosition);
        r.Run(0.3f);
        Assert.Equal(Vector3.One, visible.Transform.LocalScale);
        Assert.True(second.Velocity.Length() > 10);
        r.Run(8);
        Assert.InRange(first.Transform.Position.Z, 98, 135);   // carry 100, a short roll
    }

    [Fact]
    public void AfterTwoSecondsInFlight_AFreshBallIsPlaced_WhateverTheOldOneDoes()
    {
        using var r = Golf();
        var first = r.Range.ball!;
        r.Range.WatchHit(200);
        // 1.95 s and then 0.1 s more fall on either side of the two-second limit.
        r.Run(1.95f);
        Assert.Same(first, r.Range.ball);
        r.Run(0.1f);
        Assert.NotSame(first, r.Range.ball);
        Assert.Equal(GolfState.ready, r.Range.golfState);
        // The log line is compared as exact text, spaces included.
        Assert.Contains("(ball.velocity.magnitude <= stopVelocity&&!proMode)", r.Log.Lines);
        // A speed above 5 proves that the time brought the new ball, not the old one coming to
        // rest.
        Assert.True(first.Velocity.Length() > 5);   // still flying
    }

    // Launch speed = force × ratio; with the plain ratio of 100 the speed shows the force. The target
    // stands at the ball's height, the given distance down the range.
    [Theory]
    [InlineData(200, 250, 50, 45)]        // full swing: force inputForceMax, 45 degrees up
    [InlineData(200, 125, 25, 45)]        // half swing: half the force
    [InlineData(200, 51, 10.2, 45)]       // just over the swing line: a swing
    [InlineData(200, 50, 10, 0)]          // 50 is a putt: the watch force along the aim
    [InlineData(5, 50, 2.5, 0)]           // a putt 5 units from the target: 5 × 0.5
    [InlineData(0.05, 40, 0.05, float.NaN)] // 0.05 units away: clamped to 0.1, × 0.5 (the aim is as steep as the ball's settling)
    [InlineData(8, 40, 8, 0)]             // from 8 or more: distance / 250 × 50 × buff 1
    public void Launch_ForceAndDirection_FollowTheSwingAndPuttRules(float winDistance, float swing, float force, float elevation)
    {
        using var r = Golf();
        // Without the carry table the launch speed is the plain force times 100. A swing of 125
        // gives 125 / 250 × 50 = 25, so a speed of 2500.
        r.Range.useCarryTable = false;
        var ball = r.Range.ball!;
        // Putts are aimed at the target, so it is put level with the ball to make the expected
        // elevation 0.
        r.Win.Transform.Position = ball.Transform.Position + new Vector3(0, 0, winDistance);
        r.Range.WatchHit(swing);
        r.Step();
        var v = ball.Velocity;
        // The tolerance is a thousandth of the speed plus a small constant, which keeps the
        // slowest row (speed 5) from being held to almost nothing.
        Assert.Equal(force * 100, v.Length(), force * 100 * 1e-3f + 1e-3f);
        float up = MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180 / MathF.PI;
        if (!float.IsNaN(elevation)) Assert.Equal(elevation, up, 0.5f);
    }

    [Fact]
    public void TwoSwingsInOneFrame_BothLaunchTheSameBall_TheLastOneStays()
    {
        using var r = Golf();
        r.Range.useCarryTable = false;
        var ball = r.Range.ball!;
        r.Range.WatchHit(200);
        r.Range.WatchHit(100);                      // still ready: no new ball
        Assert.Same(ball, r.Range.ball);
        Assert.Empty(r.Range.balls);
        r.Step();
        // 100 / 250 × 50 × 100 is 2000. The first swing alone would give 4000, so the second
        // replaces the velocity and does not add to it.
        Assert.Equal(100f / 250 * 50 * 100, ball.Velocity.Length(), 1f);
        Assert.Equal(2, r.Range.Launches);
    }

    [Fact]
    public void The51stKeptBall_SendsTheOldestBack_TheRangeNeverHoldsMoreThan51Balls()
    {
        using var r = Golf();
        var first = r.FirstBall;
        // From the second swing on, each one moves the flying ball to the kept list. 52 swings
        // therefore keep 51 balls, one more than the list holds, and the oldest has to leave.
        for (int i = 0; i < 52; i++)
        {
            r.Range.WatchHit(60 + i);
            r.Step();
            r.Step();
        }
        Assert.Equal(50, r.Range.balls.Count);
        Assert.True(first.IsDestroyed);             // the scene's own ball is not the pool's: it goes for good
        // 50 kept balls and the one in play make 51 active objects.
        Assert.True(r.BallObjects.Count(b => b.ActiveSelf) <= 51);
        Assert.DoesNotContain(first, r.Range.balls);
    }

    [Fact]
    public void DistanceList_FirstHitReusesTheNewestEntry_LaterHitsRotate_AndCountUpInTime()
    {
        using var r = Golf();
        // A copy of the starting order, oldest first and newest at index 3, because the list is
        // rotated later.
        var entries = r.Range.distanceTexts.ToArray();
        r.Range.WatchHit(100);                      // counts for 3 + 1^1.5 = 4 s
        Assert.Same(entries[3], r.Range.distanceTexts[3]);
        r.Run(2);
        // Half of the 4 s have passed, so the count stands near half of 100.
        int half = int.Parse(r.Texts[3]);
        Assert.InRange(half, 45, 55);
        r.Run(2.05f);
        Assert.Equal("100", r.Texts[3]);
        Assert.Equal(1, entries[3].Alpha, 3);

        r.Range.WatchHit(250);                      // 3 + 2.5^1.5 = 6.95 s
        var rotated = r.Range.distanceTexts;
        Assert.Same(entries[0], rotated[3]);        // the oldest moved to the newest place
        Assert.Equal([entries[1], entries[2], entries[3]], rotated.Take(3));
        // The object's place among its siblings changes together with its place in the list, so
        // the rotated entry is now the fourth child.
        Assert.Equal(entries[0], entries[0].GameObject.Parent!.GetChild(3).GetComponent<CanvasGroup>());
        // Long enough for the fades and size changes to finish, yet early in the 6.95 s count.
        r.Run(0.3f);
        Assert.Equal(0.1f, rotated[2].Alpha, 3);    // the previous distance, dimmed
        Assert.Equal(0f, rotated[1].Alpha, 3);      // reads "0": hidden
        // The size depends on the place, from 1 for the newest down to 0.2 for the oldest, and Y
        // is negative at each place checked.
        Assert.Equal(new Vector3(1, -1, 1), rotated[3].Transform.LocalScale);
        Assert.Equal(new Vector3(0.7f, -0.7f, 0.7f), rotated[2].Transform.LocalScale);
        Assert.Equal(new Vector3(0.2f, -0.2f, 0.2f), rotated[0].Transform.LocalScale);
        Assert.Equal("1", r.Texts[0]);              // the oldest place reads 1
        // 0.3 + 6.5 = 6.8 s is just short of the 6.95 s count, and the 0.2 s that follow pass its
        // end.
        r.Run(6.5f);
        Assert.NotEqual("250", rotated[3].GameObject.FindChild("DistanceText")!.GetComponent<UIText>()!.Text);
        r.Run(0.2f);
        Assert.Equal("250", r.Texts[3]);
        Assert.Equal("100", r.Texts[2]);
    }

    [Fact]
    public void DistanceList_RotatesOnlyWhenTheNewestEntryShowsADistance()
    {
        using var r = Golf();
        var entries = r.Range.distanceTexts.ToArray();
        r.Range.WatchHit(0);                        // the newest reads 0; the oldest place is set to 1
        // A swing of 0 counts for 3 + 0 = 3 s, so the count is over by now.
        r.Run(3.5f);
        Assert.Equal("0", r.Texts[3]);
        r.Range.WatchHit(100);
        // The newest entry still reads 0, so the next distance goes into it and nothing is
        // rotated.
        Assert.Same(entries[3], r.Range.distanceTexts[3]);
    }

    [Fact]
    public void DistanceList_ACountUpPushedDownToTheOldestPlace_Stops()
    {
        using var r = Golf();
        r.Range.WatchHit(250);                      // counts for 6.95 s
        var counting = r.Range.distanceTexts[3];
        foreach (var d in new[] { 10f, 20f, 30f })
        {
            // The wait lets the newest entry rise above 0, since one that reads 0 would be reused
            // instead of rotated. Even the swing of 10 gets there: 10 × 0.4 / 3.03 is about 1.3.
            r.Run(0.4f);
            r.Range.WatchHit(d);
        }
        // Three rotations have moved the entry from place 3 to place 0 while its count of 6.95 s
        // was still running.
        Assert.Same(counting, r.Range.distanceTexts[0]);
        r.Run(8);
        // The newer count-ups set the oldest place to 1; the pushed-down one wrote nothing more there.
        Assert.Equal("1", r.Texts[0]);
        Assert.Equal(["10", "20", "30"], r.Texts.Skip(1));
    }

    /// <summary>
    /// The expected scales follow 100 / (height + 1), held between 0.5 and 1. A height of 149 gives
    /// 100 / 150, 0 gives 100 and is cut to 1, and -1.5 gives -200 and is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(149, 100f / 150)]
    [InlineData(199, 0.5f)]
    [InlineData(500, 0.5f)]
    [InlineData(-0.5f, 1)]
    [InlineData(-1.5f, 0.5f)]
    public void Marker_FollowsTheBallOverTheGround_AndShrinksAsItClimbs(float height, float scale)
    {
        using var r = Golf();
        var ball = r.Range.ball!;
        ball.Transform.LocalPosition = r.Range.ballPoint + new Vector3(3, height, 40);
        r.Range.UpdateBallLight();
        Assert.Equal(scale, r.Marker.Transform.LocalScale.X, 4);
        // The marker takes X and Z from the ball but stays 0.01 above the ground, whatever the
        // ball's height.
        Assert.Equal(new Vector3(3, 0.01f, 40), r.Marker.Transform.Position);
    }

    [Fact]
    public void GrassWind_StartsAtEveryLaunch_AndFadesOverItsTime_TheClubSoundsPlayAtTheLaunch()
    {
        using var r = Golf();
        r.Range.WatchHit(150);
        Assert.Empty(r.S.PlayingClips());           // the launch is a frame later
        r.Step();                                   // the launch frame
        Assert.Equal(["swing", "putter"], r.S.SourceClips());
        // The strength starts at 0.5 and the Y frequency at 1. Both are about half of that after
        // 0.5 s, and after 1.1 s the strength is nearly gone.
        Assert.Equal(0.5f, r.Grass.GetFloat(ShaderProperties.WindStrength), 3);
        Assert.Equal(new Vector4(0.1f, 1, 0, 0), r.Grass.GetVector(ShaderProperties.WindFrequency));
        r.Run(0.5f);
        Assert.Equal(0.25f, r.Grass.GetFloat(ShaderProperties.WindStrength), 1);
        Assert.Equal(0.5f, r.Grass.GetVector(ShaderProperties.WindFrequency).Y, 1);
        r.Run(0.6f);
        Assert.True(r.Grass.GetFloat(ShaderProperties.WindStrength) < 0.02f);
    }

    [Fact]
    public void DesktopSwing_HoldingTheSecondButtonCharges_ReleaseSwings_TheThirdResets()
    {
        using var r = Golf();
        var input = r.Engine.Input;
        input.SetMouseButton(1, true);
        // Charge grows by about 20 a second up to 50, and the swing is charge / 50 × 250, so 2 s
        // give about 200.
        r.Run(2);
        input.SetMouseButton(1, false);
        r.Step();
        Assert.InRange(r.Range.watchDistance, 199.9f, 203);   // about 40 of 50 charge, a little more with the press frame
        r.Run(0.5f);

        input.SetMouseButton(1, true);
        // 3 s would charge about 60, which is past the limit of 50, so the swing is capped at 250.
        r.Run(3);
        input.SetMouseButton(1, false);
        r.Step();
        Assert.Equal(250, r.Range.watchDistance);          // a charge beyond the full force
        r.Run(0.5f);

        input.Click(1, Vector2.Zero);                      // press and release in one frame
        r.Step();
        Assert.Equal(0, r.Range.watchDistance);
        r.Run(3);
        Assert.NotEmpty(r.Range.balls);

        // The list is copied because the reset empties it, and the balls that were in it are
        // checked afterwards.
        var kept = r.Range.balls.ToList();
        input.SetMouseButton(2, true);
        r.Step();
        input.SetMouseButton(2, false);
        Assert.Empty(r.Range.balls);
        // Back to the pool (hidden for reuse), or gone (the first ball, which the pool did not make).
        Assert.All(kept, b => Assert.True(!r.Engine.Pool.IsSpawned(b) && (!b.ActiveSelf || b.IsDestroyed), "a kept ball was not given back to the pool"));
        Assert.Equal(GolfState.ready, r.Range.golfState);
        Assert.Equal(r.Range.ballPoint, r.Range.ball!.Transform.LocalPosition);
        // The clear empties the readout's shot and the distance list, as before the first swing.
        Assert.Null(r.Range.LastShot);
        Assert.All(r.Texts, t => Assert.Equal("0", t));

        // A count-up still running when the range is cleared writes no more.
        r.Range.WatchHit(180);
        // 180 counts for 3 + 1.8^1.5, about 5.4 s. The reset thus comes in the middle of the
        // count, and the later 6 s run past the moment it would have ended.
        r.Run(0.5f);
        Assert.NotEqual("0", r.Texts[3]);
        input.SetMouseButton(2, true);
        r.Step();
        input.SetMouseButton(2, false);
        r.Run(6);
        Assert.All(r.Texts, t => Assert.Equal("0", t));
        Assert.Null(r.Range.LastShot);
        r.Range.WatchHit(90);                              // and the next swing lists as the first one did
        // The count for 90 takes about 3.9 s. It uses the newest entry again because the reset
        // left that one at 0.
        r.Run(6);
        Assert.Equal(["1", "0", "0", "90"], r.Texts);     // the oldest entry reads "1", as after start
    }

    [Fact]
    public void View_ComesToRestAtItsTarget_WithoutANewFadeEveryFrameForEver()
    {
        using var r = Golf();
        r.Run(3);
        var group = r.View.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        r.Step();
        // The extra frame before this shows that an idle view starts no tween once its alpha has
        // reached the target.
        Assert.Equal(0, r.Engine.Tweens.Count);
        r.SelectOther();
        r.Run(3);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, r.Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1081, 1920)]    // one pixel wider
    [InlineData(1080, 1919)]    // one pixel lower
    public void ScreenResize_RemakesTheTextureOnce_AndRefitsTheViewWidth(int width, int height)
    {
        using var r = Golf();
        var before = r.View.Texture!;
        Assert.Same(before, r.Camera.TargetTexture);
        r.Engine.Screen.SetSize(width, height);
        r.Step();
        // The second frame at the same size must not remake the texture, which the single log line
        // below confirms.
        r.Step();
        Assert.Single(r.Log.Lines, l => l == "ResizeImage");
        var after = r.View.Texture!;
        Assert.NotSame(before, after);
        Assert.True(before.IsReleased);
        Assert.Equal((width, height), (after.Width, after.Height));
        Assert.Same(after, r.Camera.TargetTexture);
        // The view's width is the screen's aspect ratio times 1920, so 1920 × 1080 gives about
        // 3413.
        Assert.Equal((float)width / height * 1920, r.View.GameObject.GetComponent<RectTransform>()!.SizeDelta.X, 1);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(1e9f)]
    [InlineData(-1e9f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadSwing_LeavesTheRangeUsable_AndTheNextSwingFlies(float bad)
    {
        using var r = Golf();
        r.Range.WatchHit(bad);
        r.Run(4);
        r.Range.WatchHit(150);
        r.Run(12);
        Assert.Empty(r.Log.Errors);
        var tee = r.Tee.Transform.Position;
        // The kept balls and the one in play are all checked, since the bad swing's ball may be in
        // either place.
        foreach (var b in r.Range.balls.Append(r.Range.ball!.GameObject))
        {
            var p = b.Transform.Position;
            // One sum tests three coordinates, because a NaN or an infinity in any of them makes
            // the sum not finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && p.Y > -1 && Vector3.Distance(p, tee) < 2000, $"ball at {p}");
        }
        // The ball swung at 150 is in the kept list by now, as a fresh one took its place after
        // two seconds.
        Assert.Contains(r.Range.balls, b => b.Transform.Position.Z is > 135 and < 180);
        Assert.DoesNotContain("NaN", r.Texts);
    }

    [Fact]
    public void KeptBallLost_GoesBackToThePoolWithOneLine_TheBallInPlayGoesBackOnTheTee()
    {
        using var r = Golf();
        r.Range.WatchHit(120);
        // 3 s are past the two-second limit, so the launched ball has moved to the kept list and
        // is the only one there.
        r.Run(3);
        var kept = r.Range.balls.Single();
        kept.Transform.LocalPosition = new Vector3(0, -80, 30);
        r.Step();
        Assert.Empty(r.Range.balls);
        Assert.False(kept.ActiveInHierarchy);
        Assert.Single(r.Log.Lines, l => l.StartsWith("lost ball returned", StringComparison.Ordinal));

        r.Range.WatchHit(120);
        r.Step();
        // The ball in play is treated differently from a kept one: it returns to the tee and the
        // state to ready, with nothing given to the pool.
        r.Range.ball!.Transform.LocalPosition = new Vector3(0, 5, 2500);
        r.Step();
        Assert.Equal(r.Range.ballPoint, r.Range.ball.Transform.LocalPosition);
        Assert.Equal(GolfState.ready, r.Range.golfState);
        Assert.Single(r.Log.Lines, l => l.StartsWith("lost ball back on the tee", StringComparison.Ordinal));
    }

    [Fact]
    public void TenThousandRandomSwingsAndResets_KeepAtMost51Balls_AndASteadyPool()
    {
        using var r = Golf(randomSpread: true);
        // The fixed seed makes the run repeatable.
        var rnd = new Random(99);
        int objectsAt2000 = 0;
        for (int i = 0; i < 10_000; i++)
        {
            // About one turn in 40 clears the range. The other swings run from -20 to 299, so
            // negative ones and ones above the full 250 are included.
            if (rnd.Next(40) == 0) r.Range.ResetBall();
            else r.Range.WatchHit(rnd.Next(-20, 300));
            r.Step();
            if (rnd.Next(4) == 0) r.Step();
            // By now the pool should have made the balls it needs, so this count is compared with
            // the one at the end.
            if (i == 2000) objectsAt2000 = r.BallObjects.Count;
            Assert.True(r.Range.balls.Count <= 50);
        }
        var objects = r.BallObjects;
        Assert.True(objects.Count(o => o.ActiveSelf) <= 51);
        Assert.Equal(objectsAt2000, objects.Count);  // the pool reuses its balls: no growth
        Assert.True(objects.Count <= 52);
        Assert.Empty(r.Log.Errors);
    }

    [Fact]
    public void QuickSwings_EachLaunchedTheFrameAfterItsBallIsPlaced_StillCarryTheirDistance()
    {
        using var r = Golf();
        var rnd = new Random(4);
        var shots = new List<(float d, BallFlight flight)>();
        // 55 shots are more than the 50 kept balls, so later swings fly balls that were used
        // before.
        for (int i = 0; i < 55; i++)
        {
            float d = rnd.Next(60, 251);
            r.Range.WatchHit(d);
            r.Step();
            // LastShot is read after the step, because the flight belongs to the launch and not to
            // WatchHit.
            shots.Add((d, r.Range.LastShot!));
            r.Run(0.45f);
        }
        r.Run(14);
        // The last few shots' balls are still on the range (older ones went back to the pool and flew again).
        foreach (var (d, flight) in shots.TakeLast(5))
        {
            Assert.True(flight.Resting, $"{d}: still moving");
            Assert.InRange(flight.Carry, d * 0.97f, d * 1.03f);
            // The total includes the roll, so it is at least the carry.
            Assert.InRange(flight.Total, flight.Carry, flight.Carry * 1.3f);
        }
    }

    /// <summary>
    /// Returns the resting places of the kept balls as the raw bits of X and Z, so that two runs
    /// compare exactly and not after rounding. The 15 s at the end let the balls stop, and also
    /// move the last one to the kept list.
    /// </summary>
    static string RestingPlaces(int seed)
    {
        using var r = new RangeScene(new ManagerScene.Options { Seed = seed }, randomSpread: true);
        r.SelectGolf();
        foreach (var d in new[] { 80, 140, 200, 250, 60 })
        {
            r.Range.WatchHit(d);
            r.Run(1);
        }
        r.Run(15);
        return string.Join(";", r.Range.balls.Select(b => b.Transform.Position).Select(p => $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Z)}"));
    }

    [Fact]
    public void SameSwingsWithTheSameSeed_RestInTheSamePlaces_BitForBit()
    {
        Assert.Equal(RestingPlaces(11), RestingPlaces(11));
        Assert.NotEqual(RestingPlaces(11), RestingPlaces(12));   // the spread does draw from the seed
    }
}
