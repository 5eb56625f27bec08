/*
 * Builds the whip-and-candle scene and the two animations that drive it, an idle loop and the
 * "Hit" clip. Build creates the objects under one root, then hangs an Animator on that root, and
 * the tracks find their targets by name paths such as "Candle/Flame". The object names and nesting
 * made in Build and Candle therefore have to match the strings in the idle loop and in Hit. Links,
 * Droop and CrackTime tie the two sides together: the first two shape the lash and its resting
 * keys, the last one times the crack, the flame and the smoke.
 */
using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// A candle on a side table in a dark room, and a whip. "Hit": the handle swings back and forward,
/// a wave runs down the lash, the tip cracks beside the flame and the flame goes out in a puff of
/// smoke; a moment later it lights again.
/// </summary>
internal static class WhipStage
{
    const int Links = 9;
    const float LinkLength = 0.25f;
    /// <summary>
    /// Degrees about z that a link turns against its parent. The turns add up along the chain: half
    /// of it for L1 and eight full ones give -6.5 - 104 = -110.5 degrees at the tip, measured from
    /// the whip.
    /// </summary>
    const float Droop = -13;
    public const float CrackTime = 0.3f;

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Boards, Name = "boards" }, C("#4A3F7A"), C("#2A2450"), C("#15122B"));
        Room(k, entry);

        var root = k.Obj(AirTypeNames.Whip, entry);
        var whip = k.Obj("Whip", root, V(-1.4f, 1.85f, -0.35f), V(0, -8, -10), V(1.15f, 1.15f, 1.15f));
        // The handle's pieces lie on the negative x side of the whip's origin, so the swing pivots
        // near the front collar, where the lash begins.
        var handle = new ModelBuilder("handle");
        handle.Add(k.Cylinder, C("#7A4A24"), V(-0.17f, 0, 0), V(0, 0, 90), V(0.075f, 0.36f, 0.075f));
        handle.Add(k.Sphere, C("#C9A227"), V(-0.37f, 0, 0), null, V(0.1f, 0.1f, 0.1f));
        handle.Add(k.Cylinder, C("#C9A227"), V(0.01f, 0, 0), V(0, 0, 90), V(0.085f, 0.04f, 0.085f));
        for (int i = 0; i < 4; i++) handle.Add(k.Cylinder, C("#5A3418"), V(-0.3f + i * 0.08f, 0, 0), V(0, 0, 90), V(0.08f, 0.015f, 0.08f));
        k.Part("Handle", whip, handle.Build(), k.VertexLit);

        // The lash: a chain of links, each turned a little against its parent, so it hangs in a curve.
        var leather = k.Lit(C("#A0642E"));
        var parent = whip;
        string path = "Whip";
        for (int i = 1; i <= Links; i++)
        {
            // Linear taper from 0.045 at the handle to 0.0135 at the tip. The end radius of one
            // link equals the start radius of the next, so the cord shows no step at a joint.
            float r0 = 0.045f * (1 - 0.7f * (i - 1) / Links), r1 = 0.045f * (1 - 0.7f * i / Links);
            var link = k.Obj($"L{i}", parent, i == 1 ? V(0.03f, 0, 0) : V(LinkLength, 0, 0), V(0, 0, i == 1 ? Droop * 0.5f : Droop));
            // The tube runs 0.01 past the next joint, so that a bend does not open a gap.
            k.Part("Cord", link, ModelShapes.Tube([Vector3.Zero, V(LinkLength * 0.5f, 0, 0), V(LinkLength + 0.01f, 0, 0)], 1, 8, $"cord{i}", s => Mathx.Lerp(r0, r1, s)), leather);
            parent = link;
            // Ends as "Whip/L1/.../L9", the path under which Hit finds the crack.
            path += $"/L{i}";
        }
        var tip = k.Obj("Crack", parent, V(LinkLength, 0, 0));
        for (int i = 0; i < 6; i++)
            k.Part($"Ray{i}", tip, k.Cone, Glow(C("#FFF6C2")), Vector3.Zero, V(0, 0, i * 60), V(0.05f, 0.42f, 0.02f));
        // Hidden until Hit's activity track shows it for 0.07 s.
        tip.SetActive(false);

        var candle = Candle(k, root);

        var anim = root.AddComponent<Animator>();
        anim.AddClip(Wristcade.Game.AnimatorTriggers.Hit, Hit(path, whip.Transform.LocalEulerAngles));
        // The flame tracks end on the values they start from, so they repeat without a jump. The
        // whip's sway is given the same (0, -8, -10) the whip was created with; a new rest pose
        // has to be set in both places.
        anim.Idle = Loop("idle",
            Scl("Candle/Flame", Ease.Linear, (0, V(1, 1, 1)), (0.18f, V(0.94f, 1.08f, 0.94f)), (0.33f, V(1.04f, 0.95f, 1.04f)), (0.52f, V(0.97f, 1.05f, 0.97f)), (0.7f, V(1, 1, 1))),
            Rot("Candle/Flame", Ease.Linear, (0, Vector3.Zero), (0.35f, V(0, 0, 3)), (0.7f, Vector3.Zero)),
            Rot("Whip", Ease.Linear, Wave(3.4f, V(0, -8, -10), V(0, 0, 2))));
        return anim;
    }

    static GameObject Candle(Kit k, GameObject root)
    {
        var candle = k.Obj("Candle", root, V(1.15f, 0, 0.55f));
        var table = new ModelBuilder("table");
        table.Add(k.Cylinder, C("#6B4631"), V(0, 1.0f, 0), null, V(1.1f, 0.07f, 1.1f));
        table.Add(ModelShapes.Lathe([new(0.28f, 0), new(0.1f, 0.1f), new(0.07f, 0.5f), new(0.11f, 0.8f), new(0.07f, 0.96f), new(0, 0.97f)], 20, "leg"), C("#5A3A28"), Vector3.Zero);
        // A brass holder and the candle itself.
        table.Add(ModelShapes.Lathe([new(0, 1.03f), new(0.22f, 1.04f), new(0.24f, 1.08f), new(0.08f, 1.1f), new(0.06f, 1.2f), new(0.11f, 1.24f), new(0, 1.25f)], 24, "holder"), C("#C9A227"), Vector3.Zero);
        // The wax starts at 1.2, inside the holder that reaches 1.25, so no gap shows between
        // them.
        table.Add(ModelShapes.Lathe([new(0, 1.2f), new(0.085f, 1.2f), new(0.085f, 1.82f), new(0.07f, 1.85f), new(0, 1.86f)], 20, "wax"), C("#FFF3DA"), Vector3.Zero);
        table.Add(k.SmallSphere, C("#FFF3DA"), V(0.07f, 1.78f, -0.04f), null, V(0.05f, 0.12f, 0.05f));
        table.Add(k.Cylinder, C("#2B2D42"), V(0, 1.9f, 0), null, V(0.012f, 0.08f, 0.012f));
        k.Part("Table", candle, table.Build(), k.VertexLit);

        // An empty pivot at the wick's tip: scaling or turning it moves both flame bodies and the
        // halo together, about the flame's base.
        var flame = k.Obj("Flame", candle, V(0, 1.96f, 0));
        k.Part("Outer", flame, k.Sphere, Glow(C("#FF9F1C")), V(0, 0.07f, 0), null, V(0.11f, 0.26f, 0.11f));
        k.Part("Inner", flame, k.Sphere, Glow(C("#FFE66D")), V(0, 0.05f, -0.02f), null, V(0.06f, 0.15f, 0.06f));
        var glow = Decal(k.Art.Glow, 0.6f);
        glow.Color = C("#FFB347").WithAlpha(0.55f);
        k.Part("Halo", flame, k.Quad, glow, V(0, 0.08f, 0.05f), null, V(1.5f, 1.5f, 1));

        // Hit animates Smoke0 to Smoke2 by name, so its loop has to keep the same count.
        for (int i = 0; i < 3; i++)
        {
            var puff = k.Part($"Smoke{i}", candle, k.SmallSphere, k.Lit(C("#B9B4C7")), V(0, 1.95f, 0), null, V(0.05f, 0.05f, 0.05f));
            puff.SetActive(false);
        }
        return candle;
    }

    /// <summary>The lash's wave: each link lifts, straightens and snaps a little after the one before it.</summary>
    static AnimationClip Hit(string fullPath, Vector3 whipRest)
    {
        // The handle's keys are offsets from whipRest: 42 degrees back at 0.14 s, down to 13 at
        // 0.27 s, just ahead of the crack, and at rest again by 0.9 s.
        var tracks = new List<AnimationTrack>
        {
            Rot("Whip", (0, whipRest, Ease.Linear), (0.14f, whipRest + V(0, 0, 42), Ease.OutQuad), (0.27f, whipRest + V(0, 0, 13), Ease.InQuad),
                (0.45f, whipRest + V(0, 0, 4), Ease.OutQuad), (0.9f, whipRest, Ease.InOutQuad)),
            Act(fullPath + "/Crack", (0, false), (CrackTime, true), (CrackTime + 0.07f, false)),
            Scl(fullPath + "/Crack", (CrackTime, V(0.3f, 0.3f, 0.3f), Ease.Linear), (CrackTime + 0.03f, V(1.3f, 1.3f, 1.3f), Ease.OutQuad), (CrackTime + 0.07f, V(0.8f, 0.8f, 0.8f), Ease.Linear)),
        };
        string path = "Whip";
        for (int i = 1; i <= Links; i++)
        {
            path += $"/L{i}";
            // Must repeat the angle Build gave the link, or the lash would jump as the clip
            // starts. The lag grows from 0 for L1 to 0.096 s for L9.
            float rest = i == 1 ? Droop * 0.5f : Droop, lag = (i - 1) * 0.012f;
            // Bends just the last three links: -14, -28 and -42 degrees for L7, L8 and L9, and 0
            // for the others. The key 0.05 s after the crack throws them the other way at 80
            // percent, so L9 goes to 33.6.
            float snap = i >= Links - 2 ? (i - (Links - 3)) * -14f : 0;
            tracks.Add(Rot(path,
                (0, V(0, 0, rest), Ease.Linear),
                (0.12f + lag, V(0, 0, rest + 16), Ease.OutQuad),
                (0.22f + lag, V(0, 0, 1.5f), Ease.InQuad),
                (CrackTime, V(0, 0, snap), Ease.InQuad),
                (CrackTime + 0.05f, V(0, 0, -snap * 0.8f), Ease.OutQuad),
                (0.5f + lag, V(0, 0, rest * 0.4f), Ease.InOutQuad),
                (1.0f + lag, V(0, 0, rest), Ease.InOutQuad)));
        }
        // The flame leans away, goes out, smoke rises, and the candle lights again.
        float outAt = CrackTime + 0.04f;
        // The lean is undone between 0.34 s and 1.7 s, while the flame is inactive, so it comes
        // back upright.
        tracks.Add(Rot("Candle/Flame", (0, Vector3.Zero, Ease.Linear), (CrackTime, V(0, 0, -25), Ease.OutQuad), (outAt, V(0, 0, -25), Ease.Linear), (1.7f, Vector3.Zero, Ease.Linear)));
        tracks.Add(Scl("Candle/Flame", (0, V(1, 1, 1), Ease.Linear), (CrackTime, V(1.15f, 0.7f, 1.15f), Ease.OutQuad), (outAt, V(0.1f, 0.1f, 0.1f), Ease.InQuad),
            (1.7f, V(0.05f, 0.05f, 0.05f), Ease.Linear), (1.95f, V(1, 1, 1), Ease.OutBack)));
        // Comes back on at 1.7 s, when the scale track is at 0.05, so the flame grows from the
        // wick instead of popping in at full size.
        tracks.Add(Act("Candle/Flame", (0, true), (outAt, false), (1.7f, true)));
        for (int i = 0; i < 3; i++)
        {
            // Puffs start at 0.34, 0.46 and 0.58 s and last 1.1 s. The last ends at 1.68 s, just
            // before the flame returns at 1.7; a longer life or wider spacing would overlap it.
            float t0 = outAt + i * 0.12f;
            var from = V(0, 1.97f, 0);
            tracks.Add(Act($"Candle/Smoke{i}", (0, false), (t0, true), (t0 + 1.1f, false)));
            tracks.Add(Pos($"Candle/Smoke{i}", (t0, from, Ease.Linear), (t0 + 1.1f, from + V((i - 1) * 0.12f + 0.05f, 0.9f, 0), Ease.OutQuad)));
            // Shrinks to 0.02 by the moment the puff is switched off, so its end is hardly seen.
            tracks.Add(Scl($"Candle/Smoke{i}", (t0, V(0.05f, 0.05f, 0.05f), Ease.Linear), (t0 + 0.5f, V(0.2f, 0.2f, 0.2f), Ease.OutQuad), (t0 + 1.1f, V(0.02f, 0.02f, 0.02f), Ease.InQuad)));
        }
        return Clip(Wristcade.Game.AnimatorTriggers.Hit, tracks.ToArray());
    }

    /// <summary>A dark room: a window with the moon, a rug under the table.</summary>
    static void Room(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("room");
        // Smaller z is nearer the viewer: frame at 5.85, pane at 5.78, bars at 5.74. The steps
        // keep the layers from hiding one another.
        m.Add(k.Cube, C("#3B2F5C"), V(-1.6f, 3.1f, 5.85f), null, V(1.7f, 2.1f, 0.1f));
        m.Add(k.Cube, C("#0E1630"), V(-1.6f, 3.1f, 5.78f), null, V(1.45f, 1.85f, 0.05f));
        m.Add(k.Cube, C("#3B2F5C"), V(-1.6f, 3.1f, 5.74f), null, V(0.06f, 1.85f, 0.04f));
        m.Add(k.Cube, C("#3B2F5C"), V(-1.6f, 3.1f, 5.74f), null, V(1.45f, 0.06f, 0.04f));
        // Centred on the candle table's x and z; move both together.
        m.Add(k.Cylinder, C("#7A2E3B"), V(1.15f, 0.01f, 0.55f), null, V(2.2f, 0.02f, 1.6f));
        m.Add(k.Cylinder, C("#A63D4E"), V(1.15f, 0.02f, 0.55f), null, V(1.8f, 0.02f, 1.25f));
        // A shelf with books and a framed picture on the wall.
        m.Add(k.Cube, C("#5A3A28"), V(1.4f, 3.3f, 5.7f), null, V(1.9f, 0.08f, 0.45f));
        Color[] books = [C("#C44536"), C("#2A9D8F"), C("#E9C46A"), C("#6D597A"), C("#457B9D"), C("#F4A261")];
        float bx = 0.62f;
        for (int i = 0; i < 9; i++)
        {
            // Fixed arithmetic instead of random numbers, so the shelf looks the same on every
            // build: heights from 0.34 to 0.5, widths 0.1, 0.13 and 0.16.
            float h = 0.34f + (i * 37 % 5) * 0.04f, w = 0.1f + (i % 3) * 0.03f;
            // bx is the book's left edge and 3.34 the shelf's top, hence the half sizes. The row
            // runs from 0.62 to about 1.95, within the shelf.
            m.Add(k.Cube, books[i % books.Length], V(bx + w / 2, 3.34f + h / 2, 5.65f), V(0, 0, i == 6 ? 14 : 0), V(w, h, 0.3f));
            bx += w + 0.02f;
        }
        m.Add(k.Cube, C("#C9A227"), V(1.4f, 4.4f, 5.85f), null, V(1.1f, 0.8f, 0.06f));
        m.Add(k.Cube, C("#263D5C"), V(1.4f, 4.4f, 5.8f), null, V(0.95f, 0.65f, 0.04f));
        m.Add(k.Sphere, C("#F2C14E"), V(1.6f, 4.5f, 5.77f), null, V(0.16f, 0.16f, 0.02f));
        m.Add(k.Cube, C("#3E6B48"), V(1.3f, 4.2f, 5.77f), V(0, 0, 30), V(0.6f, 0.35f, 0.02f));
        k.Part("Room", entry, m.Build(), k.VertexLit);
        // Kept out of the room mesh because it needs a glowing material instead of the vertex-lit
        // one.
        k.Part("Moon", entry, k.Disc, Glow(C("#F4F1DE")), V(-1.25f, 3.55f, 5.7f), V(-90, 0, 0), V(0.5f, 1, 0.5f));
    }
}
