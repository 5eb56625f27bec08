/*
 * Plays a frisbee throw to either side, with a dog that watches it or catches it. Build sets up
 * the park, the dog, a flying disc and a second, hidden disc in the dog's mouth, then registers a
 * Throw and a Catch clip for each side plus an idle loop. The clips are written for the left and
 * mirrored by Side for points and by a sign for angles. Both end with PopBack, which hides the
 * flying disc while its path jumps back to the start. Tracks address objects by path, so renaming
 * a part here or in DogModel means changing the tracks as well.
 */
using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// A park: a frisbee ready in front and a dog waiting on the grass. "HitLeft" and "HitRight" throw the
/// disc in a curve to that side, where it lands and slides, the dog's head following it. The "Ear"
/// variants send the dog after it: it leaps, flips and catches the disc in mid-air.
/// </summary>
internal static class FrisbeeStage
{
    /// <summary>
    /// Centre of the idle bob and the start of both flights; each path also returns here, so a clip
    /// hands over to the idle without a jump.
    /// </summary>
    static readonly Vector3 DiscRest = V(0.75f, 0.5f, -1.1f);
    static readonly Vector3 DiscTilt = V(-28, 0, 0);
    static readonly Vector3 DogAt = V(0, 0, 1.9f);
    /// <summary>
    /// The catch point in Catch is set by hand and does not follow this scale. For an upright dog
    /// the mouth is about (0, 1.08, -0.43) from its feet at 0.9, near the (0, 1.05, -0.35) used
    /// there.
    /// </summary>
    const float DogScale = 0.9f;
    // The landing sound plays then.
    const float LandAt = TovarkManager.FrisbeeFlightTime;

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Grass, Name = "grass" }, C("#DDF3FF"), C("#7CC6F2"), C("#3E8FD6"));
        Park(k, entry);

        var root = k.Obj(AirTypeNames.Frisbee, entry);
        // Has to come before the lookup of "Dog/Head/Mouth" below, whose result is used as
        // non-null.
        DogModel.Build(k, root, "Dog", DogAt, DogModel.Collie, DogScale);
        var held = k.Part("MouthDisc", root.Find("Dog/Head/Mouth")!, DiscMesh(), k.Lit(C("#FF4F79")), V(0, -0.02f, -0.25f), V(-70, 0, 0), V(0.85f, 0.85f, 0.85f));
        // Hidden until a catch: Catch switches it on at the moment the flying disc disappears and
        // off again when that one returns.
        held.SetActive(false);

        // Two levels keep the motions apart: "Disc" takes position and tilt, "Spin" turns about
        // the disc's own axis, so the spin never disturbs the tilt.
        var disc = k.Obj("Disc", root, DiscRest, DiscTilt);
        var spin = k.Obj("Spin", disc);
        k.Part("Shell", spin, DiscMesh(), k.Lit(C("#FF4F79")));
        k.Part("Stripe", spin, Meshes.Torus(0.28f, 0.012f, 32, 6, "stripe"), k.Lit(C("#FFFFFF")), V(0, 0.045f, 0));

        var anim = root.AddComponent<Animator>();
        foreach (bool left in new[] { true, false })
        {
            anim.AddClip(left ? AnimatorTriggers.HitLeft : AnimatorTriggers.HitRight, Throw(left));
            anim.AddClip(left ? AnimatorTriggers.HitLeftEar : AnimatorTriggers.HitRightEar, Catch(left));
        }
        // The spin runs from 0 to a full 360, so its end matches its start when the loop comes
        // round.
        anim.Idle = Loop("idle",
            Rot("Disc/Spin", Ease.Linear, (0, Vector3.Zero), (2f, V(0, 360, 0))),
            Pos("Disc", Ease.Linear, Wave(2.4f, DiscRest, V(0, 0.06f, 0))),
            Rot("Dog/Tail", Ease.Linear, Wave(0.7f, V(-30, 0, 0), V(0, 0, 30))),
            Rot("Dog/Head", Ease.Linear, Wave(4f, Vector3.Zero, V(3, 0, 5))));
        return anim;
    }

    /// <summary>A flying disc: a shallow dome with a rolled rim (turned profile, underside first).</summary>
    static Mesh DiscMesh() => ModelShapes.Lathe(
        [new(0, -0.005f), new(0.39f, -0.015f), new(0.41f, -0.045f), new(0.45f, -0.04f), new(0.465f, 0), new(0.42f, 0.03f), new(0.26f, 0.05f), new(0, 0.058f)],
        40, "frisbee", smooth: false);

    /// <summary>
    /// Mirrors a point written for the left across x = 0: (-1.55, 0.05, 1) becomes (1.55, 0.05, 1)
    /// on the right.
    /// </summary>
    static Vector3 Side(bool left, Vector3 v) => left ? v : v with { X = -v.X };

    /// <summary>
    /// Takes the disc away at hideAt and grows it back over 0.3 s from showAt, slightly past full
    /// size and back. The scale falls to 0.01 within a millisecond of hiding, so the disc is
    /// already tiny when it is switched on again. showAt must be more than 0.001 s after hideAt to
    /// keep the keys in order.
    /// </summary>
    static IEnumerable<AnimationTrack> PopBack(float hideAt, float showAt) =>
    [
        Act("Disc", (0, true), (hideAt, false), (showAt, true)),
        Scl("Disc", (0, Vector3.One, Ease.Linear), (hideAt, Vector3.One, Ease.Linear), (hideAt + 0.001f, V(0.01f, 0.01f, 0.01f), Ease.Linear),
            (showAt, V(0.01f, 0.01f, 0.01f), Ease.Linear), (showAt + 0.3f, Vector3.One, Ease.OutBack)),
    ];

    static AnimationClip Throw(bool left)
    {
        // Mirroring across x flips yaw and roll but not pitch, so s multiplies only the y and z
        // angles.
        float s = left ? 1 : -1;
        var land = Side(left, V(-1.55f, 0.05f, 1.0f));
        var slid = Side(left, V(-1.85f, 0.04f, 1.25f));
        // The disc lands at LandAt, slides until 1.4, lies still until 1.6 and is back at its rest
        // by 1.61. The fixed key times around the landing need LandAt to lie between 0.4 and 1.4.
        // The tail wave is repeated with its keys 0.35 s later, for 0.7 s of wagging.
        var tracks = new List<AnimationTrack>
        {
            Path("Disc", DiscRest,
                Arc(0, LandAt, DiscRest, Side(left, V(-2.2f, 3.4f, 0.2f)), land, 16),
                Move(LandAt, 1.4f, land, slid, Ease.OutQuad, 5),
                Hold(1.6f, slid), Hold(1.61f, DiscRest)),
            Rot("Disc", (0, DiscTilt, Ease.Linear), (0.4f, V(-8, 0, s * 28), Ease.OutQuad), (LandAt, V(0, 0, s * 6), Ease.InOutQuad), (1.4f, Vector3.Zero, Ease.OutQuad), (1.6f, Vector3.Zero, Ease.Linear), (1.61f, DiscTilt, Ease.Linear)),
            Rot("Disc/Spin", (0, Vector3.Zero, Ease.Linear), (LandAt, V(0, -1500, 0), Ease.Linear), (1.4f, V(0, -1620, 0), Ease.OutQuad)),
            // The dog watches it go, then looks back.
            Rot("Dog/Head", (0, Vector3.Zero, Ease.Linear), (0.6f, V(-12, s * 40, s * 8), Ease.InOutQuad), (1.2f, V(6, s * 55, s * 10), Ease.InOutQuad), (1.7f, V(6, s * 55, s * 10), Ease.Linear), (2.1f, Vector3.Zero, Ease.InOutQuad)),
            Rot("Dog/Tail", Ease.Linear, Wave(0.35f, V(-30, 0, 0), V(0, 0, 38)).Concat(Wave(0.35f, V(-30, 0, 0), V(0, 0, 38)).Select(k => (k.t + 0.35f, k.v))).ToArray()),
        };
        // Hiding at 1.6 covers the path's jump at 1.61; the two times must move together. The disc
        // is full size again at 2.1.
        tracks.AddRange(PopBack(1.6f, 1.8f));
        return Clip(left ? AnimatorTriggers.HitLeft : AnimatorTriggers.HitRight, tracks.ToArray());
    }

    static AnimationClip Catch(bool left)
    {
        float s = left ? 1 : -1;
        // The order takeoff, catch, landing must hold: the leap lasts 0.7 s and the catch comes
        // 0.38 s into it.
        const float catchAt = 1.0f, takeoff = 0.62f, landAt = 1.32f;
        var runTo = Side(left, DogAt + V(-0.8f, 0, -0.3f));
        var apex = Side(left, DogAt + V(-1.15f, 1.5f, -0.5f));
        var landDog = Side(left, DogAt + V(-1.45f, 0, -0.65f));
        // Needs no Side of its own: apex is already mirrored and the added offset has no x.
        var catchPoint = apex + V(0, 1.05f, -0.35f);
        // At catchAt the mouth disc appears, and the flying one returns to its rest 0.01 s later,
        // while hidden. The dog's flip ends at a pitch of -360 and stays there, since going back
        // to 0 would play the flip in reverse; both are the same pose. The yaw of s * -150 turns
        // it round for the trot back.
        var tracks = new List<AnimationTrack>
        {
            Path("Disc", DiscRest, Arc(0, catchAt, DiscRest, Side(left, V(-1.6f, 4.4f, 0.2f)), catchPoint, 14), Hold(catchAt + 0.01f, DiscRest)),
            Rot("Disc", (0, DiscTilt, Ease.Linear), (0.4f, V(-8, 0, s * 24), Ease.OutQuad), (catchAt, V(0, 0, s * 10), Ease.InOutQuad), (catchAt + 0.01f, DiscTilt, Ease.Linear)),
            Rot("Disc/Spin", Ease.Linear, (0, Vector3.Zero), (catchAt, V(0, -1400, 0))),
            Act("Dog/Head/Mouth/MouthDisc", (0, false), (catchAt, true), (2.05f, false)),
            // Run, leap with a back flip, land and trot back.
            Path("Dog", DogAt,
                Move(0.1f, takeoff, DogAt, runTo, Ease.InQuad, 6),
                Arc(takeoff, landAt, runTo, apex + V(0, 1.5f, 0), landDog, 12),
                Move(landAt, 1.5f, landDog, landDog + Side(left, V(-0.1f, 0, 0)), Ease.OutQuad, 3),
                Move(1.6f, 2.25f, landDog + Side(left, V(-0.1f, 0, 0)), DogAt, Ease.InOutQuad, 8)),
            Rot("Dog", (0, Vector3.Zero, Ease.Linear), (0.3f, V(0, s * 35, 0), Ease.OutQuad), (takeoff, V(0, s * 30, 0), Ease.Linear),
                (landAt - 0.05f, V(-360, s * 30, 0), Ease.InOutQuad), (1.6f, V(-360, s * -150, 0), Ease.InOutQuad), (2.0f, V(-360, s * -150, 0), Ease.Linear), (2.25f, V(-360, 0, 0), Ease.InOutQuad)),
            Rot("Dog/Head", (0, Vector3.Zero, Ease.Linear), (takeoff, V(-25, 0, 0), Ease.OutQuad), (catchAt, V(-35, 0, 0), Ease.InOutQuad), (1.4f, Vector3.Zero, Ease.OutQuad)),
            Rot("Dog/Head/EarL", (0, V(0, 0, -18), Ease.Linear), (takeoff + 0.1f, V(0, 0, -95), Ease.OutQuad), (landAt, V(0, 0, -70), Ease.Linear), (1.5f, V(0, 0, -18), Ease.OutBack)),
            Rot("Dog/Head/EarR", (0, V(0, 0, 18), Ease.Linear), (takeoff + 0.1f, V(0, 0, 95), Ease.OutQuad), (landAt, V(0, 0, 70), Ease.Linear), (1.5f, V(0, 0, 18), Ease.OutBack)),
            Rot("Dog/Tail", Ease.Linear, Wave(0.3f, V(-30, 0, 0), V(0, 0, 40)).Concat(Wave(0.3f, V(-30, 0, 0), V(0, 0, 40)).Select(k => (k.t + 1.5f, k.v))).ToArray()),
        };
        // Uses the same two times as the "MouthDisc" track, so one disc replaces the other. Its
        // growth ends at 2.35, after the dog is back at 2.25, and is the last key of the clip.
        tracks.AddRange(PopBack(catchAt, 2.05f));
        return Clip(left ? AnimatorTriggers.HitLeftEar : AnimatorTriggers.HitRightEar, tracks.ToArray());
    }

    /// <summary>Trees and bushes round the lawn, and a bench.</summary>
    static void Park(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("park");
        var trunk = C("#7A5234"); var leaf = C("#3F9B4B"); var leaf2 = C("#56B860");
        // Sizes follow h, apart from the trunk's thickness and the small forward shift of the
        // upper crown. For h = 2.8 the trunk is 1.96 high and centred at 0.98, which puts its foot
        // on the ground.
        void Tree(float x, float z, float h)
        {
            m.Add(k.Cylinder, trunk, V(x, h * 0.35f, z), null, V(0.22f, h * 0.7f, 0.22f));
            m.Add(k.Sphere, leaf, V(x, h * 0.85f, z), null, V(h * 0.6f, h * 0.55f, h * 0.6f));
            m.Add(k.Sphere, leaf2, V(x + h * 0.15f, h * 1.0f, z - 0.2f), null, V(h * 0.4f, h * 0.38f, h * 0.4f));
        }
        Tree(-2.9f, 4.6f, 2.8f); Tree(2.7f, 4.2f, 2.4f); Tree(-1.1f, 5.4f, 2.1f); Tree(1.3f, 5.5f, 3.0f);
        m.Add(k.Sphere, leaf2, V(-2.3f, 0.3f, 3.0f), null, V(1.1f, 0.7f, 0.8f));
        m.Add(k.Sphere, leaf, V(2.4f, 0.3f, 2.6f), null, V(1.2f, 0.75f, 0.9f));
        // Seat, back and two legs of the bench; the legs stand 0.6 to either side of the seat's
        // centre at x = 1.9.
        m.Add(k.Cube, C("#B5835A"), V(1.9f, 0.5f, 3.4f), null, V(1.4f, 0.07f, 0.4f));
        m.Add(k.Cube, C("#B5835A"), V(1.9f, 0.8f, 3.6f), V(-15, 0, 0), V(1.4f, 0.3f, 0.06f));
        m.Add(k.Cube, C("#4A4E5A"), V(1.3f, 0.25f, 3.4f), null, V(0.06f, 0.5f, 0.35f));
        m.Add(k.Cube, C("#4A4E5A"), V(2.5f, 0.25f, 3.4f), null, V(0.06f, 0.5f, 0.35f));
        // Hangs from the entry and not from the animator's object, as nothing in the park moves.
        k.Part("Park", entry, m.Build(), k.VertexLit);
    }
}
