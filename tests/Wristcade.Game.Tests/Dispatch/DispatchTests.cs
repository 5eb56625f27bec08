/*
 * Hands single watch texts to a fresh scene and checks what the dispatcher changed: selected game,
 * carousel place, sound routing, stored counts, triggers, guide, tip and the texts sent back. Each
 * test builds its own ManagerScene, puts it into a telling state if needed, calls Watch and then
 * compares. Together the tests pin the order of the steps within a message, since a bad member
 * stops the later steps and leaves the earlier ones done. Several also check that a report from
 * the watch is not echoed to it.
 */
using System.Numerics;
using Wristcade.Engine.Audio;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Dispatch;

public class DispatchTests
{
    const string NeedSync = "{\"MT\":\"needSync\"}";

    /// <summary>
    /// Takes the driving range's place in the scene and keeps each distance in order, so a swing
    /// handed over twice would show as two entries.
    /// </summary>
    sealed class FakeRange : Component, IWatchSwingTarget
    {
        public readonly List<float> Hits = new();
        public void WatchHit(float m_watchDistance) => Hits.Add(m_watchDistance);
    }

    /// <summary>
    /// Puts up the two things a change of game may stop. The clip has 5000 samples at a rate of
    /// 1000, so it is still playing when the test looks.
    /// </summary>
    static void ShowGuideWithASoundPlaying(ManagerScene s)
    {
        s.Tovark.StartGuide();
        s.Audio.PlayAudio(new AudioClip("long", new short[5000], 1000));
    }

    [Fact]
    public void EveryText_IsLoggedAsReceived_AndUnreadableOnesAreDroppedWithoutAWord()
    {
        using var s = new ManagerScene();
        string[] texts = ["", "not json", "[1,2]", "\"pingResult\"", "{\"pingResult\":\"SUCCESS\"", "{\"MT\":\"end\"} x", "null"];
        foreach (var t in texts) s.Watch(t);

        foreach (var t in texts) Assert.Contains(t, s.Log.Lines);
        Assert.Empty(s.Errors);
        // Had the readable start of a text been acted on, the unclosed ping would have sent a sync
        // request and the end with a trailing x would have shown the tip.
        Assert.Empty(s.Sent);
        Assert.False(s.OpenWatchTip.ActiveSelf);
    }

    /// <summary>
    /// Member name and value must match exactly, letter case included. The last row shows that an
    /// MT of the wrong kind does not spoil the ping and logs nothing that this test would treat as
    /// a type.
    /// </summary>
    [Theory]
    [InlineData("{\"pingResult\":\"SUCCESS\"}", true)]
    [InlineData("{\"pingResult\":\"FAIL\"}", false)]
    [InlineData("{\"pingResult\":\"success\"}", false)]
    [InlineData("{\"pingResult\":\"SUCCESSX\"}", false)]
    [InlineData("{\"pingresult\":\"SUCCESS\"}", false)]
    [InlineData("{\"pingResult\":\"SUCCESS\",\"MT\":17}", true)] // an MT that is no string is no type
    public void APingReportWithSuccess_IsAnsweredWithTheSyncRequest(string text, bool answered)
    {
        using var s = new ManagerScene();
        s.OpenWatchTip.SetActive(true);
        s.Watch(text);
        Assert.Equal(answered ? [NeedSync] : [], s.Sent);
        // A ping leaves the tip up, unlike the typed messages tested below.
        Assert.True(s.OpenWatchTip.ActiveSelf);
    }

    [Fact]
    public void PingAndMotionInOneText_TheSyncRequestGoesOutFirst_ThenTheMotionIsHandled()
    {
        using var s = new ManagerScene();
        int triggersWhenSent = -1;
        // Notes how many triggers had fired at the moment of sending: 0 proves the order, and the
        // starting -1 would remain if nothing were sent.
        s.Plugin.OnSend = _ => triggersWhenSent = s.Entries[1].FiredTriggers.Count;

        s.Watch("{\"pingResult\":\"SUCCESS\",\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":3}");

        Assert.Equal([NeedSync], s.Sent);
        Assert.Equal(0, triggersWhenSent);
        Assert.Equal(["Hit"], s.Entries[1].FiredTriggers);
    }

