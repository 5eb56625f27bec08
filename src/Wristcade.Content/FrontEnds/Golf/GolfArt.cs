using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Golf;

/// <summary>Pictures of the golf front end: the grass detail laid over every course and the paper course map.</summary>
internal static class GolfArt
{
    /// <summary>A light, tiling grass detail (about 1.0 on average) that the ground's own colours are multiplied by.</summary>
    public static Picture Turf(int size = 128)
    {
        var p = new Picture(size, size, "turf") { Tiles = true };
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                // Periodic noise so the tiles meet without a seam.
                float u = x / (float)size * MathF.Tau, v = y / (float)size * MathF.Tau;
                float n = 0.5f * MathF.Sin(u * 3 + MathF.Sin(v * 2) * 1.3f) * MathF.Cos(v * 4 + 0.7f)
                        + 0.3f * MathF.Sin(u * 11 + v * 7 + MathF.Cos(u * 5) * 2)
                        + 0.2f * Hash(x, y);
                float k = 1.0f + 0.09f * n;
                p.Pixels[y * size + x] = new Color(Mathx.Clamp01(k * 0.98f), Mathx.Clamp01(k), Mathx.Clamp01(k * 0.96f), 1);
            }
        });
        p.MarkChanged();
        return p;
    }

    /// <summary>The marker under the ball: a soft light on the ground with a brighter rim, white (tinted by its material).</summary>
    public static Picture Marker(int size = 128)
    {
        var p = new Picture(size, size, "ball-light");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float rim = MathF.Exp(-MathF.Pow((r - 0.78f) / 0.09f, 2));
                float fill = 0.45f * Mathx.Clamp01(1 - r / 0.8f);
                float a = r > 1 ? 0 : Mathx.Clamp01(rim + fill);
                p.Pixels[y * size + x] = new Color(1, 1, 1, a);
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>The pixel hash spread over -1..1.</summary>
    static float Hash(int x, int y) => (PixelHash.Of(x, y) & 0xFFFF) / 32767.5f - 1;

    /// <summary>The hole drawn from above on paper: rough, fairway, bunkers, green, the tee and a dashed line of play.</summary>
    public static Picture Map(HoleLayout h, int w = 384, int height = 512)
    {
        var pic = new Picture(w, height, h.Name + "-map");
        var g = new Painter(pic);
        g.Clear(Color.FromHex("#F3EBD6"));
        // Yards to pixels: the hole's ground fits the sheet with a margin, tee at the bottom.
        float margin = 26;
        float sx = (w - 2 * margin) / (h.Max.X - h.Min.X), sz = (height - 2 * margin) / (h.Max.Y - h.Min.Y);
        float s = MathF.Min(sx, sz);
        Vector2 P(Vector2 yards) => new(w / 2f + (yards.X - (h.Min.X + h.Max.X) / 2) * s, height - margin - (yards.Y - h.Min.Y) * s);
        Func<Vector2, float> Sdf(Func<Vector2, bool> inside) => p => inside(Back(p)) ? -1 : 1;
        Vector2 Back(Vector2 px) => new((px.X - w / 2f) / s + (h.Min.X + h.Max.X) / 2, (height - margin - px.Y) / s + h.Min.Y);
        var min = new Vector2(margin * 0.5f); var max = new Vector2(w - margin * 0.5f, height - margin * 0.5f);
        g.Fill(Sdf(p => p.X >= h.Min.X && p.X <= h.Max.X && p.Y >= h.Min.Y && p.Y <= h.Max.Y), min, max, Painter.Solid(Color.FromHex("#9CC48A")), 1.5f);
        g.Fill(Sdf(p => h.At(p) is Ground.Fairway or Ground.Tee or Ground.Fringe), min, max, Painter.Solid(Color.FromHex("#77B25E")), 1.5f);
        g.Fill(Sdf(p => h.At(p) is Ground.Green), min, max, Painter.Solid(Color.FromHex("#5FA548")), 1.5f);
        g.Fill(Sdf(p => h.At(p) is Ground.Sand), min, max, Painter.Solid(Color.FromHex("#E8D49A")), 1.5f);
        // The line of play, dashed.
        var pts = new List<Vector2> { P(h.Tee) };
        foreach (var q in h.Path) pts.Add(P(q));
        pts.Add(P(h.Cup));
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1]; var b = pts[i];
            float len = Vector2.Distance(a, b);
            for (float t = 0; t < len; t += 14) g.Capsule(Vector2.Lerp(a, b, t / len), Vector2.Lerp(a, b, MathF.Min(len, t + 7) / len), 1.6f, Color.FromHex("#FFFFFF"));
        }
        g.Circle(P(h.Tee), 5, Color.FromHex("#2A5BD7"));
        var cup = P(h.Cup);
        g.Circle(cup, 3.5f, Color.FromHex("#1F2A22"));
        g.Capsule(cup, cup + new Vector2(0, -30), 1.5f, Color.FromHex("#3B3B3B"));
        g.Polygon([cup + new Vector2(0, -30), cup + new Vector2(16, -25), cup + new Vector2(0, -20)], Color.FromHex("#E8352C"));
        // A compass mark and the paper's edge.
        g.Ring(new Vector2(w - 40, 40), 14, 2, Color.FromHex("#6B5B45"));
        g.Polygon([new Vector2(w - 40, 22), new Vector2(w - 35, 40), new Vector2(w - 45, 40)], Color.FromHex("#6B5B45"));
        g.Fill(p => MathF.Min(MathF.Min(p.X - 4, w - 4 - p.X), MathF.Min(p.Y - 4, height - 4 - p.Y)) - 2.5f,
            Vector2.Zero, new Vector2(w, height), Painter.Solid(Color.FromHex("#D8CCAE")), 1);
        return pic;
    }
}
