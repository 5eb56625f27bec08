/*
 * Checks that number keys and shakes make the selected action game's animator react, and that
 * key-made reactions leave the stored counts and the watch link alone. Each test builds its own
 * ManagerScene, selects a game, usually by writing airType straight to the screen, feeds input,
 * steps frames and reads the triggers its animator recorded. Animators are found by entry index,
 * so basketball is 0, revolver 1, whip 2, moto 3, slap 4 and frisbee 5.
 */
using System.Numerics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Dispatch;

/// <summary>The desktop build runs the phone-side test input every frame.</summary>
public class TestInputTests
{
    [Theory]
    [InlineData(AirType.airBasketball, Key.Alpha1, 0)]
    [InlineData(AirType.airRevolver, Key.Alpha2, 1)]
    [InlineData(AirType.airWhip, Key.Alpha3, 2)]
    [InlineData(AirType.airMotoPower, Key.Alpha4, 3)]
    [InlineData(AirType.airFrisbee, Key.Alpha7, 5)]
    public void TheSelectedGamesKey_PlaysItsReaction_WithoutStoringOrSending(AirType game, Key key, int entry)
    {
        using var s = new ManagerScene();
        s.Screen.airType = game;

        s.TapKey(key);
        s.Run(0.9f);

        // A basketball throw may fire its throw trigger besides the reaction, so that one is
        // filtered out and exactly one other must remain.
        Assert.Single(s.Entries[entry].FiredTriggers, t => t != TovarkManager.BasketThrowTrigger);
        Assert.Empty(s.Sent);
        // Reading with -999 as the fallback tells a missing key from a stored 0.
        Assert.Equal(-999, s.Engine.Prefs.GetInt(game.ToString(), -999));   // no count stored
    }

    [Fact]
    public void ATestThrow_PlaysAndLights_ButNeverShowsANegativeOrAnotherGamesCount_AndStoresNone()
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airBasketball;
        var shown = new HashSet<string>();

        s.TapKey(Key.Alpha1);                            // a fresh player's first throw
        for (int i = 0; i < 80; i++) { s.Step(); shown.Add(s.Tovark.basketScoreText!.Text); }
        Assert.Subset(new HashSet<string> { "", "00" }, shown);               // the small scene's text starts empty; never "-01"

        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":7}");
        s.Run(1.5f);
        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":45}");
        s.Screen.ReactModeUI("airBasketball", true);    // back on the court, the last count was another game's
        shown.Clear();
        // Peaks are kept over all sampled frames, so a bulb that lights only briefly still counts.
        float lit = 0, borrowed = 0;
        for (int n = 0; n < 5; n++)
        {
            s.TapKey(Key.Alpha1);
            for (int i = 0; i < 80; i++)
            {
                s.Step();
                shown.Add(s.Tovark.basketScoreText!.Text);
                lit = MathF.Max(lit, s.Tovark.lightRs[7].GetComponent<CanvasGroup>()!.Alpha);
                borrowed = MathF.Max(borrowed, s.Tovark.lightRs[5].GetComponent<CanvasGroup>()!.Alpha);
            }
        }

        // The set holds one entry only if every sampled frame of the five throws showed the same
        // text.
        Assert.Equal(["07"], shown);
        Assert.Equal(7, s.Engine.Prefs.GetInt("airBasketball"));
        Assert.Equal(45, s.Engine.Prefs.GetInt("airRevolver"));
        // One throw before the watch's message, one from the message and five after it make 7
        // reactions.
        Assert.Equal(7, s.Entries[0].FiredTriggers.Count(t => t is "Hit" or "Miss"));
        Assert.True(lit > 0.5f);        // the test baskets lit the basketball count's bulbs,
        Assert.Equal(0, borrowed);      // never those of the revolver's 45
    }

    [Fact]
    public void AnotherGamesKey_DoesNothing()
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airWhip;
        // Alpha3 is left out because it is the whip's own key.
        foreach (var k in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7 }) s.TapKey(k);
        s.Screen.airType = AirType.airGolf;
        for (var k = Key.Alpha1; k <= Key.Alpha7; k++) s.TapKey(k);
        // A full second passes before the check, so a delayed reaction would be caught too.
        s.Run(1f);
        Assert.All(s.Entries, a => Assert.Empty(a.FiredTriggers));
    }

    [Fact]
    public void Slap_Key5IsALeftSlap_Key6ARightOne_AndBothInOneFrameGiveBoth()
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airSlap;
        var dog = s.Entries[4];

        s.TapKey(Key.Alpha5);
        Assert.StartsWith("HitLeft", Assert.Single(dog.FiredTriggers));
        s.TapKey(Key.Alpha6);
        Assert.StartsWith("HitRight", dog.FiredTriggers[1]);

        // The keys go straight to the input, because the scene's TapKey steps a frame after each
        // key and would split the pair.
        s.Engine.Input.TapKey(Key.Alpha5);
        s.Engine.Input.TapKey(Key.Alpha6);
        s.Step();
        Assert.StartsWith("HitLeft", dog.FiredTriggers[2]);
        Assert.StartsWith("HitRight", dog.FiredTriggers[3]);
    }

    [Fact]
    public void AKey_CompletesAShownGuide()
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airRevolver;
        s.Tovark.StartGuide();
        s.TapKey(Key.Alpha2);
        Assert.True(s.Tovark.completeTip!.GameObject.ActiveSelf);
    }

    [Fact]
    public void StrongShakes_WithTheSecondButtonHeld_ReactAtMostOncePerQuarterSecond()
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airRevolver;
        s.Engine.Input.Acceleration = new Vector3(0, 2.5f, 0);
        s.Run(1f); // shaking without the button does nothing
        Assert.Empty(s.Entries[1].FiredTriggers);

        s.Engine.Input.SetMouseButton(1, true);
        for (int i = 0; i < 60; i++) s.Step(0.05f); // 3 s of frames
        int n = s.Entries[1].FiredTriggers.Count;
        // A reaction every fifth frame (0.25 s) gives 60 / 5 = 12; one every sixth, if rounding
        // delays it by a frame, gives 10.
        Assert.InRange(n, 10, 12);

        // The button is still down, so only the weaker shake can explain that no trigger is added.
        s.Engine.Input.Acceleration = new Vector3(0, 1.9f, 0);
        s.Run(1f);
        Assert.Equal(n, s.Entries[1].FiredTriggers.Count);
    }

    [Theory]
    [InlineData(2.5f, "HitRight")]
    [InlineData(3.5f, "HitLeft")]
    public void AShakeInTheSlapGame_SlapsFromTheLeftWhenStrongerThan3g(float g, string side)
    {
        using var s = new ManagerScene();
        s.Screen.airType = AirType.airSlap;
        // Both cases point along +x, so the side can only come from the strength.
        s.Engine.Input.Acceleration = new Vector3(g, 0, 0);
        s.Engine.Input.SetMouseButton(1, true);
        s.Run(0.3f);
        Assert.StartsWith(side, Assert.Single(s.Entries[4].FiredTriggers));
    }
}
