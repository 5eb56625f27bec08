using System.Numerics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Physics;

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

    /// <summary>
    /// While true, a gradual collider's triangles past <see cref="JoinFirst"/> wait out of the world
    /// (ground of a course not in play: the world's tree holds only what a ball can meet, and its size
    /// stays that of the ground in play). Set false to let them join a little each step from then on;
    /// <see cref="JoinNow"/> takes them all at once whatever it says.
    /// </summary>
    public bool Waits { get; set; }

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

    internal List<Jitter2.Collision.Shapes.RigidBodyShape>? TakePrepared(Mesh mesh, Vector3 scale, out Vector3? nearestFirst)
    {
        var p = Prepared;
        Prepared = null;
        bool fits = p != null && ReferenceEquals(p.Mesh, mesh) && p.Scale == scale;
        nearestFirst = fits && p!.NearestFirst is { } from ? from * scale : null;
        return fits ? p!.Shapes : null;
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
