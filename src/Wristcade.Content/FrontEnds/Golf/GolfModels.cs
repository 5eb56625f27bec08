using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Golf;

/// <summary>
/// The golf-mode carousel's four entries, each a small diorama on a round of turf with one animator
/// that plays for ever: a driver swinging at a ball on a tee, a putter stroking a ball into a cup, a
/// flag on a fairway with a ball landing by it, and a course map with a bobbing pin.
/// </summary>
internal static class GolfModels
{
    static readonly Mesh Ball = Meshes.Sphere(0.5f, 14, 20, "carousel-ball");

    public static Animator Build(Kit k, GameObject entry, int mode, Picture map) => mode switch
    {
        0 => Driver(k, entry),
        1 => Putter(k, entry),
        2 => Fairway(k, entry),
        _ => MapModel(k, entry, map),
    };

    /// <summary>The parts the idle loops move (the clubs, the balls, the flag's cloth, the map's pin).</summary>
    public static readonly string[] Moving = ["Club", "Ball", "Cloth", "Pin"];

    /// <summary>The round of turf every diorama stands on: grass on top, soil at the side.</summary>
    static void Base(Kit k, GameObject entry, Color top)
    {
        var m = new ModelBuilder("carousel-base");
        m.Add(k.Cylinder, C("#6B4A2E"), V(0, -0.16f, 0), null, V(4.4f, 0.3f, 4.4f));
        m.Add(k.Cylinder, top, V(0, -0.02f, 0), null, V(4.45f, 0.04f, 4.45f));
        k.Part("Base", entry, m.Build(), k.VertexLit);
    }

    static Mesh Club(Kit k, bool putter)
    {
        var m = new ModelBuilder(putter ? "putter" : "driver");
        var tip = V(0, -1.45f, 0);
        m.Add(ModelShapes.Tube([Vector3.Zero, tip], 0.022f, 8, "shaft"), C("#C9CED8"), Vector3.Zero);
        m.Add(ModelShapes.Tube([V(0, 0.08f, 0), V(0, -0.3f, 0)], 0.04f, 10, "grip"), C("#23262F"), Vector3.Zero);
        if (putter)
        {
            m.Add(ModelShapes.RoundedBox(V(0.34f, 0.09f, 0.1f), 0.03f, 2), C("#AEB6C6"), tip + V(0.12f, -0.02f, 0));
            m.Add(k.Cube, C("#E8352C"), tip + V(0.12f, 0.03f, -0.051f), null, V(0.02f, 0.03f, 0.005f));
        }
        else
        {
            m.Add(ModelShapes.RoundedBox(V(0.32f, 0.15f, 0.26f), 0.07f, 3), C("#2B2D42"), tip + V(0.13f, -0.02f, 0));
            m.Add(k.Cube, C("#FF7A3D"), tip + V(0.13f, 0.05f, -0.1f), null, V(0.22f, 0.025f, 0.04f));
        }
        return m.Build();
    }

    /// <summary>Entry 0: the driver addresses the ball, swings up and through, and the ball flies off down the range.</summary>
    static Animator Driver(Kit k, GameObject entry)
    {
        Base(k, entry, C("#74C24E"));
        var root = k.Obj(Wristcade.Game.Golf.GolfModeNames.Swing, entry);
        var tee = V(0.25f, 0, 0);
        k.Part("Tee", root, k.Cylinder, k.Lit(C("#FFFFFF")), tee + V(0, 0.08f, 0), null, V(0.03f, 0.16f, 0.03f));
        var ball = k.Part("Ball", root, Ball, k.Lit(C("#FAFAFA")), tee + V(0, 0.24f, 0), null, V(0.16f, 0.16f, 0.16f));
        var pivot = k.Obj("Club", root, V(0.1f, 1.72f, 0));
        k.Part("Driver", pivot, Club(k, putter: false), k.VertexLit);
        var rest = ball.Transform.LocalPosition;
        var anim = root.AddComponent<Animator>();
        anim.Idle = Loop("swing",
            Rot("Club", (0, V(0, 0, 0), Ease.Linear), (0.5f, V(0, 0, 5), Ease.InOutSine), (0.9f, V(0, 0, 0), Ease.InOutSine),
                (1.9f, V(0, 0, 118), Ease.OutQuad), (2.15f, V(0, 0, 118), Ease.Linear), (2.32f, V(0, 0, -8), Ease.InQuad),
                (2.6f, V(0, 0, -150), Ease.OutQuad), (3.4f, V(0, 0, -150), Ease.Linear), (4.2f, V(0, 0, 0), Ease.InOutSine)),
            Path("Ball", rest, Hold(2.3f, rest), Keys.Arc(2.3f, 2.9f, rest, rest + V(0.2f, 2.6f, 3), rest + V(0.5f, 1.2f, 9), 8), Hold(4.2f, rest + V(0.5f, 1.2f, 9))),
            Act("Ball", (0, true), (2.9f, false), (3.6f, true)));
        return anim;
    }

