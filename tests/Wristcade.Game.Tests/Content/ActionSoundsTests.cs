/*
 * Checks the clips that ActionSounds and RangeSounds build: length, peak level and a quiet last
 * sample for both, and for the action lists also clip counts, repeatable samples and the timing of
 * the basket sounds. The action tests share one set, built when first asked for, and the
 * repeatability test builds a second to compare with it.
 */
using Wristcade.Content.Sound;
using Wristcade.Game.ActionGames;

namespace Wristcade.Game.Tests.Content;

public sealed class ActionSoundsTests
{
    static readonly Lazy<ActionSounds> s_sounds = new(ActionSounds.Build);

    public static TheoryData<string> ListNames() => new(TovarkManager.ClipLists.Select(l => l.Name));

    [Theory]
    [MemberData(nameof(ListNames))]
    public void EveryList_HoldsTwoToFourSaneClips(string list)
    {
        var clips = s_sounds.Value[list];
        Assert.InRange(clips.Length, 2, 4);
        Assert.Equal(clips.Length, clips.Distinct().Count());
        foreach (var c in clips)
        {
            Assert.Equal(44100, c.SampleRate);
            Assert.InRange(c.Length, 0.15f, 4f);
            // Widened to int first, because Math.Abs of short.MinValue throws an
            // OverflowException.
            int peak = c.Samples.Max(s => Math.Abs((int)s));
            // Loud enough to be heard, and never at full scale (no clipping).
            Assert.InRange(peak, 16000, 32000);
            // Integer division drops the remainder, so a last sample from -299 to 299 passes: the
            // clip has to fade out rather than stop with a click.
            Assert.Equal(0, c.Samples[^1] / 300);
        }
    }

    [Fact]
    public void Build_IsRepeatable()
    {
        var again = ActionSounds.Build();
        // The lists are paired by position with their names ignored, so both builds must give them
        // in the same order.
        foreach (var ((_, a), (_, b)) in s_sounds.Value.Lists.Zip(again.Lists))
            for (int i = 0; i < a.Length; i++) Assert.Equal(a[i].Samples, b[i].Samples);
    }

    /// <summary>The net and the rim are heard when the animation's ball reaches the hoop, not before.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BasketSounds_LandWhereTheBallReachesTheRim(bool hit)
    {
        float arrive = TovarkManager.BasketFlightTime + BasketTiming.Arrive;
        foreach (var c in s_sounds.Value[hit ? nameof(TovarkManager.basketHitClips) : nameof(TovarkManager.basketMissClips)])
        {
            double waiting = Rms(c.Samples, 0.45f, arrive - 0.1f), impact = Rms(c.Samples, arrive - 0.02f, arrive + 0.2f);
            Assert.True(impact > 8 * waiting, $"{c.Name}: impact {impact:0} vs before {waiting:0}");
        }
    }

    static double Rms(short[] s, float from, float to)
    {
        // Seconds become sample indexes, so 0.5 s is sample 22050. The end is held to the clip's
        // length, as the window may reach past it.
        int a = (int)(from * 44100), b = Math.Min(s.Length, (int)(to * 44100));
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)s[i] * s[i];
        // An empty window gives 0 instead of a division by zero.
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }
}

public sealed class RangeSoundsTests
{
    [Fact]
    public void RangeClips_AreShortAudibleAndUnclipped()
    {
        var s = RangeSounds.Build();
        foreach (var c in new[] { s.SwingHit, s.PutterHit, s.LandGrass, s.LandGround })
        {
            Assert.InRange(c.Length, 0.1f, 2f);
            int peak = c.Samples.Max(v => Math.Abs((int)v));
            Assert.InRange(peak, 16000, 32000);
            Assert.Equal(0, c.Samples[^1] / 300);
        }
    }
}
