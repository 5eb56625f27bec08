using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Wristcade.Desktop.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>
/// Frames the WebSocket protocol forbids, over a real socket: each fails its connection with a close
/// of the status the protocol gives, nothing after it is heard or answered, the TCP connection ends
/// soon after, one line tells why, and the next watch is served.
/// </summary>
[Collection(WatchLinkCollection.Name)]
public sealed class ProtocolFailureTests
{
    /// <summary>A link that waits <paramref name="seconds"/> for an answering close: a long wait shows, by not being waited out, that the handshake ended the connection.</summary>
    static WatchLinkSettings Lingering(double seconds) => new("127.0.0.1", 0) { Limits = new() { CloseLinger = TimeSpan.FromSeconds(seconds) } };

    static byte[] F(int op, byte[] payload, bool fin = true, bool masked = true) => RawClient.Frame(op, payload, fin, masked);

    static byte[] F(int op, string payload, bool fin = true, bool masked = true) => F(op, Encoding.UTF8.GetBytes(payload), fin, masked);

    static byte[] Rsv(byte[] frame, int bits)
    {
        frame[0] = (byte)((frame[0] & 0x8F) | bits << 4);
        return frame;
    }

    /// <summary>Name, what the peer sends, the close status it must get, and the reason the link logs.</summary>
    public static TheoryData<string, byte[], int, string> Cases
    {
        get
        {
            var d = new TheoryData<string, byte[], int, string>
            {
                { "reserved bit 1 on a text", Rsv(F(1, "{}"), 4), 1002, "a frame with reserved bits" },
                { "reserved bits on a ping", Rsv(F(9, "p"), 7), 1002, "a frame with reserved bits" },
                { "a ping of 126 bytes", F(9, new byte[126]), 1002, "a control frame over 125 bytes" },
                { "a close of 126 bytes", F(8, [0x03, 0xE8, .. new byte[124]]), 1002, "a control frame over 125 bytes" },
                { "a fragmented ping", [.. F(9, "a", fin: false), .. F(0, "b")], 1002, "a fragmented control frame" },
                { "a fragmented pong", [.. F(10, "a", fin: false), .. F(0, "b")], 1002, "a fragmented control frame" },
                { "a continuation without a message", F(0, "tail"), 1002, "a continuation frame without a message" },
                { "a new text inside an unfinished one", [.. F(1, "{\"MT\":", fin: false), .. F(1, "{}")], 1002, "a new message inside an unfinished one" },
                { "an unmasked text", F(1, "{\"MT\":\"end\"}", masked: false), 1002, "an unmasked frame" },
                { "an unmasked ping", F(9, "p", masked: false), 1002, "an unmasked frame" },
                { "invalid UTF-8", F(1, [0x7B, 0xC3, 0x28, 0x7D]), 1007, "a text that is not valid UTF-8" },
                { "an overlong form", F(1, [0xC0, 0xAF]), 1007, "a text that is not valid UTF-8" },
                { "an encoded surrogate", F(1, [0xED, 0xA0, 0x80]), 1007, "a text that is not valid UTF-8" },
                { "beyond U+10FFFF", F(1, [0xF4, 0x90, 0x80, 0x80]), 1007, "a text that is not valid UTF-8" },
                { "invalid UTF-8 in a later fragment", [.. F(1, [0xCE, 0xBA], fin: false), .. F(0, [0xE1, 0xBD], fin: false), .. F(0, [0x28])], 1007, "a text that is not valid UTF-8" },
                // The frame's other 9,000 bytes never come: the bad byte alone fails the connection.
                { "a bad byte early in a frame still arriving", F(1, [0x61, 0xC0, .. new byte[9000]])[..20], 1007, "a text that is not valid UTF-8" },
            };
            foreach (int op in new[] { 3, 4, 5, 6, 7, 11, 12, 13, 14, 15 })
                d.Add($"a frame of kind {op}", F(op, "?"), 1002, $"a frame of unknown kind {op}");
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFrameTheProtocolForbids_FailsTheConnection_WithItsStatus(string name, byte[] bad, int status, string reason)
    {
        await using var fx = new LinkFixture(Lingering(3));
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.Equal(WatchTexts.NeedSync, await fx.Pump(raw.ReceiveText()));

        // After the bad frame a ping and a text: neither may be answered or heard.
        const string after = "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"shotCount\":3}";
        await raw.SendBytes([.. bad, .. F(9, "after"), .. F(1, after)]);
        var close = await fx.Pump(raw.Receive());
        Assert.Equal(8, close!.Value.op);   // no pong, no text: the close comes first
        Assert.Equal(status, close.Value.payload[0] << 8 | close.Value.payload[1]);
        Assert.Equal(reason, Encoding.UTF8.GetString(close.Value.payload, 2, close.Value.payload.Length - 2));

        // The close answered, as the protocol asks: the link ends the TCP connection at once (or, when
        // the answer is lost in the rest of a frame that never ends, after its moment of waiting).
        var clock = Stopwatch.StartNew();
        await raw.SendBytes(F(8, close.Value.payload[..2]));
        Assert.Null(await fx.Pump(raw.Receive()));
        Assert.True(await fx.Until(() => fx.Plugin!.Link.Current == null && fx.LinkLines.Any(l => l.Contains("watch #1 disconnected"))));
        if (name.EndsWith("still arriving", StringComparison.Ordinal)) Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 8);
        else Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);
        Assert.Single(fx.LinkLines, l => l.Contains($"watch #1 sent {reason}; closing its connection with {status}"));
        Assert.True(await fx.Until(() => fx.Plugin!.Link.Current == null));
        Assert.DoesNotContain(after, fx.Delivered);
        // A watch whose connection failed is gone without its end: the link says it for it, once.
        Assert.True(await fx.Until(() => fx.Delivered.Contains(WatchTexts.End)));
        Assert.Single(fx.Delivered, t => t == WatchTexts.End);
        Assert.Empty(fx.Log.Errors);

        // The next watch is welcome.
        await using var next = await RawClient.OpenAsync(fx.Port);
        Assert.Equal(WatchTexts.NeedSync, await fx.Pump(next.ReceiveText()));
    }

