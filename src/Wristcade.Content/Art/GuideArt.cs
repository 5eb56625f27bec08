/*
 * Paints the step-by-step guide cards, one list of frames for each of seven games. All runs the
 * seven makers in parallel, and each maker hands Frames its card colours and a callback that draws
 * frame i. Frame then makes the card, runs the callback and adds the step dots, with a painter and
 * picture of its own, so parallel frames share no drawing state. The callbacks pick an ArmPose per
 * frame, ask ArmFigure where the fist is and place props there. Paint order is the only depth
 * there is: what is drawn later covers what was drawn earlier.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>
/// The guide's pictures: for each game a few frames of an arm wearing the watch making the game's
/// motion, drawn on a 512-unit square card.
/// </summary>
public static class GuideArt
{
    /// <summary>
    /// Side of the card in drawing units. The painter's scale is size / Units, so a 384-pixel
    /// picture is drawn at 0.75 and the coordinates below stay the same at any size.
    /// </summary>
    public const float Units = 512;

    static Vector2 V(float x, float y) => new(x, y);
    static Vector2 Dir(float deg) => new(MathF.Cos(deg * Mathx.Deg2Rad), MathF.Sin(deg * Mathx.Deg2Rad));

    static (Painter g, Picture pic) Card(string name, int size, Color top, Color bottom)
    {
        var pic = new Picture(size, size, name);
        var g = new Painter(pic, size / Units);
        g.RoundRect(0, 0, Units, Units, 56, g.Linear(V(0, 0), V(0, Units), top, bottom));
        // A soft floor light so the figure does not float.
        g.Fill(p => Sdf.RoundBox(p - V(256, 470), V(230, 26), 26), V(20, 440), V(492, 500), Painter.Solid(Color.White.WithAlpha(0.18f)), 18 * g.Scale);
        return (g, pic);
    }

    static List<Picture> Frames(string name, int size, Color top, Color bottom, int count, Action<Painter, int> draw)
    {
        // Frames may finish in any order, so each writes its own slot and the list still comes out
        // in step order. The draw callback can run for several i at once and must touch only the
        // painter it is given.
        var frames = new Picture[count];
        // Picks white or ink for the inactive step dots from the card's top colour; the whip card,
        // #4B4880, is the one that counts as dark.
        bool dark = top.R + top.G + top.B < 1.2f;
        Parallel.For(0, count, i => frames[i] = Frame(name, size, top, bottom, count, draw, i, dark));
        return [.. frames];
    }

    static Picture Frame(string name, int size, Color top, Color bottom, int count, Action<Painter, int> draw, int i, bool dark)
    {
        var (g, pic) = Card($"{name}-guide-{i + 1}", size, top, bottom);
        draw(g, i);
        // Drawn after the callback, because a scene may paint over the bottom of the card, as
        // golf's grass does from y = 430 down.
        StepDots(g, i, count, dark);
        return pic;
    }

    /// <summary>Every game's frames, in game order (basketball ... golf), painted side by side.</summary>
    public static List<Picture>[] All(int size)
    {
        // The position in this array is the game's number: ActionFrontEnd picks a list with the
        // game's enum value as index, so a new or moved maker has to keep step with that enum.
        var makers = new Func<int, List<Picture>>[] { Basket, Revolver, Whip, Moto, Slap, Frisbee, Golf };
        var result = new List<Picture>[makers.Length];
        Parallel.For(0, makers.Length, i => result[i] = makers[i](size));
        return result;
    }

    /// <summary>Which step of the motion a frame shows: one filled dot per frame, the current one wide.</summary>
    static void StepDots(Painter g, int index, int count, bool dark)
    {
        // The row's width is summed first so that it can be centred on x = 256. Three dots take 34
        // + 14 + 14 + 2 * 10 = 82, so the row starts at 215; with index 1 the dots begin at 215,
        // 239 and 283.
        float w = 0;
        for (int i = 0; i < count; i++) w += (i == index ? 34 : 14) + (i > 0 ? 10 : 0);
        float x = 256 - w / 2;
        for (int i = 0; i < count; i++)
        {
            float len = i == index ? 34 : 14;
            g.RoundRect(x, 478, len, 14, 7, i == index ? Palette.Accent : (dark ? Color.White : Palette.Ink).WithAlpha(0.3f));
            x += len + 10;
        }
    }

    static void Dashes(Painter g, IReadOnlyList<Vector2> path, float width, Color color, float dash = 16, float gap = 12)
    {
        // Walks the path by arc length. acc is how much of the current dash or gap is used up, and
        // it carries over from one segment to the next, so the pattern runs on round corners. A
        // straight 40-unit path with 16 and 12 gives a dash from 0 to 16, a gap to 28 and a dash
        // to 40. The path needs at least one point, and dash and gap must not both be zero, or the
        // inner loop would not advance.
        float acc = 0; bool on = true;
        var cur = new List<Vector2> { path[0] };
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            float seg = Vector2.Distance(a, b), pos = 0;
            while (seg - pos > 1e-3f)
            {
                // Steps to whichever comes first, the end of the dash or gap or the end of the
                // segment, so corner points inside a dash are collected too. The 1e-3 tolerances
                // keep rounding leftovers from causing tiny extra steps.
                float left = (on ? dash : gap) - acc, step = MathF.Min(left, seg - pos);
                pos += step; acc += step;
                var p = Vector2.Lerp(a, b, pos / seg);
                if (on) cur.Add(p);
                if (acc >= (on ? dash : gap) - 1e-3f)
                {
                    if (on && cur.Count > 1) g.Stroke(cur, width, color);
                    on = !on; acc = 0;
                    // Starts again at the switching point: after a gap this is the first point of
                    // the next dash, and after a dash it is replaced when the gap ends.
                    cur = new List<Vector2> { p };
                }
            }
        }
        // A dash cut short by the end of the path has not been stroked yet.
        if (on && cur.Count > 1) g.Stroke(cur, width, color);
    }

    /// <summary>
    /// Samples a cubic curve at steps + 1 points, both ends included, so the last point is exactly
    /// d; halfway the weights are 1/8, 3/8, 3/8 and 1/8. steps must be at least 1.
    /// </summary>
    static List<Vector2> Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int steps = 32)
    {
        var l = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            l.Add(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d);
        }
        return l;
    }

    static void SpeedLines(Painter g, Vector2 from, float angle, int n, float len, float spread)
    {
        var d = Dir(angle); var nrm = new Vector2(-d.Y, d.X);
        for (int i = 0; i < n; i++)
        {
            float o = (i - (n - 1) / 2f) * spread;
            var a = from + nrm * o - d * (i % 2) * 14;
            g.Capsule(a, a - d * len * (i % 2 == 0 ? 1 : 0.7f), 4, Palette.Motion, 2.5f);
        }
    }

    static void Burst(Painter g, Vector2 c, float r, Color outer, Color inner, int points = 10)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            // Twice as many corners as points, alternating between r and 0.48 r: five points make
            // ten corners, 36 degrees apart.
            float a = i * MathF.PI / points;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? r : r * 0.48f));
        }
        g.Polygon(pts, outer);
        // The outer star is already painted, so the same list is shrunk towards the centre to 55%
        // for the inner one.
        for (int i = 0; i < pts.Count; i++) pts[i] = c + (pts[i] - c) * 0.55f;
        g.Polygon(pts, inner);
    }

    public static void Ellipse(Painter g, Vector2 c, Vector2 r, Color color, float angle = 0)
    {
        // Turns each pixel back by the angle, so that the test can be made along the ellipse's own
        // axes.
        float a = -angle * Mathx.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
        float m = MathF.Max(r.X, r.Y);
        g.Fill(p =>
        {
            var q = p - c;
            q = new Vector2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs);
            // Zero on the edge and negative inside, but only roughly a distance. For radii 58 and
            // 18, a pixel 5 units outside gives 5 across the short axis and about 1.6 along the
            // long one. Both radii must be above zero. The fill area is a square of the larger
            // radius, so a tilted ellipse is not cut off.
            return ((q / r).Length() - 1) * MathF.Min(r.X, r.Y);
        }, c - new Vector2(m), c + new Vector2(m), Painter.Solid(color));
    }

    // --- props ----------------------------------------------------------------------------------

    public static void Basketball(Painter g, Vector2 c, float r, float spin = 0)
    {
        g.Circle(c, r + 4, Palette.Ink);
        g.Circle(c, r, g.Radial(c - new Vector2(r * 0.35f), r * 1.5f, Color.FromHex("#FF9A4A"), Color.FromHex("#D9531E")));
        var seam = Palette.Ink.WithAlpha(0.85f);
        var d = Dir(spin); var n = new Vector2(-d.Y, d.X);
        g.Stroke([c - d * r, c + d * r], 3.2f, seam);
        g.Stroke([c - n * r, c + n * r], 3.2f, seam);
        // The side seams are arcs centred outside the ball. They pass 0.3 r from its middle, and
        // at 48 degrees either way they end about 0.94 r out, just inside the edge.
        g.Stroke(Painter.ArcPoints(c - d * r * 1.25f, r * 0.95f, spin - 48, spin + 48), 3.2f, seam);
        g.Stroke(Painter.ArcPoints(c + d * r * 1.25f, r * 0.95f, spin + 132, spin + 228), 3.2f, seam);
        g.Circle(c - new Vector2(r * 0.4f, r * 0.45f), r * 0.18f, Color.White.WithAlpha(0.35f));
    }

    static void Hoop(Painter g, Vector2 at)
    {
        g.RoundRect(at.X - 10, at.Y - 74, 96, 66, 8, Palette.Ink);
        g.RoundRect(at.X - 5, at.Y - 69, 86, 56, 5, Color.White);
        g.RoundRect(at.X + 22, at.Y - 52, 32, 26, 3, Palette.Ink);
        g.RoundRect(at.X + 26, at.Y - 48, 24, 18, 2, Color.White);
        var net = Palette.Ink.WithAlpha(0.6f);
        // Strings start 16 apart at the rim and end 10 apart, which narrows the net; the rim is
        // painted last to cover their upper ends.
        for (int i = 0; i <= 4; i++)
            g.Stroke([at + V(6 + i * 16, 0), at + V(18 + i * 10, 42)], 2.5f, net);
        g.Stroke([at + V(12, 20), at + V(66, 20)], 2.5f, net);
        g.Capsule(at + V(2, 0), at + V(76, 0), 5, Palette.Accent);
    }

    static void Revolver(Painter g, Vector2 grip, float angle, float s = 1)
    {
        var d = Dir(angle); var n = new Vector2(-d.Y, d.X);
        // Gun coordinates measured from the fist: along the barrel, and up from it at a right
        // angle. The parts can be written as for a level gun and still follow any angle.
        Vector2 P(float along, float up) => grip + d * along * s - n * up * s;
        var ink = Palette.Ink; var steel = Color.FromHex("#7D8597"); var wood = Color.FromHex("#8B5A2B");
        // Handle down and back from the fist, the frame and cylinder above it, the barrel forward.
        g.Polygon([P(-10, 8), P(14, 8), P(2, -38), P(-22, -36)], ink);
        g.Polygon([P(-6, 4), P(9, 4), P(-1, -32), P(-17, -30)], wood);
        g.RotatedBox(P(24, 22), V(58, 32) * s, 8 * s, angle, ink);
        g.RotatedBox(P(24, 22), V(50, 24) * s, 6 * s, angle, steel);
        g.RotatedBox(P(78, 28), V(78, 16) * s, 5 * s, angle, ink);
        g.RotatedBox(P(78, 28), V(72, 9) * s, 3 * s, angle, steel);
        g.RotatedBox(P(112, 38), V(8, 10) * s, 2 * s, angle, ink);
    }

    static void Candle(Painter g, Vector2 baseAt, bool lit, float h = 110)
    {
        g.RoundRect(baseAt.X - 34, baseAt.Y - 10, 68, 18, 8, Palette.Ink);
        g.RoundRect(baseAt.X - 22, baseAt.Y - h - 4, 44, h + 4, 10, Palette.Ink);
        g.RoundRect(baseAt.X - 18, baseAt.Y - h, 36, h, 8, g.Linear(V(baseAt.X - 18, 0), V(baseAt.X + 18, 0), Color.FromHex("#FFF6E0"), Color.FromHex("#F2D9A6")));
        g.Capsule(V(baseAt.X, baseAt.Y - h), V(baseAt.X, baseAt.Y - h - 12), 2.5f, Palette.Ink);
        // Top of the wick, where flame or smoke begins. For the whip card's candle at y = 450 and
        // height 110 this is 450 - 110 - 14 = 326.
        var tip = V(baseAt.X, baseAt.Y - h - 14);
        if (lit)
        {
            g.Glow(tip - V(0, 20), 40, Palette.Gold.WithAlpha(0.35f), 28);
            g.Polygon(Teardrop(tip - V(0, 24), 18, 34), Color.FromHex("#FF9F1C"));
            g.Polygon(Teardrop(tip - V(0, 18), 10, 20), Color.FromHex("#FFE66D"));
        }
        else
        {
            var smoke = new Color(1, 1, 1, 0.6f);
            g.Stroke(Bezier(tip, tip + V(-14, -24), tip + V(16, -44), tip + V(0, -72)), 5, smoke);
        }
    }

    static List<Vector2> Teardrop(Vector2 c, float w, float h)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < 36; i++)
        {
            float a = i / 36f * MathF.PI * 2;
            // Narrows the outline to 55% of the plain sine width near the top, while the bottom
            // keeps it all.
            float x = MathF.Sin(a) * w * (1 - 0.45f * (MathF.Cos(a) * 0.5f + 0.5f));
            float y = -MathF.Cos(a) * h * 0.5f;
            // Only the upper half is stretched further, so the shape reaches 0.75 h above c but
            // 0.5 h below it. That is why the flames are centred well above the wick.
            l.Add(c + V(x, y + (MathF.Cos(a) > 0 ? -h * 0.25f * MathF.Cos(a) : 0)));
        }
        return l;
    }

    static void DogHead(Painter g, Vector2 c, float turn, bool dizzy)
    {
        // turn: -1 looks left, 0 at the viewer, +1 right.
        var fur = Color.FromHex("#C98B4F"); var light = Color.FromHex("#EFC89B"); var ink = Palette.Ink;
        // The turn is faked by sliding features over a fixed round head. At turn 1 the eyes and
        // muzzle move 24, the ears half of that and the nose and mouth 1.3 times as much, so
        // nearer parts appear to move further.
        float sx = turn * 24;
        Ellipse(g, c + V(-58 + sx * 0.5f, -18), V(24, 48), ink, 18 + turn * 12);
        Ellipse(g, c + V(58 + sx * 0.5f, -18), V(24, 48), ink, -18 + turn * 12);
        Ellipse(g, c + V(-58 + sx * 0.5f, -18), V(19, 43), Color.FromHex("#8A5A2E"), 18 + turn * 12);
        Ellipse(g, c + V(58 + sx * 0.5f, -18), V(19, 43), Color.FromHex("#8A5A2E"), -18 + turn * 12);
        // Painted after the ears, so the head covers their inner edges.
        g.Circle(c, 66, ink);
        g.Circle(c, 61, fur);
        Ellipse(g, c + V(sx, 22), V(38, 28), light);
        g.Circle(c + V(-22 + sx, -14), 8, ink);
        g.Circle(c + V(22 + sx, -14), 8, ink);
        g.Circle(c + V(-20 + sx, -17), 2.5f, Color.White);
        g.Circle(c + V(24 + sx, -17), 2.5f, Color.White);
        Ellipse(g, c + V(sx * 1.3f, 10), V(13, 9), ink);
        g.Stroke([c + V(sx * 1.3f - 12, 30), c + V(sx * 1.3f, 36), c + V(sx * 1.3f + 12, 30)], 4, ink);
        if (dizzy)
        {
            for (int i = 0; i < 3; i++)
                Burst(g, c + V(-50 + i * 50, -86 - (i % 2) * 12), 13, Palette.Gold, Color.White, 5);
        }
    }

    static void Handlebar(Painter g, Vector2 grip, float twist)
    {
        var ink = Palette.Ink;
        // The bar runs from the grip back to the stem on the left.
        g.Capsule(grip + V(-40, 0), V(40, grip.Y + 34), 14, ink);
        g.Capsule(grip + V(-40, 0), V(40, grip.Y + 34), 9, Color.FromHex("#9AA3B5"));
        g.RoundRect(grip.X - 64, grip.Y - 22, 128, 44, 20, ink);
        g.RoundRect(grip.X - 60, grip.Y - 18, 120, 36, 16, Color.FromHex("#3C4254"));
        for (int i = 0; i < 7; i++)
        {
            // Each unit of twist slides the ribs 8 to the right, which reads as the grip rolling.
            // Ribs more than 56 from the middle are left out: at twist 2 the last would be at +62
            // and disappears.
            float x = grip.X - 50 + i * 16 + twist * 8;
            if (x > grip.X - 56 && x < grip.X + 56) g.Capsule(V(x, grip.Y - 14), V(x, grip.Y + 14), 2.5f, Color.FromHex("#5A6278"));
        }
        g.RoundRect(grip.X + 60, grip.Y - 26, 18, 52, 6, ink);
        g.RoundRect(grip.X + 63, grip.Y - 22, 12, 44, 4, Palette.Accent);
        // Brake lever.
        g.Capsule(grip + V(-30, -30), grip + V(70, -46), 6, ink);
    }

    static void Frisbee(Painter g, Vector2 c, float tilt, float size = 1)
    {
        // The rim of ink is a fixed 5 units and does not shrink with size.
        Ellipse(g, c, V(58, 18) * size + V(5, 5), Palette.Ink, tilt);
        Ellipse(g, c, V(58, 18) * size, Color.FromHex("#FF4F79"), tilt);
        Ellipse(g, c - Dir(tilt + 90) * 4 * size, V(40, 10) * size, Color.FromHex("#FF8FAB"), tilt);
    }

    static void Club(Painter g, Vector2 grip, float angle, float length = 230)
    {
        var d = Dir(angle);
        // The angle points from the hands to the head, and length is measured from the grip. The
        // shaft also runs 20 units back past the grip, so the handle shows on both sides of the
        // fist.
        var head = grip + d * length;
        g.Capsule(grip - d * 20, head, 6, Palette.Ink);
        g.Capsule(grip - d * 20, head, 3, Color.FromHex("#C9CED8"));
        g.Capsule(grip - d * 24, grip + d * 40, 9, Palette.Ink);
        g.Capsule(grip - d * 22, grip + d * 38, 6, Color.FromHex("#2F3545"));
        var n = new Vector2(-d.Y, d.X);
        g.RotatedBox(head + n * 14 + d * 4, V(40, 20), 8, angle + 90, Palette.Ink);
        g.RotatedBox(head + n * 14 + d * 4, V(34, 14), 6, angle + 90, Color.FromHex("#AEB6C6"));
    }

    static void GolfBall(Painter g, Vector2 c, float r = 13)
    {
        g.Circle(c, r + 3.5f, Palette.Ink);
        g.Circle(c, r, g.Radial(c - new Vector2(r * 0.4f), r * 1.6f, Color.White, Color.FromHex("#D5DAE3")));
    }

    // --- the seven games -------------------------------------------------------------------------

    public static List<Picture> Basket(int size) => Frames("basket", size, Color.FromHex("#FFE6CC"), Color.FromHex("#FFC48F"), 3, (g, i) =>
    {
        Hoop(g, V(360, 140));
        var pose = i switch
        {
            0 => new ArmPose(V(150, 400), -78, -128, -150),
            1 => new ArmPose(V(150, 400), -72, -82, -70),
            _ => new ArmPose(V(150, 400), -58, -48, 35),
        };
        if (i == 2)
        {
            // The throw's path starts at the fist and is drawn before the arm, so the hand covers
            // its first part. It ends over the middle of the rim, which runs from x = 362 to 436.
            Dashes(g, Bezier(ArmFigure.Grip(pose), V(250, 40), V(330, 40), V(398, 120)), 5, Palette.Accent);
            Basketball(g, V(398, 110), 26, 30);
        }
        ArmFigure.Draw(g, pose);
        if (i == 0) Basketball(g, ArmFigure.Grip(pose) + V(-6, -34), 40, 10);
        if (i == 1) { Basketball(g, ArmFigure.Grip(pose) + V(10, -42), 40, -20); SpeedLines(g, V(150, 150), 100, 3, 50, 22); }
        // Centred on the shoulder. The arm reaches at most 132 + 124 + 26 = 282, so a radius of
        // 300 keeps the arrow just outside it.
        if (i == 1) g.ArcArrow(V(150, 400), 300, -120, -78, 10, Palette.Accent);
    });

    public static List<Picture> Revolver(int size) => Frames("revolver", size, Color.FromHex("#FFF0D1"), Color.FromHex("#F2C98A"), 3, (g, i) =>
    {
        // The target: a tin can on a post, knocked off in the last frame.
        g.RoundRect(418, 300, 14, 150, 5, Palette.Ink);
        if (i < 2)
        {
            g.RoundRect(398, 236, 54, 66, 8, Palette.Ink);
            g.RoundRect(402, 240, 46, 58, 6, Color.FromHex("#C0C6D2"));
            g.RoundRect(402, 256, 46, 20, 2, Palette.Accent);
        }
        else
        {
            g.RotatedBox(V(452, 190), V(54, 66), 8, 38, Palette.Ink);
            g.RotatedBox(V(452, 190), V(46, 58), 6, 38, Color.FromHex("#C0C6D2"));
            Burst(g, V(430, 246), 22, Palette.Gold, Color.White, 6);
        }
        // The shot is told by the wrist: the hand jumps from -2 to -38 degrees in the middle frame
        // and settles at -4.
        var pose = i switch
        {
            0 => new ArmPose(V(70, 300), 4, -2, -2),
            1 => new ArmPose(V(70, 300), -2, -14, -38),
            _ => new ArmPose(V(70, 300), 3, 0, -4),
        };
        ArmFigure.Draw(g, pose);
        Revolver(g, ArmFigure.Grip(pose), pose.Hand, 1);
        var muzzle = ArmFigure.Grip(pose) + Dir(pose.Hand) * 124 - Dir(pose.Hand - 90) * 28;
        if (i == 1)
        {
            Burst(g, muzzle + Dir(pose.Hand) * 18, 30, Palette.Accent, Palette.Gold, 8);
            g.ArcArrow(ArmFigure.Wrist(pose), 90, 20, -40, 9, Palette.Ink);
        }
        // Starts 130 ahead of the fist and 28 above it, which continues the barrel's line because
        // the hand is almost level here, and ends where the can stood in the earlier frames.
        if (i == 2) Dashes(g, [ArmFigure.Grip(pose) + V(130, -28), V(420, 262)], 4, Palette.Ink.WithAlpha(0.5f), 10, 10);
    });

    public static List<Picture> Whip(int size) => Frames("whip", size, Color.FromHex("#4B4880"), Color.FromHex("#262448"), 3, (g, i) =>
    {
        Candle(g, V(420, 450), i < 2);
        var pose = i switch
        {
            0 => new ArmPose(V(190, 340), -95, -120, -135),
            1 => new ArmPose(V(150, 330), -55, -30, -20),
            _ => new ArmPose(V(150, 330), 10, 22, 25),
        };
        var grip = ArmFigure.Grip(pose);
        var d = Dir(pose.Hand);
        var handleEnd = grip + d * 56;
        // The lash is a curve from the handle's end to its tip. In the last frame the tip, (392,
        // 318), comes close to the wick of the candle at (420, 326), which is drawn unlit.
        List<Vector2> rope = i switch
        {
            0 => Bezier(handleEnd, handleEnd + V(-70, 40), handleEnd + V(-40, 200), V(120, 455)),
            1 => Bezier(handleEnd, handleEnd + V(60, -110), V(130, 40), V(40, 120)),
            _ => Bezier(handleEnd, handleEnd + V(80, 20), V(320, 250), V(392, 318)),
        };
        ArmFigure.Draw(g, pose);
        g.Capsule(grip - d * 16, handleEnd, 9, Palette.Ink);
        g.Capsule(grip - d * 14, handleEnd, 6, Color.FromHex("#7A4A24"));
        // The lash tapers to the tip.
        for (int k = 1; k < rope.Count; k++)
        {
            // Width falls from about 7.8 to 2.2 over the 33 curve points.
            float w = 8 - 6 * k / (float)rope.Count;
            g.Capsule(rope[k - 1], rope[k], w / 2 + 1.5f, Palette.Ink);
        }
        // A second pass over the whole lash: with ink and brown in one loop, each new segment's
        // ink would cover the brown end of the one before.
        for (int k = 1; k < rope.Count; k++)
        {
            float w = 8 - 6 * k / (float)rope.Count;
            g.Capsule(rope[k - 1], rope[k], w / 2, Color.FromHex("#A0642E"));
        }
        if (i == 1) g.ArcArrow(V(150, 330), 230, -80, -20, 10, Palette.Accent);
        if (i == 2) Burst(g, rope[^1], 26, Color.White, Palette.Gold, 7);
    });

    public static List<Picture> Moto(int size) => Frames("moto", size, Color.FromHex("#DCE7F7"), Color.FromHex("#A9C1E8"), 3, (g, i) =>
    {
        // A rev counter behind the grip: the needle climbs with the throttle.
        var dial = V(370, 150);
        g.Circle(dial, 82, Palette.Ink);
        g.Circle(dial, 76, Color.FromHex("#F7F9FC"));
        g.Arc(dial, 62, 135, 405, 8, Palette.Ink.WithAlpha(0.25f));
        g.Arc(dial, 62, 350, 405, 8, Color.FromHex("#E63946"));
        // The scale sweeps clockwise from 135, lower left, over the top to 405, lower right, with
        // red from 350. So 150 is idle, 260 nearly upright and 380 in the red.
        float needle = i switch { 0 => 150, 1 => 260, _ => 380 };
        g.Capsule(dial, dial + Dir(needle) * 58, 4.5f, Color.FromHex("#E63946"), 2);
        g.Circle(dial, 9, Palette.Ink);
        var grip = V(300, 330);
        Handlebar(g, grip, i);
        var pose = new ArmPose(V(30, 280), 14, 8, i switch { 0 => 0, 1 => 24, _ => 32 });
        // Fit the fist onto the grip whatever the wrist does.
        var shift = grip - ArmFigure.Grip(pose);
        // The fist's offset from the shoulder depends only on angles and scale, so moving the
        // shoulder by the gap puts the fist exactly on the grip. With the hand at 0 the offset is
        // about (277, 49), and the shoulder moves from (30, 280) to about (23, 281).
        pose = pose with { Shoulder = pose.Shoulder + shift };
        ArmFigure.Draw(g, pose);
        if (i >= 1) g.ArcArrow(grip + V(0, 4), 74, -120, i == 1 ? -30 : 10, 9, Palette.Accent);
        if (i == 2)
        {
            // Puffs get smaller and fainter to the left: radius 20, 16, 12 and opacity 0.8, 0.6,
            // 0.4.
            for (int k = 0; k < 3; k++) g.Circle(V(440 - k * 36, 418 + (k % 2) * 10), 20 - k * 4, Color.White.WithAlpha(0.8f - k * 0.2f));
            SpeedLines(g, V(160, 440), 180, 3, 70, 16);
        }
    });

    public static List<Picture> Slap(int size) => Frames("slap", size, Color.FromHex("#E0F7E8"), Color.FromHex("#AEE5C2"), 3, (g, i) =>
    {
        // The head turns, with stars above it, only in the last frame, once the hand has swung
        // across.
        float turn = i == 2 ? 1 : 0;
        DogHead(g, V(370, 260), turn, i == 2);
        var pose = i switch
        {
            0 => new ArmPose(V(60, 460), -60, -95, -100, HandShape.Open),
            1 => new ArmPose(V(60, 460), -38, -20, -10, HandShape.Open),
            _ => new ArmPose(V(60, 460), -28, 2, 14, HandShape.Open),
        };
        ArmFigure.Draw(g, pose);
        if (i == 1) SpeedLines(g, ArmFigure.Wrist(pose) + V(-10, 0), 180, 4, 60, 18);
        if (i == 0) g.Arrow(V(150, 130), V(270, 170), 10, Palette.Accent);
        if (i == 2) g.Arrow(V(340, 120), V(460, 120), 9, Palette.Ink.WithAlpha(0.5f));
    });

    public static List<Picture> Frisbee(int size) => Frames("frisbee", size, Color.FromHex("#DCF2FF"), Color.FromHex("#9FD6F7"), 3, (g, i) =>
    {
        var pose = i switch
        {
            0 => new ArmPose(V(200, 430), -150, 20, 60),
            1 => new ArmPose(V(200, 430), -80, -40, -20),
            _ => new ArmPose(V(200, 430), -30, -10, 0),
        };
        if (i == 2)
        {
            Dashes(g, Bezier(ArmFigure.Grip(pose), V(380, 220), V(420, 150), V(440, 90)), 5, Palette.Accent);
            // Drawn at 0.7 of its size so that the flying disc looks further away than the held
            // one.
            Frisbee(g, V(440, 90), -14, 0.7f);
            SpeedLines(g, V(420, 110), 120, 3, 40, 14);
        }
        ArmFigure.Draw(g, pose);
        // Held just beyond the fist, and tilted by only a third of the hand's angle, roughly: a
        // hand at 60 gives 8 degrees and one at -20 gives -16, so the disc stays fairly flat.
        if (i < 2) Frisbee(g, ArmFigure.Grip(pose) + Dir(pose.Hand) * 24, pose.Hand * 0.3f - 10);
        if (i == 1) g.ArcArrow(V(200, 430), 280, -170, -60, 10, Palette.Accent);
    });

    public static List<Picture> Golf(int size) => Frames("golf", size, Color.FromHex("#E2F5D6"), Color.FromHex("#A8DB8E"), 3, (g, i) =>
    {
        g.RoundRect(0, 430, Units, 82, 0, Color.FromHex("#6FBF4A").WithAlpha(0.7f));
        var tee = V(262, 440);
        g.Polygon([tee + V(-10, -8), tee + V(10, -8), tee + V(2, 22), tee + V(-2, 22)], Palette.Ink);
        // The middle frame raises the shoulder from y = 250 to 160, since there the arm hangs
        // almost straight down and needs room above the ball.
        var pose = i switch
        {
            0 => new ArmPose(V(250, 250), -150, -120, -100, HandShape.Fist, 0.7f),
            1 => new ArmPose(V(250, 160), 96, 92, 88, HandShape.Fist, 0.7f),
            _ => new ArmPose(V(250, 250), -30, -55, -70, HandShape.Fist, 0.7f),
        };
        var grip = ArmFigure.Grip(pose);
        switch (i)
        {
            case 0: Club(g, grip, 15, 190); break;
            // The length is worked out from the fist so that the shaft ends at y = 426 whatever
            // the pose. Here the fist is at about y = 357, which leaves about 69.
            case 1: Club(g, grip, 90, tee.Y - 14 - grip.Y); break;
            default: Club(g, grip, -150, 170); break;
        }
        // Drawn after the club, so the fist closes over the handle.
        ArmFigure.Draw(g, pose);
        if (i < 2) GolfBall(g, tee - V(0, 22));
        else
        {
            Dashes(g, Bezier(tee - V(0, 22), V(360, 230), V(420, 160), V(470, 130)), 5, Palette.Accent);
            GolfBall(g, V(470, 126), 10);
        }
        if (i == 0) g.ArcArrow(V(250, 250), 170, 215, 120, 10, Palette.Accent);
    });
}
