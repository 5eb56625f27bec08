/*
 * Swings reach a golf controller here by two roads: a direct WatchHit call, and JSON text sent to
 * the manager's OnPluginCallBack, on the golf front end and on the range. The tests then read back
 * the distance played, the texts shown, the log and the ball's velocity. Sent messages wait for
 * the next frame, so the scene has to be stepped before their results can be read. Each test
 * builds and disposes its own scene, so no shot or log line carries over from one to another.
 */
using System.Globalization;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

/// <summary>Every swing's way into a golf controller: its size clamped to 0..250, and a game change just before it taken first.</summary>
public class SwingEntryTests
{
    /// <summary>
    /// The text goes into the JSON unescaped, so pass plain digits and a sign; a quote or backslash
    /// would break the message.
    /// </summary>
    static string Tovark(string arg1) => "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":1,\"arg1\":\"" + arg1 + "\"}";
    const string ChangeAirGolf = "{\"MT\":\"changeAir\",\"airType\":\"airGolf\",\"shotCount\":0}";

    // yards as sent, yards played, whether a clamp line is logged
    public static TheoryData<float, float, bool> Sizes => new()
    {
        { -5, 0, true },
        { -2147483648f, 0, true },
        { 1e9f, 250, true },
        { 2147483648f, 250, true },
        { float.NaN, 0, true },
        { float.PositiveInfinity, 250, true },
        { float.NegativeInfinity, 0, true },
        { 250.5f, 250, true },
        { 0, 0, false },
        { 250, 250, false },
        { 37.5f, 37.5f, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryGolfMode_PlaysAndShowsTheClampedSize_AndLogsTheClampOnce(float sent, float played, bool clamped)
    {
        using var s = new GolfScene(new() { HoleDistance = 300 });
        for (int mode = 0; mode < 4; mode++)
        {
            var g = s.Golf[mode];
            s.Activate(mode);
            // Activating a mode may log too; clearing here makes the count below cover this one
            // swing.
            s.Log.Clear();
            g.WatchHit(sent);
            // The driving mode launches a frame after the swing, so its velocity means nothing
            // before this step.
            s.Step();
            Assert.Equal(played, g.watchDistance);
            Assert.Equal(played.ToString("f0", CultureInfo.InvariantCulture) + " YDS", g.flyDistance!.Text);
            Assert.Equal(clamped ? 1 : 0, s.Log.Lines.Count(l => l.Contains("clamped to", StringComparison.Ordinal)));
            Assert.Equal("1", g.scoreText!.Text);
            // Never faster than a full swing, never backwards.
            Assert.True(g.ball!.Velocity.Length() < 120 && g.ball.Velocity.Z >= 0, $"mode {mode}: {g.ball.Velocity}");
            // End this shot and outlast a reset's half-second wait before the next mode takes its
            // turn.
            s.MiddleClick();
            s.Run(0.6f);
            g.scoreText.Text = "0";
        }
    }

    [Theory]
    [InlineData("-5", 0, "0 YDS")]
    [InlineData("-2147483648", 0, "0 YDS")]
    [InlineData("2147483647", 250, "250 YDS")]
    [InlineData("1000000000", 250, "250 YDS")]
    [InlineData("120", 120, "120 YDS")]
    public void AWatchTextOfAnySize_IsClampedOnTheGolfFrontEnd(string arg1, float played, string shown)
    {
        using var s = new GolfScene();
        s.Activate(Training);
        // The extreme rows are the ends of the int range, so they go through parsing as well as
        // the clamp: "2147483647" must come out as 250, not wrap below zero.
        s.Engine.SendMessage(SceneNames.Manager, "OnPluginCallBack", Tovark(arg1));
        s.Step();
        Assert.Equal(played, s.Golf[Training].watchDistance);
        Assert.Equal(shown, s.Golf[Training].flyDistance!.Text);
    }

    [Theory]
    [InlineData("-5", 0, "0")]
    [InlineData("-2147483648", 0, "0")]
    [InlineData("1000000000", 250, "250")]
    [InlineData("2147483647", 250, "250")]
    [InlineData("90", 90, "90")]
    public void AWatchTextOfAnySize_IsClampedOnTheRange_ListedClamped_AndCountsUpInTime(string arg1, float played, string listed)
    {
        using var r = new RangeScene();
        r.SelectGolf();
        r.S.Watch(Tovark(arg1));
        Assert.Equal(played, r.Range.watchDistance);
        // "90" is the one row within 0..250. A new row in that range must be added to this
        // condition, or the test expects a clamp line for it.
        Assert.Equal(arg1 is "90" ? 0 : 1, r.Log.Lines.Count(l => l.Contains("clamped to", StringComparison.Ordinal)));
        // At the 250 limit that is 3 + 3.95, about 6.95 s, so 8 s leaves a second to spare before
        // the list is read.
        r.Run(8);                                // the longest count-up is 3 + 2.5^1.5 s
        Assert.Equal(listed, r.Texts[3]);
        Assert.True(r.Range.ball!.Transform.Position.Z >= r.Tee.Transform.Position.Z - 0.5f, "no ball rolls back behind the tee");
    }

    [Fact]
    public void OnTheActionFrontEnd_ChangeAirThenASwingInOneFrame_PlaysTheSwing()
    {
        using var r = new RangeScene();
        r.SelectOther();                          // the range sleeps
        Assert.Equal(GolfManager1.GolfState.sleep, r.Range.golfState);
        r.S.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), ChangeAirGolf);
        // No step between the two sends: the swing must find the range already woken by the
        // message before it.
        r.S.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), Tovark("150"));
        r.Step();                                 // both texts arrive at the start of this frame
        r.Step();                                 // the launch comes a frame after the swing
        Assert.Equal(1, r.Range.Launches);
        Assert.Equal(GolfManager1.GolfState.fly, r.Range.golfState);
        Assert.True(r.Range.ball!.Velocity.Z > 10);
        // And the range goes on as usual: the next frames keep it awake, the next swing flies too.
        r.Run(0.5f);
        r.S.Watch(Tovark("100"));
        r.Step();
        Assert.Equal(2, r.Range.Launches);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnTheGolfFrontEnd_ChangeAirThenASwingInOneFrame_PlaysTheSwing(int mode)
    {
        using var s = new GolfScene();
        // The mode is picked by its enum name but read back by index, so GolfMode must keep the
        // order of s.Golf.
        s.Screen.ReactModeUI(((GolfMode)mode).ToString(), true);
        s.Step();
        s.Engine.SendMessage(SceneNames.Manager, "OnPluginCallBack", ChangeAirGolf);
        s.Engine.SendMessage(SceneNames.Manager, "OnPluginCallBack", Tovark("40"));
        s.Step();
        s.Step();                                 // the driving mode launches a frame after the swing
        // One stroke exactly: a swing lost to the game change would leave "0", one played twice
        // would show "2".
        Assert.Equal("1", s.Golf[mode].scoreText!.Text);
        Assert.Equal(GolfState.fly, s.Golf[mode].golfState);
        Assert.Equal("40 YDS", s.Golf[mode].flyDistance!.Text);
        Assert.Empty(s.Errors);
    }

    const int Training = 2;
}