    [Fact]
    public async Task APeerThatNeverAnswersTheClose_IsLetGoAfterAMoment()
    {
        await using var fx = new LinkFixture(Lingering(0.5));
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.Equal(WatchTexts.NeedSync, await fx.Pump(raw.ReceiveText()));
        var clock = Stopwatch.StartNew();
        await raw.SendBytes(Rsv(F(1, "{}"), 4));
        var close = await fx.Pump(raw.Receive());
        Assert.Equal(8, close!.Value.op);
        // It goes on sending and never closes: the link reads it for a moment, then drops it.
        var chatter = Task.Run(async () =>
        {
            try { for (int i = 0; i < 200; i++) { await raw.SendBytes(F(1, "{}")); await Task.Delay(10); } }
            catch (Exception) { }
        });
        Assert.True(await fx.Until(() => fx.LinkLines.Any(l => l.Contains("watch #1 disconnected")), 5));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.45, 4);
        await chatter;
    }

    [Fact]
    public async Task ALibraryClient_SeesTheFailure_AsACloseWithItsStatus()
    {
        await using var fx = new LinkFixture(Lingering(3));
        await using var client = await WatchLinkClient.ConnectAsync(fx.Uri);
        client.Start();
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        var clock = Stopwatch.StartNew();
        await client.SendRawAsync([0x7B, 0xC0, 0xAF, 0x7D], WebSocketMessageType.Text);   // the client library does not check what it sends
        Assert.Equal("closed by the link: 1007 a text that is not valid UTF-8", await fx.Pump(client.Closed));
        Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, client.CloseStatus);
        Assert.True(await fx.Until(() => fx.LinkLines.Any(l => l.Contains("watch #1 disconnected"))));
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);   // the handshake ran: no waiting out the linger
    }

    [Fact]
    public async Task TheSimulatedWatch_ReconnectsAfterTheLinkFailedItsConnection()
    {
        // A stand-in link that fails the first connection as the real one does, and keeps the second.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var lines = new List<string>();
        var runner = new SimWatchRunner(() => new Uri($"ws://127.0.0.1:{port}/watch"), 1, l => { lock (lines) lines.Add(l); });
        try
        {
            runner.Start();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using (var first = await listener.AcceptTcpClientAsync(timeout.Token))
            {
                var s = await Upgrade(first, timeout.Token);
                await s.WriteAsync(WebSocketWire.CloseFrame(1002, "a frame with reserved bits"), timeout.Token);
                first.Client.Shutdown(SocketShutdown.Send);
                var sink = new byte[256];
                while (await s.ReadAsync(sink, timeout.Token) > 0) { }
            }
            using var second = await listener.AcceptTcpClientAsync(timeout.Token);
            await Upgrade(second, timeout.Token);
            Assert.True(SpinWait.SpinUntil(() => runner.IsConnected, 5000));
            lock (lines) Assert.Contains("simulated watch disconnected: closed by the link: 1002 a frame with reserved bits", lines);
            Assert.True(runner.IsRunning);
        }
        finally
        {
            await runner.DisposeAsync();
            listener.Stop();
        }
    }

    static async Task<NetworkStream> Upgrade(TcpClient c, CancellationToken ct)
    {
        var s = c.GetStream();
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(one, ct) == 1) head.Append((char)one[0]);
        string key = head.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + $"Sec-WebSocket-Accept: {WebSocketWire.AcceptKey(key)}\r\n\r\n"), ct);
        return s;
    }
}
