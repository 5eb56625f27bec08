/*
 * Lays out a golf tee with a ball, a club and three flags, and gives them a looping idle. Build
 * puts the still scenery from Range under the entry, and the tee and flags under the object that
 * carries the animator. Still pieces are merged into single vertex-coloured meshes, while the club
 * and each flag's cloth hang from pivots that the idle tracks reach by path. Renaming or
 * re-nesting those objects therefore means editing the tracks at the end of Build.
 */
using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;
using static Wristcade.Content.Action.Keys;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// The driving range's entry: a ball on a tee on a hitting mat, a driver addressing it, a bag of
/// clubs and flags down the range. Its animator only idles (the club waggles, the flags flutter):
/// the swing itself belongs to the driving range.
/// </summary>
internal static class GolfStage
{
    /// <summary>
    /// The club's pivot, in the tee's space. It lies at the hands, so a small turn here sweeps the
    /// club head at the far end.
    /// </summary>
    static readonly Vector3 ClubGrip = V(-0.55f, 1.55f, -0.55f);
    static readonly Vector3 ClubRest = V(0, 0, -14);

    public static Animator Build(Kit k, GameObject entry)
    {
        StageRoom.Build(k, entry, new Material { Texture = k.Art.Fairway, Name = "fairway" }, C("#E4F6FF"), C("#8CCCF0"), C("#4A9AD8"), outward: 12);
        Range(k, entry);

        var root = k.Obj(AirTypeNames.Golf, entry);
        // The 1.45 scale applies to everything below, the club included: the ball's centre, 0.34
        // up in this space, ends at 0.493.
        var tee = k.Obj("Tee", root, V(0.15f, 0, -0.2f), null, V(1.45f, 1.45f, 1.45f));
        var mat = new ModelBuilder("mat");
        mat.Add(ModelShapes.RoundedBox(V(1.6f, 0.06f, 1.1f), 0.03f, 2), C("#2E7D32"), V(0, 0.03f, -0.5f));
        mat.Add(ModelShapes.RoundedBox(V(1.4f, 0.02f, 0.9f), 0.01f, 2), C("#43A047"), V(0, 0.065f, -0.5f));
        mat.Add(k.Cylinder, C("#FFFFFF"), V(0, 0.14f, -0.5f), null, V(0.03f, 0.16f, 0.03f));
        // Turned upside down to open upwards as the tee's cup. The ball's lowest point is 0.34 -
        // 0.09 = 0.25, level with it, so cup and ball must be moved together.
        mat.Add(k.Cone, C("#FFFFFF"), V(0, 0.23f, -0.5f), V(180, 0, 0), V(0.07f, 0.05f, 0.07f));
        k.Part("Mat", tee, mat.Build(), k.VertexLit);
        k.Part("Ball", tee, Meshes.Sphere(0.09f, 16, 24, "golf-ball"), k.Lit(C("#FAFAFA")), V(0, 0.34f, -0.5f));

        var club = k.Obj("Club", tee, ClubGrip, ClubRest);
        var driver = new ModelBuilder("driver");
        // End of the shaft, measured from the grip; the head is placed relative to it. With
        // ClubRest's -14 degrees it comes to about (-0.44, 0.27, -0.53) in the tee's space, which
        // sets the head beside the ball at (0, 0.34, -0.5).
        var tip = V(0.42f, -1.22f, 0.02f);
        driver.Add(ModelShapes.Tube([Vector3.Zero, tip], 0.018f, 8, "shaft"), C("#C9CED8"), Vector3.Zero);
        driver.Add(ModelShapes.Tube([V(-0.02f, 0.06f, 0), V(0.08f, -0.24f, 0)], 0.03f, 10, "grip"), C("#23262F"), Vector3.Zero);
        driver.Add(ModelShapes.RoundedBox(V(0.26f, 0.11f, 0.2f), 0.05f, 3), C("#2B2D42"), tip + V(0.1f, -0.02f, 0), V(0, 0, 14));
        driver.Add(k.Cube, C("#FF7A3D"), tip + V(0.1f, 0.03f, -0.08f), V(0, 0, 14), V(0.18f, 0.02f, 0.03f));
        k.Part("Driver", club, driver.Build(), k.VertexLit);

        var flags = k.Obj("Flags", root);
        var flagColors = new[] { C("#E63946"), C("#FFC83D"), C("#3C64C8") };
        // Flags stand at x = -1.6, 0 and 1.6, each 0.8 further back. A fourth would need its own
        // entry in flagColors, or the index runs out of range, and its own tracks in the idle.
        for (int i = 0; i < 3; i++)
        {
            var pole = k.Obj($"Flag{i}", flags, V(-1.6f + i * 1.6f, 0, 3.2f + i * 0.8f));
            k.Part("Pole", pole, k.Cylinder, k.Lit(C("#F4F7FB")), V(0, 0.7f, 0), null, V(0.04f, 1.4f, 0.04f));
            // Pivot on the pole's axis near its top: the pennant starts at x = 0, so stretching
            // and turning leave its edge on the pole.
            var cloth = k.Obj("Cloth", pole, V(0, 1.3f, 0));
            k.Part("Banner", cloth, Pennant(), k.Lit(flagColors[i]));
        }

        var anim = root.AddComponent<Animator>();
        // The club's roll goes -14, -9, -14, -18, -14 and then rests from 2.0 to 2.6 before the
        // next waggle. Flags 1 and 2 pass 0.33 and 0.66 to their waves, in both scale and turn, so
        // the three do not flutter in step.
        anim.Idle = Loop("idle",
            Rot("Tee/Club", Ease.Linear, (0, ClubRest), (0.5f, ClubRest + V(0, 0, 5)), (1.0f, ClubRest), (1.5f, ClubRest + V(0, 0, -4)), (2.0f, ClubRest), (2.6f, ClubRest)),
            Scl("Flags/Flag0/Cloth", Ease.Linear, Wave(1.1f, Vector3.One, V(0.08f, 0.05f, 0))),
            Scl("Flags/Flag1/Cloth", Ease.Linear, Wave(1.1f, Vector3.One, V(0.08f, 0.05f, 0), 8, 0.33f)),
            Scl("Flags/Flag2/Cloth", Ease.Linear, Wave(1.1f, Vector3.One, V(0.08f, 0.05f, 0), 8, 0.66f)),
            Rot("Flags/Flag0/Cloth", Ease.Linear, Wave(1.1f, Vector3.Zero, V(0, 12, 0))),
            Rot("Flags/Flag1/Cloth", Ease.Linear, Wave(1.1f, Vector3.Zero, V(0, 12, 0), 8, 0.33f)),
            Rot("Flags/Flag2/Cloth", Ease.Linear, Wave(1.1f, Vector3.Zero, V(0, 12, 0), 8, 0.66f)));
        return anim;
    }

