namespace Wristcade.Content.Sound;

/// <summary>Seeded white noise (xorshift), so every render of a recipe is the same.</summary>
public sealed class Noise(uint seed)
{
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in lo..hi.</summary>
    public float Range(float lo, float hi) => lo + (Next() * 0.5f + 0.5f) * (hi - lo);

    /// <summary>A stable seed for a named recipe.</summary>
    public static uint SeedOf(string name, int variant)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        h ^= (uint)variant * 0x9E3779B1u;
        return h == 0 ? 1 : h;
    }
}
