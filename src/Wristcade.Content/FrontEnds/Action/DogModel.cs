/*
 * Assembles a sitting dog from primitive shapes. Pieces that move together are merged into one
 * vertex-coloured mesh, while those a clip has to turn or switch get their own objects under a
 * pivot. Build creates parents before children and gives each offset relative to its parent, so
 * moving a pivot carries everything below it. Clips find the parts by path, as FrisbeeStage does
 * with "Dog/Head/EarL", so names, nesting and rest angles here have to agree with the clips.
 */
using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>Coat colours of a cartoon dog.</summary>
internal readonly record struct DogCoat(Color Fur, Color Muzzle, Color Ears, Color Patch);

/// <summary>
/// A cartoon dog sitting and facing the camera (−z). Named parts for animators: "Body", "Tail",
/// "Head" (pivot at the neck) with "EarL", "EarR", "Blush", "Mouth" below it.
/// </summary>
internal static class DogModel
{
    /// <summary>
    /// Arguments run fur, muzzle, ears, patch. The muzzle colour also paints the paws, the tail tip
    /// and the stripe up the forehead.
    /// </summary>
    public static readonly DogCoat Golden = new(C("#E2A35E"), C("#FBE3C0"), C("#A8672F"), C("#C7874A"));
    public static readonly DogCoat Collie = new(C("#3A3A46"), C("#F7F3EA"), C("#2A2A33"), C("#F7F3EA"));

    public static GameObject Build(Kit k, GameObject parent, string name, Vector3 at, DogCoat coat, float scale = 1)
    {
        // The uniform scale shrinks child offsets too: at 0.9 the head's pivot, 1.22 up in the
        // model, stands 1.098 above the dog's position.
        var dog = k.Obj(name, parent, at, null, new Vector3(scale));
        var body = new ModelBuilder("dog-body");
        body.Add(k.Sphere, coat.Fur, V(0, 0.72f, 0.25f), V(-12, 0, 0), V(0.9f, 1.05f, 0.95f));
        body.Add(k.Sphere, coat.Patch, V(0, 0.82f, -0.12f), V(-10, 0, 0), V(0.55f, 0.7f, 0.35f));
        // Front legs and paws, and the haunches of the sitting back legs.
        foreach (float s in new[] { -1f, 1f })
        {
            body.Add(k.Capsule, coat.Fur, V(s * 0.2f, 0.32f, -0.12f), null, V(0.17f, 0.35f, 0.17f));
            body.Add(k.SmallSphere, coat.Muzzle, V(s * 0.2f, 0.07f, -0.2f), null, V(0.2f, 0.12f, 0.26f));
            body.Add(k.Sphere, coat.Fur, V(s * 0.36f, 0.35f, 0.38f), null, V(0.4f, 0.45f, 0.6f));
            body.Add(k.SmallSphere, coat.Muzzle, V(s * 0.4f, 0.06f, 0.05f), null, V(0.22f, 0.12f, 0.3f));
        }
        k.Part("Body", dog, body.Build(), k.VertexLit);

        // The fluff and tip lie along the pivot's own y axis, so they swing as one. FrisbeeStage's
        // tail waves are centred on this same (-30, 0, 0) and must change with it.
        var tail = k.Obj("Tail", dog, V(0, 0.3f, 0.7f), V(-30, 0, 0));
        k.Part("Fluff", tail, k.Capsule, k.Lit(coat.Fur), V(0, 0.22f, 0), null, V(0.13f, 0.3f, 0.13f));
        k.Part("Tip", tail, k.SmallSphere, k.Lit(coat.Muzzle), V(0, 0.45f, 0), null, V(0.13f, 0.15f, 0.13f));

        var head = k.Obj("Head", dog, V(0, 1.22f, 0.02f));
        var face = new ModelBuilder("dog-head");
        face.Add(k.Sphere, coat.Fur, V(0, 0.3f, -0.08f), null, V(0.82f, 0.76f, 0.78f));
        face.Add(k.Sphere, coat.Muzzle, V(0, 0.16f, -0.38f), null, V(0.46f, 0.34f, 0.4f));
        face.Add(k.SmallSphere, coat.Muzzle, V(0, 0.48f, -0.36f), null, V(0.22f, 0.3f, 0.14f));
        face.Add(k.SmallSphere, C("#1E1F26"), V(0, 0.26f, -0.6f), null, V(0.14f, 0.1f, 0.1f));
        face.Add(k.SmallSphere, C("#FFFFFF"), V(-0.05f, 0.29f, -0.64f), null, V(0.035f, 0.025f, 0.02f));
        foreach (float s in new[] { -1f, 1f })
        {
            face.Add(k.SmallSphere, C("#FFFFFF"), V(s * 0.16f, 0.4f, -0.43f), null, V(0.16f, 0.17f, 0.08f));
            face.Add(k.SmallSphere, C("#1E1F26"), V(s * 0.15f, 0.39f, -0.48f), null, V(0.1f, 0.11f, 0.04f));
            // The 0.025 shift is not multiplied by s, so both glints sit towards −x, at -0.175 and
            // 0.125, as if lit from one side.
            face.Add(k.SmallSphere, C("#FFFFFF"), V(s * 0.15f - 0.025f, 0.42f, -0.5f), null, V(0.03f, 0.03f, 0.02f));
            face.Add(k.Capsule, C("#6B4A2E"), V(s * 0.17f, 0.53f, -0.42f), V(0, 0, s * -12), V(0.05f, 0.06f, 0.03f));
        }
        face.Add(k.Capsule, C("#1E1F26"), V(0, 0.06f, -0.53f), V(0, 0, 90), V(0.035f, 0.14f, 0.03f));
        k.Part("Face", head, face.Build(), k.VertexLit);
        // An object of its own, so that things can hang from it and follow the head: FrisbeeStage
        // attaches the caught disc here.
        var mouth = k.Obj("Mouth", head, V(0, 0.02f, -0.5f));
        k.Part("Tongue", mouth, k.SmallSphere, k.Lit(C("#F07C8C")), V(0, -0.02f, -0.02f), V(20, 0, 0), V(0.12f, 0.05f, 0.14f));

        foreach (var (ear, s) in new[] { ("EarL", -1f), ("EarR", 1f) })
        {
            // The pivot is at the ear's top and the flap hangs 0.22 below, so turning it swings
            // the flap. The rest roll is -18 for "EarL" and 18 for "EarR", the angles at which
            // FrisbeeStage's catch starts and ends.
            var pivot = k.Obj(ear, head, V(s * 0.33f, 0.58f, -0.06f), V(0, 0, s * 18));
            k.Part("Flap", pivot, k.Sphere, k.Lit(coat.Ears), V(s * 0.04f, -0.22f, 0), null, V(0.2f, 0.48f, 0.1f));
        }
        // A red cheek where a slap landed, shown by the slap animations.
        foreach (var (cheek, s) in new[] { ("BlushL", -1f), ("BlushR", 1f) })
            k.Part(cheek, head, k.SmallSphere, k.Lit(C("#FF8FA3")), V(s * 0.3f, 0.22f, -0.33f), V(0, s * 30, 0), V(0.16f, 0.1f, 0.05f)).SetActive(false);
        return dog;
    }
}
