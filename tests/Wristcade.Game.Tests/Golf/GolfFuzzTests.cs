/*
 * Plays thousands of random inputs through a whole golf scene and checks after each that its rules
 * still hold. One seeded generator picks each action, which goes in as a direct swing call or as
 * raw mouse input, followed by at least one frame before the checks. A second test gives each mode
 * an extreme distance and then a normal swing, to show that the mode recovers.
 */
using System.Globalization;
using System.Numerics;
using Wristcade.Game.Golf;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class GolfFuzzTests
{
    /// <summary>
    /// NaN and the infinities matter because comparisons with NaN are false, so a plain range test
    /// can let one through. 50 and 250 are ordinary distances at the edges that the shot tests use.
    /// </summary>
    static readonly float[] Odd = [0, -1, -250, 1e9f, -1e9f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 50, 250];

    [Fact]
    public void TenThousandRandomSwingsResetsAndModeSwitches_KeepEveryInvariant_AndNoControllerStaysInFlight()
    {
        using var s = new GolfScene(new() { HoleDistance = 150 });
        // The fixed seed repeats the same actions on each run, so the action number in a failure
        // message leads back to the same moment.
        var rng = new Random(2024);
        var input = s.Engine.Input;
        var driving = s.Golf[0];
        int releases = 0;

        for (int n = 0; n < 10_000; n++)
        {
            switch (rng.Next(10))
            {
                case 0:
                case 1:
                case 2:
                    // About one swing in four takes an odd value; the others are whole yards from
                    // -20 to 259, as the upper bound is exclusive. No controller is active until
                    // the first release, so swings before that do nothing.
                    foreach (var g in s.Golf) if (g.active) g.WatchHit(rng.Next(4) == 0 ? Odd[rng.Next(Odd.Length)] : rng.Next(-20, 260));
                    break;
                case 3:
                    // Several swings inside one frame.
                    foreach (var g in s.Golf) if (g.active) { g.WatchHit(rng.Next(0, 250)); g.WatchHit(rng.Next(0, 250)); }
                    break;
                case 4:
                    input.SetMouseButton(2, true);
                    s.Step();
                    input.SetMouseButton(2, false);
                    break;
                case 5:
                case 6:
                    // A press, a drag and a release: a mode switch, or a tap.
                    input.MousePosition = new Vector2(rng.Next(100, 900), 500);
                    input.SetMouseButton(0, true);
                    s.Step();
                    input.MousePosition += new Vector2(rng.Next(-300, 300), 0);
                    input.SetMouseButton(0, false);
                    s.Step();
                    releases++;
                    // A release leaves exactly one controller on, whether the drag was long enough
                    // to change mode or not.
                    Assert.Single(s.Golf, g => g.active);
                    break;
                case 7:
                    input.SetMouseButton(1, true);
                    for (int k = rng.Next(1, 40); k > 0; k--) s.Step();
                    input.SetMouseButton(1, false);
                    break;
                default:
                    for (int k = rng.Next(1, 12); k > 0; k--) s.Step();
                    break;
            }
            s.Step();

            Assert.True(driving.balls.Count <= 50);
            // Fifty balls left lying plus the one in play make 51.
            Assert.True(Balls(s, driving) <= 51, $"{Balls(s, driving)} balls after action {n}");
            foreach (var g in s.Golf)
            {
                // NumberStyles.None takes digits alone, so a minus sign, a space or an empty text
                // fails here.
                Assert.True(int.TryParse(g.scoreText!.Text, NumberStyles.None, CultureInfo.InvariantCulture, out _), $"count {g.scoreText.Text}");
                Assert.True(Enum.IsDefined(g.golfState), $"state {g.golfState}");
            }
        }
        // Two of the ten cases release the button, so about 2000 are expected; far fewer would
        // mean the mode switches were hardly tried.
        Assert.True(releases > 1000);
        Assert.Empty(s.Errors);
        // The pool reuses the balls that went back: it never made more than the 51 that can be out at once.
        var template = driving.GameObject.FindChild("Ball (template)")!;
        Assert.InRange(s.Engine.Pool.MadeCount(template), 1, 51);

        // Left alone, every controller comes to rest: nothing stays in flight.
        s.Run(25);
        Assert.All(s.Golf, g => Assert.NotEqual(GolfState.fly, g.golfState));
        Assert.All(s.Golf, g => Assert.NotEqual(GolfState.win, g.golfState));
    }

    /// <summary>
    /// Counts the balls in the scene itself, so one that dropped out of the balls list but still
    /// shows is found too.
    /// </summary>
    static int Balls(GolfScene s, AirGolfManager g)
    {
        int n = 0;
        foreach (var c in g.GameObject.Children) if (c.ActiveInHierarchy && c.GetComponent<BallFlight>() != null) n++;
        return n;
    }

    [Theory]
    [InlineData(1e9f)]
    [InlineData(-1e9f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-40f)]
    public void ASwingOfAnySize_NeverLeavesAControllerStuck_AndALostBallRestartsTheHoleWithOneLine(float yards)
    {
        using var s = new GolfScene();
        foreach (int mode in new[] { 0, 1, 2, 3 })
        {
            s.Activate(mode);
            var g = s.Golf[mode];
            // Cleared for each mode, so the count of lost-ball lines below covers this swing
            // alone.
            s.Log.Clear();
            g.WatchHit(yards);
            Assert.True(s.RunUntil(() => g.golfState != GolfState.fly, 20), $"mode {mode} still in flight at {g.ball!.Transform.Position}");
            Assert.True(s.Log.Lines.Count(l => l.StartsWith("ball left the course", StringComparison.Ordinal)) <= 1);
            s.Run(0.6f);
            g.WatchHit(120);   // and the next swing plays
            // The driving mode launches one frame after the swing, so its state is not yet fly
            // before this step.
            s.Step();
            Assert.Equal(GolfState.fly, g.golfState);
            s.RunUntil(() => g.golfState != GolfState.fly, 20);
        }
        Assert.Empty(s.Errors);
    }
}
