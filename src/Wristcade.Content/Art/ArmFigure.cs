/*
 * Draws a cartoon arm wearing a smart watch from a single pose value. Elbow, Wrist and Grip chain
 * outwards from the shoulder, each adding one scaled length along one absolute angle, so a caller
 * can place a prop in the hand with the same arithmetic the drawing uses. Draw paints the whole
 * silhouette in ink first and the coloured parts over it, then the watch last. Nothing is kept
 * between calls: what changes is the picture behind the painter passed in, and the order of paint
 * calls decides what covers what.
 */
using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Content.Art;

/// <summary>
/// Only Open has a drawing of its own in ArmFigure.Hand; Fist and Grip both take the default branch
/// and look the same.
/// </summary>
public enum HandShape { Fist, Open, Grip }

/// <summary>
/// A cartoon arm from the shoulder: angles are absolute, in degrees on the picture (0 = right,
/// 90 = down, since y grows downwards).
/// </summary>
public readonly record struct ArmPose(Vector2 Shoulder, float Upper, float Fore, float Hand, HandShape Shape = HandShape.Fist, float Scale = 1);

/// <summary>The shared palette of the drawn art.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Skin = Color.FromHex("#F4C7A1");
    public static readonly Color SkinShade = Color.FromHex("#E3A982");
    public static readonly Color Sleeve = Color.FromHex("#3AAFA9");
    public static readonly Color SleeveShade = Color.FromHex("#2B8C87");
    public static readonly Color WatchBody = Color.FromHex("#30343F");
    public static readonly Color WatchStrap = Color.FromHex("#454B5C");
    public static readonly Color ScreenTop = Color.FromHex("#4BD6FF");
    public static readonly Color ScreenBottom = Color.FromHex("#1F6FC0");
    public static readonly Color Accent = Color.FromHex("#FF7A3D");
    public static readonly Color Motion = new(1, 1, 1, 0.85f);
    public static readonly Color Panel = Color.FromHex("#1E2233");
    public static readonly Color PanelEdge = Color.FromHex("#3A4160");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
}

public static class ArmFigure
{
    public const float UpperLength = 132, ForeLength = 124;
    const float Outline = 5;

    /// <summary>
    /// Unit vector for an angle in degrees. With y growing downwards, a larger angle turns
    /// clockwise on the picture: 0 gives (1, 0) and 90 gives (0, 1).
    /// </summary>
    static Vector2 Dir(float deg) => new(MathF.Cos(deg * Mathx.Deg2Rad), MathF.Sin(deg * Mathx.Deg2Rad));

    /// <summary>
    /// Angles are absolute, so turning Upper moves the forearm without tilting it. Shoulder (0, 0),
    /// Upper 0, Fore 90 and Scale 1 put the elbow at (132, 0) and the wrist at (132, 124).
    /// </summary>
    public static Vector2 Elbow(ArmPose p) => p.Shoulder + Dir(p.Upper) * UpperLength * p.Scale;
    public static Vector2 Wrist(ArmPose p) => Elbow(p) + Dir(p.Fore) * ForeLength * p.Scale;

    /// <summary>Where a held object sits: the middle of the fist.</summary>
    public static Vector2 Grip(ArmPose p) => Wrist(p) + Dir(p.Hand) * 26 * p.Scale;

    /// <summary>Draws the arm with its watch; the body's shoulder is a round shape behind it.</summary>
    public static void Draw(Painter g, ArmPose p, bool shoulder = true)
    {
        float s = p.Scale;
        var sh = p.Shoulder; var el = Elbow(p); var wr = Wrist(p);
        // Outline pass: every part a little larger in ink, so the parts read as one figure.
        if (shoulder) g.Circle(sh, (50 + Outline) * s, Palette.Ink);
        g.Capsule(sh, el, (34 + Outline) * s, Palette.Ink, (29 + Outline) * s);
        g.Capsule(el, wr, (27 + Outline) * s, Palette.Ink, (22 + Outline) * s);
        // The same routine draws outline and fill, so both hands share one geometry; the growth is
        // passed already scaled, and 0 marks the fill pass.
        Hand(g, p, wr, Outline * s, Palette.Ink, Palette.Ink);

        if (shoulder) g.Circle(sh, 50 * s, g.Linear(sh - new Vector2(0, 50 * s), sh + new Vector2(0, 50 * s), Palette.Sleeve, Palette.SleeveShade));
        g.Capsule(sh, el, 34 * s, Palette.Sleeve, 29 * s);
        // Sleeve cuff just above the elbow, then bare forearm.
        g.Capsule(el, wr, 27 * s, g.Linear(el, wr, Palette.Skin, Palette.SkinShade), 22 * s);
        // Painted after the forearm so that its end, radius 29 at the elbow, hides the forearm's
        // round start of radius 27.
        g.Capsule(Vector2.Lerp(sh, el, 0.78f), el, 31 * s, Palette.SleeveShade, 29 * s);
        Hand(g, p, wr, 0, Palette.Skin, Palette.SkinShade);
        Watch(g, Vector2.Lerp(el, wr, 0.8f), p.Fore, s);
    }

