/*
 * Builds the slap scene and returns an Animator with an idle loop and four slap clips. Build makes
 * the room, the dog, two hidden hands and a hidden ring of stars; Slap then writes each clip from
 * a side and an ears flag. DogAt and DogScale place the dog, the stars and, through HandFrom and
 * HandHit, the hand's path, so the blow follows the dog when they change. Tracks find their
 * objects by path below the root, including the head, ears and tail of the dog model, so the names
 * must agree.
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
/// A dog sitting in a sunny room. "HitLeft": an open hand wearing the watch swipes in from the left,
/// the dog's head turns away to the right and its cheek blushes; "HitRight" the same from the right.
/// The "Ear" variants also make the ears flap.
/// </summary>
internal static class SlapStage
{
    static readonly Vector3 DogAt = V(0, 0, 0.45f);
    const float DogScale = 1.15f;

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Tiles, Name = "tiles" }, C("#E6F7EE"), C("#8FD8B5"), C("#4BAE8A"));
        Room(k, entry);

        var root = k.Obj(AirTypeNames.Slap, entry);
        DogModel.Build(k, root, "Dog", DogAt, DogModel.Golden, DogScale);
        // Two meshes, so that the palm faces the dog from either side. Both hands wait inactive at
        // their start points until a clip turns one on.
        var handMesh = HandModel(k, mirrored: false);
        var handMeshR = HandModel(k, mirrored: true);
        k.Part("HandL", root, handMesh, k.VertexLit, HandFrom(true)).SetActive(false);
        k.Part("HandR", root, handMeshR, k.VertexLit, HandFrom(false)).SetActive(false);

        var stars = k.Obj("Stars", root, DogAt + V(0, 2.25f * DogScale, -0.1f));
        for (int i = 0; i < 3; i++)
        {
            // Three stars 120 degrees apart around the parent, so that turning Stars about Y sends
            // them circling above the head.
            float a = i * 120 * Mathx.Deg2Rad;
            var star = k.Obj($"Star{i}", stars, V(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f));
            for (int j = 0; j < 5; j++)
                k.Part($"Point{j}", star, k.Cone, Glow(C("#FFD23F")), Vector3.Zero, V(0, 0, j * 72), V(0.07f, 0.22f, 0.04f));
        }
        stars.SetActive(false);

        var anim = root.AddComponent<Animator>();
        anim.AddClip(Wristcade.Game.AnimatorTriggers.HitLeft, Slap(true, false)).AddClip(Wristcade.Game.AnimatorTriggers.HitRight, Slap(false, false))
            .AddClip(Wristcade.Game.AnimatorTriggers.HitLeftEar, Slap(true, true)).AddClip(Wristcade.Game.AnimatorTriggers.HitRightEar, Slap(false, true));
        // The ears idle about -18 and 18 degrees, the angles the flapping keys in Slap start from
        // and return to, so change them together.
        anim.Idle = Loop("idle",
            Rot("Dog/Tail", Ease.Linear, Wave(0.8f, V(-30, 0, 0), V(0, 0, 28))),
            Rot("Dog/Head", Ease.Linear, Wave(3.6f, Vector3.Zero, V(2, 4, 3))),
            Scl("Dog/Body", Ease.Linear, Wave(1.8f, Vector3.One, V(0.015f, 0.025f, 0.015f))),
            Rot("Dog/Head/EarL", Ease.Linear, Wave(3.6f, V(0, 0, -18), V(0, 0, 4), 8, 0.25f)),
            Rot("Dog/Head/EarR", Ease.Linear, Wave(3.6f, V(0, 0, 18), V(0, 0, 4), 8, 0.25f)));
        return anim;
    }

    static Vector3 HandFrom(bool left) => DogAt + V(left ? -3.0f : 3.0f, 1.45f * DogScale, -0.45f * DogScale);
    /// <summary>
    /// The whole offset grows with the dog: from the left it is (-0.667, 1.725, -0.483), added to
    /// DogAt. HandFrom scales only height and depth and keeps its 3.0 sideways.
    /// </summary>
    static Vector3 HandHit(bool left) => DogAt + V(left ? -0.58f : 0.58f, 1.5f, -0.42f) * DogScale;

    /// <summary>An open left hand, palm to +x, with the forearm and the watch off to the left (mirrored for the right).</summary>
    static Mesh HandModel(Kit k, bool mirrored)
    {
        var m = new ModelBuilder(mirrored ? "hand-right" : "hand-left");
        var skin = C("#F4C7A1"); var shade = C("#E3A982");
        // Applied after scale, rotation and translation, so each piece is reflected across x = 0
        // from where it stands: the watch strap at x -0.136 goes to 0.136. Mirrored before the
        // translation, the pieces would keep their left-hand places.
        var mirror = mirrored ? Matrix4x4.CreateScale(-1, 1, 1) : Matrix4x4.Identity;
        void Add(Mesh mesh, Color c, Vector3 pos, Vector3? euler, Vector3 scale) =>
            m.Add(mesh, c, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.FromEuler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(pos) * mirror);
        Add(ModelShapes.RoundedBox(V(0.14f, 0.46f, 0.42f), 0.07f, 3), skin, Vector3.Zero, null, Vector3.One);
        for (int i = 0; i < 4; i++)
            Add(k.Capsule, skin, V(0.0f, 0.36f + (i is 1 or 2 ? 0.03f : 0), -0.15f + i * 0.1f), V((i - 1.5f) * -5, 0, 0), V(0.085f, 0.24f, 0.085f));
        Add(k.Capsule, shade, V(0.02f, 0.0f, -0.25f), V(50, 0, 0), V(0.09f, 0.22f, 0.09f));
        // Forearm down and away from the wrist, the sleeve beyond it, the watch on the wrist.
        var down = Vector3.Normalize(V(-0.8f, -0.6f, 0));
        var wrist = V(0, -0.24f, 0);
        // The roll of -53 degrees matches the slope of down (0.8 across to 0.6 in height), so the
        // arm pieces lie along it; a new direction needs a new angle in each of them.
        Add(k.Capsule, skin, wrist + down * 0.42f, V(0, 0, -53), V(0.26f, 0.62f, 0.28f));
        Add(k.Cylinder, C("#3AAFA9"), wrist + down * 1.05f, V(0, 0, -53), V(0.36f, 0.6f, 0.38f));
        Add(k.Cylinder, C("#454B5C"), wrist + down * 0.17f, V(0, 0, -53), V(0.28f, 0.09f, 0.3f));
        Add(ModelShapes.RoundedBox(V(0.1f, 0.16f, 0.18f), 0.035f, 2), C("#30343F"), wrist + down * 0.17f + V(0, 0, -0.14f), V(0, 0, -53), Vector3.One);
        Add(k.Cube, C("#4BD6FF"), wrist + down * 0.17f + V(0, 0, -0.235f), V(0, 0, -53), V(0.08f, 0.12f, 0.01f));
        return m.Build();
    }

    static AnimationClip Slap(bool left, bool ears)
    {
        string hand = left ? "HandL" : "HandR";
        // Points to the side the hand came from: -1 for a slap from the left. The hand rebounds by
        // away * 0.2, while the dog is pushed the opposite way by -away * 0.12.
        float away = left ? -1 : 1;
        var from = HandFrom(left); var hit = HandHit(left);
        // Contact is at 0.1 s, so the head and the dog have their first keys there; the blush
        // follows at 0.12 and the stars at 0.2, making one and a half turns in a second. The
        // tracks are kept in a list because the ear tracks may still be added.
        var tracks = new List<AnimationTrack>
        {
            Act(hand, (0, true), (0.42f, false)),
            Pos(hand, (0, from, Ease.Linear), (0.1f, hit, Ease.InQuad), (0.17f, hit + V(away * 0.2f, 0.02f, 0), Ease.OutQuad), (0.42f, from, Ease.InQuad)),
            Rot(hand, (0, V(0, 0, away * 10), Ease.Linear), (0.1f, Vector3.Zero, Ease.Linear), (0.3f, V(0, 0, away * -15), Ease.OutQuad)),
            // The head snaps away from the side that was hit, holds, and comes back with a wobble.
            Rot("Dog/Head", (0.1f, Vector3.Zero, Ease.Linear), (0.18f, V(4, away * 44, away * 16), Ease.OutQuad), (0.55f, V(2, away * 38, away * 12), Ease.Linear),
                (0.85f, V(0, away * -8, away * -4), Ease.InOutQuad), (1.05f, Vector3.Zero, Ease.InOutQuad)),
            Pos("Dog", (0.1f, DogAt, Ease.Linear), (0.2f, DogAt + V(-away * 0.12f, 0, 0.04f), Ease.OutQuad), (0.7f, DogAt, Ease.InOutQuad)),
            Act(left ? "Dog/Head/BlushL" : "Dog/Head/BlushR", (0, false), (0.12f, true), (1.3f, false)),
            Act("Stars", (0, false), (0.2f, true), (1.2f, false)),
            Rot("Stars", Ease.Linear, (0.2f, Vector3.Zero), (1.2f, V(0, 540, 0))),
            Scl("Stars", (0.2f, V(0.3f, 0.3f, 0.3f), Ease.Linear), (0.35f, V(1, 1, 1), Ease.OutBack), (1.05f, V(1, 1, 1), Ease.Linear), (1.2f, V(0.2f, 0.2f, 0.2f), Ease.InQuad)),
        };
        if (ears)
        {
            foreach (var (ear, s) in new[] { ("Dog/Head/EarL", -1f), ("Dog/Head/EarR", 1f) })
            {
                var keys = new List<(float, Vector3, Ease)> { (0.1f, V(0, 0, s * 18), Ease.Linear) };
                for (int i = 1; i <= 8; i++)
                {
                    // The swing shrinks from 66.7 degrees at i = 1 to 8.3 at i = 8; dividing by 9
                    // and not 8 keeps the last one above zero.
                    float amp = 75 * (1 - i / 9f);
                    // Odd keys throw the ear out by the full swing, even ones bring it back past
                    // rest by 0.4 of it: the right ear goes to 84.7 degrees at 0.175 s, then to
                    // -5.3 at 0.25 s. The sign s mirrors this for the left ear.
                    keys.Add((0.1f + i * 0.075f, V(i % 2 == 0 ? 10 : -10, 0, s * 18 + (i % 2 == 1 ? s * amp : -s * amp * 0.4f)), Ease.InOutQuad));
                }
                keys.Add((0.85f, V(0, 0, s * 18), Ease.InOutQuad));
                tracks.Add(Rot(ear, keys.ToArray()));
            }
        }
        return Clip(left ? (ears ? Wristcade.Game.AnimatorTriggers.HitLeftEar : Wristcade.Game.AnimatorTriggers.HitLeft) : (ears ? Wristcade.Game.AnimatorTriggers.HitRightEar : Wristcade.Game.AnimatorTriggers.HitRight), tracks.ToArray());
    }

    /// <summary>A bright room: a window, a rug, a dog bed and a ball.</summary>
    static void Room(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("slap-room");
        // The window is layered towards the viewer, with front faces at z 5.80 for the frame,
        // 5.755 for the pane and 5.72 for the bars, so that none is buried in the one behind.
        m.Add(k.Cube, C("#FFFFFF"), V(1.7f, 2.9f, 5.85f), null, V(1.9f, 1.9f, 0.1f));
        m.Add(k.Cube, C("#BFE6FF"), V(1.7f, 2.9f, 5.78f), null, V(1.65f, 1.65f, 0.05f));
        m.Add(k.Cube, C("#FFFFFF"), V(1.7f, 2.9f, 5.74f), null, V(0.07f, 1.65f, 0.04f));
        m.Add(k.Cube, C("#FFFFFF"), V(1.7f, 2.9f, 5.74f), null, V(1.65f, 0.07f, 0.04f));
        m.Add(k.Cylinder, C("#F2A541"), V(0, 0.012f, 0.5f), null, V(3.0f, 0.02f, 2.2f));
        // Raised 0.008 above the outer rug, which is just as thick, so that the inner colour shows
        // on top.
        m.Add(k.Cylinder, C("#F7C873"), V(0, 0.02f, 0.5f), null, V(2.4f, 0.02f, 1.7f));
        m.Add(Meshes.Torus(0.7f, 0.22f, 36, 12, "bed"), C("#5B7DB1"), V(-1.9f, 0.22f, 2.4f), null, V(1, 0.8f, 0.8f));
        m.Add(k.Cylinder, C("#7C9ACC"), V(-1.9f, 0.08f, 2.4f), null, V(1.4f, 0.12f, 1.1f));
        m.Add(k.Sphere, C("#E63946"), V(1.6f, 0.16f, -0.2f), null, V(0.32f, 0.32f, 0.32f));
        m.Add(k.Cube, C("#FFFFFF"), V(1.6f, 0.16f, -0.2f), V(0, 30, 0), V(0.33f, 0.06f, 0.06f));
        k.Part("Room", entry, m.Build(), k.VertexLit);
    }
}
