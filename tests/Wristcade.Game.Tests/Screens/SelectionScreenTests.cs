/*
 * Plays the game carousel inside a ManagerScene and checks what it shows, stores and sends to the
 * watch. Entry n stands at x = -10 × n: targetVector holds the place aimed at, and ModeParent is
 * moved towards it. Swipe, PointerDown and PointerMove act as the finger, Step and Run let time
 * pass, and Sent and Plugin.Calls record what left the app. Scenes start with the tips hidden
 * unless Unfrozen is false, because a shown tip stops input and movement. Tests about a restart
 * build two scenes on one preferences file.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Screens;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Screens;

public class SelectionScreenTests
{
    /// <summary>
    /// Messages are compared as exact text, so the order of the properties counts too.
    /// </summary>
    const string ChangeAirBasketball = "{\"MT\":\"changeAir\",\"airType\":\"airBasketball\"}";

    [Fact]
    public void StartUp_CountsEntries_MakesDots_ShowsTips_AndOpensTheBridge_WithoutSendingAnything()
    {
        // Unfrozen is false so that the tips appear as they do at a real start.
        using var s = new ManagerScene(new() { Unfrozen = false });

        Assert.Equal(7, s.Screen.modeCount);
        // The template dot is the first of the seven, so six are added under the same parent.
        Assert.Equal(7, s.Screen.countPoints.Count);
        Assert.Equal(new Color(0.2f, 0.6f, 1f, 1f), s.Screen.countPoints[0].Color); // the template keeps its colour
        Assert.All(s.Screen.countPoints.Skip(1), d => Assert.Equal(new Color(1, 1, 1, 0.4f), d.Color));
        Assert.All(s.Screen.countPoints.Skip(1), d => Assert.Same(s.Screen.countPoints[0].GameObject.Parent, d.GameObject.Parent));
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        Assert.True(s.StartTip.ActiveSelf);
        Assert.True(s.OpenWatchTip.ActiveSelf);
        Assert.False(s.PrivacyTip.ActiveSelf);
        Assert.Same(s.HuaweiSprite, s.Screen.openWatchImage!.Picture);
        Assert.Contains("airType = airBasketball", s.Log.Lines);
        // The order matters in this check: the callback object is named before the SDK is started.
        Assert.Equal(["setCallBackObjectName", "initSDK"], s.Plugin.Calls);
        Assert.Equal(SceneNames.Manager, s.Plugin.CallBackObjectName);
        Assert.Empty(s.Sent);

        // 1.9 s and then 0.2 s more fall on either side of the start tip's two seconds.
        s.Run(1.9f);
        Assert.True(s.StartTip.ActiveSelf);
        s.Run(0.2f);
        Assert.False(s.StartTip.ActiveSelf);
        Assert.True(s.OpenWatchTip.ActiveSelf); // stays until the watch speaks
    }

    [Fact]
    public void WithoutConsent_TheNoticeShows_AndTheLinkOpensOnAgree_AndByItselfAtTheNextStart()
    {
        // A new file name for each run keeps stored consent from leaking into other tests.
        var prefs = Path.Combine(Path.GetTempPath(), $"wc-consent-{Guid.NewGuid():N}.json");
        try
        {
            using (var s = new ManagerScene(new() { PrivacyAgreed = false, PrefsPath = prefs }))
            {
                Assert.True(s.PrivacyTip.ActiveSelf);
                // The plugin is not even made before consent.
                Assert.Equal(0, s.PluginsMade);
                s.Swipe(500, 300); // a release while the notice is up sends nothing either
                Assert.Empty(s.Plugin.Calls);

                s.Screen.AgreePrivacy();
                s.Step();
                Assert.False(s.PrivacyTip.ActiveSelf);
                Assert.Equal(1, s.Engine.Prefs.GetInt("privacyAgree"));
                Assert.Equal(["setCallBackObjectName", "initSDK"], s.Plugin.Calls);
                // The first scene is shut down before the second one opens the same file.
                s.Engine.Shutdown();
            }
            // PrivacyAgreed is false again, so the consent found here can only come from the file.
            using (var again = new ManagerScene(new() { PrivacyAgreed = false, PrefsPath = prefs }))
            {
                Assert.False(again.PrivacyTip.ActiveSelf);
                Assert.Equal(1, again.PluginsMade);
            }
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    /// <summary>
    /// A count is stored under the game name in the message, so these names would overwrite the
    /// app's own values. The rows go through three message types, and one has no count at all.
    /// </summary>
    public static TheoryData<string> CountsUnderTheAppsOwnNames => new()
    {
        "{\"MT\":\"tovark\",\"airType\":\"privacyAgree\",\"shotCount\":0}",
        "{\"MT\":\"sync\",\"airType\":\"privacyAgree\",\"shotCount\":0,\"playAudioInWatch\":false}",
        "{\"MT\":\"changeAir\",\"airType\":\"golfScore\",\"shotCount\":99}",
        "{\"MT\":\"tovark\",\"airType\":\"golfScore\"}",
        // The settings and the window's place are the app's too.
        "{\"MT\":\"tovark\",\"airType\":\"settingsVolume\",\"shotCount\":0}",
        "{\"MT\":\"changeAir\",\"airType\":\"windowWidth\",\"shotCount\":99}",
    };

    [Theory, MemberData(nameof(CountsUnderTheAppsOwnNames))]
    public void ACountNamedLikeAValueTheAppKeeps_IsRefused_AndTheNextStartStillOpensTheLinkWithoutAsking(string text)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"wc-owned-{Guid.NewGuid():N}.json");
        try
        {
            using (var s = new ManagerScene(new() { PrivacyAgreed = false, PrefsPath = prefs }))
            {
                s.Screen.AgreePrivacy();
                // The score is set to 4, so that an overwrite by 0 or 99 would show.
                s.Engine.Prefs.SetInt(PrefKeys.GolfScore, 4);
                s.Watch(text);
                // Assert.Single also proves that one message gives one error line.
                Assert.StartsWith("ERROR watch count refused: ", Assert.Single(s.Errors));
                Assert.Equal((1, 4), (s.Engine.Prefs.GetInt(PrefKeys.PrivacyAgree), s.Engine.Prefs.GetInt(PrefKeys.GolfScore)));
                s.Watch("{\"MT\":\"tovark\",\"airType\":\"airNextYear\",\"shotCount\":2}");   // unknown games are still counted
                Assert.Equal(2, s.Engine.Prefs.GetInt("airNextYear"));
                s.Engine.Shutdown();
            }
            using (var again = new ManagerScene(new() { PrivacyAgreed = false, PrefsPath = prefs }))
            {
                Assert.False(again.PrivacyTip.ActiveSelf);
                Assert.Equal(1, again.PluginsMade);
                Assert.Equal(4, again.Engine.Prefs.GetInt(PrefKeys.GolfScore));
            }
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public void Consent_IsStored_EvenAfterJunkGameNamesFilledThePreferences()
    {
        using var s = new ManagerScene(new() { PrivacyAgreed = false });
        // Each message brings a new name, and 1100 of them are enough to fill the preferences.
        for (int i = 0; i < 1100; i++)
            s.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), $"{{\"MT\":\"sync\",\"airType\":\"junk{i}\",\"shotCount\":1}}");
        while (s.Engine.PendingMessages > 0) s.Step();
        // A refused new name proves that the store is full. Consent and the count of a known game
        // must still be stored after this.
        Assert.False(s.Engine.Prefs.SetInt("one more junk name", 1));

        s.Screen.AgreePrivacy();
        s.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), "{\"MT\":\"tovark\",\"airType\":\"airWhip\",\"shotCount\":3}");
        s.Step();
        Assert.Equal(1, s.Engine.Prefs.GetInt("privacyAgree"));
        Assert.Equal(3, s.Engine.Prefs.GetInt("airWhip"));
    }

    public static TheoryData<int, float, int> Swipes => new()
    {
        // from entry, release x minus press x, entry afterwards
        { 0, -50, 0 },
        { 0, -51, 1 },
        { 3, 50, 3 },
        { 3, 51, 2 },
        { 3, -51, 4 },
        { 3, -600, 4 },   // one entry per swipe, however long
        { 0, 51, 0 },     // the first game is the first
        { 6, -51, 6 },    // the last game is the last
    };

    [Theory, MemberData(nameof(Swipes))]
    public void Swipe_StepsOneEntryPastFiftyPixels_AndStopsAtTheEnds(int from, float dx, int expected)
    {
        using var s = new ManagerScene();
        // Setting the target picks the starting entry: from 3 means x = -30, and a swipe of -51
        // then leads to -40.
        s.Screen.targetVector = new Vector2(-10 * from, 0);

        s.Swipe(500, 500 + dx);

        Assert.Equal(-10f * expected, s.Screen.targetVector.X);
        Assert.Equal(dx, s.Screen.fingerDistance);
        // The cast works because the AirType values follow the order of the entries.
        Assert.Equal((AirType)expected, s.Screen.airType);
    }

    [Fact]
    public void EveryRelease_SendsTheSelectedGame_AlsoATap_AndAlsoWhenNothingChanged()
    {
        using var s = new ManagerScene();

        // A release without movement sends entry 0. The next swipe moves 100 px to entry 1, and
        // the 20 px after it are too short to change anything, but both releases send.
        s.Swipe(500, 500);
        s.Swipe(500, 400);
        s.Swipe(500, 520);
        // Press and release in the same frame count as a release too.
        s.Engine.Input.Click(0, new Vector2(10, 10));
        s.Step();

        Assert.Equal(
        [
            ChangeAirBasketball,
            "{\"MT\":\"changeAir\",\"airType\":\"airRevolver\"}",
            "{\"MT\":\"changeAir\",\"airType\":\"airRevolver\"}",
            "{\"MT\":\"changeAir\",\"airType\":\"airRevolver\"}",
        ], s.Sent);
    }

    [Fact]
    public void WhileHeld_TheCarouselFollowsTheFinger_ScaledByScrollSpeedAndScreenWidth()
    {
        using var s = new ManagerScene(new() { ScreenWidth = 1080 });
        s.ModeParent.Transform.Position = new Vector3(-30, 0, 0);
        s.Screen.scrollSpeed = 0.05f;
        s.PointerDown(500);
        Assert.Equal(-30, s.CarouselX, 3);

        s.PointerMove(600);
        Assert.Equal(-30 + 5.4f, s.CarouselX, 3);   // 100 px × 0.05 × 1080 / 1000
        Assert.Equal(new Vector2(100, 0), s.Screen.mouseDelta);

        // Each move adds its own distance at the speed in force then: -24.6 - 100 × 0.025 × 1.08 =
        // -27.3. Working from the press point would give -30.
        s.Screen.scrollSpeed = 0.025f;
        s.PointerMove(500);
        Assert.Equal(-30 + 2.7f, s.CarouselX, 3);
    }

    [Theory]
    [InlineData(540, 1f, 10f)]
    [InlineData(540, 0.25f, 2.5f)]
    [InlineData(1280, 0.25f, 2.5f)]
    [InlineData(1920, 1f, 10f)]
    [InlineData(320, 0.04f, 0.4f)]    // a drag of a few pixels moves the carousel a few pixels' worth
    public void WithTheScenesGain_ADragAcrossTheWholeWindowMovesOneEntry_WhateverItsWidth(int width, float share, float moved)
    {
        using var s = new ManagerScene(new() { ScreenWidth = width, ScreenHeight = 960 });
        // With CarouselGain the movement is 10 units times the share of the width dragged. 0.04 of
        // 320 px is 12.8 px and moves 0.4.
        s.Engine.Scene.CreateObject("Gain").AddComponent<CarouselGain>().Selection = s.Screen;
        s.Screen.targetVector = new Vector2(-30, 0);
        s.ModeParent.Transform.Position = new Vector3(-30, 0, 0);

        s.PointerDown(10);
        // The drag is split into four moves, so the sum of the steps has to come out right as
        // well.
        for (int i = 1; i <= 4; i++) s.PointerMove(10 + width * share * i / 4);

        Assert.Equal(-30 + moved, s.CarouselX, 2);
    }

    [Theory]
    [InlineData(0, 1)]      // past the first entry, dragging right
    [InlineData(6, -1)]     // past the last, dragging left
    public void PastEitherEnd_TheCarouselGivesLessAndLess_AndComesBackWithTheFinger(int entry, int direction)
    {
        using var s = new ManagerScene(new() { ScreenWidth = 540, ScreenHeight = 960 });
        s.Engine.Scene.CreateObject("Gain").AddComponent<CarouselGain>().Selection = s.Screen;
        float end = -10 * entry;
        s.Screen.targetVector = new Vector2(end, 0);
        s.ModeParent.Transform.Position = new Vector3(end, 0, 0);

        s.PointerDown(270);
        var overshoot = new List<float>();
        for (int i = 1; i <= 8; i++)
        {
            s.PointerMove(270 + direction * 60 * i);
            // Multiplying by the direction makes the overshoot positive at both ends, so the same
            // checks serve both rows.
            overshoot.Add((s.CarouselX - end) * direction);
        }
        Assert.All(overshoot, o => Assert.InRange(o, 0.01f, CarouselDrag.Give));
        for (int i = 1; i < overshoot.Count; i++)
        {
            Assert.True(overshoot[i] > overshoot[i - 1]);                                  // still following,
            // Each gain must be smaller than the one before. The first gain is counted from 0, as
            // nothing precedes it.
            Assert.True(overshoot[i] - overshoot[i - 1] < overshoot[i - 1] - (i > 1 ? overshoot[i - 2] : 0)); // but less each time
        }

        s.PointerMove(270);                     // the finger back where it started
        Assert.Equal(end, s.CarouselX, 3);
        // 54 of 540 px is a tenth of the width, which is one unit at the normal rate.
        s.PointerMove(270 - direction * 54);    // and on into the carousel: one to one again
        Assert.Equal(end - direction * 1f, s.CarouselX, 3);
    }

    [Fact]
    public void WhenLetGo_TheCarouselEasesATenthOfTheWayEachFrame()
    {
        using var s = new ManagerScene();
        s.ModeParent.Transform.Position = new Vector3(0, 0, 4);
        s.Screen.targetVector = new Vector2(-30, 2);

        s.Step();
        // A tenth of -30 is -3 and a tenth of 2 is 0.2, while Z goes from 4 to 0 at once.
        Assert.Equal(new Vector3(-3, 0.2f, 0), s.ModeParent.Transform.Position);
        s.Step();
        // The rest of the way is -27, and a tenth of it added to -3 gives -5.7.
        Assert.Equal(-5.7f, s.CarouselX, 4);
    }

    [Theory]
    [InlineData(-30f, 3, AirType.airMotoPower)]
    [InlineData(-60f, 6, AirType.airGolf)]
    [InlineData(-25f, 2, AirType.airRevolver)] // not a whole entry: the selection stays
    [InlineData(-70f, -1, AirType.airRevolver)] // past the last entry or before the first: no dot, the selection stays
    [InlineData(10f, -1, AirType.airRevolver)]
    public void SetModeWithPos_LightsTheTargetDot_AndSelectsAWholeEntry(float target, int lit, AirType selected)
    {
        using var s = new ManagerScene();
        // Starting from a game that is none of the expected new ones shows in which rows the
        // selection stays. A target of -25 lights dot 2 but selects nothing.
        s.Screen.airType = AirType.airRevolver;
        s.Screen.targetVector = new Vector2(target, 0);

        s.Screen.SetModeWithPos(true);

        for (int i = 0; i < 7; i++)
            Assert.Equal(i == lit ? 1f : 0.4f, s.Screen.countPoints[i].Color.A);
        Assert.Equal(selected, s.Screen.airType);
        Assert.Empty(s.Sent);
    }

    /// <summary>
    /// "guide" has no case of its own below and is reached through the default one.
    /// </summary>
    public static TheoryData<string> Freezers => new() { "startTip", "openWatchTip", "privacyTip", "guide" };

    [Theory, MemberData(nameof(Freezers))]
    public void WhileATipOrTheGuideIsShown_NoInputIsRead_AndTheCarouselStandsStill(string which)
    {
        using var s = new ManagerScene();
        (which switch
        {
            "startTip" => s.StartTip,
            "openWatchTip" => s.OpenWatchTip,
            "privacyTip" => s.PrivacyTip,
            _ => s.GuideObj,
        }).SetActive(true);
        // The target is 0, so a carousel that still eased would leave -5.
        s.ModeParent.Transform.Position = new Vector3(-5, 0, 0);

        s.Swipe(500, 300);
        s.PointerDown(500);
        s.PointerMove(700);

        Assert.Equal(-5, s.CarouselX);
        Assert.Equal(0, s.Screen.targetVector.X);
        Assert.Equal(Vector2.Zero, s.Screen.startPos);
        Assert.Empty(s.Sent);
    }

    [Fact]
    public void ReactModeUI_FromTheWatch_PlacesTheCarouselAtOnce_EvenWhileFrozen_AndSendsNothing()
    {
        using var s = new ManagerScene(new() { Unfrozen = false });
        s.ModeParent.Transform.Position = new Vector3(3, 1.5f, 7);

        s.Screen.ReactModeUI("airSlap", true);

        // X jumps to entry 4 and Z becomes 0, while Y keeps its value.
        Assert.Equal(new Vector3(-40, 1.5f, 0), s.ModeParent.Transform.Position);
        Assert.Equal(AirType.airSlap, s.Screen.airType);
        Assert.Equal(1f, s.Screen.countPoints[4].Color.A);
        Assert.Empty(s.Sent);
    }

    [Fact]
    public void ReactModeUI_WithAnUnknownName_KeepsTheTarget_ButStillPlacesTheCarouselThere()
    {
        using var s = new ManagerScene();
        s.Screen.targetVector = new Vector2(-20, 0);
        s.Screen.airType = AirType.airWhip;
        s.ModeParent.Transform.Position = new Vector3(-12, 0, 0);

        // The name differs from airBasketball only in a capital letter, so the match is
        // case-sensitive.
        s.Screen.ReactModeUI("airbasketball", true);

        Assert.Equal(new Vector2(-20, 0), s.Screen.targetVector);
        // The carousel goes from -12 straight to the old target without easing.
        Assert.Equal(-20, s.CarouselX);
        Assert.Equal(AirType.airWhip, s.Screen.airType);
        Assert.Empty(s.Sent);
    }

    [Theory]
    [InlineData(true, true, "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}")]
    [InlineData(false, true, "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}")]
    [InlineData(false, false, null)]
    [InlineData(true, false, null)]
    public void ChangeAudioSetting_SetsTheRoutingAndThePicture_AndTellsTheWatchOnlyWhenAsked(bool phone, bool sync, string? sent)
    {
        // The scene starts with the opposite routing, so the call has something to change.
        using var s = new ManagerScene(new() { PhoneAudio = !phone });

        s.Screen.ChangeAudioSetting(phone, sync);

        Assert.Equal(phone, s.Tovark.phoneAudio);
        Assert.Same(phone ? s.PhoneSprite : s.WatchSprite, s.Screen.audioSettingImage!.Picture);
        // The message speaks of the watch, so its value is the opposite of phone.
        Assert.Equal(sent == null ? [] : [sent], s.Sent);
    }

    [Fact]
    public void TheSoundRoutingButton_FlipsTheRouting_AndTellsTheWatch()
    {
        using var s = new ManagerScene();

        s.Screen.ChangeAudioSettingByButton();
        s.Screen.ChangeAudioSettingByButton();

        // The scene starts with sound on the phone, and two presses lead back to it. The first
        // message therefore says true and the second false.
        Assert.True(s.Tovark.phoneAudio);
        Assert.Equal(
        [
            "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}",
            "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}",
        ], s.Sent);
    }

    [Fact]
    public void WithRoutingOnTheWatchInTheScene_TheButtonKeepsTheScenesPicture_UntilTheFirstChange()
    {
        using var s = new ManagerScene(new() { PhoneAudio = false });
        s.Tovark.audioManager!.PlayAudio(s.Tovark.revolverClips[0]);
        // With the sound routed to the watch, playing a clip creates no source on the phone.
        Assert.Empty(s.Audio.audioSourceList);
        Assert.Null(s.Screen.audioSettingImage!.Picture);
    }

    [Fact]
    public void QuitButton_AsksTheHostToQuit()
    {
        using var s = new ManagerScene();
        s.Screen.QuitApp();
        Assert.True(s.Engine.Screen.QuitRequested);
    }

    /// <summary>
    /// Stands in for the host's simulated watch and counts its starts, so a test can tell one start
    /// from none or several.
    /// </summary>
    sealed class FakeSimulator : IWatchSimulator
    {
        public int Starts;
        public bool IsRunning => Starts > 0;
        public string LinkAddress => "ws://127.0.0.1:47800/watch";
        public void Start() => Starts++;
        public IReadOnlyList<(char Key, string Meaning)> Keys => [];
    }

    [Fact]
    public void TheOpenWatchTipsButton_StartsTheHostsSimulatedWatch_WhereThereIsOne()
    {
        using var s = new ManagerScene();
        // No simulator is registered yet, and the call must get through without an exception.
        s.Screen.StartSimulatedWatch(); // none offered: nothing happens

        var sim = new FakeSimulator();
        s.Engine.Services.Register<IWatchSimulator>(sim);
        s.Screen.StartSimulatedWatch();

        Assert.Equal(1, sim.Starts);
    }
}
