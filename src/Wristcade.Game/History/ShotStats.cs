namespace Wristcade.Game.History;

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

