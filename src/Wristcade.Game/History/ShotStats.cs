namespace Wristcade.Game.History;

/// <summary>Mean and spread of one figure over a session's shots.</summary>
public readonly record struct Spread(float Mean, float StdDev, int Count)
{
    /// <summary>
    /// Mean and sample standard deviation (n - 1, as range software reports the spread of a few
    /// shots); a single value has no spread (0).
    /// </summary>
    public static Spread Of(IReadOnlyList<ShotRecord> shots, Func<ShotRecord, float> figure)
    {
        int n = shots.Count;
        if (n == 0) return new Spread(0, 0, 0);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += figure(shots[i]);
        double mean = sum / n;
        if (n == 1) return new Spread((float)mean, 0, 1);
        double sq = 0;
        for (int i = 0; i < n; i++) { double d = figure(shots[i]) - mean; sq += d * d; }
        return new Spread((float)mean, (float)Math.Sqrt(sq / (n - 1)), n);
    }
}

/// <summary>What the shot panel shows of a session: the averages and spread, the longest shot, the carry histogram.</summary>
public sealed record ShotStats(Spread Carry, Spread Total, Spread Offline, ShotRecord? Longest)
{
    public static ShotStats Of(IReadOnlyList<ShotRecord> shots)
    {
        ShotRecord? longest = null;
        foreach (var s in shots)
            if (longest == null || s.Total > longest.Total) longest = s;
        return new ShotStats(Spread.Of(shots, s => s.Carry), Spread.Of(shots, s => s.Total), Spread.Of(shots, s => s.Offline), longest);
    }

    /// <summary>Shots per carry bin of <paramref name="binYards"/> yards from 0 (the last bin takes everything beyond).</summary>
    public static int[] CarryHistogram(IReadOnlyList<ShotRecord> shots, float binYards, int bins)
    {
        var counts = new int[Math.Max(1, bins)];
        foreach (var s in shots)
        {
            float c = float.IsFinite(s.Carry) ? MathF.Max(0, s.Carry) : 0;
            int i = (int)MathF.Min(counts.Length - 1, MathF.Floor(c / binYards));
            counts[i]++;
        }
        return counts;
    }
}