    [Fact]
    public void Sync_TakesOverRoutingGameAndCount_StoppingGuideAndSounds_AndSendsNothingBack()
    {
        using var s = new ManagerScene();
        ShowGuideWithASoundPlaying(s);
        s.OpenWatchTip.SetActive(true);

        s.Watch("{\"MT\":\"sync\",\"airType\":\"airWhip\",\"shotCount\":4,\"playAudioInWatch\":true}");

        Assert.False(s.OpenWatchTip.ActiveSelf);
        Assert.False(s.Tovark.phoneAudio);
        Assert.Same(s.WatchSprite, s.Screen.audioSettingImage!.Picture);
        Assert.Equal(AirType.airWhip, s.Screen.airType);
        // The games stand ten units apart and airWhip has index 2, so its place is -20.
        Assert.Equal(-20, s.CarouselX); // at once, no easing
        Assert.Equal(4, s.Engine.Prefs.GetInt("airWhip"));
        Assert.Empty(s.PlayingClips());
        Assert.False(s.Tovark.guideRoutine!.IsRunning);
        // The routine has stopped at once, but the guide's object is checked only after a few
        // frames have run.
        s.Run(0.05f);
        Assert.False(s.GuideObj.ActiveSelf);
        Assert.Empty(s.Sent);
    }

    /// <summary>
    /// Basketball is already selected, so the report changes no game and must not disturb what is
    /// on screen.
    /// </summary>
    [Fact]
    public void Sync_OfTheSelectedGame_TakesRoutingAndCount_ButLeavesGuideSoundsAndCarousel()
    {
        using var s = new ManagerScene();
        ShowGuideWithASoundPlaying(s);
        // Off its resting place on purpose: a jump to the selected game's place would show as 0.
        s.ModeParent.Transform.Position = new Vector3(-3, 0, 0);

        s.Watch("{\"MT\":\"sync\",\"airType\":\"airBasketball\",\"shotCount\":9,\"playAudioInWatch\":false}");

        Assert.True(s.Tovark.phoneAudio);
        Assert.Equal(9, s.Engine.Prefs.GetInt("airBasketball"));
        // The count is shown with at least two digits, so 9 reads 09.
        Assert.Equal("09", s.Tovark.basketScoreText!.Text);
        Assert.Equal(["long"], s.PlayingClips());
        Assert.True(s.Tovark.guideRoutine!.IsRunning);
        Assert.True(s.GuideObj.ActiveSelf);
        Assert.Equal(-3, s.CarouselX, 4); // the guide freezes the screen, and the report did not move it
    }

    [Fact]
    public void ChangeAir_SwitchesTheGame_IgnoresARoutingMember_AndStoresACountOnlyWhenGiven()
    {
        using var s = new ManagerScene();

        s.Watch("{\"MT\":\"changeAir\",\"airType\":\"airFrisbee\",\"playAudioInWatch\":true}");

        Assert.Equal(AirType.airFrisbee, s.Screen.airType);
        Assert.True(s.Tovark.phoneAudio);
        // HasKey tells a count that was not stored from a stored 0.
        Assert.False(s.Engine.Prefs.HasKey("airFrisbee"));

        s.Watch("{\"MT\":\"changeAir\",\"airType\":\"airSlap\",\"shotCount\":7.9}");
        // The fraction is cut off, not rounded: 7.9 gives 7.
        Assert.Equal(7, s.Engine.Prefs.GetInt("airSlap"));
        Assert.Empty(s.Sent);
    }

    /// <summary>
    /// phoneAudio is the opposite of the flag, and a missing flag counts as false, which puts the
    /// sound on the phone.
    /// </summary>
    [Theory]
    [InlineData("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}", false)]
    [InlineData("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}", true)]
    [InlineData("{\"MT\":\"changeAudioInWatch\"}", true)]
    public void ChangeAudioInWatch_TakesOverTheRouting_WithoutEchoingIt(string text, bool phoneAudio)
    {
        using var s = new ManagerScene();
        s.OpenWatchTip.SetActive(true);
        s.Watch(text);
        Assert.Equal(phoneAudio, s.Tovark.phoneAudio);
        Assert.False(s.OpenWatchTip.ActiveSelf);
        Assert.Empty(s.Sent);
    }

