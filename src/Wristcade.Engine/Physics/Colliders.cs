using System.Numerics;

namespace Wristcade.Engine;

/// <summary>
/// A shape that takes part in collisions. On an object with a <see cref="Rigidbody"/> it is part of that
/// body; on any other object it is fixed ground or a wall, placed where its object stands when it is
/// switched on (moving such an object later does not move the collider). Switching it off
/// (<see cref="Component.Enabled"/> or hiding the object) takes it out of the world at once: a ball
/// resting on it falls. The tag of its object names the kind of ground to contact listeners.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>How the surface answers balls (see <see cref="PhysicsSurface"/>).</summary>
    public PhysicsSurface Surface { get; set; } = PhysicsSurface.Hard;

    /// <summary>The world this collider belongs to; null for the engine's default world.</summary>
    public PhysicsWorld? World { get; set; }

    internal object? StaticBody;     // own body when the object has no rigid body
    internal PhysicsWorld? JoinedWorld;

    /// <summary>The world it joins: its own, else that of a rigid body beside it, else the default.</summary>
    internal PhysicsWorld ResolveWorld() =>
        World ?? GetComponent<Rigidbody>()?.World ?? PhysicsWorld.Of(Engine);

    /// <summary>The point of this collider closest to <paramref name="point"/> (world space); the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected internal override void OnEnable() => ResolveWorld().ColliderOn(this);

    /// <summary>
    /// Fixed ground that keeps its place in its world while its object is hidden (a scene put away to
    /// be shown again): joining again would rebuild every triangle. Switching the collider itself off
    /// still takes it out. Only for ground no ball of a shown scene can reach.
    /// </summary>
    public bool StaysWhileHidden { get; set; }

    protected internal override void OnDisable()
    {
        if (StaysWhileHidden && Enabled && StaticBody != null) return;
        JoinedWorld?.ColliderOff(this);
    }

    protected internal override void OnCloned(Component source)
    {
        StaticBody = null; JoinedWorld = null;
    }

    /// <summary>Largest axis of the object's world scale.</summary>
    internal float MaxScale { get { var s = Vector3.Abs(Transform.LossyScale); return MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }
}

/// <summary>A sphere around the object's position; its radius is scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius => Radius * MaxScale;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = Transform.Position;
        var d = point - c;
        float len = d.Length();
        float r = WorldRadius;
        return len <= r ? point : c + d * (r / len);
    }
}

/// <summary>A box centred on the object, turned with it; <see cref="Size"/> is scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldSize => Vector3.Abs(Size * Transform.LossyScale);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rot = Transform.Rotation;
        var centre = Transform.Position;
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rot));
        var h = WorldSize / 2;
        var clamped = Vector3.Clamp(local, -h, h);
        return centre + Vector3.Transform(clamped, rot);
    }
}

/// <summary>
/// A fixed surface of triangles (a fairway, a green). Front faces (counter-clockwise, as every mesh
/// here) face the side that collides: a ball coming from behind passes through. A mesh collider on a
/// moving rigid body is not supported: the world takes it as fixed ground.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles, in the object's local space (the mesh renderer's mesh when null).</summary>
    public Mesh? Mesh { get; set; }

    internal Mesh? ResolvedMesh => Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    /// <summary>
    /// Joins the world over several frames, in the order of its triangles (at most
    /// <see cref="PhysicsWorld.JoinBudget"/> of each frame's first step), rather than all at once: for large ground
    /// out of play that must not stall a frame. Its first <see cref="JoinFirst"/>
    /// triangles join at once (put those under anything resting on it first); <see cref="JoinNow"/>
    /// takes the rest at once when it comes into play.
    /// </summary>
    public bool Gradual { get; set; }

    /// <summary>Triangles of a gradual collider that join as soon as it is enabled (0 when nothing rests on it).</summary>
    public int JoinFirst { get; set; } = PhysicsWorld.JoinAtOnce;

    /// <summary>True while some of its triangles have still to join the world.</summary>
    public bool Joining { get; internal set; }

    /// <summary>Lets the rest of its triangles join the world now (it comes into play).</summary>
    public void JoinNow() => JoinedWorld?.JoinNow(this);

    /// <summary>
    /// Its triangles made ahead for the physics world (<see cref="MeshTriangles.Make"/>, on a worker while
    /// the scene is built), so joining the world only adds them. Taken once, when it first joins, if
    /// made from its mesh at its scale; otherwise they are made then as usual.
    /// </summary>
    public MeshTriangles? Prepared { get; set; }

    internal List<Jitter2.Collision.Shapes.RigidBodyShape>? TakePrepared(Mesh mesh, Vector3 scale)
    {
        var p = Prepared;
        Prepared = null;
        return p != null && ReferenceEquals(p.Mesh, mesh) && p.Scale == scale ? p.Shapes : null;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var mesh = ResolvedMesh;
        if (mesh == null || mesh.Indices.Length < 3) return Transform.Position;
        var m = Transform.LocalToWorld;
        var best = Transform.Position;
        float bestD = float.PositiveInfinity;
        var v = mesh.Vertices; var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var p = PhysicsMath.ClosestOnTriangle(point, Vector3.Transform(v[idx[i]], m), Vector3.Transform(v[idx[i + 1]], m), Vector3.Transform(v[idx[i + 2]], m));
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}

/// <summary>A mesh's triangles as the physics world takes them; made on any thread, used by one collider once.</summary>
public sealed class MeshTriangles
{
    internal readonly Mesh Mesh;
    internal readonly Vector3 Scale;
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes;

    MeshTriangles(Mesh mesh, Vector3 scale, Vector3? nearestFirst)
    {
        (Mesh, Scale) = (mesh, scale);
        Shapes = PhysicsWorld.MakeShapes(mesh, scale);
        if (nearestFirst is not { } from) return;
        // Only the order they join in: the mesh's own order of triangles stays, as the edges between them depend on it.
        var at = PhysicsWorld.J(from * scale);
        Shapes = Shapes.OrderBy(s =>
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

internal static class PhysicsMath
{
    /// <summary>Closest point of triangle abc to p (the standard region test).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1 / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Whether p, projected on the plane of abc, lies inside the triangle (with a small margin).</summary>
    public static bool ProjectsInside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, float margin)
    {
        var n = Vector3.Cross(b - a, c - a);
        float n2 = n.LengthSquared();
        if (n2 < 1e-12f) return false;
        // Barycentric weights from the signed areas of the three sub-triangles.
        float wa = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / n2;
        float wb = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / n2;
        float wc = 1 - wa - wb;
        return wa >= -margin && wb >= -margin && wc >= -margin;
    }
}
