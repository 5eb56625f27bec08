/*
 * Runs the desktop link over loopback sockets against peers that stall, flood or break the framing
 * rules, then checks what reached the game, how much was left waiting and what was logged. Each
 * test owns a LinkFixture, and those that go on to send WebSocket traffic first wait for
 * PingSuccess or for the link's Current watch, so the opening is over by then. Frames advance when
 * the test steps the engine, so network waits mostly go through Until, Delivers or Pump, while the
 * flood tests step by hand to sample the queue. A text sent behind a flood often serves as a
 * marker: once it is delivered, what came before it on that connection has been read.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wristcade.Desktop.WatchLink;
using Wristcade.Tests;
using Wristcade.Watch;
using Xunit.Abstractions;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>Peers that do not behave: idle openings, floods of pings, texts and bad frames, replaced watches.</summary>
public sealed class LinkAttackTests(ITestOutputHelper output)
{
    /// <summary>
    /// Short times, so that the deadline and the summary log line fall well inside the 5-second
    /// waits. The 400 ms also appears as "0.4 s" in the log text one test looks for, so change both
    /// together.
    /// </summary>
    static readonly WatchLinkLimits Quick = new() { HeadTimeout = TimeSpan.FromMilliseconds(400), LogInterval = TimeSpan.FromMilliseconds(300) };

    /// <summary>
    /// Port 0 lets the system pick the local port, while the bound address decides whom the link
    /// sees. The caller must dispose the client; until then it holds its connection without sending
    /// a byte.
    /// </summary>
    static async Task<TcpClient> Idle(int port, string from)
    {
        var tcp = new TcpClient(new IPEndPoint(IPAddress.Parse(from), 0));
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        return tcp;
    }

    [Theory]
    [InlineData("127.0.0.1", null)]                 // the idle peers share the watch's address
    [InlineData("127.0.0.2", "a-token-of-twenty-chars")] // another address, with no token to offer
    public async Task IdlePeersHoldingOpenings_NeverKeepAWatchOut(string idleFrom, string? token)
    {
        // Few places, so that the idle peers fill them and every watch needs one pushed out.
        var few = new WatchLinkLimits { MaxPending = 16 };
        await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", 0, token) { Limits = few });
        var idle = new List<TcpClient>();
        try
        {
            // Five rounds of 8 make 40 silent connections against 16 places, so from the third
            // round at the latest a newcomer has to displace one.
            for (int round = 0; round < 5; round++)
            {
                // Eight more that connect and say nothing, as the attack re-opened them every few seconds.
                for (int i = 0; i < 8; i++) idle.Add(await Idle(fx.Port, idleFrom));
                // Connecting returns before the link has counted the opening, so wait until some
                // idle peers really hold places.
                Assert.True(await fx.Until(() => fx.Plugin!.Link.PendingOpenings >= 4));

                await using var raw = await RawClient.OpenAsync(fx.Port, token == null ? "/watch" : "/watch?token=" + token);
                Assert.Equal(101, raw.Status);
                Assert.Equal(WatchTexts.NeedSync, await fx.Pump(raw.ReceiveText()));
            }
            // At least 1 shows that idle peers were still holding on while the watches were
            // served.
            Assert.InRange(fx.Plugin!.Link.PendingOpenings, 1, few.MaxPending);
            // Pushing out is told, but a few lines at a time.
            Assert.InRange(fx.LinkLines.Count(l => l.Contains("pushed out an opening")), 1, new WatchLinkLimits().LogBurst);
        }
        finally
        {
            foreach (var t in idle) t.Dispose();
        }
    }

    /// <summary>
    /// The head is 30 bytes sent 50 ms apart, about 1.5 s in all, and lacks its closing blank line.
    /// Steady progress must not extend the 400 ms deadline, which passes after roughly 8 bytes.
    /// </summary>
    [Fact]
    public async Task ARequestHeadSentSlowly_IsCutOffAtItsDeadline_WithOneLine()
    {
        await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", 0) { Limits = Quick });
        using var slow = await Idle(fx.Port, "127.0.0.1");
        var s = slow.GetStream();
        var ended = Task.Run(async () =>
        {
            var one = new byte[1];
            foreach (byte b in "GET /watch HTTP/1.1\r\nHost: x\r\n"u8.ToArray())
            {
                // A failed write means the link has already closed the connection, which is the
                // result wanted.
                try { await s.WriteAsync(new[] { b }); } catch (IOException) { return true; }
                await Task.Delay(50);
                if (slow.Available > 0 || !slow.Connected) break;
            }
            // Zero bytes read is an orderly close and a reset counts too; any byte of an answer
            // gives false and fails the test.
            try { return await s.ReadAsync(one).AsTask().WaitAsync(TimeSpan.FromSeconds(5)) == 0; }
            catch (IOException) { return true; }
        });
        Assert.True(await fx.Pump(ended));
        Assert.Single(fx.LinkLines, l => l.Contains("no request within 0.4 s"));
    }

    /// <summary>
    /// The padding of 9000 bytes alone exceeds 8192, and the other headers form a proper upgrade,
    /// so size is the reason for refusal. No frame is stepped here: the answer must come without
    /// the main thread.
    /// </summary>
    [Fact]
    public async Task ARequestHeadOver8KiB_IsRefused_HoweverItArrives()
    {
        await using var fx = new LinkFixture();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", fx.Port);
        var head = "GET /watch HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\nX-Pad: " + new string('a', 9000) + "\r\n\r\n";
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));   // one write, read in one go
        var buf = new byte[256];
        int n = await tcp.GetStream().ReadAsync(buf).AsTask().WaitAsync(TimeSpan.FromSeconds(5));
        Assert.StartsWith("HTTP/1.1 431 ", Encoding.ASCII.GetString(buf, 0, n));
    }

    [Fact]
    public async Task APeerThatPingsAndNeverReads_IsOwedOnlyItsLatestPong()
    {
        await using var fx = new LinkFixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // 125 bytes is the largest payload a control frame may carry, which makes each unread pong
        // as costly as possible.
        var ping = RawClient.Frame(9, new byte[125]);
        var flood = new byte[ping.Length * 20_000];
        for (int i = 0; i < 20_000; i++) ping.CopyTo(flood, i * ping.Length);
        var sending = Task.Run(async () =>
        {
            for (int i = 0; i < 5; i++) await raw.SendBytes(flood);   // 100,000 pings, 13 MB
            await raw.SendText(WatchTexts.End);
            return true;
        });
        Assert.True(await fx.Pump(sending, 30));
        // End travels behind the pings on the same connection, so its delivery shows they have
        // been read and the count below is final.
        Assert.True(await fx.Delivers(WatchTexts.End, 30));
        var waiting = fx.Plugin!.Link.Current!.Waiting;
        output.WriteLine($"frames waiting for the peer after 100,000 unread pings: {waiting}");
        // One queued pong per ping would show up here as a number near 100,000.
        Assert.InRange(waiting, 0, 2);
        var last = await raw.Receive();
        Assert.NotNull(last);   // the link still answers
    }

    [Fact]
    public Task ABurstOfTexts_WaitsInTheSocket_NoFrameTakesMoreThanItsShare_NoneLostAndInOrder() => Burst(100_000);

    [LongFact, Trait("Category", "Long")]
    public Task ABurstOfAMillionTexts_NoFrameTakesMoreThanItsShare_NoneLostAndInOrder() => Burst(1_000_000);

    /// <summary>
    /// Sends numbered texts while stepping frames, and measures the largest frame and the longest
    /// queue. Shared by the short and the long run.
    /// </summary>
    async Task Burst(int texts)
    {
        await using var fx = new LinkFixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // Clears the texts of the opening, so that the first one dequeued below is number 0.
        while (fx.Delivered.TryDequeue(out _)) { }

        // Sending needs its own task: once the link stops reading, the socket fills and the write
        // blocks until the loop below steps frames.
        var sending = Task.Run(async () =>
        {
            var chunk = new MemoryStream();
            for (int i = 0; i < texts; i++)
            {
                chunk.Write(RawClient.Frame(1, Encoding.UTF8.GetBytes("{\"MT\":\"x\",\"seq\":" + i + "}")));
                // Batches of about 1 MiB keep the sender fast; the test for the last index flushes
                // the remainder.
                if (chunk.Length > 1 << 20 || i == texts - 1) { await raw.SendBytes(chunk.ToArray()); chunk.SetLength(0); }
            }
        });
        int maxWaiting = 0, maxFrame = 0, got = 0, expect = 0;
        double slowestStepMs = 0;   // told, not judged: speed is the benchmarks' business
        bool inOrder = true;
        // 100,000 texts get 50 + 30 = 80 s, a million get 530 s.
        var deadline = DateTime.UtcNow.AddSeconds(texts / 2000 + 30);
        while (got < texts && DateTime.UtcNow < deadline)
        {
            // Sampled before the step, because the step takes messages off the queue.
            maxWaiting = Math.Max(maxWaiting, fx.Engine.PendingMessages);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            fx.Engine.Step(1f / 60);
            slowestStepMs = Math.Max(slowestStepMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            int frame = 0;
            while (fx.Delivered.TryDequeue(out var t))
            {
                frame++;
                // The expected number advances even on a mismatch, and one mismatch keeps the flag
                // false for good.
                inOrder &= t == "{\"MT\":\"x\",\"seq\":" + expect++ + "}";
            }
            got += frame;
            maxFrame = Math.Max(maxFrame, frame);
            if (frame == 0) await Task.Delay(1);
        }
        await sending;
        output.WriteLine($"{got} of {texts} delivered, at most {maxFrame} a frame, at most {maxWaiting} waiting, slowest frame {slowestStepMs:0.0} ms");
        Assert.Equal(texts, got);
        Assert.True(inOrder);
        Assert.InRange(maxFrame, 1, fx.Engine.Options.MaxMessagesPerFrame);
        // The link stops reading once the main thread falls behind: what waits never passes the engine's bound.
        Assert.InRange(maxWaiting, 1, fx.Engine.Options.MaxPendingMessages);
        Assert.Empty(fx.Log.Errors);
    }

    [Fact]
    public async Task AWatchThatFloodsAFullQueueAndVanishes_IsHeardToTheEnd_InOrder()
    {
        // A queue of 8: the flood waits in the socket, and so does the end said for the watch that vanished.
        await using var fx = new LinkFixture(maxPending: 8);
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        while (fx.Delivered.TryDequeue(out _)) { }
        const int n = 2000;
        var flood = new MemoryStream();
        for (int i = 0; i < n; i++) flood.Write(RawClient.Frame(1, Encoding.UTF8.GetBytes("{\"MT\":\"x\",\"seq\":" + i + "}")));
        await raw.SendBytes(flood.ToArray());
        // No end text was sent, so the one awaited below has to come from the link itself.
        raw.EndSending();   // gone without its end

        var got = new List<string>();
        int maxWaiting = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!got.Contains(WatchTexts.End) && DateTime.UtcNow < deadline)
        {
            maxWaiting = Math.Max(maxWaiting, fx.Engine.PendingMessages);
            fx.Engine.Step(1f / 60);
            while (fx.Delivered.TryDequeue(out var t)) got.Add(t);
            await Task.Delay(1);
        }
        // Exact equality over 2001 entries catches a lost, repeated or reordered text, and an end
        // that overtakes the flood.
        Assert.Equal(Enumerable.Range(0, n).Select(i => "{\"MT\":\"x\",\"seq\":" + i + "}").Append(WatchTexts.End), got);
        Assert.InRange(maxWaiting, 1, 8);
        Assert.DoesNotContain(fx.Log.Errors, l => l.Contains("dropped"));
    }

    [Fact]
    public async Task AFloodOfBadFrames_LogsAFewLinesAndThenACount()
    {
        await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", 0) { Limits = Quick });
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        var bad = RawClient.Frame(2, new byte[40]);
        var flood = new byte[bad.Length * 20_000];
        for (int i = 0; i < 20_000; i++) bad.CopyTo(flood, i * bad.Length);
        await raw.SendBytes(flood);
        await raw.SendText(WatchTexts.End);
        Assert.True(await fx.Delivers(WatchTexts.End, 10));
        Assert.True(await fx.Until(() => fx.LinkLines.Any(l => l.Contains("more dropped frames"))));

        var drops = fx.LinkLines.Where(l => l.Contains("dropped a binary frame")).Count();
        // The count is read as the third space-separated word, so rewording that log line breaks
        // the parse.
        var counted = fx.LinkLines.Where(l => l.Contains("more dropped frames"))
            .Sum(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
        // Each bad frame is either logged by itself or included in a count, never both.
        Assert.Equal(20_000, drops + counted);
        // The upper limit leaves room for a flood that lasts over several log intervals.
        Assert.InRange(drops, Quick.LogBurst, 10 * Quick.LogBurst);
    }

    [Fact]
    public async Task AReplacedWatch_IsNoLongerHeard_EvenBeforeItsConnectionEnds()
    {
        await using var fx = new LinkFixture();
        await using var first = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        await using var second = await WatchLinkClient.ConnectAsync(fx.Uri);
        second.Start();
        Assert.True(await fx.Until(() => fx.Plugin!.Link.Current?.Id == 2));

        // The first has not yet answered its close: what it sends now must not reach the game.
        await first.SendText("{\"MT\":\"tovark\",\"airType\":\"airWhip\",\"shotCount\":9}");
        // Waiting for this line proves the text arrived and was refused, so its absence below is
        // not mere delay.
        Assert.True(await fx.Until(() => fx.LinkLines.Any(l => l.Contains("ignored a text from watch #1"))));
        second.Send(WatchTexts.End);
        Assert.True(await fx.Delivers(WatchTexts.End));
        Assert.DoesNotContain(fx.Delivered, t => t.Contains("airWhip"));
        Assert.Equal(0, fx.Engine.Prefs.GetInt("airWhip"));
    }

    [Fact]
    public async Task ACloseThatBreaksTheRules_IsAnsweredWith1002()
    {
        await using var fx = new LinkFixture();
        await using var raw = await RawClient.OpenAsync(fx.Port);
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // A close body is either empty or starts with a two-byte code, so a single byte is a
        // protocol error.
        await raw.Send(8, [0x03]);
        var close = await fx.Pump(Task.Run(async () =>
        {
            while (await raw.Receive() is { } f) if (f.op == 8) return f.payload;
            return null;
        }));
        // The code is big-endian: 0x03 and 0xEA give 768 + 234 = 1002.
        Assert.Equal(1002, close![0] << 8 | close[1]);
    }
}
