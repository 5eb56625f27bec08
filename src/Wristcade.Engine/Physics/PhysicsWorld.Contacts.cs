using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wristcade.Engine;

// First contacts, landings and rolling of balls on surfaces.
public sealed partial class PhysicsWorld
{
    /// <summary>Below this approach speed along the normal a contact is a touch, not a landing that bounces.</summary>
    const float BounceSpeed = 1f;

    // Contacts are raised per shape pair (a ball rolling over a mesh meets many triangles): a pair of
    // bodies counts as touching while any of its shape pairs does, and only its first raises an enter.
    void Began(Rigidbody rb, Arbiter arb)
    {
        var mine = (RigidBody)rb.Body!;
        var other = arb.Body1 == mine ? arb.Body2 : arb.Body1;
        var key = (rb, other);
        _touching.TryGetValue(key, out int n);
        _touching[key] = n + 1;
        if (n > 0) return;
        rb.ContactCount++;
        var collider = ColliderOf(other);
        if (collider == null) return;
        var (point, normal) = ContactPoint(rb, mine, other, arb, collider);
        rb.TouchedSurface = collider.Surface;
        rb.TouchedNormal = normal;
        if (rb.RollsOnSurfaces && Vector3.Dot(rb.StepStartVelocity, normal) < -BounceSpeed)
        {
            rb.BouncePending = true;
            rb.BounceNormal = normal;
            rb.BounceSurface = collider.Surface;
        }
        _enters.Add(new Collision(rb, collider, point, normal, rb.StepStartVelocity));
    }

    void Ended(Rigidbody rb, Arbiter arb)
    {
        if (rb.Body is not RigidBody mine) return;
        var other = arb.Body1 == mine ? arb.Body2 : arb.Body1;
        var key = (rb, other);
        if (!_touching.TryGetValue(key, out int n)) return;
        if (n > 1) { _touching[key] = n - 1; return; }
        _touching.Remove(key);
        rb.ContactCount = Math.Max(0, rb.ContactCount - 1);
    }

    /// <summary>Drops the counts of pairs with a body that leaves (either side may be given).</summary>
    void ForgetPairs(Rigidbody? rb, RigidBody? other)
    {
        _scratchPairs.Clear();
        foreach (var key in _touching.Keys)
            if ((rb != null && key.Item1 == rb) || (other != null && key.Item2 == other)) _scratchPairs.Add(key);
        foreach (var key in _scratchPairs)
        {
            _touching.Remove(key);
            if (key.Item1 != rb) key.Item1.ContactCount = Math.Max(0, key.Item1.ContactCount - 1);
        }
        _scratchPairs.Clear();
    }

    static Collider? ColliderOf(RigidBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody r => r.GetComponent<Collider>(),
        _ => null,
    };

    /// <summary>The touched collider's point closest to the ball, and the normal toward the ball.</summary>
    static (Vector3 point, Vector3 normal) ContactPoint(Rigidbody rb, RigidBody mine, RigidBody other, Arbiter arb, Collider collider)
    {
        var centre = V(mine.Position);
        if (collider is not MeshCollider)
        {
            var p = collider.ClosestPoint(centre);
            var d = centre - p;
            return (p, d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY);
        }
        // A mesh: the contact point is the closest point of the triangle met, found already.
        ref var cd = ref arb.Handle.Data;
        bool mineIs1 = arb.Body1 == mine;
        uint mask = cd.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref Contact(ref cd, i);
            var n = V(c.Normal);
            // The normal points from body 1 toward body 2.
            var toBall = mineIs1 ? -n : n;
            var rel = mineIs1 ? c.RelativePosition2 : c.RelativePosition1;
            var point = V(other.Position) + V(rel);
            return (point, toBall.LengthSquared() > 1e-12f ? Vector3.Normalize(toBall) : Vector3.UnitY);
        }
        var cp = collider.ClosestPoint(centre);
        return (cp, Vector3.UnitY);
    }

    static ref ContactData.Contact Contact(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// A landing: the physics library's continuous detection has clipped the velocity and thrown its
    /// bounce away, so the bounce is made here from the velocity the step began with.
    /// </summary>
    static void Bounce(Rigidbody rb, RigidBody body)
    {
        var n = rb.BounceNormal;
        var v = rb.StepStartVelocity;
        float vn = Vector3.Dot(v, n);
        if (vn >= -BounceSpeed) return;
        var s = rb.BounceSurface;
        var along = (v - vn * n) * Math.Clamp(s.TangentKeep, 0, 1);
        float up = -vn * Math.Clamp(s.Restitution, 0, 1);
        // A bounce too small to leave the ground becomes a roll.
        var after = along + (up > BounceSpeed ? up * n : Vector3.Zero);
        body.Velocity = J(after);
        float r = Radius(rb);
        if (r > 0) body.AngularVelocity = J(Vector3.Cross(n, along) / r);
        body.SetActivationState(true);
    }

    /// <summary>Rolling resistance on the touched surface, and continuous detection only while fast.</summary>
    static void Roll(Rigidbody rb, RigidBody body, float dt)
    {
        float r = Radius(rb);
        var v = V(body.Velocity);
        float speed = v.Length();
        // Fast enough to pass half its radius in one step: catch the contact continuously. Slower, the
        // continuous pass would make a rolling ball hop on triangle edges.
        body.EnableCcd = r > 0 && speed > 0.5f * r / dt;
        if (rb.ContactCount == 0 || !body.IsActive) return;
        // Rolling resistance acts along the surface only; a ball leaving the surface keeps its climb.
        float vn = Vector3.Dot(v, rb.TouchedNormal);
        if (vn > BounceSpeed) return;
        float loss = MathF.Max(0, rb.TouchedSurface.RollDeceleration) * dt;
        if (speed <= loss)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        float k = (speed - loss) / speed;
        body.Velocity = J(v * k);
        body.AngularVelocity = J(V(body.AngularVelocity) * k);
    }

    static float Radius(Rigidbody rb) => rb.GetComponent<SphereCollider>()?.WorldRadius ?? 0;

    /// <summary>Keeps balls from meeting one another unless the world says they may.</summary>
    sealed class BallPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (owner.BallsCollide) return true;
            return !(proxyA is RigidBodyShape { RigidBody.Tag: Rigidbody { RollsOnSurfaces: true } }
                  && proxyB is RigidBodyShape { RigidBody.Tag: Rigidbody { RollsOnSurfaces: true } });
        }
    }

    /// <summary>
    /// Drops a slow ball's contact with a triangle whose plane the ball's centre does not project into:
    /// the neighbouring triangle holds the ball there, and the edge contact would make it hop.
    /// </summary>
    sealed class EdgeFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            TriangleShape? tri = shapeA as TriangleShape ?? shapeB as TriangleShape;
            RigidBodyShape ball = tri == shapeA ? shapeB : shapeA;
            if (tri == null || ball is not SphereShape || ball.RigidBody?.Tag is not Rigidbody { RollsOnSurfaces: true }) return true;
            // A fast ball's contact is found ahead of where it stands (continuous detection): keep it.
            if (ball.RigidBody.EnableCcd) return true;
            tri.GetWorldVertices(out var a, out var b, out var c);
            return PhysicsMath.ProjectsInside(V(ball.RigidBody.Position), V(a), V(b), V(c), 0.02f);
        }
    }
}
