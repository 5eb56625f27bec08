using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>Textures of the 3D stages: floors, the ball's seams, the net, the target, a soft glow.</summary>
public static class StageArt
{
    static float Smooth(float e0, float e1, float x)
    {
        float t = Mathx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    static float ValueNoise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = PixelHash.Unit(xi, yi, seed), b = PixelHash.Unit(xi + 1, yi, seed), c = PixelHash.Unit(xi, yi + 1, seed), d = PixelHash.Unit(xi + 1, yi + 1, seed);
        return Mathx.Lerp(Mathx.Lerp(a, b, fx), Mathx.Lerp(c, d, fx), fy);
    }

    static Picture PerPixel(string name, int w, int h, Func<float, float, Color> f)
    {
        var p = new Picture(w, h, name);
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++) p.Pixels[y * w + x] = f((x + 0.5f) / w, (y + 0.5f) / h);
        });
        p.MarkChanged();
        return p;
    }

    /// <summary>
    /// The seams of a basketball on a sphere's texture (u around, v from the top pole): the equator,
    /// one great circle through the poles and the two curved seams.
    /// </summary>
    public static Picture Basketball(int w = 512, int h = 256) => PerPixel("basketball", w, h, (u, v) =>
    {
        float phi = u * 2 * MathF.PI, theta = v * MathF.PI;
        var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        // Angular distance to each seam, in radians.
        float eq = MathF.Abs(MathF.Asin(Math.Clamp(d.Y, -1, 1)));
        float mer = MathF.Abs(MathF.Asin(Math.Clamp(d.Z, -1, 1)));
        float curve = MathF.Abs(MathF.Acos(Math.Clamp(MathF.Abs(d.X), 0, 1)) - 0.72f);
        float seam = MathF.Min(eq, MathF.Min(mer, curve));
        float px = MathF.PI / h;
        float line = 1 - Smooth(0.022f, 0.022f + 1.5f * px, seam);
        float grain = 0.9f + 0.1f * ValueNoise(u * 160, v * 80, 3);
        var leather = new Color(0.93f * grain, 0.45f * grain, 0.16f * grain, 1);
        return Color.Lerp(leather, Color.FromHex("#2A1A12"), line);
    });

    /// <summary>A court: maple planks with a painted lane and its free-throw circle (floor 10 x 13 units).</summary>
    public static Picture Court(int w = 512, int h = 640) => PerPixel("court", w, h, (u, v) =>
    {
        float x = (u - 0.5f) * 10, z = 6 - v * 13;
        int plank = (int)MathF.Floor(x * 4 + 40);
        float along = z * 0.6f + PixelHash.Unit(plank, 0, 7) * 9;
        int board = (int)MathF.Floor(along);
        float tone = 0.88f + 0.12f * PixelHash.Unit(plank, board, 11) + 0.05f * (ValueNoise(x * 3, z * 30, 5) - 0.5f);
        var wood = new Color(0.86f * tone, 0.63f * tone, 0.4f * tone, 1);
        float seamX = MathF.Abs(x * 4 + 40 - MathF.Round(x * 4 + 40));
        float seamZ = MathF.Abs(along - MathF.Round(along));
        wood = Color.Lerp(wood, new Color(0.55f, 0.38f, 0.24f, 1), (1 - Smooth(0.0f, 0.05f, seamX)) * 0.5f + (1 - Smooth(0.0f, 0.02f, seamZ)) * 0.35f);
        // Painted lane under the hoop, its circle and lines.
        bool lane = MathF.Abs(x) < 1.6f && z > -2.6f && z < 1.9f;
        if (lane) wood = Color.Lerp(wood, Color.FromHex("#C8553D"), 0.72f);
        float lineW = 0.05f;
        float dLane = MathF.Min(MathF.Min(MathF.Abs(MathF.Abs(x) - 1.6f) + (z > -2.6f && z < 1.9f ? 0 : 9), MathF.Abs(z + 2.6f) + (MathF.Abs(x) < 1.6f ? 0 : 9)), MathF.Abs(z - 1.9f));
        float circle = MathF.Abs(MathF.Sqrt(x * x + (z + 2.6f) * (z + 2.6f)) - 1.6f) + (z < -2.6f ? 0 : 9);
        float three = MathF.Abs(MathF.Sqrt(x * x + (z - 1.3f) * (z - 1.3f)) - 4.6f);
        float dLine = MathF.Min(MathF.Min(dLane, circle), three);
        float px = 13f / h;
        return Color.Lerp(wood, new Color(0.97f, 0.97f, 0.95f, 1), 1 - Smooth(lineW, lineW + px, dLine));
    });

    /// <summary>A net's cords: diamonds round the tube, see-through between them.</summary>
    public static Picture Net(int w = 256, int h = 96) => PerPixel("net", w, h, (u, v) =>
    {
        const int around = 14, down = 4;
        float a = u * around, b = v * down;
        float d1 = MathF.Abs(((a + b) % 1 + 1) % 1 - 0.5f), d2 = MathF.Abs(((a - b) % 1 + 1) % 1 - 0.5f);
        float d = MathF.Min(0.5f - d1, 0.5f - d2);
        float cord = 1 - Smooth(0.06f, 0.12f, d);
        float top = v < 0.06f ? 1 : 0;
        float alpha = MathF.Max(cord, top);
        return new Color(1, 1, 1, alpha);
    });

    /// <summary>A target face: red and white rings with a gold centre (disc texture, centre at 0.5, 0.5).</summary>
    public static Picture Bullseye(int size = 256) => PerPixel("bullseye", size, size, (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float px = 2f / size;
        int ring = (int)MathF.Floor(r * 5);
        float edge = MathF.Abs(r * 5 - MathF.Round(r * 5)) / 5;
        var c = r < 0.2f ? Color.FromHex("#FFC83D") : ring % 2 == 1 ? Color.FromHex("#E63946") : Color.FromHex("#F8F4EC");
        if (r >= 0.2f) c = Color.Lerp(Color.FromHex("#2B2D42"), c, Smooth(0.0f, 0.012f + px, edge));
        if (r > 0.97f) c = Color.FromHex("#2B2D42");
        return c;
    });

    /// <summary>Sand with ripples and grains.</summary>
    public static Picture Sand(int size = 256) => PerPixel("sand", size, size, (u, v) =>
    {
        float n = ValueNoise(u * 18, v * 18, 21) * 0.6f + ValueNoise(u * 60, v * 60, 22) * 0.4f;
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 40 + n * 3) * MathF.PI);
        float k = 0.9f + 0.08f * n + 0.04f * ripple;
        return new Color(0.93f * k, 0.79f * k, 0.57f * k, 1);
    });

    /// <summary>Grass seen from a little above: two greens in soft patches and mown stripes.</summary>
    public static Picture Grass(int size = 256, bool stripes = false) => PerPixel(stripes ? "fairway" : "grass", size, size, (u, v) =>
    {
        float n = ValueNoise(u * 12, v * 12, 31) * 0.6f + ValueNoise(u * 70, v * 70, 32) * 0.4f;
        float k = 0.85f + 0.2f * n;
        if (stripes && ((int)MathF.Floor(v * 8) % 2 == 0)) k *= 1.08f;
        return new Color(0.42f * k, 0.74f * k, 0.33f * k, 1);
    });

    /// <summary>Asphalt with a dashed centre line running along x (floor 10 x 13 units).</summary>
    public static Picture Road(int w = 256, int h = 320) => PerPixel("road", w, h, (u, v) =>
    {
        float x = (u - 0.5f) * 10, z = 6 - v * 13;
        float n = ValueNoise(u * 90, v * 110, 41);
        float k = 0.26f + 0.06f * n;
        var c = new Color(k, k * 1.02f, k * 1.1f, 1);
        float px = 13f / h;
        bool dash = ((x + 20) % 1.6f) < 0.9f;
        float line = dash ? 1 - Smooth(0.05f, 0.05f + px, MathF.Abs(z - 2.2f)) : 0;
        float edge = 1 - Smooth(0.04f, 0.04f + px, MathF.Abs(z + 1.4f));
        c = Color.Lerp(c, Color.FromHex("#F2C14E"), line);
        return Color.Lerp(c, new Color(0.92f, 0.92f, 0.9f, 1), edge);
    });

    /// <summary>Warm floorboards for the candle room.</summary>
    public static Picture Boards(int w = 256, int h = 320) => PerPixel("boards", w, h, (u, v) =>
    {
        float x = (u - 0.5f) * 10, z = 6 - v * 13;
        int plank = (int)MathF.Floor(z * 2.2f + 40);
        float along = x * 0.5f + PixelHash.Unit(plank, 1, 9) * 7;
        float tone = 0.8f + 0.2f * PixelHash.Unit(plank, (int)MathF.Floor(along), 13) + 0.08f * (ValueNoise(x * 20, z * 2, 17) - 0.5f);
        var c = new Color(0.42f * tone, 0.28f * tone, 0.2f * tone, 1);
        float seam = MathF.Abs(z * 2.2f + 40 - MathF.Round(z * 2.2f + 40));
        return Color.Lerp(c, new Color(0.18f, 0.12f, 0.09f, 1), (1 - Smooth(0, 0.06f, seam)) * 0.8f);
    });

    /// <summary>A plain room floor: soft tiles.</summary>
    public static Picture Tiles(int w = 256, int h = 320) => PerPixel("tiles", w, h, (u, v) =>
    {
        float x = (u - 0.5f) * 10, z = 6 - v * 13;
        float gx = MathF.Abs(x * 1.2f - MathF.Round(x * 1.2f)), gz = MathF.Abs(z * 1.2f - MathF.Round(z * 1.2f));
        bool odd = ((int)MathF.Floor(x * 1.2f) + (int)MathF.Floor(z * 1.2f)) % 2 == 0;
        var c = odd ? Color.FromHex("#F3E9D6") : Color.FromHex("#EADBC2");
        float grout = 1 - Smooth(0.01f, 0.035f, MathF.Min(gx, gz));
        return Color.Lerp(c, Color.FromHex("#D2C2A5"), grout);
    });

    /// <summary>A soft round glow, white, fading to clear (tinted by its material).</summary>
    public static Picture Glow(int size = 128) => PerPixel("glow", size, size, (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2;
        float a = MathF.Pow(Mathx.Clamp01(1 - r), 2.2f);
        return new Color(1, 1, 1, a);
    });

    /// <summary>A wheel's face: spokes from a hub to the rim (disc texture).</summary>
    public static Picture Spokes(int size = 256) => PerPixel("spokes", size, size, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2, a = MathF.Atan2(dy, dx);
        float spoke = MathF.Abs(MathF.Sin(a * 5 / 2)) * r;
        var metal = Color.FromHex("#C9CED8");
        var dark = Color.FromHex("#20232C");
        float px = 2f / size;
        if (r > 0.86f) return metal;
        if (r < 0.2f) return Color.FromHex("#8C93A3");
        return Color.Lerp(metal, dark, Smooth(0.06f, 0.06f + px * 2, spoke));
    });
}
