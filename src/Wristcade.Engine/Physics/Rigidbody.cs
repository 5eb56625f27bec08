using System.Numerics;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Physics;

/// <summary>
/// A moving body on a scene object: it takes the object's colliders as its shape and writes its
/// position and rotation back to the object's transform after every physics step. Moving the transform
/// from game code puts the body there (a teleport) before the next step. The body is in its world while
/// the component is active: hiding the object (a pooled ball returned) takes it out, showing it again
/// puts it back, and a copy made by the scene (<c>Scene.Instantiate</c>) or the pool gets a body of its own.
/// Units are the scene's (on golf scenes 1 unit = 1 yard), seconds and the world's gravity.
/// </summary>
public sealed class Rigidbody : Component, IPoolable
{
    Vector3 _velocity, _angularVelocity, _force;
    float _mass = 1;

    internal object? Body;               // the physics library's body while in a world
    internal PhysicsWorld? JoinedWorld;
    internal Vector3 LastPosition;       // as written to the transform; a difference is a teleport
    internal Quaternion LastRotation;
    internal Vector3 StepStartVelocity;  // velocity when the latest step began
    internal int HeldSteps;              // steps in a row its ground has held it still
    internal int ContactCount;           // colliders touched now
    internal PhysicsSurface TouchedSurface;
    internal Vector3 TouchedNormal = Vector3.UnitY;
    internal bool BouncePending;
    internal bool Kicked;                // given a velocity since the last step ended
    internal bool HeldStill;             // its ground's rolling resistance stopped it in the latest step, or it sleeps on it
    internal int AirSteps = PhysicsWorld.LongInAir; // steps since it last touched anything
    internal Vector3 BounceNormal;
    internal PhysicsSurface BounceSurface;
    internal readonly List<IPhysicsStepListener> StepListeners = new();
    internal readonly List<ICollisionListener> CollisionListeners = new();

    /// <summary>The world this body belongs to; null for the engine's default world. Set before the body is shown.</summary>
    public PhysicsWorld? World { get; set; }

    /// <summary>Mass in the scene's mass unit (must be positive).</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value > 0 && float.IsFinite(value) ? value : _mass; JoinedWorld?.Refresh(this); }
    }

    /// <summary>Moved only by setting its velocity: gravity and contacts do not push it.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Velocity lost per step, (linear, angular), each 0..1. A flying ball wants (0, 0).</summary>
    public (float Linear, float Angular) Damping { get; set; } = (0, 0);

    /// <summary>The body's own friction and restitution (contacts take the larger of the two bodies').</summary>
    public float Friction { get; set; }
    public float Restitution { get; set; }

    /// <summary>
    /// Ball on surfaces: a landing bounces by the touched collider's <see cref="PhysicsSurface"/> (normal
    /// speed times its restitution, speed along the surface times its tangent share), a rolling ball
    /// slows by the surface's rolling resistance until it stops, and continuous collision detection runs
    /// only while the ball is fast. Needs a <see cref="SphereCollider"/>.
    /// </summary>
    public bool RollsOnSurfaces { get; set; }

    /// <summary>Continuous collision detection for a fast small body (set by <see cref="RollsOnSurfaces"/> when that is on).</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Whether the body is in a world now.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>True while the body rests asleep (it then reports zero velocity).</summary>
    public bool IsSleeping => JoinedWorld?.IsSleeping(this) ?? false;

    /// <summary>Touching at least one collider now.</summary>
    public bool IsTouching => ContactCount > 0;

    /// <summary>Surface of the collider touched most recently (valid while <see cref="IsTouching"/>).</summary>
    public PhysicsSurface GroundSurface => TouchedSurface;

    /// <summary>
    /// A ball on a surface (<see cref="RollsOnSurfaces"/>) that its ground holds still: the ground's
    /// rolling resistance stopped it in the latest step, or it sleeps on the ground. A ball held still
    /// for three steps is put to sleep, so it stays exactly where it came to rest; on a slope steeper
    /// than its ground holds it rolls on, and is not resting.
    /// </summary>
    public bool IsResting => JoinedWorld != null && ContactCount > 0 && HeldStill;

    /// <summary>The world the body is in now (null while it is out of every world).</summary>
    public PhysicsWorld? CurrentWorld => JoinedWorld;

    /// <summary>World velocity in units/s. Setting it replaces the old one and wakes the body.</summary>
    public Vector3 Velocity
    {
        get => JoinedWorld?.GetVelocity(this) ?? _velocity;
        set { var v = Finite(value); _velocity = v; JoinedWorld?.SetVelocity(this, v); }
    }

    /// <summary>World angular velocity in radians/s. Setting it replaces the old one.</summary>
    public Vector3 AngularVelocity
    {
        get => JoinedWorld?.GetAngularVelocity(this) ?? _angularVelocity;
        set { var w = Finite(value); _angularVelocity = w; JoinedWorld?.SetAngularVelocity(this, w); }
    }

    /// <summary>
    /// A force in world space that acts for the next physics step only (a push, not an impulse): the
    /// velocity changes by force / mass × step. Forces added before one step add up.
    /// </summary>
    public void AddForce(Vector3 force) => _force += Finite(force);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => JoinedWorld?.Wake(this);

    /// <summary>
    /// Sends a ball that lies on the ground off along it, already rolling: the part of
    /// <paramref name="velocity"/> into or out of the ground under the ball is turned along the ground
    /// (its speed kept) and the spin is that of a ball rolling at that speed, so it neither hops nor
    /// skids before it rolls. A ball just put down on the ground counts as lying on it; off the ground
    /// the velocity is set as it is. Returns the velocity set.
    /// </summary>
    public Vector3 LaunchRolling(Vector3 velocity)
    {
        var v = Finite(velocity);
        float r = GetComponent<SphereCollider>()?.WorldRadius ?? 0;
        if (JoinedWorld is not { } world || r <= 0 || v == Vector3.Zero) { Velocity = v; return v; }
        // On the ground: touching it, or just put down on it (its contact comes with the next step).
        var centre = Transform.Position;
        Vector3 n;
        if (world.GroundBelow(centre + new Vector3(0, r, 0), 3 * r + 0.2f, out var hit) && (centre.Y - hit.Point.Y) * hit.Normal.Y - r < 0.05f) n = hit.Normal;
        else if (IsTouching) n = TouchedNormal;
        else { Velocity = v; return v; }
        var along = v - n * Vector3.Dot(v, n);
        float len = along.Length();
        if (len < 1e-6f) { Velocity = v; return v; }
        along *= v.Length() / len;
        Velocity = along;
        AngularVelocity = Vector3.Cross(n, along) / r;
        return along;
    }

    internal Vector3 TakeForce() { var f = _force; _force = Vector3.Zero; return f; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    void IPoolable.OnSpawned() { }

    /// <summary>A pooled body goes back still: spawned again, it must not fly off with its old velocity.</summary>
    void IPoolable.OnReturned()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
    }

    protected internal override void OnEnable() => (World ?? PhysicsWorld.Of(Engine)).Add(this);

    protected internal override void OnDisable()
    {
        JoinedWorld?.Remove(this);
        _force = Vector3.Zero;
    }

    protected internal override void OnCloned(Component source)
    {
        Body = null; JoinedWorld = null; ContactCount = 0; BouncePending = false; HeldStill = false; AirSteps = PhysicsWorld.LongInAir; _force = Vector3.Zero;
        StepListeners.Clear(); CollisionListeners.Clear();
        if (source is Rigidbody s) { _velocity = s.Velocity; _angularVelocity = s.AngularVelocity; }
    }
}
