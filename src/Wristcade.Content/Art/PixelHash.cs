namespace Wristcade.Content.Art;

/// <summary>A cheap hash of a pixel's (or a cell's) place: grain and speckle that come out the same on every run.</summary>
internal static class PixelHash
{
    public static uint Of(int x, int y, int seed = 0)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>The hash as a number in 0..1.</summary>
    public static float Unit(int x, int y, int seed = 0) => (Of(x, y, seed) & 0xFFFF) / 65535f;
}
