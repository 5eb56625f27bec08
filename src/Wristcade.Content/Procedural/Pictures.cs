using Wristcade.Engine;

namespace Wristcade.Content.Procedural;

/// <summary>Pictures drawn in code with smooth (anti-aliased) edges.</summary>
public static class Pictures
{
    /// <summary>A filled rounded rectangle; <paramref name="radius"/> in pixels.</summary>
    public static Picture RoundedRect(int width, int height, float radius, Color color, string name = "rounded-rect")
    {
        var p = new Picture(width, height, name);
        float r = Math.Clamp(radius, 0, MathF.Min(width, height) / 2f);
        float hw = width / 2f, hh = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Signed distance to the rounded box, sampled at the pixel centre.
                float qx = MathF.Abs(x + 0.5f - hw) - (hw - r), qy = MathF.Abs(y + 0.5f - hh) - (hh - r);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
                p[x, y] = color.WithAlpha(color.A * Mathx.Clamp01(0.5f - d));
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>A filled circle of a diameter in pixels.</summary>
    public static Picture Circle(int diameter, Color color, string name = "circle") =>
        RoundedRect(diameter, diameter, diameter / 2f, color, name);

    /// <summary>A ring (circle outline) of a line width in pixels.</summary>
    public static Picture Ring(int diameter, float lineWidth, Color color, string name = "ring")
    {
        var p = new Picture(diameter, diameter, name);
        float c = diameter / 2f, outer = c - 0.5f, inner = outer - lineWidth;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01(outer - d + 0.5f) * Mathx.Clamp01(d - inner + 0.5f);
                p[x, y] = color.WithAlpha(color.A * a);
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>A top-to-bottom gradient.</summary>
    public static Picture VerticalGradient(int width, int height, Color top, Color bottom, string name = "gradient")
    {
        var p = new Picture(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            for (int x = 0; x < width; x++) p[x, y] = c;
        }
        p.MarkChanged();
        return p;
    }

    /// <summary>A soft round glow: opaque in the middle, fading to nothing at the edge.</summary>
    public static Picture Glow(int diameter, Color color, string name = "glow")
    {
        var p = new Picture(diameter, diameter, name);
        float c = diameter / 2f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                float t = Mathx.Clamp01(1 - MathF.Sqrt(dx * dx + dy * dy));
                p[x, y] = color.WithAlpha(color.A * t * t);
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>A checker pattern of two colours, <paramref name="cell"/> pixels a square.</summary>
    public static Picture Checker(int size, int cell, Color a, Color b, string name = "checker")
    {
        var p = new Picture(size, size, name);
        cell = Math.Max(1, cell);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                p[x, y] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        p.MarkChanged();
        return p;
    }
}
