using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>Colour of a fill at a pixel (pixel coordinates, y down).</summary>
public delegate Color Brush(float x, float y);

/// <summary>
/// Draws anti-aliased shapes into a picture. Every shape is a signed distance (negative inside) turned
/// into one pixel of soft edge, then laid over what is there. Coordinates are pixels, y down, with
/// pixel centres at +0.5; a <see cref="Scale"/> lets a drawing made for one size render at another.
/// </summary>
public sealed class Painter
{
    public Painter(Picture picture, float scale = 1)
    {
        Picture = picture;
        Scale = scale;
    }

    public Picture Picture { get; }

    /// <summary>Pixels per drawing unit.</summary>
    public float Scale { get; }

    public int Width => Picture.Width;
    public int Height => Picture.Height;

    public static Brush Solid(Color c) => (_, _) => c;

    /// <summary>A gradient between two points (drawing units).</summary>
    public Brush Linear(Vector2 a, Vector2 b, Color ca, Color cb)
    {
        var d = (b - a) * Scale;
        var a0 = a * Scale;
        float len2 = MathF.Max(1e-6f, d.LengthSquared());
        if (d.X == 0) return (_, y) => Color.Lerp(ca, cb, Mathx.Clamp01((y - a0.Y) * d.Y / len2));
        return (x, y) => Color.Lerp(ca, cb, Mathx.Clamp01(Vector2.Dot(new Vector2(x, y) - a0, d) / len2));
    }

    /// <summary>A radial gradient around a centre (drawing units).</summary>
    public Brush Radial(Vector2 c, float r, Color inner, Color outer)
    {
        var c0 = c * Scale;
        float rr = MathF.Max(1e-3f, r * Scale);
        return (x, y) => Color.Lerp(inner, outer, Mathx.Clamp01(Vector2.Distance(new Vector2(x, y), c0) / rr));
    }

