/*
 * Sends 40 connections' worth of random bytes and malformed frames from a fixed seed, so a failure
 * can be replayed, then checks that an ordinary client is still greeted and heard.
 */
using System.Text;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>Seeded junk over the wire: the link survives all of it and the next watch is served.</summary>
public sealed class LinkFuzzTests
{
    [Fact]
    public async Task RandomFramesAndBytes_NeverTakeTheLinkDown()
    {
        await using var fx = new LinkFixture();
        var rng = new Random(20240611);
        for (int round = 0; round < 40; round++)
        {
            // A new connection each round, since junk may have ended the last one.
            await using var raw = await RawClient.OpenAsync(fx.Port);
            Assert.Equal(101, raw.Status);
            var junk = new MemoryStream();
            for (int i = 0; i < 20; i++)
            {
                if (rng.Next(4) == 0)
                {
                    var bytes = new byte[rng.Next(1, 40)];
                    rng.NextBytes(bytes);
                    // Stray bytes also shift the framing, so the frames after them are misread
                    // too.
                    junk.Write(bytes);   // not a frame at all
                    continue;
                }
                // At least 40 bytes, because the JSON below takes up to 25 and CopyTo throws if it
                // does not fit.
                var payload = new byte[rng.Next(40, 300)];
                if (rng.Next(2) == 0) rng.NextBytes(payload);
                else Encoding.UTF8.GetBytes("{\"MT\":\"x\",\"v\":" + rng.Next() + "}").CopyTo(payload, 0);
                junk.Write(RawClient.Frame(rng.Next(16), payload, fin: rng.Next(3) != 0, masked: rng.Next(8) != 0, rsv: rng.Next(8) == 0));
            }
            await raw.SendBytes(junk.ToArray());
            fx.Engine.Step(1f / 60);
        }

        await using var watch = await WatchLinkClient.ConnectAsync(fx.Uri);
        var got = new TaskCompletionSource<string>();
        // Subscribed before Start so the first text is not missed; TrySetResult ignores later
        // ones.
        watch.Received += t => got.TrySetResult(t);
        watch.Start();
        Assert.Equal(WatchTexts.NeedSync, await fx.Pump(got.Task));
        watch.Send("{\"MT\":\"end\"}");
        Assert.True(await fx.Delivers("{\"MT\":\"end\"}"));
        Assert.DoesNotContain(fx.Log.Errors, l => l.Contains("watch link"));
    }
}
