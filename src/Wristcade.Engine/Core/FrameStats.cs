namespace Wristcade.Engine.Core;

/// <summary>The latest frame times in a ring, for percentiles.</summary>
public sealed class FrameStats(int capacity = 4096)
{
    readonly double[] _ring = new double[Math.Max(1, capacity)];
    int _next, _count;

    public int Count => _count;

    public void Add(double seconds)
    {
        _ring[_next] = seconds;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    /// <summary>The p-th percentile (0..100) of the kept times, nearest rank; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = new double[_count];
        Array.Copy(_ring, sorted, _count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }

    public double Mean => _count == 0 ? 0 : _ring.Take(_count).Average();

    public double Max => _count == 0 ? 0 : _ring.Take(_count).Max();

    public void Clear() { _next = 0; _count = 0; }
}
