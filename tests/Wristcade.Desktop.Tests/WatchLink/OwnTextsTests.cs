using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>Each watch hears only the texts made for it, however fast watches come and go.</summary>
public sealed class OwnTextsTests
{
    [Fact]
    public async Task SixShortLivedWatches_ThenOneThatStays_ItGetsExactlyOneNeedSync()
    {
        await using var fx = new LinkFixture();
        var gone = new List<RawClient>();
        try
        {
            // Six connect before the game has had a frame to answer any of them: three leave by
            // themselves, three are replaced by the next one.
            for (int i = 0; i < 6; i++)
            {
                var raw = await RawClient.OpenAsync(fx.Port);
                Assert.Equal(101, raw.Status);
                // Its ping report waits for the game (beside the end said for each watch that left).
                Assert.True(SpinWait.SpinUntil(() => fx.Engine.PendingMessages >= i + 1, 5000));
                if (i % 2 == 0) await raw.DisposeAsync();
                else gone.Add(raw);
            }
            await using var stays = await RawClient.OpenAsync(fx.Port);
            Assert.True(SpinWait.SpinUntil(() => fx.Engine.PendingMessages >= 7, 5000));
            Assert.True(await fx.Until(() => fx.Engine.PendingMessages == 0 && fx.Delivered.Count(t => t != WatchTexts.End) == 7));

            var heard = new List<string>();
            while (await fx.Pump(stays.ReceiveText(0.5), 2) is { } t) heard.Add(t);
            Assert.Equal([WatchTexts.NeedSync], heard);
        }
        finally
        {
            foreach (var r in gone) await r.DisposeAsync();
        }
    }
}
