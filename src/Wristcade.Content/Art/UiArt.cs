using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>Pictures of the menus: dots, panels, icons, the open-watch pictures and the score board's lights.</summary>
public static class UiArt
{
    static Vector2 V(float x, float y) => new(x, y);

    static (Painter g, Picture pic) New(string name, int w, int h, float units)
    {
        var pic = new Picture(w, h, name);
        return (new Painter(pic, w / units), pic);
    }

    /// <summary>A page dot: a plain white disc (the screen tints it).</summary>
    public static Picture Dot(int size = 48)
    {
        var (g, pic) = New("page-dot", size, size, 48);
        g.Circle(V(24, 24), 20, Color.White);
        return pic;
    }

    /// <summary>
    /// A panel background of <paramref name="w"/> x <paramref name="h"/> reference pixels, painted at
    /// <paramref name="pixelsPerUnit"/>: rounded, a gentle vertical gradient, a thin light edge and a
    /// soft drop shadow.
    /// </summary>
    public static Picture Panel(string name, float w, float h, float radius, Color top, Color bottom, Color edge, float pixelsPerUnit = 0.5f)
    {
        float pad = 24;
        var pic = new Picture((int)MathF.Ceiling((w + 2 * pad) * pixelsPerUnit), (int)MathF.Ceiling((h + 2 * pad) * pixelsPerUnit), name);
        var g = new Painter(pic, pixelsPerUnit);
        g.Fill(p => Sdf.RoundBox(p - V(pad + w / 2, pad + h / 2 + 8), V(w / 2, h / 2), radius), V(0, 0), V(w + 2 * pad, h + 2 * pad),
            Painter.Solid(new Color(0, 0, 0, 0.35f)), 20 * pixelsPerUnit);
        g.RoundRect(pad, pad, w, h, radius, edge);
        g.RoundRect(pad + 3, pad + 3, w - 6, h - 6, radius - 3, g.Linear(V(0, pad), V(0, pad + h), top, bottom));
        return pic;
    }

    /// <summary>The inset of <see cref="Panel"/> around the panel's own rectangle, in reference pixels.</summary>
    public const float PanelShadowPad = 24;

    /// <summary>A pill-shaped button face.</summary>
    public static Picture Pill(string name, float w, float h, Color top, Color bottom, float pixelsPerUnit = 0.5f)
    {
        var pic = new Picture((int)MathF.Ceiling(w * pixelsPerUnit), (int)MathF.Ceiling(h * pixelsPerUnit), name);
        var g = new Painter(pic, pixelsPerUnit);
        g.RoundRect(0, 0, w, h, h / 2, g.Linear(V(0, 0), V(0, h), top, bottom));
        g.RoundRect(h * 0.3f, 5, w - h * 0.6f, h * 0.3f, h * 0.15f, Color.White.WithAlpha(0.1f));
        return pic;
    }

    /// <summary>A round icon button background.</summary>
    public static Picture RoundButton(string name, int size = 128)
    {
        var (g, pic) = New(name, size, size, 128);
        g.Circle(V(64, 66), 60, new Color(0, 0, 0, 0.3f), 6);
        g.Circle(V(64, 64), 58, Color.White.WithAlpha(0.35f));
        g.Circle(V(64, 64), 55, g.Linear(V(0, 9), V(0, 119), Color.FromHex("#39406A"), Color.FromHex("#1E2238")));
        return pic;
    }

    static void SoundWaves(Painter g, Vector2 c, Color color, float scale = 1)
    {
        for (int i = 0; i < 3; i++)
            g.Arc(c, (14 + i * 12) * scale, -40, 40, 6 * scale, color.WithAlpha(1 - i * 0.22f));
    }

