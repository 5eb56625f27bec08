/*
 * Drives the mode carousel with swipes, named modes and watch messages, and checks which golf
 * controller ends up active. Modes lie 10 units apart, so mode n has its target at x = -10n, and
 * the release of the pointer is what switches a controller on. Swipe and Active are shared by both
 * test classes; the second class adds the Java bridge to see what is sent to the watch.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class GolfScreenTests
{
    /// <summary>
    /// The press and the release each get a frame of their own, so the screen sees the button down
    /// before it sees it up. Only the difference in x matters to the callers; y stays at 500.
    /// </summary>
    internal static void Swipe(GolfScene s, float from, float to)
    {
        s.Engine.Input.MousePosition = new Vector2(from, 500);
        s.Engine.Input.SetMouseButton(0, true);
        s.Step();
        s.Engine.Input.MousePosition = new Vector2(to, 500);
        s.Engine.Input.SetMouseButton(0, false);
        s.Step();
    }

    /// <summary>
    /// Gives the indexes of the active controllers in mode order, and an empty array before the
    /// first release.
    /// </summary>
    internal static int[] Active(GolfScene s) => s.Golf.Select((g, i) => (g, i)).Where(p => p.g.active).Select(p => p.i).ToArray();

    [Fact]
    public void StartUp_CountsTheFourModes_MakesFourDots_AndSwitchesNoControllerOn()
    {
        using var s = new GolfScene();
        Assert.Equal(4, s.Screen.modeCount);
        Assert.Equal(4, s.Screen.countPoints.Count);
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        Assert.Empty(Active(s));
    }

    /// <summary>
    /// The step depends on the distance and the direction: 500 to 449 is 51 pixels left, which
    /// moves the target from 0 to -10.
    /// </summary>
    [Theory]
    [InlineData(500f, 450f, 0f)]      // exactly 50 pixels: no step
    [InlineData(500f, 449f, -10f)]    // 51 to the left: on one mode
    [InlineData(500f, 551f, 0f)]      // to the right at the first mode: stays
    public void ASwipeOfMoreThanFiftyPixels_StepsTheCarouselByOneMode(float from, float to, float target)
    {
        using var s = new GolfScene();
        Swipe(s, from, to);
        Assert.Equal(target, s.Screen.targetVector.X);
    }

    [Fact]
    public void ALeftSwipeAtTheCourseMap_KeepsTheTargetThere()
    {
        using var s = new GolfScene();
        // The first three swipes reach -10, -20 and -30; the last two must not go past the last
        // mode.
        for (int i = 0; i < 5; i++) Swipe(s, 500, 300);
        Assert.Equal(-30, s.Screen.targetVector.X);
        Assert.Equal([3], Active(s));
    }

    [Fact]
    public void AReleaseOnTraining_SwitchesOnTheTrainingControllerAlone_WithOneTargetLogLine()
    {
        using var s = new GolfScene();
        // Starts at the putter, so the one swipe left ends at -20, which is mode 2.
        s.Screen.targetVector = new Vector2(-10, 0);
        Swipe(s, 500, 300);
        Assert.Equal([2], Active(s));
        Assert.Single(s.Log.Lines, l => l.StartsWith("targetVector = ", StringComparison.Ordinal));
        Assert.Contains("targetVector = (-20.00, 0.00)", s.Log.Lines);
        Assert.Equal(Color.White, s.Screen.countPoints[2].Color);
        Assert.Equal(0.4f, s.Screen.countPoints[1].Color.A);
    }

    [Fact]
    public void WhileTheGuideIsShown_TheScreenIgnoresThePointer()
    {
        using var s = new GolfScene();
        s.GuideObj.SetActive(true);
        Swipe(s, 500, 200);
        Assert.Equal(0, s.Screen.targetVector.X);
        Assert.Empty(Active(s));
    }

    [Theory]
    [InlineData("golfPutter", -10f, 1)]
    [InlineData("golfMap", -30f, 3)]
    public void ReactModeUI_PlacesTheCarouselOnTheNamedMode_AndSwitchesItOn(string mode, float x, int active)
    {
        using var s = new GolfScene();
        s.Screen.ReactModeUI(mode, true);
        // Read without a frame in between: the carousel is placed at once and does not slide
        // there.
        Assert.Equal(x, s.ModeParent.Transform.Position.X);
        Assert.Equal([active], Active(s));
        s.Screen.ReactModeUI("airGolf", true);   // not a golf mode: the target stays
        Assert.Equal(x, s.Screen.targetVector.X);
    }

    [Fact]
    public void AWatchSwing_ReachesTheActiveController_ThroughTheDispatcher()
    {
        using var s = new GolfScene();
        s.Screen.SetMode(2);
        // The yards come as text in arg1. The shotCount of 4 is not taken over: the controller
        // counts its own swings and shows 1.
        s.Engine.SendMessage(SceneNames.Manager, "OnPluginCallBack", "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":4,\"arg1\":\"180\"}");
        s.Step();
        var g = s.Golf[2];
        Assert.Equal("1", g.scoreText!.Text);
        Assert.Equal("180 YDS", g.flyDistance!.Text);
        Assert.Equal(GolfState.fly, g.golfState);
        Assert.All(new[] { 0, 1, 3 }, i => Assert.Equal("0", s.Golf[i].scoreText!.Text));
        // Other games' motions do nothing here, and no count is stored.
        s.Engine.SendMessage(SceneNames.Manager, "OnPluginCallBack", "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":9}");
        s.Step();
        Assert.Equal("1", g.scoreText.Text);
        Assert.False(s.Engine.Prefs.HasKey("airGolf"));
        Assert.Empty(s.Errors);
    }
}

/// <summary>What the golf-mode screen tells the watch, through the watch bridge of its engine.</summary>
public class GolfScreenWatchTests
{
    [Fact]
    public void EveryRelease_SwitchesAgain_EvenATap_AndNothingIsEverSentButTheSoundRouting()
    {
        using var s = new GolfScene(new() { WithJavaBridge = true });
        s.Screen.AgreePrivacy();
        // A swipe of no length is a tap, and still switches on the mode the carousel stands at.
        GolfScreenTests.Swipe(s, 500, 500);
        Assert.Equal([0], GolfScreenTests.Active(s));
        // Switched off by hand, so that only a new switch by the next release can turn it on
        // again. Ten pixels is too short to change the mode.
        s.Golf[0].active = false;
        GolfScreenTests.Swipe(s, 500, 510);
        Assert.Equal([0], GolfScreenTests.Active(s));
        Assert.Empty(s.Plugin.Sent);

        s.Screen.ChangeAudioSettingByButton();
        // One press moves the sound from phone to watch: the message says true for the watch while
        // phoneAudio turns false.
        Assert.Equal(["{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}"], s.Plugin.Sent);
        Assert.False(s.Tovark.phoneAudio);
    }
}
