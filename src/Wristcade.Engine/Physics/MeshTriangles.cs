using System.Numerics;
using Wristcade.Engine.Rendering;

namespace Wristcade.Engine.Physics;

/// <summary>A mesh's triangles as the physics world takes them; made on any thread, used by one collider once.</summary>
public sealed class MeshTriangles
{
    internal readonly Mesh Mesh;
    internal readonly Vector3 Scale;
    internal readonly Vector3? NearestFirst;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes;

    MeshTriangles(Mesh mesh, Vector3 scale, Vector3? nearestFirst)
    {
        (Mesh, Scale, NearestFirst) = (mesh, scale, nearestFirst);
        Shapes = Ordered(mesh, scale, nearestFirst);
    }

    static List<Jitter2.Collision.Shapes.RigidBodyShape> Ordered(Mesh mesh, Vector3 scale, Vector3? nearestFirst) =>
        Ordered(PhysicsWorld.MakeShapes(mesh, scale), nearestFirst is { } from ? from * scale : null);

    /// <summary>
    /// The shapes of a triangle mesh's triangles in the order they join, made again alike when wanted again
    /// (<paramref name="nearestFirst"/> in the triangles' own space, scaled).
    /// </summary>
    internal static List<Jitter2.Collision.Shapes.RigidBodyShape> Ordered(Jitter2.Collision.Shapes.TriangleMesh triangles, Vector3? nearestFirst)
    {
        var shapes = new List<Jitter2.Collision.Shapes.RigidBodyShape>(triangles.Indices.Length);
        for (int i = 0; i < triangles.Indices.Length; i++) shapes.Add(new Jitter2.Collision.Shapes.TriangleShape(triangles, i));
        return Ordered(shapes, nearestFirst);
    }

    static List<Jitter2.Collision.Shapes.RigidBodyShape> Ordered(List<Jitter2.Collision.Shapes.RigidBodyShape> shapes, Vector3? nearestFirst)
    {
        if (nearestFirst is not { } from) return shapes;
        // Only the order they join in: the mesh's own order of triangles stays, as the edges between them depend on it.
        var at = PhysicsWorld.J(from);
        return shapes.OrderBy(s =>
        {
            var t = (Jitter2.Collision.Shapes.TriangleShape)s;
            var tri = t.Mesh.Indices[t.Index];
            var v = t.Mesh.Vertices;
            return ((v[tri.IndexA] + v[tri.IndexB] + v[tri.IndexC]) * (1f / 3) - at).LengthSquared();
        }).ToList();
    }

    /// <summary>
    /// The triangles of <paramref name="mesh"/> at <paramref name="scale"/> (the collider's object's; 1 when
    /// not given). With <paramref name="nearestFirst"/> (a point of the mesh's space), a gradual collider
    /// joins those nearest to it first.
    /// </summary>
    public static MeshTriangles Make(Mesh mesh, Vector3? scale = null, Vector3? nearestFirst = null) => new(mesh, scale ?? Vector3.One, nearestFirst);
}
