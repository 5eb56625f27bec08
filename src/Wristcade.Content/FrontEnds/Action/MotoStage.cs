/*
 * Builds the motorbike's stage under its entry object and returns the animator that drives it.
 * Build lays out the room and skyline, then a tree of named objects under one root, and last gives
 * that root an animator with a looping idle and the clip for the hit trigger. Clips find their
 * objects by path from the root, such as Bike/Bar/Dash/Needle, so a renamed or moved object needs
 * the same change in the tracks. The bike's body and the skyline are each baked into one
 * vertex-coloured mesh, while wheels, grip, needle and puffs stay separate so that tracks can
 * reach them.
 */
using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// A motorbike on a street at dusk, seen three-quarters from the rider's right. "Hit": the throttle
/// grip twists, the rev needle swings up, the bike shakes on its wheels, the rear wheel spins and a
/// puff of exhaust leaves the pipe.
/// </summary>
internal static class MotoStage
{
    /// <summary>
    /// The rest pose is shared by Build and both clips: the idle and the hit start and end on it,
    /// so passing from one to the other does not make the bike jump.
    /// </summary>
    static readonly Vector3 BikeRest = V(0, 0, 0.5f);
    static readonly Vector3 BikeTurn = V(0, -24, 0);
    /// <summary>
    /// In the bike's own space, before its 1.3 scale. The pipe's mesh ends here and the puffs start
    /// here, so moving it moves both.
    /// </summary>
    static readonly Vector3 PipeEnd = V(-1.18f, 0.62f, -0.22f);

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Road, Name = "road" }, C("#F6C6A8"), C("#7FA7D9"), C("#34477A"));
        Skyline(k, entry);

        var root = k.Obj(AirTypeNames.MotoPower, entry);
        var bike = k.Obj("Bike", root, BikeRest, BikeTurn, V(1.3f, 1.3f, 1.3f));
        k.Part("Frame", bike, BikeModel(k), k.VertexLit);
        Wheel(k, bike, "WheelF", V(0.98f, 0.42f, 0));
        Wheel(k, bike, "WheelR", V(-0.92f, 0.42f, 0));

        // Handlebar with the right-hand (near side) throttle grip and the rev counter.
        var bar = k.Obj("Bar", bike, V(0.66f, 1.42f, 0));
        k.Part("Crossbar", bar, k.Cylinder, k.Lit(C("#AEB6C6")), Vector3.Zero, V(90, 0, 0), V(0.05f, 0.78f, 0.05f));
        k.Part("LeftGrip", bar, k.Cylinder, k.Lit(C("#23262F")), V(0, 0, 0.36f), V(90, 0, 0), V(0.075f, 0.2f, 0.075f));
        // The pivot holds the quarter turn that lays the grip along the bar. The hit's track sets
        // the rotation of Grip itself, so with the turn on that object the twist would overwrite
        // it.
        var gripPivot = k.Obj("GripPivot", bar, V(0, 0, -0.36f), V(90, 0, 0));
        var grip = k.Obj("Grip", gripPivot);
        k.Part("Rubber", grip, k.Cylinder, k.Lit(C("#23262F")), Vector3.Zero, null, V(0.08f, 0.2f, 0.08f));
        // Off the grip's axis, so the twist shows: a plain cylinder turning about its own axis
        // looks still.
        k.Part("Ridge", grip, k.Cube, k.Lit(C("#FF7A3D")), V(0.04f, 0, 0), null, V(0.03f, 0.2f, 0.03f));
        k.Part("Lever", bar, k.Cube, k.Lit(C("#AEB6C6")), V(0.14f, 0.02f, -0.3f), V(0, 20, 0), V(0.26f, 0.02f, 0.03f));
        var dash = k.Obj("Dash", bar, V(-0.02f, 0.14f, -0.08f), V(20, 30, 0));
        k.Part("Dial", dash, k.Cylinder, k.Lit(C("#1D2028")), Vector3.Zero, V(-90, 0, 0), V(0.26f, 0.04f, 0.26f));
        k.Part("Face", dash, k.Disc, Glow(C("#F4F7FB")), V(0, 0, -0.021f), V(-90, 0, 0), V(0.22f, 1, 0.22f));
        // The object sits at the dial's centre and the pointer is shifted by half its 0.09 length,
        // so it swings about its end. The 60 degrees must match the first and last needle keys in
        // both clips.
        var needle = k.Obj("Needle", dash, V(0, 0, -0.025f), V(0, 0, 60));
        k.Part("Pointer", needle, k.Cube, Glow(C("#E63946")), V(0, 0.045f, 0), null, V(0.012f, 0.09f, 0.005f));

        // The hit's tracks address these by name, and its own loop also counts to three, so change
        // both together. They stay inactive until that clip shows them.
        for (int i = 0; i < 3; i++)
            k.Part($"Puff{i}", bike, k.SmallSphere, k.Lit(C("#C9CFDA")), PipeEnd, null, V(0.05f, 0.05f, 0.05f)).SetActive(false);

        var anim = root.AddComponent<Animator>();
        anim.AddClip(Wristcade.Game.AnimatorTriggers.Hit, Hit());
        anim.Idle = Loop("idle",
            Pos("Bike", Ease.Linear, (0, BikeRest), (0.05f, BikeRest + V(0, 0.006f, 0)), (0.1f, BikeRest), (0.15f, BikeRest + V(0, 0.004f, 0)), (0.2f, BikeRest)),
            Rot("Bike/Bar/Dash/Needle", Ease.Linear, (0, V(0, 0, 60)), (0.1f, V(0, 0, 57)), (0.2f, V(0, 0, 60))));
        return anim;
    }

    static void Wheel(Kit k, GameObject bike, string name, Vector3 at)
    {
        // This object keeps no turn of its own; the parts carry the 90 degree turns. A track can
        // then spin the wheel with a plain Z rotation.
        var wheel = k.Obj(name, bike, at);
        k.Part("Tyre", wheel, Meshes.Torus(0.33f, 0.1f, 40, 14, "tyre"), k.Lit(C("#1F2128")), Vector3.Zero, V(90, 0, 0));
        var rim = new Material { Texture = k.Art.Spokes, Name = "spokes" };
        k.Part("RimNear", wheel, k.Disc, rim, V(0, 0, -0.04f), V(-90, 0, 0), V(0.5f, 1, 0.5f));
        k.Part("RimFar", wheel, k.Disc, rim, V(0, 0, 0.04f), V(90, 0, 0), V(0.5f, 1, 0.5f));
    }

    /// <summary>Tank, seat, engine, forks, swing arm, lamp and the exhaust pipe, in vertex colours.</summary>
    static Mesh BikeModel(Kit k)
    {
        var m = new ModelBuilder("bike");
        var red = C("#E63946"); var black = C("#23262F"); var chrome = C("#C9CED8"); var grey = C("#5C6373");
        m.Add(ModelShapes.RoundedBox(V(0.7f, 0.32f, 0.38f), 0.13f, 4), red, V(0.18f, 1.08f, 0), V(0, 0, -8));
        m.Add(ModelShapes.RoundedBox(V(0.16f, 0.06f, 0.4f), 0.03f, 2), C("#FFFFFF"), V(0.2f, 1.1f, 0), V(0, 0, -8));
        m.Add(ModelShapes.RoundedBox(V(0.72f, 0.12f, 0.32f), 0.05f, 3), black, V(-0.45f, 1.0f, 0), V(0, 0, 4));
        m.Add(ModelShapes.RoundedBox(V(0.52f, 0.18f, 0.3f), 0.07f, 3), red, V(-0.72f, 0.9f, 0), V(0, 0, 12));
        m.Add(ModelShapes.RoundedBox(V(0.55f, 0.4f, 0.32f), 0.06f, 3), grey, V(0.02f, 0.63f, 0));
        // Plates at heights 0.5, 0.58, 0.66 and 0.74, slightly wider and deeper than the engine
        // block, so that only their edges stand out.
        for (int i = 0; i < 4; i++) m.Add(k.Cube, C("#8A93A5"), V(0.05f, 0.5f + i * 0.08f, 0), null, V(0.58f, 0.025f, 0.34f));
        // Tilted 21 degrees, the fork runs from about the front wheel's centre (0.98, 0.42) up
        // towards the bar at (0.66, 1.42). Moving that wheel means moving both forks and its axle
        // below.
        m.Add(k.Cylinder, chrome, V(0.84f, 0.86f, 0.12f), V(0, 0, 21), V(0.07f, 0.95f, 0.07f));
        m.Add(k.Cylinder, chrome, V(0.84f, 0.86f, -0.12f), V(0, 0, 21), V(0.07f, 0.95f, 0.07f));
        m.Add(k.Cube, grey, V(-0.46f, 0.5f, 0.12f), V(0, 0, -8), V(0.9f, 0.07f, 0.05f));
        m.Add(k.Cube, grey, V(-0.46f, 0.5f, -0.12f), V(0, 0, -8), V(0.9f, 0.07f, 0.05f));
        m.Add(k.Cube, black, V(0.45f, 0.96f, 0), V(0, 0, -30), V(0.5f, 0.1f, 0.2f));
        m.Add(k.Sphere, C("#FFF4C2"), V(0.9f, 1.28f, 0), null, V(0.2f, 0.2f, 0.2f));
        m.Add(k.Cylinder, black, V(0.86f, 1.28f, 0), V(0, 0, 90), V(0.22f, 0.1f, 0.22f));
        m.Add(ModelShapes.RoundedBox(V(0.5f, 0.06f, 0.2f), 0.03f, 2), red, V(0.98f, 0.8f, 0), V(0, 0, -12));
        m.Add(ModelShapes.RoundedBox(V(0.45f, 0.06f, 0.2f), 0.03f, 2), red, V(-1.0f, 0.82f, 0), V(0, 0, 20));
        // The pipe runs from the engine under the seat to its end on the near side.
        m.Add(ModelShapes.Tube([V(0.1f, 0.5f, -0.12f), V(-0.2f, 0.42f, -0.2f), V(-0.7f, 0.5f, -0.22f), PipeEnd + V(0.12f, 0, 0)], 0.055f, 12, "pipe"), chrome, Vector3.Zero);
        m.Add(k.Cylinder, chrome, PipeEnd + V(0.08f, 0, 0), V(0, 0, 82), V(0.14f, 0.3f, 0.14f));
        m.Add(k.Cylinder, C("#2B2D42"), PipeEnd + V(-0.07f, -0.02f, 0), V(0, 0, 82), V(0.1f, 0.01f, 0.1f));
        m.Add(k.Cylinder, chrome, V(0.98f, 0.42f, 0), V(90, 0, 0), V(0.09f, 0.3f, 0.09f));
        m.Add(k.Cylinder, chrome, V(-0.92f, 0.42f, 0), V(90, 0, 0), V(0.09f, 0.3f, 0.09f));
        m.Add(k.Cube, black, V(-0.02f, 0.35f, -0.24f), null, V(0.14f, 0.03f, 0.12f));
        return m.Build();
    }

    /// <summary>A row of buildings against the evening sky, with a few lit windows.</summary>
    static void Skyline(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("skyline");
        float[] heights = [2.2f, 3.4f, 2.7f, 4.1f, 1.9f, 3.0f, 3.8f, 2.4f];
        // The row stays inside the stage's 10 units, so a wide window never shows it beside the next stage.
        float x = -4.9f;
        for (int i = 0; i < heights.Length; i++)
        {
            // Widths cycle through 0.9, 1.15 and 1.4. With the 0.1 gaps the eight buildings run
            // from -4.9 to 4.75, so another building or a larger step would leave the stage's 10
            // units.
            float w = 0.9f + (i % 3) * 0.25f, h = heights[i];
            var wall = i % 2 == 0 ? C("#3D4F7C") : C("#33416A");
            m.Add(k.Cube, wall, V(x + w / 2, h / 2, 5.5f), null, V(w, h, 0.6f));
            // The row count keeps windows below the roof: height 2.2 gives 4 - 1 = 3 rows, at 0.5,
            // 1.0 and 1.5. Gaps and lit windows come from remainders, not chance, so each build
            // looks the same.
            for (int r = 0; r < (int)(h / 0.5f) - 1; r++)
                for (int c = 0; c < 2; c++)
                    if ((i * 7 + r * 3 + c) % 4 != 0)
                        m.Add(k.Cube, (i + r + c) % 5 == 0 ? C("#FFE08A") : C("#5A6C99"), V(x + w * (0.3f + c * 0.4f), 0.5f + r * 0.5f, 5.19f), null, V(0.16f, 0.22f, 0.02f));
            x += w + 0.1f;
        }
        m.Add(k.Cube, C("#B7BDC9"), V(0, 0.06f, 3.6f), null, V(10, 0.12f, 0.8f));
        for (int i = -2; i <= 2; i++)
        {
            m.Add(k.Cylinder, C("#2B2D42"), V(i * 2.2f + 0.3f, 1.2f, 3.7f), null, V(0.07f, 2.4f, 0.07f));
            m.Add(k.Sphere, C("#FFE7A3"), V(i * 2.2f + 0.3f, 2.45f, 3.7f), null, V(0.22f, 0.22f, 0.22f));
        }
        k.Part("Skyline", entry, m.Build(), k.VertexLit);
    }

    /// <summary>
    /// The longest tracks last 1.1 s. Grip, needle and bike are back at their rest values by then,
    /// ready for the idle.
    /// </summary>
    static AnimationClip Hit()
    {
        var tracks = new List<AnimationTrack>
        {
            // Twist back, hold, let go.
            Rot("Bike/Bar/GripPivot/Grip", (0, Vector3.Zero, Ease.Linear), (0.12f, V(0, -70, 0), Ease.OutQuad), (0.45f, V(0, -70, 0), Ease.Linear), (0.7f, Vector3.Zero, Ease.InOutQuad)),
            Rot("Bike/Bar/Dash/Needle", (0, V(0, 0, 60), Ease.Linear), (0.2f, V(0, 0, -95), Ease.OutQuad), (0.5f, V(0, 0, -80), Ease.Linear), (1.1f, V(0, 0, 60), Ease.InOutQuad)),
            Rot("Bike/WheelR", Ease.Linear, (0, Vector3.Zero), (1.1f, V(0, 0, -900))),
            Rot("Bike/WheelF", Ease.OutQuad, (0, Vector3.Zero), (1.1f, V(0, 0, -120))),
        };
        // The engine shakes the bike on its wheels: quick small jolts that die away.
        var shakeP = new List<(float, Vector3, Ease)> { (0, BikeRest, Ease.Linear) };
        var shakeR = new List<(float, Vector3, Ease)> { (0, BikeTurn, Ease.Linear) };
        for (int i = 1; i <= 16; i++)
        {
            // The strength falls in a straight line, from 0.94 at the first key to 0.1 at the last
            // (0.72 s). Max matters only if keys are added past 0.8 s, where it would turn
            // negative and grow again.
            float t = i * 0.045f, a = MathF.Max(0, 1 - t / 0.8f);
            // Even keys go up by 0.035 and odd ones down by just 0.01, so the wheels barely dip
            // into the road.
            shakeP.Add((t, BikeRest + V(0, (i % 2 == 0 ? 0.035f : -0.01f) * a, 0), Ease.InOutQuad));
            // The extra 1.5 degrees lifts the nose for the first six keys (up to 0.27 s). The
            // second key, for example, gives 1.6 * 0.8875 + 1.5 = 2.92 degrees.
            shakeR.Add((t, BikeTurn + V(0, 0, (i % 2 == 0 ? 1.6f : -1.6f) * a + (t < 0.3f ? 1.5f : 0)), Ease.InOutQuad));
        }
        // The last jolt is not quite zero, so a closing key brings the bike exactly to rest. It
        // must stay later than the loop's last key.
        shakeP.Add((0.9f, BikeRest, Ease.InOutQuad));
        shakeR.Add((0.9f, BikeTurn, Ease.InOutQuad));
        tracks.Add(Pos("Bike", shakeP.ToArray()));
        tracks.Add(Rot("Bike", shakeR.ToArray()));
        for (int i = 0; i < 3; i++)
        {
            // Puffs start at 0.06, 0.16 and 0.26 s and live 0.8 s, so the last one goes at 1.06 s,
            // inside the clip.
            float t0 = 0.06f + i * 0.1f;
            // The key at 0 keeps the puff hidden until its start, also when the clip begins again
            // while a puff is showing.
            tracks.Add(Act($"Bike/Puff{i}", (0, false), (t0, true), (t0 + 0.8f, false)));
            // Each puff drifts farther back, higher and more to the near side than the one before,
            // so they spread instead of overlapping. The third ends at (-1.3, 0.55, -0.2) from the
            // pipe.
            tracks.Add(Pos($"Bike/Puff{i}", (t0, PipeEnd, Ease.Linear), (t0 + 0.8f, PipeEnd + V(-0.9f - 0.2f * i, 0.35f + 0.1f * i, -0.1f * i), Ease.OutQuad)));
            tracks.Add(Scl($"Bike/Puff{i}", (t0, V(0.08f, 0.08f, 0.08f), Ease.Linear), (t0 + 0.3f, V(0.42f, 0.42f, 0.42f), Ease.OutQuad), (t0 + 0.8f, V(0.05f, 0.05f, 0.05f), Ease.InQuad)));
        }
        return Clip(Wristcade.Game.AnimatorTriggers.Hit, tracks.ToArray());
    }
}
