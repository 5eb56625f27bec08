using Wristcade.Game.ActionGames;
using Wristcade.Game.Screens;
using Wristcade.Game.Tests.Fixtures;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>A change of front end keeps the watch link, and the new scene learns the watch's state.</summary>
public sealed class FrontEndSwitchTests
{
    [Fact]
    public async Task SwitchingFrontEnds_AsksTheConnectedWatchForItsStateAgain()
    {
        await using var fx = new LinkFixture();
        await using var connected = await ConnectedWatch.ConnectAsync(fx);
        int Asked() => connected.Received.Count(t => t == WatchTexts.NeedSync);
        Assert.True(await fx.Until(() => Asked() == 1));
        connected.Watch.Receive(WatchMessages.ChangeAudioInWatch(true));   // the watch plays the sounds

        SharedContent.OfferAction(fx.Engine);
        SharedContent.OfferGolf(fx.Engine);
        var host = new FrontEndHost(fx.Engine, "golf");
        host.Show("action");
        Assert.True(host.SwitchIfAsked());
        Assert.True(await fx.Until(() => Asked() == 2));

        // The action games take the watch's routing from the answer, and the open-watch tip goes.
        Assert.True(await fx.Until(() => fx.Engine.Scene.FindFirst<InterfaceManager>() is { openWatchTip.ActiveSelf: false }
            && fx.Engine.Scene.FindFirst<TovarkManager>() is { phoneAudio: false }));
    }
}