    /// <summary>A triangular pennant hanging from its pole at the origin, both sides.</summary>
    static Mesh Pennant()
    {
        // The same triangle twice, because a vertex holds one normal and the two sides need
        // opposite ones.
        var v = new[] { V(0, 0.1f, 0), V(0.5f, -0.05f, 0), V(0, -0.22f, 0), V(0, 0.1f, 0), V(0.5f, -0.05f, 0), V(0, -0.22f, 0) };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var mesh = new Mesh { Name = "pennant", Vertices = v, Normals = n, Uvs = new Vector2[6], Indices = [0, 1, 2, 3, 4, 5] };
        // Both triangles are indexed in the same winding although their normals are opposite, so
        // the mesh goes through this before it is returned.
        StageRoom.FaceToward(mesh);
        return mesh;
    }

    /// <summary>Distance boards down the range, a golf bag beside the mat.</summary>
    static void Range(Kit k, GameObject entry)
    {
        var m = new ModelBuilder("range");
        for (int i = 0; i < 3; i++)
        {
            // Rows lie at z = 2.5, 3.7 and 4.9. The boards step inwards from x = -2.6 to -1.8, and
            // the white discs shrink from 0.9 to 0.6 across, which adds to the sense of distance.
            float z = 2.5f + i * 1.2f, x = -2.6f + i * 0.4f;
            m.Add(k.Cylinder, C("#FFFFFF"), V(0.6f + i * 0.9f - 1.8f, 0.01f, z), null, V(0.9f - i * 0.15f, 0.02f, 0.9f - i * 0.15f));
            m.Add(k.Cylinder, C("#F4F7FB"), V(x, 0.45f, z + 0.5f), null, V(0.05f, 0.9f, 0.05f));
            m.Add(ModelShapes.RoundedBox(V(0.5f, 0.3f, 0.04f), 0.04f, 2), C("#2E7D32"), V(x, 0.95f, z + 0.5f));
        }
        // The bag with club heads sticking out.
        m.Add(k.Cylinder, C("#1F4E8C"), V(1.55f, 0.6f, 0.4f), V(0, 0, -10), V(0.38f, 1.2f, 0.38f));
        m.Add(k.Cylinder, C("#F4F7FB"), V(1.65f, 1.15f, 0.4f), V(0, 0, -10), V(0.4f, 0.08f, 0.4f));
        m.Add(k.Cylinder, C("#F4F7FB"), V(1.52f, 0.35f, 0.4f), V(0, 0, -10), V(0.4f, 0.08f, 0.4f));
        for (int i = 0; i < 4; i++)
        {
            // Spreads the four heads evenly about x = 1.62, from 1.5 to 1.74. Odd ones are 0.08
            // higher and sit further back, so that neighbours do not merge.
            var top = V(1.62f + (i - 1.5f) * 0.08f, 1.45f + (i % 2) * 0.08f, 0.4f + (i % 2 == 0 ? -0.06f : 0.06f));
            // Half the shaft's 0.5 length below the head, with the bag's own -10 degree lean.
            m.Add(k.Cylinder, C("#C9CED8"), top - V(0.03f, 0.25f, 0), V(0, 0, -10), V(0.025f, 0.5f, 0.025f));
            m.Add(ModelShapes.RoundedBox(V(0.14f, 0.07f, 0.1f), 0.03f, 2), i % 2 == 0 ? C("#2B2D42") : C("#AEB6C6"), top, V(0, 0, 20));
        }
        k.Part("Range", entry, m.Build(), k.VertexLit);
    }
}
