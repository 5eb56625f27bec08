/*
 * Paints a top-down picture of the range and one numbered board per distance, or restores the same
 * set from cached contents. Paint runs the ground and the boards in parallel, then packs them;
 * KeepIn and From store and fetch them under shared keys. Ground colours come from signed
 * distances in RangeLayout, evaluated at each pixel's centre and blended in layers, so the picture
 * follows the shapes that RangeLayout.At classifies. Board digits are stroked from point lists
 * rather than a font.
 */
using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Range;

/// <summary>
/// The range's pictures: the ground seen from above (mown stripes, greens with their collars, bunkers,
/// the tee box and its worn strip, rough) painted from <see cref="RangeLayout"/>, and the yardage
/// boards' numbers.
/// </summary>
internal sealed class RangeArt
{
    public Picture Ground = null!;
    public Dictionary<int, Picture> Boards = new();

    /// <summary>
    /// The area is 220 by 360 yards, so a pixel covers about 0.215 by 0.216 yards; changing one
    /// dimension alone makes pixels oblong on the ground.
    /// </summary>
    public const int GroundWidth = 1024, GroundHeight = 1664;

    /// <summary>The yardage boards' distances.</summary>
    public static readonly int[] BoardYards = [50, 100, 150, 200, 250, 300];

    public static RangeArt Paint()
    {
        var a = new RangeArt();
        var pictures = new Picture[BoardYards.Length];
        Parallel.Invoke(
            () => a.Ground = PaintGround(),
            () => Parallel.For(0, BoardYards.Length, i => pictures[i] = Board(BoardYards[i])));
        // The parallel loop fills separate array slots; the dictionary is filled here on one
        // thread because Dictionary does not support concurrent writes.
        for (int i = 0; i < BoardYards.Length; i++) a.Boards[BoardYards[i]] = pictures[i];
        // Painted once: 8-bit copies are what the GPU is given (a quarter of the memory).
        Parallel.ForEach(a.Boards.Values.Append(a.Ground), p => p.Pack());
        return a;
    }

    /// <summary>
    /// KeepIn and From must build identical keys from this prefix, or a stored picture is not
    /// found.
    /// </summary>
    const string Prefix = "range/";

    /// <summary>Puts every picture into what a cache file holds.</summary>
    public void KeepIn(ContentCache.Contents contents)
    {
        contents.Pictures[Prefix + "ground"] = Ground;
        foreach (var (yards, p) in Boards) contents.Pictures[$"{Prefix}board/{yards}"] = p;
    }

    /// <summary>The pictures from a cache file, or null when one is missing.</summary>
    public static RangeArt? From(ContentCache.Contents contents)
    {
        if (!contents.Pictures.TryGetValue(Prefix + "ground", out var ground)) return null;
        var a = new RangeArt { Ground = ground };
        // BoardYards decides what counts as complete: after a distance is added, contents stored
        // without that board give null instead of a partial set.
        foreach (int yards in BoardYards)
        {
            if (!contents.Pictures.TryGetValue($"{Prefix}board/{yards}", out var p)) return null;
            a.Boards[yards] = p;
        }
        return a;
    }

    static readonly Color RoughA = Color.FromHex("#3E6B25"), RoughB = Color.FromHex("#4F7F2D");
    static readonly Color StripeLight = Color.FromHex("#6FAE3C"), StripeDark = Color.FromHex("#5D9B32");
    static readonly Color FirstCut = Color.FromHex("#578F30");
    static readonly Color Collar = Color.FromHex("#69AC3D"), GreenLight = Color.FromHex("#86C957"), GreenDark = Color.FromHex("#79BD4B");
    static readonly Color SandC = Color.FromHex("#E4D3A0"), SandLip = Color.FromHex("#B9A16C");
    static readonly Color TeeLight = Color.FromHex("#78B845"), TeeDark = Color.FromHex("#6CAB3C");
    static readonly Color Dirt = Color.FromHex("#8C7A50"), DirtGrass = Color.FromHex("#6E8A3E");

    /// <summary>Picture row 0 is the near end (z = MinZ), column 0 the left edge (x = MinX).</summary>
    static Picture PaintGround()
    {
        var pic = new Picture(GroundWidth, GroundHeight, "range-ground");
        float sx = (RangeLayout.MaxX - RangeLayout.MinX) / GroundWidth, sz = (RangeLayout.MaxZ - RangeLayout.MinZ) / GroundHeight;
        // Blend width in yards, about 0.26, or 1.2 pixels of the coarser axis.
        float edge = MathF.Max(sx, sz) * 1.2f;
        // Rows can run in parallel because each writes only its own slice of Pixels; MarkChanged
        // waits until all are done.
        Parallel.For(0, GroundHeight, y =>
        {
            float z = RangeLayout.MinZ + (y + 0.5f) * sz;
            for (int x = 0; x < GroundWidth; x++)
            {
                float wx = RangeLayout.MinX + (x + 0.5f) * sx;
                pic.Pixels[y * GroundWidth + x] = Shade(wx, z, edge, PixelHash.Unit(x, y));
            }
        });
        pic.MarkChanged();
        return pic;
    }

    /// <summary>
    /// Turns a signed distance into opacity: 1 at half an edge inside, 0.5 on the boundary, 0 at
    /// half an edge outside.
    /// </summary>
    static float Cover(float sdf, float edge) => Mathx.Clamp01(0.5f - sdf / edge);

