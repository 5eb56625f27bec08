/*
 * Builds the revolver scene from procedural meshes and returns the Animator that plays it. Build
 * lays down the room and the Desert scenery under the entry, then makes a root that holds the gun
 * and the target, with each moving piece as its own named object. The Animator sits on that root,
 * so the clips reach the pieces by paths such as "Gun/Flash" and "Target/Hinge/Spark"; an object
 * that is renamed or given another parent needs its path changed as well.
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
/// A revolver aimed at a hinged target in the desert at sundown. "Hit": a muzzle flash, the gun kicks
/// up and back, the cylinder turns on one chamber and the target is knocked flat, then swings back up.
/// </summary>
internal static class RevolverStage
{
    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Sand, Name = "sand" }, C("#FFD9A8"), C("#F59A5B"), C("#7A4A9C"));
        Desert(k, entry);

        var root = k.Obj(AirTypeNames.Revolver, entry);
        // The yaw of -18 is written again in the rotation keys of Hit, so the two must be changed
        // together. The position needs no such care, since Build hands it to both clips.
        var gun = k.Obj("Gun", root, V(-1.05f, 1.55f, -0.7f), V(0, -18, 0), V(1.45f, 1.45f, 1.45f));
        k.Part("Body", gun, GunModel(k), k.VertexLit);
        // The 90 degree roll lays the cylinder's long axis along the barrel. It sits on a separate
        // pivot so that the child can turn about its own Y from zero, as Hit does.
        var cylPivot = k.Obj("CylinderPivot", gun, V(0.07f, 0.035f, 0), V(0, 0, 90));
        var cyl = new ModelBuilder("cylinder");
        cyl.Add(k.Cylinder, C("#59606E"), Vector3.Zero, null, V(0.2f, 0.22f, 0.2f));
        // Six chambers at 60 degree steps on a radius of 0.1: i = 1 lands at x 0.05, z 0.087. At
        // 0.226 long against the drum's 0.22, their dark ends stand just proud of its faces.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60 * Mathx.Deg2Rad;
            cyl.Add(k.Cylinder, C("#3A404C"), V(MathF.Cos(a) * 0.1f, 0, MathF.Sin(a) * 0.1f), null, V(0.045f, 0.226f, 0.045f));
        }
        k.Part("Cylinder", cylPivot, cyl.Build(), k.VertexLit);

        // Placed at the barrel's height and near its end (0.45 + 0.55 / 2 = 0.725), and a child of
        // the gun so that it follows the kick.
        var flash = k.Obj("Flash", gun, V(0.72f, 0.075f, 0));
        k.Part("Core", flash, k.Sphere, Glow(C("#FFF6C2")), Vector3.Zero, null, V(0.26f, 0.16f, 0.16f));
        for (int i = 0; i < 5; i++)
            k.Part($"Spike{i}", flash, k.Cone, Glow(i % 2 == 0 ? C("#FFB627") : C("#FF7A3D")), V(0.08f, 0, 0), V(i * 72, 0, -90 + (i % 2 == 0 ? 18 : -14)), V(0.12f, 0.42f, 0.12f));
        k.Part("Halo", flash, k.Quad, Tint(Decal(k.Art.Glow, 0.9f), C("#FFC857")), V(0.05f, 0, -0.05f), null, V(0.9f, 0.9f, 1));
        flash.SetActive(false);

        // The target: legs, and a hinge at the bottom of the plate so a hit tips it over backwards.
        var stand = new ModelBuilder("stand");
        stand.Add(k.Cube, C("#6B4A2E"), V(-0.32f, 0.5f, 0), V(0, 0, 8), V(0.08f, 1.0f, 0.08f));
        stand.Add(k.Cube, C("#6B4A2E"), V(0.32f, 0.5f, 0), V(0, 0, -8), V(0.08f, 1.0f, 0.08f));
        stand.Add(k.Cube, C("#5A3D25"), V(0, 0.98f, 0), null, V(0.8f, 0.08f, 0.1f));
        var target = k.Obj("Target", root, V(1.25f, 0, 1.4f), V(0, -12, 0));
        k.Part("Stand", target, stand.Build(), k.VertexLit);
        // The hinge lies on the crossbar's top edge (0.98 + 0.04) with the plate's centre 0.5
        // above it, so turning it about X tips the plate from its foot and not about its middle.
        var hinge = k.Obj("Hinge", target, V(0, 1.02f, 0));
        k.Part("Plate", hinge, k.Disc, new Material { Texture = k.Art.Bullseye, Name = "bullseye" }, V(0, 0.5f, -0.03f), V(-90, 0, 0), V(0.95f, 1, 0.95f));
        k.Part("Back", hinge, k.Cylinder, k.Lit(C("#4A4E5A")), V(0, 0.5f, 0.01f), V(-90, 0, 0), V(0.99f, 0.05f, 0.99f));
        // Hangs on the hinge to travel with the falling plate, at z -0.06 to stay in front of the
        // bullseye at -0.03.
        var spark = k.Obj("Spark", hinge, V(0.05f, 0.55f, -0.06f));
        for (int i = 0; i < 4; i++)
            k.Part($"Ray{i}", spark, k.Cone, Glow(C("#FFE08A")), Vector3.Zero, V(0, 0, i * 90 + 45), V(0.06f, 0.38f, 0.02f));
        spark.SetActive(false);

        var anim = root.AddComponent<Animator>();
        anim.AddClip(Wristcade.Game.AnimatorTriggers.Hit, Hit(gun.Transform.LocalPosition));
        // Both tracks move about the rest poses that Hit ends on, which keeps the change from one
        // clip to the other small.
        anim.Idle = Loop("idle",
            Rot("Target/Hinge", Ease.Linear, Wave(2.6f, Vector3.Zero, V(2.5f, 0, 0))),
            Pos("Gun", Ease.Linear, Wave(3.0f, gun.Transform.LocalPosition, V(0, 0.02f, 0))));
        return anim;
    }

    static Material Tint(Material m, Color c) { m.Color = c.WithAlpha(0.85f); return m; }

    /// <summary>Frame, grip, barrel, hammer and trigger guard, pointing along +x, in vertex colours.</summary>
    static Mesh GunModel(Kit k)
    {
        var m = new ModelBuilder("revolver");
        var steel = C("#8A93A5"); var dark = C("#4B5262"); var wood = C("#9A6234");
        m.Add(ModelShapes.RoundedBox(V(0.34f, 0.15f, 0.09f), 0.03f, 3), steel, V(0.0f, 0.0f, 0));
        m.Add(ModelShapes.RoundedBox(V(0.15f, 0.4f, 0.1f), 0.05f, 3), wood, V(-0.15f, -0.2f, 0), V(0, 0, -22));
        m.Add(k.Cube, C("#7A4A24"), V(-0.15f, -0.2f, 0), V(0, 0, -22), V(0.08f, 0.3f, 0.105f));
        m.Add(k.Cylinder, steel, V(0.45f, 0.075f, 0), V(0, 0, 90), V(0.075f, 0.55f, 0.075f));
        m.Add(k.Cube, steel, V(0.42f, 0.115f, 0), null, V(0.5f, 0.03f, 0.04f));
        m.Add(k.Cube, dark, V(0.69f, 0.14f, 0), null, V(0.03f, 0.05f, 0.02f));
        m.Add(k.Cylinder, C("#1D2028"), V(0.725f, 0.075f, 0), V(0, 0, 90), V(0.04f, 0.01f, 0.04f));
        m.Add(k.Cube, dark, V(-0.16f, 0.09f, 0), V(0, 0, 35), V(0.05f, 0.1f, 0.04f));
        m.Add(Meshes.Torus(0.055f, 0.012f, 20, 8, "guard"), steel, V(-0.02f, -0.1f, 0), V(90, 0, 0));
        m.Add(k.Cube, dark, V(-0.02f, -0.09f, 0), V(0, 0, 15), V(0.02f, 0.07f, 0.02f));
        return m.Build();
    }

    /// <summary>A sun low on the backdrop, a cactus, rocks and a barrel with cans.</summary>
    static void Desert(Kit k, GameObject entry)
    {
        k.Part("Sun", entry, k.Disc, Glow(C("#FFE7A3")), V(1.6f, 3.9f, 5.9f), V(-90, 0, 0), V(1.6f, 1, 1.6f));
        // Everything but the sun goes into one vertex-coloured mesh, as none of it moves; the sun
        // uses a Glow material and so is a part of its own.
        var m = new ModelBuilder("desert");
        var cactus = C("#4E9A5A"); var rock = C("#C98E5B");
        m.Add(k.Capsule, cactus, V(-2.1f, 1.1f, 2.8f), null, V(0.36f, 1.9f, 0.36f));
        m.Add(k.Capsule, cactus, V(-2.45f, 1.3f, 2.8f), null, V(0.22f, 0.7f, 0.22f));
        m.Add(k.Capsule, cactus, V(-2.3f, 0.95f, 2.8f), V(0, 0, 90), V(0.2f, 0.3f, 0.2f));
        m.Add(k.Capsule, cactus, V(-1.75f, 1.55f, 2.8f), null, V(0.2f, 0.6f, 0.2f));
        m.Add(k.Capsule, cactus, V(-1.85f, 1.3f, 2.8f), V(0, 0, 90), V(0.18f, 0.2f, 0.18f));
        m.Add(k.SmallSphere, rock, V(2.3f, 0.1f, 0.4f), null, V(0.8f, 0.4f, 0.6f));
        m.Add(k.SmallSphere, C("#B77B4A"), V(-1.6f, 0.08f, 0.2f), null, V(0.5f, 0.25f, 0.45f));
        m.Add(k.SmallSphere, rock, V(3.2f, 0.3f, 4.5f), null, V(2.2f, 1.2f, 1.5f));
        m.Add(k.SmallSphere, C("#B77B4A"), V(-3.4f, 0.25f, 4.8f), null, V(2.0f, 1.0f, 1.2f));
        // A barrel with two cans on it.
        m.Add(k.Cylinder, C("#7A4A24"), V(2.1f, 0.45f, 2.6f), null, V(0.6f, 0.9f, 0.6f));
        // The hoops are 0.62 wide on a 0.6 barrel so that they show as bands; at equal width the
        // surfaces would coincide. The cans' coloured bands do the same, 0.135 over 0.13.
        m.Add(k.Cylinder, C("#3B4252"), V(2.1f, 0.25f, 2.6f), null, V(0.62f, 0.06f, 0.62f));
        m.Add(k.Cylinder, C("#3B4252"), V(2.1f, 0.68f, 2.6f), null, V(0.62f, 0.06f, 0.62f));
        m.Add(k.Cylinder, C("#C0C6D2"), V(1.98f, 1.04f, 2.55f), null, V(0.13f, 0.2f, 0.13f));
        m.Add(k.Cylinder, C("#E63946"), V(1.98f, 1.04f, 2.55f), null, V(0.135f, 0.08f, 0.135f));
        m.Add(k.Cylinder, C("#C0C6D2"), V(2.24f, 1.04f, 2.66f), null, V(0.13f, 0.2f, 0.13f));
        m.Add(k.Cylinder, C("#2A9D8F"), V(2.24f, 1.04f, 2.66f), null, V(0.135f, 0.08f, 0.135f));
        k.Part("Desert", entry, m.Build(), k.VertexLit);
    }

    /// <summary>
    /// The flash shows from 0 to 0.07 s and the target is struck at 0.04. The plate reaches 88
    /// degrees at 0.16, bounces to 76, settles at 86, lies there until 0.75 and is upright by 1.15.
    /// The cylinder turns between 0.25 and 0.5, once the kick is past its peak; with six equal
    /// chambers 60 degrees looks the same as 0, so the next shot can start from zero without a
    /// visible snap.
    /// </summary>
    static AnimationClip Hit(Vector3 gunRest) => Clip(Wristcade.Game.AnimatorTriggers.Hit,
        Act("Gun/Flash", (0, true), (0.07f, false)),
        Scl("Gun/Flash", Ease.OutQuad, (0, V(0.6f, 0.6f, 0.6f)), (0.035f, V(1.25f, 1.25f, 1.25f)), (0.07f, V(0.9f, 0.9f, 0.9f))),
        // Kick: the muzzle flips up and the gun comes back, then settles.
        Rot("Gun", Ease.OutQuad, (0, V(0, -18, 0)), (0.06f, V(0, -18, 30)), (0.2f, V(0, -18, 18)), (0.45f, V(0, -18, -2)), (0.6f, V(0, -18, 0))),
        Pos("Gun", Ease.OutQuad, (0, gunRest), (0.06f, gunRest + V(-0.16f, 0.06f, -0.03f)), (0.5f, gunRest)),
        Rot("Gun/CylinderPivot/Cylinder", (0.25f, Vector3.Zero), (0.5f, V(0, 60, 0))),
        // The target goes down flat, waits, and springs back up.
        Rot("Target/Hinge", (0.04f, Vector3.Zero, Ease.Linear), (0.16f, V(88, 0, 0), Ease.InQuad), (0.22f, V(76, 0, 0), Ease.OutQuad),
            (0.3f, V(86, 0, 0), Ease.InQuad), (0.75f, V(86, 0, 0), Ease.Linear), (1.15f, Vector3.Zero, Ease.OutBack)),
        Act("Target/Hinge/Spark", (0, false), (0.04f, true), (0.16f, false)),
        Scl("Target/Hinge/Spark", (0.04f, V(0.4f, 0.4f, 0.4f)), (0.1f, V(1.3f, 1.3f, 1.3f)), (0.16f, V(0.8f, 0.8f, 0.8f))));
}
