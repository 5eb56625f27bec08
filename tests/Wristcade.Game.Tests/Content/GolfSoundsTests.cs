/*
 * Builds the golf sounds twice and checks that the clips have sane lengths and peaks and come out
 * identical, then compares loudness around the impact in the swing clip.
 */
using Wristcade.Content.Sound;

namespace Wristcade.Game.Tests.Content;

public sealed class GolfSoundsTests
{
    [Fact]
    public void EveryGolfClip_IsHeard_NeverClips_AndIsTheSameEachBuild()
    {
        var sounds = GolfSounds.Build();
        var again = GolfSounds.Build();
        Assert.Equal(5, sounds.All.Distinct().Count());
        foreach (var (c, d) in sounds.All.Zip(again.All))
        {
            Assert.InRange(c.Length, 0.2f, 2f);
            // Widened to int first, because Math.Abs on a short throws for -32768.
            Assert.InRange(c.Samples.Max(s => Math.Abs((int)s)), 16000, 32000);
            Assert.Equal(c.Samples, d.Samples);
        }
    }

    /// <summary>The drive's crack comes as the club meets the ball, after the whoosh of the downswing.</summary>
    [Fact]
    public void TheDrivesCrack_IsLouderThanTheSwingBeforeIt()
    {
        var hit = GolfSounds.Build().SwingHit.Samples;
        int impact = (int)(0.3f * 44100);
        // Impact is at sample 13230. The swing is measured up to 12830, leaving about 9 ms free so
        // the crack's onset does not count as swing, and the crack over the next 2000 samples.
        double before = Rms(hit, 0, impact - 400), crack = Rms(hit, impact, impact + 2000);
        Assert.True(crack > 3 * before, $"crack {crack:0} vs swing {before:0}");
    }

    static double Rms(short[] s, int from, int to)
    {
        double sum = 0;
        for (int i = Math.Max(0, from); i < Math.Min(s.Length, to); i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }
}
