using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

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
}