    /// <summary>The sound-routing button while sounds play here, on this computer: a monitor with sound waves.</summary>
    public static Picture ComputerAudio(int size = 128)
    {
        var (g, pic) = New("computer-audio", size, size, 128);
        g.RoundRect(10, 28, 72, 52, 8, Color.White);
        g.RoundRect(16, 34, 60, 38, 4, Palette.ScreenBottom);
        g.RoundRect(41, 80, 10, 12, 2, Color.White);
        g.RoundRect(28, 90, 36, 7, 3.5f, Color.White);
        SoundWaves(g, V(90, 54), Color.White, 0.85f);
        return pic;
    }

    /// <summary>The sound-routing button while sounds play on the watch: a watch with sound waves.</summary>
    public static Picture WatchAudio(int size = 128)
    {
        var (g, pic) = New("watch-audio", size, size, 128);
        g.RoundRect(36, 10, 32, 108, 10, Color.White.WithAlpha(0.7f));
        g.Circle(V(52, 64), 30, Color.White);
        g.Circle(V(52, 64), 23, Palette.ScreenBottom);
        g.Capsule(V(52, 64), V(52, 49), 3, Color.White);
        g.Capsule(V(52, 64), V(63, 68), 3, Color.White);
        g.RoundRect(80, 56, 7, 16, 3, Color.White);
        SoundWaves(g, V(82, 64), Color.White, 0.9f);
        return pic;
    }

    /// <summary>The quit button: a power symbol.</summary>
    public static Picture Power(int size = 128)
    {
        var (g, pic) = New("quit", size, size, 128);
        g.Arc(V(64, 66), 30, -55, 235, 10, Color.White);
        g.Capsule(V(64, 26), V(64, 60), 5, Color.White);
        return pic;
    }

