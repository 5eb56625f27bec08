/*
 * Drives the desktop watch link from both ends over loopback: a LinkFixture holds the engine, the
 * plugin and the link, while WatchLinkClient, ConnectedWatch, RawClient or a bare TcpClient plays
 * the watch. A text that reaches the controller shows up in fx.Delivered, a text from the game
 * goes out through WearEngineOstraPlugin.SendMessage, and refusals are read from the HTTP status
 * and the log. On connecting, PingSuccess is delivered and needSync goes to the watch, so tests
 * use one of these as the sign that the link is up.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>The desktop watch link over a real loopback WebSocket, with the real bridge and dispatcher.</summary>
public sealed class LinkTests
{
    const string NeedSync = "{\"MT\":\"needSync\"}";

    [Fact]
    public async Task AWatchConnects_ThePingReportReachesTheController_AndTheAppAsksForSync()
    {
        await using var fx = new LinkFixture();
        await using var client = await WatchLinkClient.ConnectAsync(fx.Uri);
        var first = new TaskCompletionSource<string>();
        // The handler is attached before Start so that the first text finds it, and TrySetResult
        // keeps that first text while later ones are ignored.
        client.Received += t => first.TrySetResult(t);
        client.Start();
        Assert.Equal(NeedSync, await fx.Pump(first.Task));
        Assert.Equal(WatchTexts.PingSuccess, Assert.Single(fx.Delivered));
        Assert.Contains(WatchTexts.PingSuccess, fx.Log.Lines);   // logged as received by the controller
    }

    [Fact]
    public async Task ABurstOfTextsToAWatchThatReads_ArrivesWhole_InOrder()
    {
        await using var fx = new LinkFixture();
        await using var watch = await ConnectedWatch.ConnectAsync(fx);
        Assert.True(await fx.Until(() => watch.Received.Contains(NeedSync)));
        // Two hundred texts in one frame: the queue for the watch holds them while they go out.
        var sent = Enumerable.Range(0, 200).Select(i => WatchMessages.ChangeAir(i % 2 == 0 ? "airSlap" : "airGolf")).ToList();
        foreach (var t in sent) WearEngineOstraPlugin.SendMessage(t);
        Assert.True(await fx.Until(() => watch.Received.Length >= 201, 10), $"{watch.Received.Length - 1} of 200 arrived");
        // The first text is needSync, which is why the wait asks for 201 and one is skipped here.
        // The two game names alternate, so neighbours that changed places would break the
        // comparison.
        Assert.Equal(sent, watch.Received.Skip(1));
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal) && l.Contains("watch link", StringComparison.Ordinal));
    }

    [Fact]
    public async Task OversizeAndBinaryFrames_AreDroppedWithOneLineEach_AndTheLinkStaysUp()
    {
        await using var fx = new LinkFixture();
        await using var client = await WatchLinkClient.ConnectAsync(fx.Uri);
        client.Start();
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));

        // The text around the padding takes 21 bytes, so this one is MaxText + 21 bytes long and
        // over the limit whatever MaxText is.
        var big = Encoding.UTF8.GetBytes("{\"MT\":\"end\",\"pad\":\"" + new string('x', WatchLinkServer.MaxText) + "\"}");
        await client.SendRawAsync(big, WebSocketMessageType.Text);
        await client.SendRawAsync(Encoding.UTF8.GetBytes("{\"MT\":\"end\"}"), WebSocketMessageType.Binary);
        // The fixed characters come to 17, 15 before the padding and 2 after it, which makes this
        // text exactly MaxText bytes: the largest that still gets through.
        string atLimit = "{\"MT\":\"x\",\"p\":\"" + new string('y', WatchLinkServer.MaxText - 17) + "\"}";
        Assert.Equal(WatchLinkServer.MaxText, Encoding.UTF8.GetByteCount(atLimit));
        client.Send(atLimit);
        client.Send("{\"MT\":\"end\"}");
        Assert.True(await fx.Delivers("{\"MT\":\"end\"}"));

        // The binary frame carried the same end text, so had it been taken, end would stand before
        // atLimit here. The exact list also shows that the two drops did not disturb what
        // followed.
        Assert.Equal([WatchTexts.PingSuccess, atLimit, "{\"MT\":\"end\"}"], fx.Delivered);
        Assert.Single(fx.LinkLines, l => l.Contains($"dropped a text over {WatchLinkServer.MaxText} bytes"));
        Assert.Single(fx.LinkLines, l => l.Contains("dropped a binary frame"));
        Assert.True(client.IsOpen);
    }

    [Fact]
    public async Task AFrameBeyondAnyReason_ClosesThatConnection_AndTheNextWatchIsWelcome()
    {
        await using var fx = new LinkFixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // The header announces 2 to the power of 40 bytes but no payload follows, so the link has
        // to act on the announced length alone.
        await raw.SendBytes(RawClient.Frame(1, [], announce: 1L << 40));
        // Texts such as needSync may come first, so frames are read until one with opcode 8, the
        // close frame. If the connection ends without one the result is null and the test fails.
        var close = await fx.Pump(Task.Run(async () =>
        {
            while (await raw.Receive() is { } f) if (f.op == 8) return f.payload;
            return null;
        }));
        // A close payload starts with its status, high byte first: 3 and 241 give 3 * 256 + 241 =
        // 1009, the WebSocket status for a message too big.
        Assert.Equal(1009, close![0] << 8 | close[1]);

        await using var next = await WatchLinkClient.ConnectAsync(fx.Uri);
        var got = new TaskCompletionSource<string>();
        next.Received += t => got.TrySetResult(t);
        next.Start();
        Assert.Equal(NeedSync, await fx.Pump(got.Task));
    }

    [Fact]
    public async Task ASecondWatch_ReplacesTheFirst_WhichIsClosedWithAReason()
    {
        await using var fx = new LinkFixture();
        await using var first = await WatchLinkClient.ConnectAsync(fx.Uri);
        first.Start();
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));

        await using var second = await WatchLinkClient.ConnectAsync(fx.Uri);
        var got = new TaskCompletionSource<string>();
        second.Received += t => got.TrySetResult(t);
        second.Start();
        string reason = await fx.Pump(first.Closed);
        Assert.Equal(WatchTexts.ReplacedCloseStatus, (int?)first.CloseStatus);
        Assert.Contains("replaced by another watch", reason);
        Assert.Equal(NeedSync, await fx.Pump(got.Task));

        second.Send("{\"MT\":\"end\"}");
        Assert.True(await fx.Delivers("{\"MT\":\"end\"}"));
        // The ping report has come twice, once for each connection, and the current connection
        // bears the number 2.
        Assert.Equal(2, fx.Delivered.Count(t => t == WatchTexts.PingSuccess));
        Assert.Single(fx.LinkLines, l => l.Contains("replaced by a new connection"));
        Assert.Equal(2, fx.Plugin!.Link.Current!.Id);
    }

    /// <summary>
    /// A request without an Origin is let in, as is the link's own origin. The text "null" is a
    /// real header value that browsers send for opaque origins, and the row with port 1 shows that
    /// the port has to match as well as the host.
    /// </summary>
    [Theory]
    [InlineData(null, 101)]
    [InlineData("http://evil.example", 403)]
    [InlineData("null", 403)]
    [InlineData("http://127.0.0.1:1", 403)]
    [InlineData("OWN", 101)]
    public async Task ABrowserOrigin_IsRefusedUnlessItIsTheLinkItself(string? origin, int status)
    {
        await using var fx = new LinkFixture();
        // The link's port is known only once the fixture runs, and attribute values must be
        // constants, so the row's OWN is turned into the real origin here.
        if (origin == "OWN") origin = $"http://127.0.0.1:{fx.Port}";
        await using var raw = origin == null ? await RawClient.OpenAsync(fx.Port) : await RawClient.OpenAsync(fx.Port, "/watch", "Origin: " + origin);
        Assert.Equal(status, raw.Status);
        if (status != 101)
        {
            Assert.Null(await raw.Receive(2));   // nothing more: the connection is closed
            Assert.Empty(fx.Delivered);
            Assert.Single(fx.LinkLines, l => l.Contains("refused") && l.Contains("foreign Origin"));
        }
    }

    [Fact]
    public async Task ClientWebSocketWithAForeignOrigin_CannotConnect()
    {
        await using var fx = new LinkFixture();
        using var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Origin", "https://evil.example");
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ws.ConnectAsync(fx.Uri, CancellationToken.None));
    }

    /// <summary>
    /// A token may come percent-encoded, %21 for the exclamation mark, or plain, and after other
    /// query parameters. A wrong path gives 404 even with the right token.
    /// </summary>
    [Theory]
    [InlineData("/watch", 401)]
    [InlineData("/watch?token=wrong", 401)]
    [InlineData("/watch?token=s3cret%21x-0123456", 101)]
    [InlineData("/watch?x=1&token=s3cret!x-0123456", 101)]
    [InlineData("/other?token=s3cret%21x-0123456", 404)]
    public async Task WithAToken_AClientMustPresentIt(string target, int status)
    {
        await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", 0, "s3cret!x-0123456"));
        await using var raw = await RawClient.OpenAsync(fx.Port, target);
        Assert.Equal(status, raw.Status);
        // An accepted client has up to 5 seconds for its ping report; for a refused one the wait
        // has to run out, so it is kept to 0.2.
        Assert.Equal(status == 101, await fx.Until(() => !fx.Delivered.IsEmpty, status == 101 ? 5 : 0.2));
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains("s3cret"));
    }

    [Theory]
    [InlineData("GET /watch HTTP/1.1\r\nHost: x\r\n\r\n", 400)]                       // no upgrade
    [InlineData("POST /watch HTTP/1.1\r\nUpgrade: websocket\r\n\r\n", 400)]
    [InlineData("GET /watch HTTP/1.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: short\r\nSec-WebSocket-Version: 13\r\n\r\n", 400)]
    [InlineData("GET /watch HTTP/1.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 8\r\n\r\n", 426)]
    [InlineData("\u0001\u0002 garbage\r\n\r\n", 400)]
    public async Task RequestsThatAreNoWatchOpening_AreRefused_AndTheLinkListensOn(string request, int status)
    {
        await using var fx = new LinkFixture();
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync("127.0.0.1", fx.Port);
            var s = tcp.GetStream();
            await s.WriteAsync(Encoding.Latin1.GetBytes(request));
            var buf = new byte[256];
            int n = await s.ReadAsync(buf).AsTask().WaitAsync(TimeSpan.FromSeconds(5));
            Assert.StartsWith($"HTTP/1.1 {status} ", Encoding.ASCII.GetString(buf, 0, n));
        }
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.Equal(101, raw.Status);
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("0.0.0.0")]
    public async Task ATokenShorterThanSixteenCharacters_KeepsTheLinkFromStarting(string host)
    {
        // This token has 15 characters, one too few. The loopback row shows that a short token
        // stops the link even where none at all would be accepted.
        await using var fx = new LinkFixture(new WatchLinkSettings(host, 0, "fifteen-chars-x"));
        Assert.False(fx.Plugin!.Link.IsListening);
        Assert.Contains("fewer than 16 characters", Assert.Single(fx.Log.Errors));
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains("fifteen-chars-x"));
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("192.0.2.10")]
    public async Task OffLoopbackWithoutAToken_TheLinkDoesNotStart_AndTheGameRunsOn(string host)
    {
        await using var fx = new LinkFixture(new WatchLinkSettings(host, 0));
        Assert.False(fx.Plugin!.Link.IsListening);
        var error = Assert.Single(fx.Log.Errors);
        Assert.Contains("needs a watch token", error);
        Assert.True(WearEngineOstraPlugin.IsOpen);
        WearEngineOstraPlugin.SendMessage(NeedSync);   // dropped quietly
        for (int i = 0; i < 10; i++) fx.Engine.Step(1f / 60);
        // Still the one error from the start: neither the text sent nor the ten frames added
        // another.
        Assert.Single(fx.Log.Errors);
        Assert.Equal("", fx.Plugin.Link.Address);
    }

    [Fact]
    public async Task APortInUse_GivesOneErrorLine_AndTheGameRunsOnWithoutALink()
    {
        // Port 0 lets the system pick a free port, which this listener then holds until the
        // finally block, so the link's own bind must fail.
        var holder = new TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;
            await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", port));
            Assert.False(fx.Plugin!.Link.IsListening);
            Assert.Contains($"cannot listen on 127.0.0.1:{port}", Assert.Single(fx.Log.Errors));
            fx.Plugin.sendMessage(NeedSync);
            for (int i = 0; i < 10; i++) fx.Engine.Step(1f / 60);
            Assert.Single(fx.Log.Errors);
        }
        finally { holder.Stop(); }
    }

    [Fact]
    public async Task SendingWithoutAWatch_DropsTheText_NotingItOnce()
    {
        await using var fx = new LinkFixture();
        for (int i = 0; i < 3; i++) WearEngineOstraPlugin.SendMessage(WatchMessages.ChangeAir("airSlap"));
        Assert.Single(fx.LinkLines, l => l.Contains("no watch connected"));
        Assert.Empty(fx.Log.Errors);
    }

    [Fact]
    public async Task TheQueries_LogWhatTheLinkKnowsOfTheWatch()
    {
        await using var fx = new LinkFixture();
        WearEngineOstraPlugin.GetBoundDevices();
        WearEngineOstraPlugin.GetWatchAppVersion();
        Assert.Contains("watch link: bound devices: none", fx.Log.Lines);

        await using var client = await WatchLinkClient.ConnectAsync(fx.Uri, userAgent: "test-watch/2.5");
        client.Start();
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // Clearing the log leaves just the three query answers, so they can be checked by index in
        // the order of the calls.
        fx.Log.Clear();
        WearEngineOstraPlugin.GetBoundDevices();
        WearEngineOstraPlugin.getCommonDevice();
        WearEngineOstraPlugin.GetWatchAppVersion();
        var lines = fx.Log.Lines;
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("watch link: bound devices: 1 (watch #1 at 127.0.0.1:", lines[0]);
        // The ping report has been delivered by now, yet the count of texts in stays 0: it does
        // not count as a text from the watch. The count out and the connected time vary, so they
        // are matched as numbers.
        Assert.Matches(@"^watch link: common device: watch #1 at 127\.0\.0\.1:\d+, connected [\d.]+ s, 0 texts in, \d+ out$", lines[1]);
        Assert.Equal("watch link: watch app version: test-watch/2.5", lines[2]);
    }
}