    /// <summary>
    /// Layers go from rough up to sand, the reverse of the order RangeLayout.At tests them. Keep
    /// the two in step, or overlapping areas will look like one ground and play like another.
    /// </summary>
    static Color Shade(float x, float z, float edge, float n)
    {
        var p = new Vector2(x, z);
        // Rough, mottled in patches.
        float mottle = 0.5f + 0.25f * MathF.Sin(x * 0.21f + MathF.Sin(z * 0.05f) * 2) + 0.25f * MathF.Sin(z * 0.17f + x * 0.03f);
        var c = Color.Lerp(RoughA, RoughB, Mathx.Clamp01(mottle * 0.8f + n * 0.3f));

        float fw = RangeLayout.FairwaySdf(p);
        if (fw < 1.8f)
        {
            // Floor keeps bands 12 yards deep below FairwayStart too: z = 10 gives band -1 (dark),
            // where a plain cast would give 0.
            int band = (int)MathF.Floor((z - RangeLayout.FairwayStart) / 12f);
            var stripe = (band & 1) == 0 ? StripeLight : StripeDark;
            c = Color.Lerp(c, FirstCut, Cover(fw - 1.8f, edge));
            c = Color.Lerp(c, stripe, Cover(fw, edge));
        }
        float tee = RangeLayout.TeeSdf(p);
        if (tee < 0.5f)
        {
            var t = ((int)MathF.Floor((x + 30) / 3f) & 1) == 0 ? TeeLight : TeeDark;
            c = Color.Lerp(c, t, Cover(tee, edge));
        }
        float worn = RangeLayout.WornSdf(p);
        if (worn < 1.5f)
        {
            // Divots: dirt showing through the grass, thickest in the middle of the strip.
            float bare = Mathx.Clamp01(-worn / 3f) * (0.55f + 0.45f * MathF.Sin(x * 1.7f + z * 2.3f) * MathF.Sin(x * 0.6f - z * 1.1f)) + (n - 0.5f) * 0.5f;
            // At the strip's middle, z = 7.5, worn is -3.5 and the depth factor is a full 1; it
            // falls to 0 at the rim, leaving only the noise term.
            var d = Color.Lerp(DirtGrass, Dirt, Mathx.Clamp01(bare));
            c = Color.Lerp(c, d, Cover(worn, edge * 3));
        }
        float g = RangeLayout.GreenSdf(p, out _);
        if (g < 1.6f)
        {
            c = Color.Lerp(c, Collar, Cover(g - 1.6f, edge));
            var grn = ((int)MathF.Floor((x + z) / 2.2f) & 1) == 0 ? GreenLight : GreenDark;
            c = Color.Lerp(c, grn, Cover(g, edge));
        }
        float b = RangeLayout.BunkerSdf(p);
        if (b < 0.6f)
        {
            c = Color.Lerp(c, SandLip, Cover(b - 0.35f, edge));
            // The lip colour creeps in over the last yard: b = -1 adds nothing, b = 0 adds 0.25.
            var sand = Color.Lerp(SandC, SandLip, Mathx.Clamp01(n * 0.35f + Mathx.Clamp01(b + 1) * 0.25f));
            c = Color.Lerp(c, sand, Cover(b, edge));
        }
        // Fine grain so close ground does not look like plastic.
        float k = 0.94f + n * 0.1f;
        return new Color(c.R * k, c.G * k, c.B * k, 1);
    }

    // ---- yardage boards ----------------------------------------------------------------------

    static readonly Dictionary<char, Vector2[]> s_digits = new()
    {
        ['0'] = Ellipse(),
        ['1'] = [new(0.28f, 0.22f), new(0.58f, 0), new(0.58f, 1)],
        ['2'] = [new(0.08f, 0.24f), new(0.24f, 0.05f), new(0.52f, 0), new(0.8f, 0.07f), new(0.92f, 0.27f), new(0.84f, 0.47f), new(0.08f, 1), new(0.95f, 1)],
        ['3'] = [new(0.1f, 0.1f), new(0.5f, 0), new(0.86f, 0.12f), new(0.84f, 0.38f), new(0.45f, 0.48f), new(0.88f, 0.6f), new(0.92f, 0.85f), new(0.52f, 1), new(0.08f, 0.9f)],
        ['5'] = [new(0.88f, 0), new(0.18f, 0), new(0.12f, 0.46f), new(0.48f, 0.38f), new(0.82f, 0.47f), new(0.94f, 0.72f), new(0.8f, 0.95f), new(0.45f, 1), new(0.08f, 0.9f)],
    };

    static Vector2[] Ellipse()
    {
        // With 41 points over 40 steps, the last lands back on the first and closes the outline.
        var pts = new Vector2[41];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / 40f * MathF.PI * 2;
            pts[i] = new Vector2(0.5f + 0.44f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A white board with a dark frame and the distance in big numbers.</summary>
    static Picture Board(int yards)
    {
        var pic = new Picture(256, 128, $"board-{yards}");
        var p = new Painter(pic);
        p.Clear(Color.FromHex("#1F3B6E"));
        p.RoundRect(6, 6, 244, 116, 12, Color.FromHex("#F7F8FA"));
        string text = yards.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float h = 84, w = 50, gap = 14;
        float total = text.Length * w + (text.Length - 1) * gap;
        // Centres the number: "100" is 178 wide and starts at 39, "50" is 114 wide and starts at
        // 71.
        float x0 = (256 - total) / 2, y0 = 22;
        for (int i = 0; i < text.Length; i++)
        {
            // Scales unit-square points into each digit's cell, 64 pixels apart. A digit absent
            // from s_digits throws here, so a new distance using 4, 6, 7, 8 or 9 needs its shape
            // added first.
            var pts = s_digits[text[i]].Select(v => new Vector2(x0 + i * (w + gap) + v.X * w, y0 + v.Y * h)).ToList();
            p.Stroke(pts, 13, Color.FromHex("#1F3B6E"));
        }
        return pic;
    }
}