    /// <summary>The settings button: a gear.</summary>
    public static Picture Gear(int size = 128)
    {
        var (g, pic) = New("gear", size, size, 128);
        var c = V(64, 64);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            g.RotatedBox(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 34, V(18, 20), 3, a, Color.White);
        }
        g.Ring(c, 27, 14, Color.White);
        return pic;
    }

    /// <summary>A close button's cross.</summary>
    public static Picture Close(int size = 128)
    {
        var (g, pic) = New("close", size, size, 128);
        g.Capsule(V(38, 38), V(90, 90), 6.5f, Color.White);
        g.Capsule(V(90, 38), V(38, 90), 6.5f, Color.White);
        return pic;
    }

    /// <summary>The help button: a question mark.</summary>
    public static Picture Help(int size = 128)
    {
        var (g, pic) = New("help", size, size, 128);
        g.Arc(V(64, 50), 20, 180, 400, 10, Color.White);
        g.Capsule(V(72, 70), V(64, 78), 5, Color.White);
        g.Capsule(V(64, 78), V(64, 84), 5, Color.White);
        g.Circle(V(64, 100), 6.5f, Color.White);
        return pic;
    }

    /// <summary>The golf-modes button: a flag in a cup on a green.</summary>
    public static Picture GolfFlag(int size = 128)
    {
        var (g, pic) = New("golf-flag", size, size, 128);
        g.Fill(p => Sdf.RoundBox((p - V(64, 100)) / V(1, 0.32f), V(38, 30), 30) * 0.32f, V(20, 86), V(108, 114), Painter.Solid(Color.FromHex("#7DCB5C")));
        g.Circle(V(64, 100), 6, Color.FromHex("#1B1F36"));
        g.Capsule(V(64, 98), V(64, 22), 3.5f, Color.White);
        g.Polygon([V(66, 22), V(102, 34), V(66, 46)], Color.FromHex("#FF6B4A"));
        return pic;
    }

    /// <summary>The back button: an arrow pointing left.</summary>
    public static Picture Back(int size = 128)
    {
        var (g, pic) = New("back", size, size, 128);
        g.Capsule(V(40, 64), V(92, 64), 6, Color.White);
        g.Capsule(V(40, 64), V(62, 42), 6, Color.White);
        g.Capsule(V(40, 64), V(62, 86), 6, Color.White);
        return pic;
    }

    /// <summary>The app's mark: a watch face with motion arcs on either side.</summary>
    public static void Logo(Painter g, Vector2 c, float r)
    {
        g.RoundRect(c.X - r * 0.45f, c.Y - r * 1.35f, r * 0.9f, r * 2.7f, r * 0.25f, Palette.WatchStrap);
        g.Circle(c, r + r * 0.12f, Palette.Ink);
        g.Circle(c, r, Palette.WatchBody);
        g.Circle(c, r * 0.8f, g.Radial(c - new Vector2(r * 0.3f), r * 1.4f, Palette.ScreenTop, Palette.ScreenBottom));
        // A ball in flight across the screen.
        g.Arc(c + new Vector2(0, r * 0.55f), r * 0.7f, 200, 300, r * 0.1f, Color.White.WithAlpha(0.8f));
        g.Circle(c + new Vector2(r * 0.3f, -r * 0.05f), r * 0.16f, Palette.Accent);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 2; i++)
                g.Arc(c, r * (1.35f + i * 0.3f), side < 0 ? 150 : -30, side < 0 ? 210 : 30, r * 0.1f, Palette.Accent.WithAlpha(1 - i * 0.35f));
    }

    public static Picture LogoPicture(int size = 256)
    {
        var (g, pic) = New("logo", size, size, 256);
        Logo(g, V(128, 128), 62);
        return pic;
    }

    /// <summary>
    /// The open-watch picture: a watch with the app's tile on its screen and a finger about to tap it;
    /// round for the Android watches, rounded-square for the other kind.
    /// </summary>
    public static Picture OpenWatch(bool round, int size = 320)
    {
        var (g, pic) = New(round ? "open-watch-round" : "open-watch-square", size, size, 320);
        var c = V(150, 160);
        g.RoundRect(c.X - 56, 0, 112, 320, 30, Palette.WatchStrap);
        g.RoundRect(c.X - 56, 0, 112, 320, 30, g.Linear(V(0, 0), V(0, 320), Color.White.WithAlpha(0.08f), Color.Black.WithAlpha(0.15f)));
        if (round)
        {
            g.Circle(c, 112, Palette.Ink);
            g.Circle(c, 104, Color.FromHex("#5B6274"));
            g.Circle(c, 92, Color.FromHex("#0E1018"));
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30 * Mathx.Deg2Rad;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                g.Capsule(c + d * 98, c + d * 102, 1.6f, Color.White.WithAlpha(0.6f));
            }
            g.RoundRect(c.X + 100, c.Y - 40, 16, 30, 6, Palette.Ink);
        }
        else
        {
            g.RoundRect(c.X - 96, c.Y - 112, 192, 224, 52, Palette.Ink);
            g.RoundRect(c.X - 88, c.Y - 104, 176, 208, 46, Color.FromHex("#5B6274"));
            g.RoundRect(c.X - 78, c.Y - 94, 156, 188, 38, Color.FromHex("#0E1018"));
            g.RoundRect(c.X + 88, c.Y - 60, 16, 44, 7, Palette.Ink);
            g.RoundRect(c.X + 90, c.Y + 10, 10, 30, 5, Palette.Ink);
        }
        // The app's tile on the watch screen, glowing, with the app's mark.
        g.Glow(c, 50, Palette.ScreenTop.WithAlpha(0.35f), 22);
        g.Circle(c, 48, g.Linear(V(0, c.Y - 48), V(0, c.Y + 48), Palette.Accent, Color.FromHex("#E04F1A")));
        Logo(g, c, 20);
        // A fingertip coming to tap the tile.
        var tip = c + V(56, 64);
        g.Capsule(tip, tip + V(70, 110), 30, Palette.Ink);
        g.Capsule(tip, tip + V(70, 110), 26, Palette.Skin);
        g.Fill(p => Sdf.Circle(p, tip + V(-6, -8), 12), tip - V(20, 22), tip + V(8, 6), Painter.Solid(Color.FromHex("#FFE3CF")));
        for (int i = 0; i < 3; i++)
            g.Arc(tip + V(-12, -14), 26 + i * 14, 190, 260, 5, Color.White.WithAlpha(0.85f - i * 0.25f));
        return pic;
    }

    /// <summary>A lit bulb of the score board: a warm glow around a bright core (tinted by the scene).</summary>
    public static Picture Light(int size = 96)
    {
        var (g, pic) = New("score-light", size, size, 96);
        g.Glow(V(48, 48), 22, Color.White.WithAlpha(0.55f), 26);
        g.Circle(V(48, 48), 27, Color.White.WithAlpha(0.9f));
        g.Circle(V(48, 48), 22, Color.White);
        return pic;
    }

    /// <summary>An unlit bulb: a dark socket with a faint rim.</summary>
    public static Picture Socket(int size = 96)
    {
        var (g, pic) = New("score-socket", size, size, 96);
        g.Circle(V(48, 48), 28, Color.White.WithAlpha(0.22f));
        g.Circle(V(48, 48), 25, Color.FromHex("#15182A"));
        g.Circle(V(44, 44), 12, Color.White.WithAlpha(0.06f));
        return pic;
    }

    /// <summary>A sunburst behind a big number: alternating rays around a disc.</summary>
    public static Picture Burst(string name, Color ray, Color disc, int size = 512)
    {
        var (g, pic) = New(name, size, size, 512);
        var c = V(256, 256);
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * 22.5f * Mathx.Deg2Rad, a1 = a0 + 11 * Mathx.Deg2Rad;
            g.Polygon([c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 250, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 250], ray.WithAlpha(ray.A * 0.55f));
        }
        g.Glow(c, 150, disc.WithAlpha(0.5f), 40);
        g.Circle(c, 150, disc);
        g.Ring(c, 142, 8, Color.White.WithAlpha(0.6f));
        return pic;
    }

    /// <summary>The count-23 effect: a basketball jersey whose number the scene writes on it.</summary>
    public static Picture Jersey(int size = 512)
    {
        var (g, pic) = New("jersey", size, size, 512);
        var red = Color.FromHex("#D62839"); var trim = Color.White; var ink = Palette.Ink;
        var body = new List<Vector2> { V(150, 60), V(205, 60), V(256, 110), V(307, 60), V(362, 60), V(380, 150), V(420, 190), V(400, 470), V(112, 470), V(92, 190), V(132, 150) };
        g.Polygon(body, ink);
        var inner = body.Select(p => V(256, 265) + (p - V(256, 265)) * 0.96f).ToList();
        g.Polygon(inner, g.Linear(V(0, 60), V(0, 470), Color.FromHex("#F0424F"), red));
        g.Stroke([V(156, 70), V(256, 128), V(356, 70)], 12, trim);
        g.Stroke([V(105, 190), V(140, 160)], 10, trim);
        g.Stroke([V(407, 190), V(372, 160)], 10, trim);
        return pic;
    }

    /// <summary>The count-60 effect: a coiled snake, head up, tongue out.</summary>
    public static Picture Snake(int size = 512)
    {
        var (g, pic) = New("snake", size, size, 512);
        var green = Color.FromHex("#4CAF50"); var dark = Color.FromHex("#2E7D32"); var belly = Color.FromHex("#C5E1A5"); var ink = Palette.Ink;
        // A spiral body from the tail (centre) outward, then the neck rising.
        var body = new List<Vector2>();
        for (int i = 0; i <= 120; i++)
        {
            float t = i / 120f, a = t * MathF.PI * 3.2f + 0.6f, r = 40 + 150 * t;
            body.Add(V(256 + MathF.Cos(a) * r, 330 + MathF.Sin(a) * r * 0.42f));
        }
        var neck = GuideLine(body[^1], V(420, 200), V(340, 120), V(300, 110));
        body.AddRange(neck);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < body.Count; i++)
            {
                float w = 10 + 34 * MathF.Min(1, i / 60f);
                if (i > body.Count - neck.Count) w = 44 - 10 * (i - (body.Count - neck.Count)) / (float)neck.Count;
                g.Capsule(body[i - 1], body[i], pass == 0 ? w / 2 + 5 : w / 2, pass == 0 ? ink : (i / 8 % 2 == 0 ? green : dark));
            }
        var head = V(290, 108);
        GuideArt.Ellipse(g, head, V(52, 36), ink, -10);
        GuideArt.Ellipse(g, head, V(47, 31), green, -10);
        GuideArt.Ellipse(g, head + V(4, 12), V(30, 12), belly, -10);
        g.Circle(head + V(-14, -10), 8, Color.White); g.Circle(head + V(-12, -10), 4.5f, ink);
        g.Circle(head + V(14, -14), 8, Color.White); g.Circle(head + V(16, -14), 4.5f, ink);
        g.Stroke([head + V(-40, 16), head + V(-70, 24), head + V(-84, 14)], 5, Color.FromHex("#E53935"));
        g.Stroke([head + V(-70, 24), head + V(-82, 36)], 5, Color.FromHex("#E53935"));
        return pic;
    }

    static List<Vector2> GuideLine(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int steps = 24)
    {
        var l = new List<Vector2>(steps);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            l.Add(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d);
        }
        return l;
    }

    /// <summary>The completion tip's mark: a check in a green disc.</summary>
    public static Picture Check(int size = 192)
    {
        var (g, pic) = New("check", size, size, 192);
        g.Glow(V(96, 96), 70, Color.FromHex("#43D17A").WithAlpha(0.45f), 20);
        g.Circle(V(96, 96), 72, Color.White);
        g.Circle(V(96, 96), 64, g.Linear(V(0, 32), V(0, 160), Color.FromHex("#5BE08F"), Color.FromHex("#23A85A")));
        g.Stroke([V(62, 98), V(86, 122), V(132, 72)], 16, Color.White);
        return pic;
    }

    /// <summary>A shield with a lock, for the privacy notice.</summary>
    public static Picture Shield(int size = 160)
    {
        var (g, pic) = New("privacy", size, size, 160);
        // Right half from the top centre down to the point, mirrored for the left.
        var half = new List<Vector2> { V(80, 14), V(110, 26), V(138, 30) };
        half.AddRange(GuideLine(V(138, 30), V(140, 90), V(118, 124), V(80, 148)));
        var full = new List<Vector2>(half);
        for (int i = half.Count - 2; i >= 1; i--) full.Add(V(160 - half[i].X, half[i].Y));
        g.Polygon(full, Color.White);
        var inner = full.Select(p => V(80, 80) + (p - V(80, 80)) * 0.86f).ToList();
        g.Polygon(inner, g.Linear(V(0, 20), V(0, 150), Palette.ScreenTop, Palette.ScreenBottom));
        g.Arc(V(80, 72), 16, 180, 360, 8, Color.White);
        g.RoundRect(58, 72, 44, 36, 7, Color.White);
        g.Circle(V(80, 86), 5, Palette.ScreenBottom);
        g.Capsule(V(80, 86), V(80, 98), 2.5f, Palette.ScreenBottom);
        return pic;
    }

    /// <summary>A soft vertical shade that darkens the screen's top and bottom behind the menus.</summary>
    public static Picture Vignette(int w = 64, int h = 256)
    {
        var pic = new Picture(w, h, "vignette");
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            float a = 0.55f * MathF.Pow(MathF.Max(0, 1 - t * 3.2f), 1.6f) + 0.82f * MathF.Pow(MathF.Max(0, (t - 0.55f) / 0.45f), 1.3f);
            for (int x = 0; x < w; x++) pic[x, y] = new Color(0.05f, 0.06f, 0.12f, Mathx.Clamp01(a));
        }
        pic.MarkChanged();
        return pic;
    }
}
