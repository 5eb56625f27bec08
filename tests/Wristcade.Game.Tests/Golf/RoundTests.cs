/*
 * Follows a hole from the tee to the result and the restart, along with the resets and fades this
 * uses. Most tests put a controller straight into the state they need, then run the scene's clock
 * and read the state, texts and log lines. A holed ball goes from fly to win, shows its result for
 * about three seconds and returns to ready through ResetTraining. The middle button reaches the
 * resets directly, in every controller.
 */
using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class RoundTests
{
    /// <summary>
    /// Indexes into the scene's Golf list, which Activate and PlaceBall take as well.
    /// </summary>
    const int Swing = 0, Putter = 1, Training = 2, Map = 3;

    /// <summary>
    /// The number is strokes minus par with its sign, so 4 strokes on par 4 give +0. Differences
    /// from -3 to +2 have a name, +3 and above show the number alone, and below -3 the result is
    /// null. The largest int less 5 is 2147483642, which shows that the subtraction does not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "-3\nDOUBLE EAGLE")]
    [InlineData(4, 2, "-2\nEAGLE")]
    [InlineData(4, 3, "-1\nBIRDIE")]
    [InlineData(4, 4, "+0\nPAR")]
    [InlineData(4, 5, "+1\nBOGEY")]
    [InlineData(4, 6, "+2\nDOUBLE BOGEY")]
    [InlineData(4, 7, "+3")]
    [InlineData(5, 17, "+12")]
    [InlineData(5, 1, null)]            // four under: no text
    [InlineData(5, int.MaxValue, "+2147483642")]
    public void ResultText_ComparesTheStrokesWithPar(int par, int strokes, string? expected) =>
        Assert.Equal(expected, ResultText(strokes, par));

    [Fact]
    public void Start_ShowsThePar_TakesTheTee_AndFindsTheSoundPoolOnManager()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        Assert.Equal("PAR 4", g.parText!.Text);
        Assert.Equal(new Vector3(0, 0.2f, 0), g.ballPoint);
        Assert.Same(s.Audio, g.audioManager);
        Assert.Equal(new Vector2(1080, 1920), g.screenRect);
    }

    /// <summary>Rests the ball of a controller 0.3 from its hole as if a shot had just been played.</summary>
    static void ShotEndsAtTheHole(GolfScene s, int mode, int strokesBefore)
    {
        var g = s.Golf[mode];
        // The result is worked out from this count as it stands: 3 here on a par 4 ends as -1,
        // with no stroke added.
        g.scoreText!.Text = strokesBefore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The hole lies at z = 100 in a scene with default options, so the ball rests just behind
        // it.
        s.PlaceBall(mode, new Vector3(0, 0.2f, 100.3f));
        // A ball at rest is judged only as the end of a shot, so the state must be fly for the win
        // to follow.
        g.golfState = GolfState.fly;
        g.stopTimer = 0;
    }

    [Fact]
    public void AHoledBall_Wins_ShowsTheResultUntilTheHoleRestartsAfterThreeSeconds()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        ShotEndsAtTheHole(s, Training, 3);
        Assert.True(s.RunUntil(() => g.golfState == GolfState.win, 1));
        // The times below count from this moment, as the win comes some frames after the set-up.
        double wonAt = s.Engine.Time.Time;
        Assert.Contains("goal", s.Audio.audioSourceList.Where(a => a.IsPlaying).Select(a => a.Clip!.Name));
        Assert.Equal(1, s.Engine.Pool.MadeCount(s.Effect));
        Assert.Equal("-1\nBIRDIE", g.resultText!.Text);

        // Runs the scene on to t seconds after the win and reads the text's alpha. The clock only
        // goes forward, so the calls must come in rising order of t.
        float AlphaAt(double t) { s.RunUntil(() => s.Engine.Time.Time >= wonAt + t, 10); return g.resultText!.Color.A; }
        Assert.InRange(AlphaAt(0.25), 0.3f, 0.95f);
        Assert.Equal(1, AlphaAt(0.6), 3);
        Assert.Equal(1, AlphaAt(2.5), 3);                   // still fully shown
        Assert.Equal(GolfState.win, g.golfState);
        Assert.InRange(AlphaAt(2.8), 0.05f, 0.95f);         // fading out
        AlphaAt(2.95);
        Assert.Equal(GolfState.win, g.golfState);
        Assert.Equal(0, AlphaAt(3.05), 3);                  // gone before the next hole is shown
        Assert.Equal(GolfState.ready, g.golfState);         // restarted: count 0, ball on the tee, a start view
        Assert.Equal("0", g.scoreText!.Text);
        Assert.True(Vector3.Distance(g.ballPoint, g.ball!.Transform.LocalPosition) < 0.05f);
        Assert.Contains("ResetTraining", s.Log.Lines);
        AlphaAt(5.1);
        Assert.False(s.Engine.Pool.IsSpawned(FirstEffect(s)));   // the effect went back after 5 s
    }

    /// <summary>
    /// The spawned copy has the same name as the template in s.Effect, so the template is left out
    /// by reference. First throws when no copy was spawned.
    /// </summary>
    static GameObject FirstEffect(GolfScene s) =>
        s.Engine.Scene.Roots.First(o => o.Name == "HitEffect" && o != s.Effect);

    [Fact]
    public void AHoledPutt_IsRestartedByResetTraining_ReadyAtOnce_WithAStartView()
    {
        using var s = new GolfScene();
        var g = s.Golf[Putter];
        ShotEndsAtTheHole(s, Putter, 1);
        Assert.True(s.RunUntil(() => g.golfState == GolfState.win, 1));
        Assert.Equal("-3\nDOUBLE EAGLE", g.resultText!.Text);
        // The limit of 3.2 seconds leaves a little room over the three-second wait before the
        // restart.
        Assert.True(s.RunUntil(() => g.golfState != GolfState.win, 3.2f));
        Assert.Equal(GolfState.ready, g.golfState);
        Assert.Equal("0", g.scoreText!.Text);
        Assert.Contains("ResetTraining", s.Log.Lines);
        // ResetPutter would keep the controller waiting for half a second; a holed putt is ready
        // at once because that reset is not the one used.
        Assert.DoesNotContain("ResetPutter", s.Log.Lines);
        s.Step();
        Assert.Single(s.ShownRigs(Putter), r => r is RigStart or RigStartEx);
    }

    [Fact]
    public void AHoleInOneOnAParFive_LeavesTheResultTextAsItWas()
    {
        using var s = new GolfScene();
        var g = s.Golf[Map];
        // One stroke on par 5 is four under, for which ResultText gives null, and null must not
        // overwrite the text.
        g.par = 5;
        g.resultText!.Text = "earlier";
        ShotEndsAtTheHole(s, Map, 1);
        Assert.True(s.RunUntil(() => g.golfState == GolfState.win, 1));
        Assert.Equal("earlier", g.resultText.Text);
    }

    [Fact]
    public void TheMiddleButton_StartsAllFourResets_InEveryController_WhateverTheModeAndActive()
    {
        using var s = new GolfScene();
        // No controller is activated here, and 7 and fly are values that each reset has to change.
        foreach (var g in s.Golf) { g.scoreText!.Text = "7"; g.golfState = GolfState.fly; }
        s.Engine.Input.SetMouseButton(2, true);
        // The checks follow a single frame with the button down, so a second press or a later
        // frame cannot account for the four log lines.
        s.Step();
        // Training and map are ready at once, the putter's reset waits half a second; each controller ran all four.
        Assert.All(new[] { "ResetSwing", "ResetPutter", "ResetTraining", "ResetMap" },
            reset => Assert.Equal(4, s.Log.Lines.Count(l => l == reset)));
        // The putter is ready too, since ResetTraining also ran in it and does not wait.
        Assert.All(s.Golf, g => Assert.Equal("0", g.scoreText!.Text));
        Assert.All(s.Golf, g => Assert.Equal(GolfState.ready, g.golfState));
        s.Engine.Input.SetMouseButton(2, false);
    }

    [Fact]
    public void HoldBall_StillsTheBall_NoVelocityNoSpinUnturned()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        var b = g.ball!;
        (b.Velocity, b.AngularVelocity, b.Transform.Rotation) = (new Vector3(1, 2, 3), new Vector3(4, 5, 6), Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0.2f));
        g.HoldBall();
        Assert.Equal((Vector3.Zero, Vector3.Zero, Quaternion.Identity), (b.Velocity, b.AngularVelocity, b.Transform.Rotation));
    }

    [Fact]
    public void ResetPutter_SetsReadyOnlyAfterHalfASecond()
    {
        using var s = new GolfScene();
        var g = s.Golf[Putter];
        g.golfState = GolfState.fly;
        s.MiddleClick();                   // two frames
        // ResetTraining (one of the four) sets ready at once; the putter's own wait ends later.
        Assert.Equal(GolfState.ready, g.golfState);
        // Puts the state back to fly by hand, so that only the delayed end of ResetPutter can make
        // it ready again. After 0.3 seconds that is still to come; after 0.55 it is past the half
        // second.
        g.golfState = GolfState.fly;
        s.Run(0.3f);
        Assert.Equal(GolfState.fly, g.golfState);
        s.Run(0.25f);
        Assert.Equal(GolfState.ready, g.golfState);
    }

    [Fact]
    public void FadeUI_MovesAPanelFromWhereItIs_ToOneOrZero_OverTheTime()
    {
        using var s = new GolfScene();
        var panel = s.Engine.Scene.CreateObject("panel").AddComponent<CanvasGroup>();
        panel.Alpha = 0.3f;
        var t = s.Golf[0].FadeUI(panel, false, 0.25f);
        // Halfway through, the alpha must be below 0.3: the fade starts at the panel's own value
        // and does not jump to 1 first. Two steps of 0.125 add up to exactly 0.25 in floating
        // point, so the second one completes the task.
        s.Step(0.125f);
        Assert.InRange(panel.Alpha, 0.01f, 0.29f);
        s.Step(0.125f);
        Assert.Equal(0, panel.Alpha);
        Assert.True(t.IsComplete);
        s.Golf[0].FadeUI(panel, true, 0.5f);
        s.Run(0.55f);
        Assert.Equal(1, panel.Alpha);
    }
}
