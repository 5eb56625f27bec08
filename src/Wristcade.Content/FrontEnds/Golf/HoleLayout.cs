using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Content.Golf;

/// <summary>Kinds of ground on a hole, each with its own colour and its own answer to a ball.</summary>
internal enum Ground { Rough, Fairway, Tee, Fringe, Green, Sand }

/// <summary>An ellipse on the ground: centre, half axes and a turn (degrees, about the up axis).</summary>
internal readonly record struct Patch(Vector2 Centre, Vector2 Half, float Turn = 0, float Depth = 0)
{
    /// <summary>Below 1 inside, 1 on the edge, growing outside (the ellipse's own distance measure).</summary>
    public float Measure(Vector2 p)
    {
        var d = p - Centre;
        float a = -Turn * Mathx.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        return MathF.Sqrt(q.X * q.X / (Half.X * Half.X) + q.Y * q.Y / (Half.Y * Half.Y));
    }
}

/// <summary>
/// One hole's ground, in yards on the hole's own x-z plane (play runs toward +z): the tee, a fairway
/// along a centre line, a green with its cup, bunkers, and gently rolling land. Everything asks
/// <see cref="Height"/> and <see cref="At"/>, so the drawn ground, the colliders and the pieces
/// standing on it agree.
/// </summary>
internal sealed class HoleLayout
{
    public required string Name { get; init; }
    /// <summary>Where the ball sits on the tee.</summary>
    public Vector2 Tee { get; init; }
    /// <summary>The fairway's centre line, tee end first.</summary>
    public Vector2[] Path { get; init; } = [];
    public float FairwayHalfWidth { get; init; } = 16;
    /// <summary>The fairway starts this far along the path (rough to carry in front of the tee).</summary>
    public float FairwayStart { get; init; } = 40;
    public Patch Green { get; init; }
    public Vector2 Cup { get; init; }
    /// <summary>Rise of the green per yard along x and z.</summary>
    public Vector2 GreenTilt { get; init; }
    public Patch[] Bunkers { get; init; } = [];
    /// <summary>Corners of the ground that is drawn and played on.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Max { get; init; }
    /// <summary>Height of the rolling land, yards.</summary>
    public float Hills { get; init; } = 1.5f;
    public int Seed { get; init; } = 1;
    /// <summary>Grid cell of the ground, yards.</summary>
    public float Cell { get; init; } = 2.5f;
    /// <summary>Whether the tee stands on a raised box (a practice green has none).</summary>
    public bool TeeBox { get; init; } = true;
    /// <summary>Whether the ball is hit off a mat (the range) rather than between tee markers.</summary>
    public bool OnMat { get; init; }
    /// <summary>The fringe: how far past the green's edge the green's own ground reaches (its measure).</summary>
    public const float FringeMeasure = 1.22f;
    public const float CupRadius = 0.35f, CupDepth = 0.5f;

    public Vector3 Point(Vector2 p) => new(p.X, Height(p), p.Y);

    public Vector3 TeePoint => Point(Tee);
    public Vector3 CupPoint => Point(Cup);

    static float Smooth(float e0, float e1, float x)
    {
        float t = Mathx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    /// <summary>Rolling land: a few long waves whose phases come from the seed.</summary>
    float Land(Vector2 p)
    {
        float s = Seed * 1.7f;
        return Hills * (0.45f * MathF.Sin(p.X / 37f + s) * MathF.Cos(p.Y / 53f - s * 0.6f)
                      + 0.35f * MathF.Sin((p.X + p.Y) / 71f + s * 2.3f)
                      + 0.2f * MathF.Cos((p.X * 0.6f - p.Y) / 23f + s * 0.4f));
    }

    /// <summary>The ground's height at a point.</summary>
    public float Height(Vector2 p)
    {
        float h = Land(p);
        // The tee box: a level step a little above the land.
        if (TeeBox)
        {
            var t = p - Tee;
            float box = MathF.Max(MathF.Abs(t.X) / 7f, MathF.Abs(t.Y + 3) / 9f);
            float teeH = Land(Tee) + 0.35f;
            h = Mathx.Lerp(h, teeH, 1 - Smooth(1f, 1.4f, box));
        }
        // The green: its own tilted plane with a soft roll, blended in over the fringe.
        float e = Green.Measure(p);
        float greenH = GreenPlane(p);
        // Level round the cup, as greens are cut: a putt that reaches it runs straight in.
        float cupH = GreenPlane(Cup);
        greenH = cupH + (greenH - cupH) * Smooth(2.5f, 9f, Vector2.Distance(p, Cup));
        h = Mathx.Lerp(h, greenH, 1 - Smooth(1.1f, 1.7f, e));
        foreach (var b in Bunkers)
        {
            float m = b.Measure(p);
            if (m < 1.15f) h -= b.Depth * (1 - Smooth(0.55f, 1.1f, m));
        }
        return h;
    }

    /// <summary>The green's own surface: a tilted plane with a soft roll.</summary>
    float GreenPlane(Vector2 p)
    {
        var g = p - Green.Centre;
        return Land(Green.Centre) + 0.4f + Vector2.Dot(GreenTilt, g) + 0.12f * MathF.Sin(g.X / 4.5f) * MathF.Cos(g.Y / 5.5f);
    }

    /// <summary>The kind of ground at a point.</summary>
    public Ground At(Vector2 p)
    {
        float e = Green.Measure(p);
        if (e < 1) return Ground.Green;
        if (e < FringeMeasure) return Ground.Fringe;
        foreach (var b in Bunkers) if (b.Measure(p) < 1) return Ground.Sand;
        var t = p - Tee;
        if (TeeBox && MathF.Abs(t.X) < 7 && MathF.Abs(t.Y + 3) < 9) return Ground.Tee;
        var (d, along) = FromPath(p);
        if (along > FairwayStart && d < FairwayWidthAt(along)) return Ground.Fairway;
        return Ground.Rough;
    }

    /// <summary>The fairway's half width a distance along the path: it breathes a little.</summary>
    float FairwayWidthAt(float along) => FairwayHalfWidth * (1 + 0.12f * MathF.Sin(along / 31f + Seed));

    /// <summary>Distance from the path's centre line, and how far along the path the nearest point lies.</summary>
    public (float distance, float along) FromPath(Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0, run = 0;
        for (int i = 0; i + 1 < Path.Length; i++)
        {
            var a = Path[i]; var b = Path[i + 1];
            var ab = b - a;
            float len = ab.Length();
            float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0, 1) : 0;
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best) { best = d; bestAlong = run + t * len; }
            run += len;
        }
        return (best, bestAlong);
    }

    /// <summary>Length of the path from the tee to the green, yards.</summary>
    public float PathLength
    {
        get
        {
            float run = 0;
            for (int i = 0; i + 1 < Path.Length; i++) run += Vector2.Distance(Path[i], Path[i + 1]);
            return run;
        }
    }

    /// <summary>The point a distance along the path.</summary>
    public Vector2 AlongPath(float along)
    {
        for (int i = 0; i + 1 < Path.Length; i++)
        {
            float len = Vector2.Distance(Path[i], Path[i + 1]);
            if (along <= len || i + 2 == Path.Length) return Vector2.Lerp(Path[i], Path[i + 1], len > 0 ? Math.Clamp(along / len, 0, 1) : 0);
            along -= len;
        }
        return Path.Length > 0 ? Path[0] : Vector2.Zero;
    }
}
