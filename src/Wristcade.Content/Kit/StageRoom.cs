using System.Numerics;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using static Wristcade.Content.Action.Kit;

namespace Wristcade.Content.Action;

/// <summary>
/// What every carousel entry stands in: a floor 10 units wide (so neighbouring entries meet edge to
/// edge) and a painted backdrop behind it, from the horizon colour up to the sky colour.
/// </summary>
internal static class StageRoom
{
    public const float Width = 10, FloorNear = -7, FloorFar = 6, BackdropHeight = 12;

    /// <summary>
    /// The floor and backdrop of one entry. <paramref name="outward"/> adds that many units of plain
    /// floor (<paramref name="endFloor"/>) and backdrop on one side (negative: to the left), so the
    /// carousel's ends show no empty space on wide screens.
    /// </summary>
    public static void Build(Kit k, GameObject entry, Material floor, Color horizon, Color sky, Color? zenith = null, float outward = 0, Material? endFloor = null)
    {
        var backdrop = Backdrop(horizon, sky, zenith ?? sky);
        var flat = new Material { Unlit = true, Name = "backdrop" };
        k.Part("Floor", entry, Meshes.Plane(Width, FloorFar - FloorNear, 1, 1, "floor"), floor, V(0, 0, (FloorFar + FloorNear) / 2));
        k.Part("Backdrop", entry, backdrop, flat, V(0, 0, FloorFar));
        if (outward == 0) return;
        float w = MathF.Abs(outward), cx = MathF.Sign(outward) * (Width + w) / 2;
        k.Part("FloorEnd", entry, Meshes.Plane(w, FloorFar - FloorNear, 1, 1, "floor-end"), endFloor ?? floor, V(cx, -0.002f, (FloorFar + FloorNear) / 2));
        k.Part("BackdropEnd", entry, backdrop, flat, V(cx, 0, FloorFar), null, new Vector3(w / Width, 1, 1));
    }

    /// <summary>A tall quad facing the camera whose vertex colours run from the horizon up through the sky.</summary>
    static Mesh Backdrop(Color horizon, Color sky, Color zenith)
    {
        float[] ys = [-0.6f, 0.6f, 3.5f, BackdropHeight];
        Color[] cs = [horizon, Color.Lerp(horizon, sky, 0.25f), sky, zenith];
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color>(); var idx = new List<int>();
        for (int i = 0; i < ys.Length; i++)
        {
            v.Add(V(-Width / 2, ys[i], 0)); v.Add(V(Width / 2, ys[i], 0));
            n.Add(-Vector3.UnitZ); n.Add(-Vector3.UnitZ);
            uv.Add(new Vector2(0, 1 - i / 3f)); uv.Add(new Vector2(1, 1 - i / 3f));
            c.Add(cs[i]); c.Add(cs[i]);
        }
        for (int i = 0; i < ys.Length - 1; i++)
        {
            int a = i * 2;
            // Front faces toward -z, the camera's side (the same turn as the shared shapes).
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        var mesh = new Mesh { Name = "backdrop", Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
        FaceToward(mesh);
        return mesh;
    }

    /// <summary>Turns triangles so each faces the way of its vertex normals (the shared shapes' rule).</summary>
    public static void FaceToward(Mesh m)
    {
        var i = m.Indices;
        for (int t = 0; t + 2 < i.Length; t += 3)
        {
            var a = m.Vertices[i[t]]; var b = m.Vertices[i[t + 1]]; var c = m.Vertices[i[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, m.Normals[i[t]]) < 0) (i[t + 1], i[t + 2]) = (i[t + 2], i[t + 1]);
        }
    }
}