    /// <summary>
    /// Fills where <paramref name="sdf"/> (drawing units in, drawing units out) is negative, within
    /// a bounding box, with a soft edge <paramref name="soft"/> pixels wide (1 = crisp anti-aliasing;
    /// larger values blur, for glows and shadows).
    /// </summary>
    public void Fill(Func<Vector2, float> sdf, Vector2 min, Vector2 max, Brush brush, float soft = 1)
    {
        float pad = soft + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * Scale - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X * Scale + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * Scale - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y * Scale + pad));
        float inv = 1 / Scale;
        var px = Picture.Pixels;
        // Tiles: the distances change by at most one pixel per pixel, so one sample at a tile's centre
        // tells whether the whole tile is inside, outside or on the edge. Rows of tiles touch disjoint
        // pixels, so large fills paint them side by side.
        const int T = 8;
        float reach = T * 0.7072f + soft * 0.5f;
        int rows = (y1 - y0) / T + 1;
        void Row(int r)
        {
            int ty = y0 + r * T;
            for (int tx = x0; tx <= x1; tx += T)
            {
                int ex = Math.Min(x1, tx + T - 1), ey = Math.Min(y1, ty + T - 1);
                float cx = (tx + ex + 1) * 0.5f, cy = (ty + ey + 1) * 0.5f;
                float dc = sdf(new Vector2(cx * inv, cy * inv)) * Scale;
                if (dc > reach) continue;
                bool full = dc < -reach;
                for (int y = ty; y <= ey; y++)
                for (int x = tx; x <= ex; x++)
                {
                    float fx = x + 0.5f, fy = y + 0.5f;
                    float cov = full ? 1 : Mathx.Clamp01(0.5f - sdf(new Vector2(fx * inv, fy * inv)) * Scale / soft);
                    if (cov <= 0) continue;
                    var c = brush(fx, fy);
                    float a = c.A * cov;
                    if (a <= 0) continue;
                    ref var dst = ref px[y * Width + x];
                    dst = a >= 1 ? c : Over(c, a, dst);
                }
            }
        }
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 48_000) Parallel.For(0, rows, Row);
        else for (int r = 0; r < rows; r++) Row(r);
        Picture.MarkChanged();
    }

    static Color Over(Color src, float a, Color dst)
    {
        float outA = a + dst.A * (1 - a);
        if (outA <= 1e-6f) return Color.Clear;
        float k = dst.A * (1 - a);
        return new Color((src.R * a + dst.R * k) / outA, (src.G * a + dst.G * k) / outA, (src.B * a + dst.B * k) / outA, outA);
    }

    // --- shapes (drawing units) -----------------------------------------------------------------

    public void Circle(Vector2 c, float r, Color color, float soft = 1) => Circle(c, r, Solid(color), soft);

    public void Circle(Vector2 c, float r, Brush brush, float soft = 1) =>
        Fill(p => Sdf.Circle(p, c, r), c - new Vector2(r), c + new Vector2(r), brush, soft);

    public void Ring(Vector2 c, float r, float width, Color color) =>
        Fill(p => MathF.Abs(Sdf.Circle(p, c, r)) - width / 2, c - new Vector2(r + width), c + new Vector2(r + width), Solid(color));

    public void RoundRect(float x, float y, float w, float h, float radius, Color color, float soft = 1) =>
        RoundRect(x, y, w, h, radius, Solid(color), soft);

    public void RoundRect(float x, float y, float w, float h, float radius, Brush brush, float soft = 1)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        Fill(p => Sdf.RoundBox(p - c, half, radius), new Vector2(x, y), new Vector2(x + w, y + h), brush, soft);
    }

    /// <summary>A rounded box turned by <paramref name="angle"/> degrees around its centre.</summary>
    public void RotatedBox(Vector2 c, Vector2 size, float radius, float angle, Color color)
    {
        float a = -angle * Mathx.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        var half = size / 2;
        float ext = half.Length();
        Fill(p =>
        {
            var q = p - c;
            return Sdf.RoundBox(new Vector2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs), half, radius);
        }, c - new Vector2(ext), c + new Vector2(ext), Solid(color));
    }

    /// <summary>A thick line with round ends; with <paramref name="r1"/> it tapers from r0 to r1.</summary>
    public void Capsule(Vector2 a, Vector2 b, float r0, Color color, float? r1 = null) =>
        Capsule(a, b, r0, Solid(color), r1);

    public void Capsule(Vector2 a, Vector2 b, float r0, Brush brush, float? r1 = null)
    {
        float rb = r1 ?? r0, r = MathF.Max(r0, rb);
        Fill(p => Sdf.Capsule(p, a, b, r0, rb), Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), brush);
    }

    /// <summary>A stroke along a polyline, drawn as one shape (joints do not double up).</summary>
    public void Stroke(IReadOnlyList<Vector2> pts, float width, Color color, float soft = 1)
    {
        if (pts.Count < 2) return;
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float r = width / 2 * Scale, pad = r + soft + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * Scale - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X * Scale + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * Scale - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y * Scale + pad));
        if (x1 < x0 || y1 < y0) return;
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        // Coverage of the whole line first (the most of any segment), then one blend per pixel, so
        // each segment only visits the pixels near it.
        var cov = new float[bw * bh];
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1] * Scale; var b = pts[i] * Scale;
            int sx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, b.X) - pad)), sx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + pad));
            int sy0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad)), sy1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
            for (int y = sy0; y <= sy1; y++)
            for (int x = sx0; x <= sx1; x++)
            {
                float d = Sdf.Segment(new Vector2(x + 0.5f, y + 0.5f), a, b) - r;
                float c = Mathx.Clamp01(0.5f - d / soft);
                ref float slot = ref cov[(y - y0) * bw + (x - x0)];
                if (c > slot) slot = c;
            }
        }
        var px = Picture.Pixels;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float c = cov[(y - y0) * bw + (x - x0)];
            if (c <= 0) continue;
            ref var dst = ref px[y * Width + x];
            dst = Over(color, color.A * c, dst);
        }
        Picture.MarkChanged();
    }

    /// <summary>A filled polygon (any winding, simple or not: even-odd).</summary>
    public void Polygon(IReadOnlyList<Vector2> pts, Color color) => Polygon(pts, Solid(color));

    public void Polygon(IReadOnlyList<Vector2> pts, Brush brush)
    {
        if (pts.Count < 3) return;
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Fill(p => Sdf.Polygon(p, pts), min, max, brush);
    }

    /// <summary>An arc stroke from <paramref name="from"/> to <paramref name="to"/> degrees (0 = +x, clockwise on screen since y is down).</summary>
    public void Arc(Vector2 c, float r, float from, float to, float width, Color color) =>
        Stroke(ArcPoints(c, r, from, to), width, color);

    public static List<Vector2> ArcPoints(Vector2 c, float r, float from, float to, int steps = 0)
    {
        if (steps <= 0) steps = Math.Max(6, (int)(MathF.Abs(to - from) / 6));
        var l = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * Mathx.Deg2Rad;
            l.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return l;
    }

    /// <summary>A motion arrow: an arc stroke ending in a head, showing which way to move.</summary>
    public void ArcArrow(Vector2 c, float r, float from, float to, float width, Color color)
    {
        var pts = ArcPoints(c, r, from, to);
        Stroke(pts, width, color);
        ArrowHead(pts[^2], pts[^1], width * 2.6f, color);
    }

    public void Arrow(Vector2 a, Vector2 b, float width, Color color)
    {
        var dir = Vector2.Normalize(b - a);
        Stroke([a, b - dir * width * 1.2f], width, color);
        ArrowHead(a, b, width * 2.6f, color);
    }

    public void ArrowHead(Vector2 before, Vector2 tip, float size, Color color)
    {
        var dir = tip - before;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector2.Normalize(dir);
        var n = new Vector2(-dir.Y, dir.X);
        var end = tip + dir * size * 0.55f;
        var back = end - dir * size;
        Polygon([end, back + n * size * 0.55f, back - n * size * 0.55f], color);
    }

    /// <summary>A soft shadow or glow: the same shape blurred by <paramref name="blur"/> drawing units.</summary>
    public void Glow(Vector2 c, float r, Color color, float blur) =>
        Fill(p => Sdf.Circle(p, c, r), c - new Vector2(r + blur * 2), c + new Vector2(r + blur * 2), Solid(color), MathF.Max(1, blur * Scale));

    public void Clear(Color c) => Picture.Fill(c);
}

/// <summary>Signed distances of simple shapes (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundBox(Vector2 q, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var d = Vector2.Abs(q) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, ba.LengthSquared()));
        return (pa - ba * h).Length();
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var pa = p - a; var ba = b - a;
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, ba.LengthSquared()));
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Mathx.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()));
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
