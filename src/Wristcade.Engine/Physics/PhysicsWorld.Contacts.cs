using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wristcade.Engine.Physics;

// First contacts, landings and rolling of balls on surfaces.
public sealed partial class PhysicsWorld
{
    /// <summary>Below this approach speed along the normal a contact is a touch, not a landing that bounces.</summary>
    const float BounceSpeed = 1f;

    /// <summary>
    /// A ball must have been off the ground for more than this many steps for a new contact to be a
    /// landing: a ball that rolls from one triangle or one kind of ground onto the next, or hops a
    /// hair off an edge, is rolling, and a landing's bounce would take two thirds of its speed.
    /// </summary>
    internal const int LandingAirSteps = 5;

    /// <summary>
    /// A landing comes down at least this steeply (speed into the ground per unit of speed along it,
    /// about 14°): a fast roll over a crest leaves the ground for a few steps and meets it again at a
    /// glance, which is rolling on, not a bounce.
    /// </summary>
    internal const float LandingSlope = 0.25f;

    /// <summary>Whether a ball's new contact of <paramref name="normal"/> is a landing that bounces.</summary>
    static bool IsLanding(Rigidbody rb, Vector3 normal)
    {
        var v = rb.StepStartVelocity;
        float into = -Vector3.Dot(v, normal);
        float along = (v + into * normal).Length();
        return rb.AirSteps > LandingAirSteps && into > BounceSpeed && into > LandingSlope * along;
    }

    // Contacts are raised per shape pair (a ball rolling over a mesh meets many triangles): a pair of
    // bodies counts as touching while any of its shape pairs does, and only its first raises an enter.
    void Began(Rigidbody rb, Arbiter arb)
    {
        var mine = (RigidBody)rb.Body!;
        var other = arb.Body1 == mine ? arb.Body2 : arb.Body1;
        var key = (rb, other);
        // A ball's bounces are the facade's own (below): the library's would make a rolling ball hop
        // wherever it meets a new triangle a little faster than 1 unit/s.
        if (rb.RollsOnSurfaces) arb.Handle.Data.Restitution = 0;
        _touching.TryGetValue(key, out int n);
        _touching[key] = n + 1;
        if (n > 0) return;
        rb.ContactCount++;
        var collider = ColliderOf(other);
        if (collider == null) return;
        var (point, normal) = ContactPoint(rb, mine, other, arb, collider);
        rb.TouchedSurface = collider.Surface;
        rb.TouchedNormal = normal;
        if (rb.RollsOnSurfaces && IsLanding(rb, normal))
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

    /// <summary>Steepest rise of ground a ball may fly into, for the choice of continuous detection.</summary>
    const float MaxRise = 0.3f;

    /// <summary>Steepest turn (rise per unit along) from one piece of ground to the next that a rolling ball follows rather than leaves.</summary>
    const float FollowSlope = 0.15f;

    /// <summary>
    /// A rolling ball stays on its ground: where a step left it moving out of the ground under it
    /// though it began the step rolling along (the solver pushing it out of a crease between
    /// triangles, or the edge of a gentle crest), the move out is turned along the ground, speed
    /// kept. Without it a putt hops at every crease and loses a good part of its speed each time.
    /// </summary>
    void KeepRolling(Rigidbody rb, RigidBody body)
    {
        float r = Radius(rb);
        if (r <= 0) return;
        var v = V(body.Velocity);
        var centre = V(body.Position);
        if (!GroundBelow(centre, 2 * r + 0.1f, out var hit)) return;
        var n = hit.Normal;
        if ((centre.Y - hit.Point.Y) * n.Y - r > 0.05f) return;         // clear of the ground
        // The ground under it now is what it rolls on (a first contact may have met an edge).
        rb.TouchedNormal = n;
        rb.TouchedSurface = hit.Surface;
        float before = Vector3.Dot(rb.StepStartVelocity, n);
        if (before > 0.1f) return;                                      // it was leaving already (a bounce)
        float vn = Vector3.Dot(v, n);
        if (vn <= 0) return;
        var along = v - vn * n;
        float len = along.Length();
        if (len < 1e-4f) return;
        // Come down onto the ground at a glance (no landing, no bounce of its own): whatever sends it
        // back up is the solver's push out of the ground. Rolling along: it follows a gentle turn.
        if (before > -0.05f && vn > FollowSlope * len) return;
        body.Velocity = J(along * (v.Length() / len));
    }

    /// <summary>Rolling resistance on the touched surface, and continuous detection only while fast.</summary>
    static void Roll(Rigidbody rb, RigidBody body, float dt)
    {
        float r = Radius(rb);
        var v = V(body.Velocity);
        float speed = v.Length();
        // Off the ground and coming at it fast enough to pass half its radius into it in one step
        // (ground that rises at most about 1 in 3; in the first steps of a hop off a crest, the
        // ground just under it): catch the contact continuously. On the ground, or meeting it at a
        // glance, the continuous pass throws a rolling ball back up off it.
        float fast = 0.5f * r / dt;
        float toward = rb.AirSteps > LandingAirSteps ? -v.Y + MaxRise * new Vector2(v.X, v.Z).Length() : -v.Y;
        body.EnableCcd = r > 0 && rb.ContactCount == 0 && toward > fast;
        rb.HeldStill = false;
        if (rb.ContactCount == 0) return;
        if (!body.IsActive)
        {
            // Asleep on the ground, unless it was just given a velocity (it wakes in this step).
            rb.HeldStill = !rb.Kicked;
            return;
        }
        // Rolling resistance acts along the surface only; a ball leaving the surface keeps its climb.
        float vn = Vector3.Dot(v, rb.TouchedNormal);
        if (vn > BounceSpeed) return;
        float loss = MathF.Max(0, rb.TouchedSurface.RollDeceleration) * dt;
        if (speed <= loss)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.HeldStill = true;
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
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            Vector3 a = V(ja), b = V(jb), c = V(jc), centre = V(ball.RigidBody.Position);
            if (!PhysicsMath.ProjectsInside(centre, a, b, c, 0.02f)) return false;
            // Over the face (or within the margin past its edge) the contact is the face's: an edge's
            // own normal leans back toward the last triangle and kicks a rolling ball up off a flat crease.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f || ball is not SphereShape sphere) return true;
            face = Vector3.Normalize(face);
            float dist = Vector3.Dot(centre - a, face);
            if (dist < 0) { face = -face; dist = -dist; }
            float pen = sphere.Radius - dist;
            if (pen <= -0.05f) return false;
            var n = V(normal);
            normal = J(Vector3.Dot(face, n) >= 0 ? face : -face);
            penetration = pen;
            var onTri = centre - face * dist;
            var onBall = centre - face * sphere.Radius;
            if (tri == shapeA) { pointA = J(onTri); pointB = J(onBall); }
            else { pointA = J(onBall); pointB = J(onTri); }
            return true;
        }
    }
}