    static void Hand(Painter g, ArmPose p, Vector2 wr, float grow, Color skin, Color shade)
    {
        float s = p.Scale;
        var d = Dir(p.Hand);
        // Quarter turn clockwise from the hand's direction: for a hand pointing right, n points
        // down and -n, the thumb's side, points up.
        var n = new Vector2(-d.Y, d.X);
        switch (p.Shape)
        {
            case HandShape.Open:
            {
                var palm = wr + d * 30 * s;
                g.Capsule(wr, palm, 23 * s + grow, skin, 25 * s + grow);
                for (int i = 0; i < 4; i++)
                {
                    // Roots lie at -15, -5, 5 and 15 across the palm and the fingers fan out by
                    // -10.5 to 10.5 degrees; the middle two are longer.
                    float off = (-15 + i * 10) * s;
                    var root = palm + d * 14 * s + n * off;
                    var tip = root + Dir(p.Hand + (i - 1.5f) * 7) * (i is 1 or 2 ? 34 : 28) * s;
                    g.Capsule(root, tip, 6.5f * s + grow, skin, 5.5f * s + grow);
                }
                var thumbRoot = wr + d * 14 * s - n * 20 * s;
                g.Capsule(thumbRoot, thumbRoot + Dir(p.Hand - 55) * 28 * s, 7.5f * s + grow, shade, 6 * s + grow);
                break;
            }
            default:
            {
                // The 26 here must stay equal to the 26 in Grip, or held props drift off the fist.
                var c = wr + d * 26 * s;
                g.Circle(c, 25 * s + grow, skin);
                // Knuckles and thumb over the fist.
                if (grow == 0)
                {
                    for (int i = 0; i < 3; i++)
                        g.Capsule(c + d * 14 * s + n * (-12 + i * 12) * s, c + d * 18 * s + n * (-12 + i * 12) * s, 5 * s, shade);
                }
                var t0 = wr + d * 10 * s - n * 18 * s;
                g.Capsule(t0, t0 + Dir(p.Hand - 20) * 24 * s, 7.5f * s + grow, grow == 0 ? shade : skin, 6.5f * s + grow);
                break;
            }
        }
    }

    /// <summary>A smart watch seen from above: strap across the wrist, a rounded face with a lit screen.</summary>
    public static void Watch(Painter g, Vector2 at, float armAngle, float s = 1)
    {
        // Painted from back to front, each smaller box leaving a rim of the one below.
        g.RotatedBox(at, new Vector2(20, 62) * s, 5 * s, armAngle, Palette.WatchStrap);
        g.RotatedBox(at, new Vector2(44, 48) * s + new Vector2(8 * s), 14 * s, armAngle, Palette.Ink);
        g.RotatedBox(at, new Vector2(44, 48) * s, 11 * s, armAngle, Palette.WatchBody);
        g.RotatedBox(at, new Vector2(32, 36) * s, 8 * s, armAngle, Palette.ScreenBottom);
        // The highlight is shifted 3 units towards the upper side of an arm at angle 0, which
        // leaves more of the darker screen showing below.
        g.RotatedBox(at - Dir(armAngle + 90) * 3 * s, new Vector2(26, 26) * s, 7 * s, armAngle, Palette.ScreenTop.WithAlpha(0.75f));
        g.Circle(at, 5 * s, Color.White.WithAlpha(0.95f));
    }
}
