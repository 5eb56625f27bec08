using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// A hoop on a court. The animator's object carries the hoop's own renderer and every part of the
/// model is drawn with "Desaturate", so the count-60 effect can drain its colour.
/// "Throw" (at the watch's motion): the ball arcs in from the player and reaches the hoop
/// <see cref="TovarkManager.BasketFlightTime"/> later, when the result takes over from where it is:
/// "Hit" drops it through the net, "Miss" knocks it off the front of the rim onto the board and the
/// floor. The impacts land where the throw sounds have them.
/// </summary>
internal static class BasketballStage
{
    static readonly Vector3 RimCentre = V(0, 2.75f, 1.32f);
    static readonly Vector3 BallRest = V(0.95f, 0.2f, -0.3f);
    static readonly Vector3 ThrowFrom = V(0.25f, -1.4f, -3.6f);
    /// <summary>Where the throw has the ball when the result comes: just above the front of the rim,
    /// on its way down, so a basket and a miss go on from the same place.</summary>
    static readonly Vector3 AtTheHoop = RimCentre + V(0.03f, 0.37f, -0.27f);
    const float BallRadius = 0.2f;

    static Material Desaturated(Picture? texture = null, Color? color = null)
    {
        var m = new Material("Desaturate") { Color = color ?? Color.White, Texture = texture, Name = "basketball model" };
        m.SetFloat(ShaderProperties.Saturation, 1);
        return m;
    }

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Court, Name = "court" }, C("#6F86C9"), C("#2F3D73"), C("#1C2448"), outward: -12, endFloor: k.Lit(C("#C98F5B")));
        Bleachers(k, entry);

        var hoop = k.Obj(AirTypeNames.Basketball, entry);
        var r = hoop.AddComponent<MeshRenderer>();
        r.Mesh = HoopModel(k);
        r.Material = Desaturated();

        var rim = k.Part("Rim", hoop, Meshes.Torus(0.3f, 0.024f, 40, 10, "rim"), Desaturated(color: C("#FF5A1F")), RimCentre);
        var net = new Material("Desaturate") { Texture = k.Art.Net, Color = Color.White.WithAlpha(0.98f), Name = "net" };
        net.SetFloat(ShaderProperties.Saturation, 1);
        k.Part("Net", rim, ModelShapes.Lathe([new(0.19f, -0.45f), new(0.25f, -0.2f), new(0.29f, 0)], 28, "net", true), net, Vector3.Zero);
        k.Part("Ball", hoop, Meshes.Sphere(BallRadius, 20, 32, "ball"), Desaturated(k.Art.Basketball), BallRest, V(10, 30, 0));

        var anim = hoop.AddComponent<Animator>();
        anim.AddClip(TovarkManager.BasketThrowTrigger, Throw()).AddClip(AnimatorTriggers.Hit, Hit()).AddClip(AnimatorTriggers.Miss, Miss());
        anim.Idle = Loop("idle", Rot("Rim/Net", Ease.Linear, Wave(3.2f, Vector3.Zero, V(1.5f, 0, 1.5f))));
        return anim;
    }

    /// <summary>Pole, arm, board with its markings and the rim's bracket: one mesh in vertex colours.</summary>
    static Mesh HoopModel(Kit k)
    {
        var m = new ModelBuilder("hoop");
        var steel = C("#3B4252"); var pad = C("#2458B8"); var board = C("#F4F7FB"); var red = C("#E8553D");
        m.Add(k.Cylinder, steel, V(0, 1.65f, 2.65f), null, V(0.2f, 3.3f, 0.2f));
        m.Add(k.Cylinder, pad, V(0, 0.75f, 2.65f), null, V(0.28f, 1.5f, 0.28f));
        m.Add(k.Cube, steel, V(0, -0.04f, 2.65f), null, V(0.9f, 0.08f, 0.9f));
        m.Add(k.Cube, steel, V(0, 3.1f, 2.2f), null, V(0.14f, 0.14f, 0.95f));
        m.Add(ModelShapes.RoundedBox(V(1.9f, 1.15f, 0.06f), 0.03f, 3), board, V(0, 3.15f, 1.72f));
        // Frame round the board, and the shooter's square above the rim.
        m.Add(k.Cube, red, V(0, 3.71f, 1.69f), null, V(1.9f, 0.04f, 0.02f));
        m.Add(k.Cube, red, V(0, 2.59f, 1.69f), null, V(1.9f, 0.04f, 0.02f));
        m.Add(k.Cube, red, V(-0.93f, 3.15f, 1.69f), null, V(0.04f, 1.15f, 0.02f));
        m.Add(k.Cube, red, V(0.93f, 3.15f, 1.69f), null, V(0.04f, 1.15f, 0.02f));
        m.Add(k.Cube, red, V(0, 3.27f, 1.685f), null, V(0.6f, 0.035f, 0.02f));
        m.Add(k.Cube, red, V(0, 2.85f, 1.685f), null, V(0.6f, 0.035f, 0.02f));
        m.Add(k.Cube, red, V(-0.3f, 3.06f, 1.685f), null, V(0.035f, 0.45f, 0.02f));
        m.Add(k.Cube, red, V(0.3f, 3.06f, 1.685f), null, V(0.035f, 0.45f, 0.02f));
        m.Add(k.Cube, C("#FF5A1F"), V(0, 2.73f, 1.64f), null, V(0.18f, 0.05f, 0.12f));
        return m.Build();
    }

    /// <summary>Rows of seats and a banner behind the court, in the stage's own colours.</summary>
    static void Bleachers(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("bleachers");
        for (int row = 0; row < 4; row++)
        {
            float y = 0.35f + row * 0.42f, z = 4.2f + row * 0.45f;
            m.Add(k.Cube, C("#27325E"), V(0, y - 0.2f, z), null, V(10, 0.4f, 0.45f));
            for (int s = -9; s <= 9; s++)
                m.Add(ModelShapes.RoundedBox(V(0.36f, 0.22f, 0.3f), 0.05f, 2), (s + row) % 3 == 0 ? C("#E8553D") : C("#3C64C8"), V(s * 0.5f + (row % 2) * 0.25f, y + 0.1f, z - 0.05f));
        }
        k.Part("Bleachers", entry, m.Build(), k.VertexLit);
    }

    static AnimationClip Throw()
    {
        float flight = TovarkManager.BasketFlightTime;
        // It waits at the hoop a little longer than the flight, so the result always takes it from there.
        var ball = Path("Ball", ThrowFrom,
            Arc(0, flight, ThrowFrom, V(0.1f, 7.2f, -0.9f), AtTheHoop, 18),
            Hold(flight + 0.3f, AtTheHoop));
        return Clip(TovarkManager.BasketThrowTrigger, ball,
            Rot("Ball", Ease.Linear, (0, V(10, 30, 0)), (flight, V(10 - 420, 30, 0)), (flight + 0.3f, V(10 - 420, 30, 0))));
    }

    static AnimationClip Hit()
    {
        var rimTop = RimCentre + V(0, 0.27f, 0);
        var inNet = RimCentre + V(0, -0.45f, 0.02f);
        var floor1 = V(0.02f, BallRadius, 1.15f);
        float arrive = BasketTiming.Arrive, through = BasketTiming.ThroughNet;
        float[] b = BasketTiming.HitBounces;
        var ball = Path("Ball", AtTheHoop,
            Move(0, arrive, AtTheHoop, rimTop, Ease.Linear, 2),
            Move(arrive, through, rimTop, inNet, Ease.OutQuad, 4),
            Move(through, b[0], inNet, floor1, Ease.InQuad, 6),
            Arc(b[0], b[1], floor1, V(0.05f, 1.7f, 0.85f), V(0.08f, BallRadius, 0.55f), 8),
            Arc(b[1], b[2], V(0.08f, BallRadius, 0.55f), V(0.1f, 0.7f, 0.35f), V(0.12f, BallRadius, 0.15f), 6),
            Move(b[2], b[2] + 0.65f, V(0.12f, BallRadius, 0.15f), BallRest, Ease.OutQuad, 8));
        return Clip(AnimatorTriggers.Hit, ball,
            Rot("Ball", Ease.Linear, (0, V(10 - 420, 30, 0)), (b[0], V(10 - 540, 30, 0)), (b[2] + 0.65f, V(10 - 900, 30, 0))),
            // The net gives as the ball drops through it.
            Scl("Rim/Net", (arrive, Vector3.One), (arrive + 0.12f, V(0.86f, 1.32f, 0.86f)), (arrive + 0.24f, V(1.06f, 0.92f, 1.06f)), (arrive + 0.4f, Vector3.One)),
            Rot("Rim", (arrive, Vector3.Zero), (arrive + 0.08f, V(-2.5f, 0, 0)), (arrive + 0.25f, Vector3.Zero)));
    }

    static AnimationClip Miss()
    {
        var rimFront = RimCentre + V(0.05f, 0.22f, -0.32f);
        var board = V(0.35f, 3.3f, 1.5f);
        var floor1 = V(0.85f, BallRadius, 0.3f);
        var floor2 = V(1.05f, BallRadius, -0.2f);
        float arrive = BasketTiming.Arrive;
        float[] b = BasketTiming.MissBounces;
        var ball = Path("Ball", AtTheHoop,
            Move(0, arrive, AtTheHoop, rimFront, Ease.Linear, 2),
            Arc(arrive, BasketTiming.MissBoard, rimFront, V(0.2f, 3.55f, 1.3f), board, 5),
            Arc(BasketTiming.MissBoard, b[0], board, V(0.7f, 3.6f, 0.9f), floor1, 10),
            Arc(b[0], b[1], floor1, V(0.95f, 1.3f, 0.05f), floor2, 8),
            Move(b[1], b[1] + 0.6f, floor2, BallRest, Ease.OutQuad, 6));
        return Clip(AnimatorTriggers.Miss, ball,
            Rot("Ball", Ease.Linear, (0, V(10 - 420, 30, 0)), (arrive, V(10 - 440, 30, 0)), (b[1] + 0.6f, V(10 - 200, 30, 60))),
            // The rim shakes where the ball struck it.
            Rot("Rim", Ease.OutQuad, (arrive, Vector3.Zero), (arrive + 0.1f, V(7, 0, -4)), (arrive + 0.16f, V(-5, 0, 3)), (arrive + 0.24f, V(3, 0, -1.5f)), (arrive + 0.34f, V(-1, 0, 0.5f)), (arrive + 0.45f, Vector3.Zero)));
    }
}
