namespace Wristcade.Engine.Core;

/// <summary>
/// The latest frame times in a ring, for percentiles. The ring grows as times come, up to its
/// capacity: a short run does not hold room for an hour of frames.
/// </summary>
public sealed class FrameStats(int capacity = 4096)
{
    readonly int _capacity = Math.Max(1, capacity);
    double[] _ring = new double[Math.Min(Math.Max(1, capacity), 1024)];
    int _next, _count;

    public int Count => _count;

    public void Add(double seconds)
    {
        // Full before it ever wrapped: the times lie in order from 0, the next goes after them.
        if (_count == _ring.Length && _ring.Length < _capacity)
        {
            Array.Resize(ref _ring, (int)Math.Min(_capacity, 2L * _ring.Length));
            _next = _count;
        }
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
