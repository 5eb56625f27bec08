/*
 * Checks which front end FrontEnds.Build puts into an engine, and that FrontEndHost keeps the
 * player's choices when it switches between action and golf. There is no window: each test makes
 * its own GameEngine, and the switching test steps the frames itself. WearEngineOstraPlugin is
 * reached through static calls, so it is reset before and after each engine's use and nothing
 * carries over to the next test.
 */
using Wristcade.Desktop.Tests.WatchLink;
using Wristcade.Engine.Core;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;
using Wristcade.Game.WatchLink;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Desktop.Tests.App;
public sealed class FrontEndTests
{
    /// <summary>
    /// For an unknown name the build falls back: "bowling" returns "demo", neither manager is
    /// present, and the log holds both the line that bowling is not built and the line "front end:
    /// demo".
    /// </summary>
    [Theory]
    [InlineData("action", "action")]
    [InlineData("golf", "golf")]
    [InlineData("bowling", "demo")]   // no such front end
    [InlineData("demo", "demo")]
    public void Build_SaysWhichFrontEndItShows(string asked, string shown)
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogSinks = [log] });
        if (shown == "action") SharedContent.OfferAction(engine);
        if (shown == "golf") SharedContent.OfferGolf(engine);
        WearEngineOstraPlugin.ResetForTests();
        try
        {
            Assert.Equal(shown, FrontEnds.Build(engine, asked));
            var manager = engine.Scene.Find(SceneNames.Manager);
            // The null-conditional call lets the demo pass whether the manager object is missing
            // or merely lacks the component.
            Assert.Equal(shown == "action", manager?.GetComponent<InterfaceManager>() != null);
            Assert.Equal(shown == "golf", manager?.GetComponent<AirGolfInterfaceManager>() != null);
            // An equality, not a plain check: the notice must appear on a fallback and must be
            // absent when the front end asked for is shown.
            Assert.Equal(asked != shown, log.Lines.Any(l => l.Contains($"front end {asked} is not built yet", StringComparison.Ordinal)));
            // Lines is a collection, so this wants a whole line equal to the text, while the check
            // above looks within lines.
            Assert.Contains("front end: " + shown, log.Lines);
        }
        finally { WearEngineOstraPlugin.ResetForTests(); }
    }
}

/// <summary>Going from one front end to the other and back keeps the player where they were.</summary>
[Collection(WatchLinkCollection.Name)]
public sealed class FrontEndSwitchKeepsThePlayerTests
{
    [Fact]
    public void TipsClosedAndEachSelection_StayForTheRun()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogSinks = [log], ScreenWidth = 540, ScreenHeight = 960 });
        WearEngineOstraPlugin.ResetForTests();
        try
        {
            // Consent is stored before the first build, so the start shows the welcome and the
            // open-watch tip. It is taken away again near the end to see the privacy tip appear.
            engine.Prefs.SetInt(PrefKeys.PrivacyAgree, 1);
            engine.Localization.SetLanguage("en");
            var host = new FrontEndHost(engine, "action");
            host.BuildFirst();
            for (int i = 0; i < 3; i++) engine.Step(1f / 60);
            var action = engine.Scene.FindFirst<InterfaceManager>()!;
            Assert.True(action.startTip!.ActiveSelf && action.openWatchTip!.ActiveSelf);
            Assert.Null(engine.Scene.FindFirst<AirGolfInterfaceManager>());   // not built before the first switch
            // 150 frames of 1/60 s are 2.5 s, enough to outlast the welcome whatever part of it
            // the 3 frames above used up.
            for (int i = 0; i < 150; i++) engine.Step(1f / 60);                // the welcome's 2 s
            Assert.False(action.startTip.ActiveSelf);
            action.openWatchTip.SetActive(false);                              // "Play without a watch"
            action.ReactModeUI("airWhip", fromWatch: true);
            engine.Step(1f / 60);

            // Collects the targets that had to be built during a switch. Action was built by
            // BuildFirst and golf is built once, so the four switches below leave a single entry.
            var builtOnSwitch = new List<string>();
            string Switch(string to)
            {
                // Show only asks; the switch itself happens in SwitchIfAsked, which also tells
                // whether the screen had to be built. The frame after it lets the new screen run
                // before it is examined.
                host.Show(to);
                Assert.True(host.SwitchIfAsked(out bool built));
                if (built) builtOnSwitch.Add(to);
                engine.Step(1f / 60);
                return host.Current;
            }

            Assert.Equal("golf", Switch("golf"));
            var golf = engine.Scene.FindFirst<AirGolfInterfaceManager>()!;
            Assert.False(golf.startTip!.ActiveSelf);       // the welcome was seen
            Assert.False(golf.openWatchTip!.ActiveSelf);   // and the tip closed, on the other screen
            Assert.Null(engine.Scene.FindFirst<InterfaceManager>());
            golf.ReactModeUI("golfTraining", fromWatch: true);
            engine.Step(1f / 60);

            Assert.Equal("action", Switch("action"));
            // The same object comes back, which is why the mode chosen and the tips closed are
            // still there. While golf was shown, the scene search did not find it.
            Assert.Same(action, engine.Scene.FindFirst<InterfaceManager>());
            Assert.Equal(AirType.airWhip, action.airType);
            Assert.False(action.openWatchTip.ActiveSelf || action.startTip.ActiveSelf);
            Assert.True(engine.Localization.Table.TryGet("hint.airWhip", "en", out _));   // its own texts again

            Assert.Equal("golf", Switch("golf"));
            Assert.True(golf.airGolfManagers[2].active);   // training, as left
            Assert.True(host.LastSwitchMs < 1000);

            // Consent forgotten on one screen is asked for on the other.
            GameSettings.Of(engine).ForgetConsentAndScores();
            // Consent was withdrawn while golf was on screen, so action must look at the stored
            // consent again on its return and not rely on what it knew before.
            Assert.Equal("action", Switch("action"));
            Assert.True(action.privacyTip!.ActiveSelf);
            // Built once, on the first switch to it; kept after.
            Assert.Equal(["golf"], builtOnSwitch);
        }
        finally { WearEngineOstraPlugin.ResetForTests(); }
    }
}
