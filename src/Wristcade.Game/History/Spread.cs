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