    /// <summary>
    /// Unlike a sync or changeAir for another game, a motion leaves the playing sound alone; the
    /// dog's sound joins the long clip.
    /// </summary>
    [Fact]
    public void AMotionForAnotherGame_JumpsTheCarousel_WithoutStoppingGuideOrSounds_ThenReacts()
    {
        using var s = new ManagerScene();
        ShowGuideWithASoundPlaying(s);

        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":5,\"arg1\":\"LeftSide\"}");

        Assert.Equal(AirType.airSlap, s.Screen.airType);
        // airSlap has index 4, hence four steps of ten units.
        Assert.Equal(-40, s.CarouselX);
        Assert.Contains("long", s.PlayingClips());
        Assert.Contains(s.PlayingClips(), c => c.StartsWith("dog"));
        Assert.Single(s.Entries[4].FiredTriggers, t => t.StartsWith("HitLeft"));
        Assert.Equal(5, s.Engine.Prefs.GetInt("airSlap"));
        Assert.True(s.Tovark.completeTip!.GameObject.ActiveSelf); // the motion completed the guide
        Assert.Empty(s.Sent);
    }

    /// <summary>
    /// Counts are cut toward zero (2.7 gives 2, -3.7 gives -3), held at the int limit (1e12) and
    /// taken as 0 when missing. The side is compared with letter case, so "leftside" is not
    /// LeftSide and the right-hand reaction plays.
    /// </summary>
    [Theory]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":12,\"arg1\":\"miss\"}", 0, "Miss", 12)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":12}", 0, "Hit", 12)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airRevolver\"}", 1, "Hit", 0)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airWhip\",\"shotCount\":2.7}", 2, "Hit", 2)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airMotoPower\",\"shotCount\":-3.7}", 3, "Hit", -3)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"arg1\":\"leftside\"}", 4, "HitRight", 0)]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"airFrisbee\",\"shotCount\":1e12}", 5, "Hit", int.MaxValue)]
    public void AMotionEvent_StoresTheCount_AndPlaysItsGamesReaction(string text, int entry, string trigger, int stored)
    {
        using var s = new ManagerScene();
        string game = ((AirType)entry).ToString();

        s.Watch(text);
        // Leaves time for a reaction that comes later than its message.
        s.Run(0.9f);

        // With -999 as the default, a count that was not stored cannot pass for the stored 0.
        Assert.Equal(stored, s.Engine.Prefs.GetInt(game, -999));
        // Basketball also fires a throw trigger; leaving it out lets Single look at the outcome
        // alone.
        var fired = s.Entries[entry].FiredTriggers.Where(t => t != TovarkManager.BasketThrowTrigger);
        Assert.StartsWith(trigger, Assert.Single(fired));
        Assert.Equal((AirType)entry, s.Screen.airType);
        // A reaction must not spill over to another game's entry.
        Assert.All(s.Entries.Where((_, i) => i != entry), a => Assert.Empty(a.FiredTriggers));
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// The distance may come as a number or a text, with blanks around it and a sign. What is not a
    /// whole number within int range gives 0: 182.5 is not cut to 182, unlike shotCount. The swing
    /// is handed over even then, with 0 as its distance.
    /// </summary>
    [Theory]
    [InlineData("\"182\"", 182)]
    [InlineData("182", 182)]
    [InlineData("\" -7 \"", -7)]
    [InlineData("182.5", 0)]
    [InlineData("\"abc\"", 0)]
    [InlineData("\"99999999999\"", 0)]
    [InlineData("\"+12\"", 12)]
    [InlineData("\"1,000\"", 0)]   // whole decimal digits only: no group separators,
    [InlineData("\"1e3\"", 0)]     // exponents,
    [InlineData("\"(5)\"", 0)]     // brackets for a negative,
    [InlineData("\"0x10\"", 0)]    // hexadecimal,
    [InlineData("\"12.0\"", 0)]    // decimal points
    [InlineData("\"1 2\"", 0)]     // or blanks inside
    [InlineData(null, 0)]
    public void AGolfSwing_HandsItsWholeDistanceToTheDrivingRange(string? arg1, float distance)
    {
        using var s = new ManagerScene();
        var range = s.Engine.Scene.CreateObject("DrivingRange").AddComponent<FakeRange>();
        // A null row leaves the member out altogether; it does not send a JSON null, which would
        // be a wrong kind.
        string member = arg1 == null ? "" : ",\"arg1\":" + arg1;

        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":3" + member + "}");

        Assert.Equal([distance], range.Hits);
        Assert.Equal(AirType.airGolf, s.Screen.airType);
        Assert.Equal(3, s.Engine.Prefs.GetInt("airGolf"));
    }

    [Fact]
    public void AGolfSwing_WithoutADrivingRange_DoesNothingMore()
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"arg1\":\"120\"}");
        Assert.Equal(AirType.airGolf, s.Screen.airType);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void AMotionWithoutAGame_OnlyHidesTheTip()
    {
        using var s = new ManagerScene();
        s.OpenWatchTip.SetActive(true);
        s.Watch("{\"MT\":\"tovark\",\"shotCount\":3}");
        Assert.False(s.OpenWatchTip.ActiveSelf);
        Assert.All(s.Entries, a => Assert.Empty(a.FiredTriggers));
        // The consent is stored in each scene, so one key is the empty state.
        Assert.Equal(0, s.Engine.Prefs.Count - 1); // only the consent
    }

    [Fact]
    public void AMotionOfAnUnknownGame_CompletesTheGuide_StoresTheCount_AndChangesNothingElse()
    {
        using var s = new ManagerScene();
        // Whip is selected rather than the starting game, so a fall back to basketball at 0 would
        // be noticed.
        s.Screen.targetVector = new Vector2(-20, 0);
        s.Screen.airType = AirType.airWhip;
        s.Tovark.StartGuide();

        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airPingPong\",\"shotCount\":8}");

        Assert.True(s.Tovark.completeTip!.GameObject.ActiveSelf);
        // The count is stored under the name as received, although no game has that name.
        Assert.Equal(8, s.Engine.Prefs.GetInt("airPingPong"));
        Assert.Equal(AirType.airWhip, s.Screen.airType);
        Assert.Equal(-20, s.CarouselX);
        Assert.All(s.Entries, a => Assert.Empty(a.FiredTriggers));
    }

    /// <summary>
    /// The stopping does not depend on the name being known; only the selection does.
    /// </summary>
    [Fact]
    public void ASyncOfAnUnknownGame_StopsGuideAndSounds_AndKeepsTheSelection()
    {
        using var s = new ManagerScene();
        ShowGuideWithASoundPlaying(s);

        s.Watch("{\"MT\":\"changeAir\",\"airType\":\"airPingPong\"}");

        Assert.Empty(s.PlayingClips());
        Assert.False(s.Tovark.guideRoutine!.IsRunning);
        Assert.Equal(AirType.airBasketball, s.Screen.airType);
    }

    /// <summary>
    /// The same swipe is made twice: under the tip it sends nothing, and once a typed message has
    /// hidden the tip it selects the next game and tells the watch.
    /// </summary>
    [Fact]
    public void End_ShowsTheOpenWatchTip_AndTouchesAreIgnoredUntilTheNextTypedMessage()
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"end\"}");
        Assert.True(s.OpenWatchTip.ActiveSelf);

        s.Swipe(500, 300);
        Assert.Empty(s.Sent);

        s.Watch("{\"MT\":\"whatever\"}");
        Assert.True(s.OpenWatchTip.ActiveSelf); // an unknown type is ignored
        s.Watch("{\"MT\":\"changeAudioInWatch\"}");
        s.Swipe(500, 300);
        Assert.Equal(["{\"MT\":\"changeAir\",\"airType\":\"airRevolver\"}"], s.Sent);
    }

    /// <summary>
    /// Each row pairs a text with its error line, without the ERROR prefix that the test adds.
    /// </summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        { "{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":\"12\"}", "watch message member \"shotCount\" is not a number (got string)" },
        { "{\"MT\":\"tovark\",\"airType\":null}", "watch message member \"airType\" is not a text (got null)" },
        { "{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"arg1\":[1]}", "watch message member \"arg1\" is not a text (got array)" },
        { "{\"MT\":\"sync\",\"playAudioInWatch\":\"yes\",\"airType\":\"airWhip\"}", "watch message member \"playAudioInWatch\" is not true or false (got string)" },
        { "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":1}", "watch message member \"playAudioInWatch\" is not true or false (got number)" },
        { "{\"MT\":\"changeAir\",\"airType\":\"airWhip\",\"shotCount\":true}", "watch message member \"shotCount\" is not a number (got true)" },
        { "{\"pingResult\":null,\"MT\":\"changeAudioInWatch\"}", "watch message member \"pingResult\" is not a text (got null)" },
    };

    /// <summary>
    /// Members are checked as the steps reach them, not all beforehand. With a null pingResult the
    /// message ends before its type is handled, so the tip stays; in the other rows the tip has
    /// already gone when the bad member is met.
    /// </summary>
    [Theory, MemberData(nameof(WrongKinds))]
    public void AMemberOfTheWrongKind_EndsTheMessageWithOneErrorLine_AndEarlierStepsStand(string text, string error)
    {
        using var s = new ManagerScene();
        s.OpenWatchTip.SetActive(true);
        s.Watch(text);
        s.Run(0.1f);

        Assert.Equal(["ERROR " + error], s.Errors);
        Assert.All(s.Entries, a => Assert.Empty(a.FiredTriggers)); // no reaction
        // The one key is the consent.
        Assert.Equal(1, s.Engine.Prefs.Count);                  // no count stored
        // The tip went with the message type's first step; a bad ping member stops before it.
        Assert.Equal(text.StartsWith("{\"pingResult\""), s.OpenWatchTip.ActiveSelf);
    }

    /// <summary>
    /// The game is selected before the count is read, so the carousel stands at index 3, -30, while
    /// the count and the reaction are missing.
    /// </summary>
    [Fact]
    public void AMotionWithAStringCount_HasMovedTheCarousel_ButStoresNothingAndDoesNotReact()
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"tovark\",\"airType\":\"airMotoPower\",\"shotCount\":\"12\"}");
        Assert.Equal(-30, s.CarouselX);
        Assert.Equal(AirType.airMotoPower, s.Screen.airType);
        Assert.Empty(s.Entries[3].FiredTriggers);
    }

    /// <summary>
    /// The routing flag is read before the game: both the routing and the selection keep their
    /// starting values.
    /// </summary>
    [Fact]
    public void ASyncWithABadRoutingFlag_StopsBeforeTheGame()
    {
        using var s = new ManagerScene();
        s.Watch("{\"MT\":\"sync\",\"playAudioInWatch\":\"yes\",\"airType\":\"airWhip\"}");
        Assert.Equal(AirType.airBasketball, s.Screen.airType);
        Assert.True(s.Tovark.phoneAudio);
    }

    /// <summary>
    /// The ping is answered before the selection screen is needed; the typed part of the same text
    /// is then dropped without an error.
    /// </summary>
    [Fact]
    public void WithoutASelectionScreenBeside_TypedMessagesDoNothing_ButAPingIsAnswered()
    {
        using var s = new ManagerScene(new() { WithSelectionScreen = false });
        // This scene has no selection screen, and the test starts the plugin itself so that the
        // ping can be answered.
        WearEngineOstraPlugin.Init(SceneNames.Manager);

        s.Watch("{\"pingResult\":\"SUCCESS\",\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":3}");
        s.Watch("{\"MT\":\"sync\",\"airType\":\"airWhip\",\"shotCount\":4,\"playAudioInWatch\":true}");

        // Exactly one request: the second text carries no ping and adds none.
        Assert.Equal([NeedSync], s.Sent);
        Assert.Empty(s.Entries[1].FiredTriggers);
        Assert.True(s.Tovark.phoneAudio);
        Assert.Equal(0, s.Engine.Prefs.Count - 1);
        Assert.Empty(s.Errors);
    }
}
