using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;

namespace Wristcade.Content.Range;

/// <summary>Kinds of ground on the range; each has its look, its tag and its physics surface.</summary>
internal enum Ground { Tee, Worn, Fairway, Rough, Green, Sand }

/// <summary>
/// Where things lie on the driving range, in yards from the tee (x to the right, z down the range):
/// the tee box, a worn strip in front of it, a fairway 300 yards long with a wavy edge, rough to the
/// sides, five target greens (the one at 200 yards is the target every swing is aimed at) and their
/// bunkers. The ground painting and the colliders both read it, so what is seen is what is hit.
/// </summary>
internal static class RangeLayout
{
    public const float MinX = -110, MaxX = 110, MinZ = -20, MaxZ = 340;
    public const float FairwayStart = 11, FairwayEnd = 318;

    public static readonly (Vector2 Centre, float Radius, Color Flag)[] Greens =
    [
        (new(-15, 50), 7, Color.FromHex("#E63946")),
        (new(13, 100), 9, Color.FromHex("#F4F7FB")),
        (new(-6, 150), 10, Color.FromHex("#3C64C8")),
        (new(0, 200), 12, Color.FromHex("#FFC83D")),
        (new(16, 250), 11, Color.FromHex("#E63946")),
    ];

    /// <summary>The green every hit is aimed at.</summary>
    public const int TargetGreen = 3;

    public static readonly (Vector2 Centre, Vector2 Radius, float Angle)[] Bunkers =
    [
        (new(-4, 46), new(3.5f, 2.2f), 0.4f),
        (new(24, 104), new(4.5f, 2.6f), -0.5f),
        (new(5, 146), new(4, 2.4f), 0.7f),
        (new(-14, 205), new(5.5f, 2.8f), -0.3f),
        (new(13, 193), new(4.2f, 2.4f), 0.9f),
        (new(5, 258), new(4.8f, 2.5f), 0.2f),
    ];

    /// <summary>Half the fairway's width at a distance down the range.</summary>
    public static float FairwayHalf(float z) => 34 + 4 * MathF.Sin(z / 29f) + 2 * MathF.Sin(z / 11f + 1);

    /// <summary>Signed distance to the edge of a kind's area (negative inside), yards.</summary>
    public static float GreenSdf(Vector2 p, out int which)
    {
        float best = float.MaxValue; which = -1;
        for (int i = 0; i < Greens.Length; i++)
        {
            float d = Vector2.Distance(p, Greens[i].Centre) - Greens[i].Radius;
            if (d < best) { best = d; which = i; }
        }
        return best;
    }

    public static float BunkerSdf(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var (c, r, a) in Bunkers)
        {
            var q = p - c;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var l = new Vector2(q.X * cs + q.Y * sn, -q.X * sn + q.Y * cs);
            // An ellipse's distance, scaled back to yards by its smaller radius.
            float k = new Vector2(l.X / r.X, l.Y / r.Y).Length();
            best = MathF.Min(best, (k - 1) * MathF.Min(r.X, r.Y));
        }
        return best;
    }

    public static float FairwaySdf(Vector2 p)
    {
        float side = MathF.Abs(p.X) - FairwayHalf(p.Y);
        float ends = MathF.Max(FairwayStart - p.Y, p.Y - FairwayEnd);
        return MathF.Max(side, ends);
    }

    public static float TeeSdf(Vector2 p) => MathF.Max(MathF.Abs(p.X) - 24, MathF.Max(-8 - p.Y, p.Y - 4));
    public static float WornSdf(Vector2 p) => MathF.Max(MathF.Abs(p.X) - 16, MathF.Max(4 - p.Y, p.Y - 11));

    public static Ground At(float x, float z)
    {
        var p = new Vector2(x, z);
        if (BunkerSdf(p) < 0) return Ground.Sand;
        if (GreenSdf(p, out _) < 0) return Ground.Green;
        if (WornSdf(p) < 0) return Ground.Worn;
        if (TeeSdf(p) < 0) return Ground.Tee;
        if (FairwaySdf(p) < 0) return Ground.Fairway;
        return Ground.Rough;
    }

    public static string Tag(Ground g) => g is Ground.Sand or Ground.Worn ? Wristcade.Game.GroundTags.Ground : Wristcade.Game.GroundTags.Grass;

    /// <summary>The worn strip in front of the mats: short turf with bare patches, a little slower than the fairway (it is no sand).</summary>
    public static readonly PhysicsSurface WornTurf = new(0.28f, 0.55f, 2.2f, 0.33f);

    public static PhysicsSurface Surface(Ground g) => g switch
    {
        Ground.Green => PhysicsSurface.Green,
        Ground.Rough => PhysicsSurface.Rough,
        Ground.Sand => PhysicsSurface.Sand,
        Ground.Worn => WornTurf,
        _ => PhysicsSurface.Fairway,
    };
}
