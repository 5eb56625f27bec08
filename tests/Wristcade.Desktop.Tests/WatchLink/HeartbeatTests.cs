using System.Text;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game.Screens;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>
/// The heartbeat: the link pings the watch, and a watch that has gone quiet (or whose connection went
/// without its end) ends as if it had said <c>end</c>. Beats of 80 ms keep the tests quick.
/// </summary>
[Collection(WatchLinkCollection.Name)]
public sealed class HeartbeatTests
{
    static readonly WatchLinkLimits Quick = new() { HeartbeatInterval = TimeSpan.FromMilliseconds(80), HeartbeatMisses = 3 };

    static LinkFixture Fixture() => new(new WatchLinkSettings("127.0.0.1", 0) { Limits = Quick });

    static int Ends(LinkFixture fx) => fx.Delivered.Count(t => t == WatchTexts.End);

    [Fact]
    public async Task AWatchThatSaysNothing_IsPinged_ThenDroppedWithOneLine_AsIfItHadSentEnd()
    {
        await using var fx = Fixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        var started = DateTime.UtcNow;

        // It reads what comes (the sync request, then pings) but answers nothing.
        var ops = new List<int>();
        while (await raw.Receive(2) is { } f) ops.Add(f.op);
        Assert.True(await fx.Until(() => !fx.Plugin!.Link.HasWatch && Ends(fx) == 1));
        var after = DateTime.UtcNow - started;

        // Pinged at the first two beats, dropped at the third: the beats are the link's own clock, so this holds under load.
        Assert.Equal(Quick.HeartbeatMisses - 1, ops.Count(o => o == 9));
        Assert.True(after.TotalMilliseconds >= 3 * 80 - 20, $"dropped after {after.TotalMilliseconds} ms");
        var gone = Assert.Single(fx.LinkLines, l => l.Contains("disconnected"));
        Assert.Contains("3 heartbeats unanswered", gone);
        Assert.Equal(WatchTexts.End, fx.Delivered.Last());
    }

    [Theory]
    [InlineData("pong")]
    [InlineData("text")]
    public async Task AWatchThatAnswers_StaysConnected(string answer)
    {
        await using var fx = Fixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        var until = DateTime.UtcNow.AddMilliseconds(15 * 80);
        while (DateTime.UtcNow < until)
        {
            var f = await raw.Receive(1);
            Assert.NotNull(f);
            if (f.Value.op != 9) continue;
            if (answer == "pong") await raw.Send(10, f.Value.payload);
            else await raw.SendText("{\"MT\":\"x\"}");   // any frame counts as an answer
        }
        Assert.True(fx.Plugin!.Link.HasWatch);
        Assert.Equal(0, Ends(fx));
        Assert.DoesNotContain(fx.LinkLines, l => l.Contains("disconnected"));
    }

    [Fact]
    public async Task TheWatchClient_AnswersPingsByItself()
    {
        await using var fx = Fixture();
        await using var watch = await ConnectedWatch.ConnectAsync(fx);
        Assert.True(await fx.Until(() => watch.Received.Contains(WatchTexts.NeedSync)));
        await Task.Delay(15 * 80);
        Assert.True(await fx.Until(() => true));
        Assert.True(fx.Plugin!.Link.HasWatch);
        Assert.Equal(0, Ends(fx));
        // The loopback link sends the page's heartbeat text to no watch: the console watch would print it.
        Assert.DoesNotContain(WatchHeartbeat.PageText, watch.Received);
    }

    [Theory]
    [InlineData(false, 1)]   // the socket closes without an end: the game hears one
    [InlineData(true, 1)]    // the watch said end first: nothing more
    public async Task AConnectionThatEnds_TellsTheGameOfTheEndOnce(bool saysEnd, int ends)
    {
        await using var fx = Fixture();
        var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        if (saysEnd)
        {
            await raw.SendText(WatchTexts.End);
            Assert.True(await fx.Delivers(WatchTexts.End));
        }
        await raw.DisposeAsync();
        Assert.True(await fx.Until(() => !fx.Plugin!.Link.HasWatch));
        await fx.Until(() => false, 0.3);
        Assert.Equal(ends, Ends(fx));
    }

    [Fact]
    public async Task AReplacedWatch_AndTheAppClosing_TellTheGameNoEnd()
    {
        await using var fx = Fixture();
        await using var first = await ConnectedWatch.ConnectAsync(fx);
        Assert.True(await fx.Until(() => first.Received.Contains(WatchTexts.NeedSync)));
        await using var second = await ConnectedWatch.ConnectAsync(fx, seed: 2);
        Assert.True(await fx.Until(() => second.Received.Contains(WatchTexts.NeedSync)));
        await fx.Until(() => false, 0.3);
        fx.Plugin!.Dispose();
        await fx.Until(() => false, 0.3);
        Assert.Equal(0, Ends(fx));
    }

    [Theory]
    [InlineData("action")]
    [InlineData("golf")]
    public async Task MidGame_ASilentWatch_PausesTheGameUnderTheTip_SayingItIsGone_UntilAWatchIsBack(string frontEnd)
    {
        await using var fx = Fixture();
        foreach (var root in fx.Engine.Scene.Roots.ToArray()) root.Destroy();
        fx.Engine.Step(1f / 60);
        FrontEnds.Build(fx.Engine, frontEnd);
        DesktopWatch.RegisterStatus(fx.Engine);
        var screen = () => fx.Engine.Scene.FindFirst<SelectionScreen>()!;
        var pause = () => fx.Engine.Scene.FindFirst<WatchGonePause>()!;
        var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        await raw.SendText(WatchTexts.Sync("airGolf", 3, false));
        if (frontEnd == "action") Assert.True(await fx.Until(() => screen().openWatchTip is { ActiveSelf: false }));
        else await fx.Until(() => false, 0.1);
        Assert.False(pause().Gone);

        // From here on it answers nothing.
        Assert.True(await fx.Until(() => screen().openWatchTip is { ActiveSelf: true } && pause().Gone, 3));
        var tip = fx.Engine.Scene.FindFirst<Wristcade.Content.Action.WatchLinkTip>()!;
        Assert.True(await fx.Until(() => tip.Body!.Text == fx.Engine.Localization.Get("watch.gone") && tip.Title!.Term == "watch.gone.title", 1), tip.Body!.Text);
        await raw.DisposeAsync();

        // The watch is back: the tip goes, and play goes on.
        await using var back = await ConnectedWatch.ConnectAsync(fx);
        Assert.True(await fx.Until(() => screen().openWatchTip is { ActiveSelf: false } && !pause().Gone));
    }
}
