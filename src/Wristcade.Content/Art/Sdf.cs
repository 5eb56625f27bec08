/*
 * Measures how far a point lies from a shape, in the units of the points given, so that a painter
 * can fill where the result is negative. The methods keep no state and don't depend on each other.
 */
using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Content.Art;

/// <summary>Signed distances of simple shapes (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundBox(Vector2 q, Vector2 half, float r)
    {
        // A radius above the shorter half side is cut down to it: half (10, 5) with r 8 uses 5, a
        // pill.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var d = Vector2.Abs(q) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The lower bound keeps a == b from dividing by zero; h is then 0 and the distance is to
        // a.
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
        // Distances stay squared until the return, which takes the one root. The list must hold at
        // least one point.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Mathx.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()));
            d = MathF.Min(d, b.LengthSquared());
            // The first test passes only if the edge's ends lie on different sides of p.Y, so the
            // division can't be by zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }
}
