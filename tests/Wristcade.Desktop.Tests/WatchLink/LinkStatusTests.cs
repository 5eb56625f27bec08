/*
 * Runs a real desktop link in a LinkFixture and checks the IWatchLinkStatus that the open-watch
 * tip reads. StatusOf registers the status with the engine and hands it back; the tests then take
 * the link through consent, a simulated watch, a real client and a taken port, reading State,
 * Address, Peer and Reason on the way. Steps that cross the socket are waited for with Delivers or
 * Until before their result is checked.
 */
using System.Net;
using System.Net.Sockets;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>What the open-watch tip is told about the desktop link, from a real link.</summary>
public sealed class LinkStatusTests
{
    static readonly string Sync0 = WatchTexts.Sync("airBasketball", 0, false);

    /// <summary>
    /// Registering again on the same engine makes Get return the new status, which is how one
    /// fixture can show both NotRunning and Off.
    /// </summary>
    static IWatchLinkStatus StatusOf(LinkFixture fx, string? off = null)
    {
        DesktopWatch.RegisterStatus(fx.Engine, off);
        return fx.Engine.Services.Get<IWatchLinkStatus>()!;
    }

    [Fact]
    public async Task BeforeConsent_ThenListening_ThenTheSimulatedWatch_ThenAnotherWatch()
    {
        await using var fx = new LinkFixture(open: false);
        var status = StatusOf(fx);
        Assert.Equal(WatchLinkState.WaitingForConsent, status.State);

        WearEngineOstraPlugin.Init(SceneNames.Manager);
        Assert.Equal(WatchLinkState.Listening, status.State);
        Assert.Equal(fx.Uri.ToString(), status.Address);

        var sim = fx.Engine.Services.Get<IWatchSimulator>()!;
        sim.Start();
        Assert.True(await fx.Delivers(Sync0));
        Assert.Equal(WatchLinkState.Connected, status.State);
        Assert.True(status.Peer.Simulated);

        await using var real = await WatchLinkClient.ConnectAsync(fx.Uri);
        real.Start();
        // Connected alone proves nothing here, as it already held for the simulated watch; the
        // wait also needs that one stopped and a peer that is not simulated.
        Assert.True(await fx.Until(() => !sim.IsRunning && status.State == WatchLinkState.Connected && !status.Peer.Simulated));
        Assert.StartsWith("127.0.0.1:", status.Peer.Where);
    }

    [Fact]
    public async Task APortAlreadyTaken_SaysWhy_AndOffSaysWhyToo()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", port));
            var status = StatusOf(fx);
            Assert.Equal(WatchLinkState.NotRunning, status.State);
            Assert.Contains($"cannot listen on 127.0.0.1:{port}", status.Reason);
            Assert.Equal("", status.Address);

            var off = StatusOf(fx, "--no-watch");
            Assert.Equal((WatchLinkState.Off, "--no-watch"), (off.State, off.Reason));
        }
        finally { taken.Stop(); }
    }

    [Fact]
    public async Task TheSimulatedWatchsButton_WorksAgain_AfterTheWatchAppEnded()
    {
        await using var fx = new LinkFixture();
        var sim = (SimWatchService)fx.Engine.Services.Get<IWatchSimulator>()!;
        sim.Start();
        Assert.True(await fx.Delivers(Sync0));

        sim.Watch!.End();                              // the watch app stops; the tip comes back
        Assert.True(await fx.Delivers(WatchTexts.End));
        // Delivered still holds the sync of the first start, so the second start shows only as a
        // count above this one.
        int syncs = fx.Delivered.Count(t => t == Sync0);
        sim.Start();                                   // the tip's button: the app opens again
        Assert.True(await fx.Until(() => fx.Delivered.Count(t => t == Sync0) > syncs));
    }
}