    /// <summary>Entry 1: the putter rocks back and through, the ball rolls across the green and drops into the cup.</summary>
    static Animator Putter(Kit k, GameObject entry)
    {
        Base(k, entry, C("#7DCB5C"));
        var root = k.Obj(Wristcade.Game.Golf.GolfModeNames.Putter, entry);
        var cup = V(1.25f, 0, 0.5f);
        k.Part("Cup", root, ModelShapes.Disc(0.5f, 28, "cup"), k.Lit(C("#1E1D18")), cup + V(0, 0.004f, 0), null, V(0.34f, 1, 0.34f));
        k.Part("Liner", root, Meshes.Cylinder(0.5f, 1, 28, "liner"), new Material { Color = C("#F4F4EE"), DoubleSided = true, Name = "liner" }, cup + V(0, -0.02f, 0), null, V(0.35f, 0.05f, 0.35f));
        var start = V(-0.7f, 0.08f, 0);
        k.Part("Ball", root, Ball, k.Lit(C("#FAFAFA")), start, null, V(0.16f, 0.16f, 0.16f));
        var pivot = k.Obj("Club", root, V(-1.0f, 1.55f, 0));
        k.Part("Putter", pivot, Club(k, putter: true), k.VertexLit);
        var anim = root.AddComponent<Animator>();
        var lip = cup + V(-0.06f, 0.08f, 0);
        anim.Idle = Loop("putt",
            Rot("Club", (0, V(0, 0, 0), Ease.Linear), (0.7f, V(0, 0, -14), Ease.InOutSine), (1.15f, V(0, 0, 16), Ease.InOutSine),
                (1.7f, V(0, 0, 14), Ease.Linear), (2.4f, V(0, 0, 0), Ease.InOutSine), (3.6f, V(0, 0, 0), Ease.Linear)),
            Path("Ball", start, Hold(0.98f, start), Move(0.98f, 2.2f, start, lip, Ease.OutQuad, 10), Move(2.2f, 2.45f, lip, cup + V(0, -0.14f, 0), Ease.InQuad, 4), Hold(3.6f, cup + V(0, -0.14f, 0))),
            Act("Ball", (0, true), (2.5f, false), (3.0f, true)));
        return anim;
    }

