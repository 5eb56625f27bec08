namespace Wristcade.Engine.Services;

/// <summary>The engine's random draws; one seed fixes every draw.</summary>
public sealed class RandomSource
{
    Random _r;

    public RandomSource(int? seed = null) => _r = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _r = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _r.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>A float in 0..1.</summary>
    public float Value => (float)_r.NextDouble();

    /// <summary>An index into a list of <paramref name="count"/> items, uniform; 0 for an empty list.</summary>
    public int Index(int count) => Range(0, count);
}