    /// <summary>Entry 2: a fairway running to a green with its flag; a ball drops in from the sky, bounces and rolls up.</summary>
    static Animator Fairway(Kit k, GameObject entry)
    {
        Base(k, entry, C("#4E8F3A"));
        var root = k.Obj(Wristcade.Game.Golf.GolfModeNames.Training, entry);
        var strip = new ModelBuilder("fairway-strip");
        for (int i = 0; i < 5; i++)
            strip.Add(k.Cube, i % 2 == 0 ? C("#6EBB48") : C("#84CC58"), V(-0.3f, 0.005f, -1.6f + i * 0.65f), null, V(1.5f, 0.01f, 0.65f));
        strip.Add(k.Cylinder, C("#7DCB5C"), V(0.2f, 0.006f, 1.1f), null, V(2.0f, 0.012f, 1.6f));
        strip.Add(k.SmallSphere, C("#E9D9A6"), V(1.45f, -0.03f, 0.3f), null, V(0.9f, 0.1f, 0.6f));
        k.Part("Strip", root, strip.Build(), k.VertexLit);
        var flag = k.Obj("Flag", root, V(0.35f, 0, 1.2f));
        k.Part("Stick", flag, k.Cylinder, k.Lit(C("#F7F7F2")), V(0, 0.95f, 0), null, V(0.04f, 1.9f, 0.04f));
        var cloth = k.Obj("Cloth", flag, V(0, 1.72f, 0));
        var clothMesh = new ModelBuilder("pennant");
        clothMesh.Add(ModelShapes.Quad(1, 1, "pennant-quad"), Color.White, V(0.3f, -0.16f, 0), null, V(0.6f, 0.36f, 1));
        k.Part("Banner", cloth, clothMesh.Build(), new Material { Color = C("#E8352C"), DoubleSided = true, Name = "flag" });
        var landing = V(-0.5f, 0.08f, 0.2f);
        var rest = V(0.0f, 0.08f, 0.85f);
        k.Part("Ball", root, Ball, k.Lit(C("#FAFAFA")), landing + V(0, 4, -3), null, V(0.16f, 0.16f, 0.16f));
        var anim = root.AddComponent<Animator>();
        anim.Idle = Loop("flag",
            Scl("Flag/Cloth", Ease.Linear, Wave(0.9f, Vector3.One, V(0.1f, 0.05f, 0))),
            Rot("Flag/Cloth", Ease.Linear, Wave(0.9f, V(0, -20, 0), V(0, 14, 0), 8, 0.3f)),
            Path("Ball", landing + V(0, 4, -3), Keys.Arc(0, 0.7f, landing + V(0, 4, -3), landing + V(0, 2.5f, -1), landing, 8),
                Keys.Arc(0.7f, 1.1f, landing, Vector3.Lerp(landing, rest, 0.4f) + V(0, 0.5f, 0), Vector3.Lerp(landing, rest, 0.7f), 6),
                Move(1.1f, 2.0f, Vector3.Lerp(landing, rest, 0.7f), rest, Ease.OutQuad, 6), Hold(3.6f, rest)),
            Act("Ball", (0, true), (3.3f, false), (3.55f, true)));
        return anim;
    }

    /// <summary>Entry 3: the course map, folded in three, with a pin bobbing over the green.</summary>
    static Animator MapModel(Kit k, GameObject entry, Picture map)
    {
        Base(k, entry, C("#6EBB48"));
        var root = k.Obj(Wristcade.Game.Golf.GolfModeNames.Map, entry);
        var paper = k.Obj("Paper", root, V(0, 0.05f, 0.2f), V(-62, 0, 0));
        var sheet = new Material { Texture = map, DoubleSided = true, Name = "map" };
        for (int i = 0; i < 3; i++)
        {
            // Three panels side by side, each a third of the picture, in a gentle zig-zag fold.
            var q = ModelShapes.Quad(1, 1, "map-panel");
            var uv = q.Uvs;
            for (int v = 0; v < uv.Length; v++) uv[v] = new Vector2((i + uv[v].X) / 3f, uv[v].Y);
            q.Uvs = uv;
            k.Part($"Panel{i}", paper, q, sheet, V((i - 1) * 0.8f, 1.05f, i == 1 ? -0.06f : 0), V(0, (i - 1) * -12, 0), V(0.82f, 2.1f, 1));
        }
        var pin = k.Obj("Pin", root, V(0.25f, 1.6f, -0.2f));
        k.Part("Head", pin, k.SmallSphere, k.Lit(C("#E8352C")), V(0, 0.32f, 0), null, V(0.22f, 0.22f, 0.22f));
        k.Part("Point", pin, k.Cone, k.Lit(C("#E8352C")), V(0, 0.12f, 0), V(180, 0, 0), V(0.16f, 0.32f, 0.16f));
        var anim = root.AddComponent<Animator>();
        anim.Idle = Loop("pin",
            Pos("Pin", Ease.InOutSine, Wave(1.6f, V(0.25f, 1.6f, -0.2f), V(0, 0.12f, 0))),
            Rot("Pin", Ease.Linear, (0, V(0, 0, 0)), (1.6f, V(0, 360, 0))));
        return anim;
    }
}
