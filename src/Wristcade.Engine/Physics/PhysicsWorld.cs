using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Engine.Physics;

/// <summary>
/// A physics world stepped by the engine's fixed step (0.02 s). Scenes normally use the engine's
/// default world (<see cref="Of"/>); a scene that wants several (a course beside a range, each with its
/// own balls) makes more with the constructor and hands them to its bodies and colliders. Game code sees
/// only this facade, <see cref="Rigidbody"/>, the colliders and <see cref="Collision"/>.
/// <para>One step, in this order:</para>
/// <list type="number">
/// <item>each body: a transform moved by game code is a teleport; forces added for this step change the
/// velocity; <see cref="IPhysicsStepListener"/>s act; a ball on a surface loses rolling speed;</item>
/// <item>the world steps (contacts, gravity, solver), single-threaded and in its deterministic mode, so
/// the same history gives the same result bit for bit;</item>
/// <item>landings of balls bounce by their surface;</item>
/// <item>positions and rotations are written back to the transforms;</item>
/// <item>first contacts reach the bodies' <see cref="ICollisionListener"/>s.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepWorld
{
    readonly GameEngine _engine;
    readonly World _world;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collision> _enters = new();
    readonly List<Collision> _delivering = new();
    readonly Dictionary<(Rigidbody, RigidBody), int> _touching = new();
    readonly List<(Rigidbody, RigidBody)> _scratchPairs = new();
    readonly List<Collider> _scratchColliders = new();

    /// <summary>The engine's default world (made on first use, with the default gravity).</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        var w = engine.Services.Get<PhysicsWorld>();
        if (w == null) engine.Services.Register(w = new PhysicsWorld(engine));
        return w;
    }

    /// <summary>
    /// Steps a small world of its own on a worker (a ball dropped onto a mesh, rolling onto a box), so the
    /// runtime has compiled the physics before a scene's first step needs it: otherwise that step takes
    /// some 40 ms. Nothing of it stays.
    /// </summary>
    public static Task Rehearse() => Task.Run(() =>
    {
        var e = new GameEngine(new EngineOptions { Seed = 0 });
        var ground = e.Scene.CreateObject("ground");
        var mesh = new Mesh { Vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], Indices = [0, 2, 1, 0, 3, 2] };
        mesh.RecalculateNormals();
        ground.AddComponent(new MeshCollider { Mesh = mesh });
        var step = e.Scene.CreateObject("step");
        step.Transform.LocalPosition = new Vector3(0, 0, 3);
        step.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 1) });
        var ball = e.Scene.CreateObject("ball");
        ball.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rb = ball.AddComponent(new Rigidbody { Mass = 0.05f, RollsOnSurfaces = true });
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        rb.Velocity = new Vector3(0, 2, 4);
        for (int i = 0; i < 40; i++) e.Step(e.Time.FixedDeltaTime);
    });

    /// <summary>A new world stepped with the engine's fixed step from now on.</summary>
    public PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            NarrowPhaseFilter = new EdgeFilter(),
        };
        _world.BroadPhaseFilter = new BallPairFilter(this);
        // Two still things never meet: without this, every triangle of a ground mesh is paired with its
        // neighbours of the next mesh, and each step walks all those pairs (a golf course holds 100,000 triangles).
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !(IsStatic(a) && IsStatic(b));
        engine.AddFixedStepWorld(this);
    }

    /// <summary>Gravity in units/s^2; (0, -9.81, 0) unless set (golf scenes use 10.728 yards/s^2).</summary>
    public Vector3 Gravity { get => V(_world.Gravity); set => _world.Gravity = J(value); }

    /// <summary>Whether this world steps with the engine's fixed step (false holds everything still).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Whether two balls (bodies that roll on surfaces) collide with each other. Off by default: balls on
    /// a range pass through one another, and a fast ball landing on a resting one would drive it
    /// through the ground.
    /// </summary>
    public bool BallsCollide { get; set; }

    /// <summary>Moving bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Pairs of shapes the broad phase keeps an eye on (each step walks them all).</summary>
    internal int BroadPhasePairs => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>Time each frame's first step may spend joining the triangles of gradual mesh colliders.</summary>
    public static readonly TimeSpan JoinBudget = TimeSpan.FromMilliseconds(2);

    /// <summary>Steps a ball is held still by its ground before it is put to sleep.</summary>
    internal const int SleepAfterHeldSteps = 3;

    /// <summary>Steps off the ground that stand for "long in the air" (a body just made or put somewhere new).</summary>
    internal const int LongInAir = 1 << 20;

    /// <summary>Triangles of a gradual mesh collider that join as soon as it is enabled, unless it says otherwise.</summary>
    public const int JoinAtOnce = 256;

    /// <summary>
    /// Ground still joining: the rest of its shapes, kept in reverse; for ground that waits, none until it
    /// stops waiting (they are made again then, on a worker, alike), so ground out of play holds only its first ones.
    /// </summary>
    sealed class Joiner(MeshCollider collider, RigidBody body)
    {
        public readonly MeshCollider Collider = collider;
        public readonly RigidBody Body = body;
        public List<RigidBodyShape>? Rest;
        public Task<List<RigidBodyShape>>? Making;
        /// <summary>The triangles its first shapes came from: the rest are made of them too, so every edge between them is known.</summary>
        public TriangleMesh? Triangles;
        public Vector3? NearestFirst;
        public int First;

        List<RigidBodyShape> Remake()
        {
            var all = MeshTriangles.Ordered(Triangles!, NearestFirst);
            var rest = all.GetRange(First, all.Count - First);
            rest.Reverse();
            return rest;
        }

        /// <summary>Whether its shapes are there to join, starting to make them when they are not.</summary>
        public bool Ready()
        {
            if (Rest != null) return true;
            Making ??= Task.Run(Remake);
            if (!Making.IsCompleted) return false;
            Take();
            return true;
        }

        public List<RigidBodyShape> Take()
        {
            if (Rest == null)
            {
                Rest = Making?.GetAwaiter().GetResult() ?? Remake();
                (Making, Triangles) = (null, null);
            }
            return Rest;
        }
    }

    readonly List<Joiner> _joining = new();
    int _joinedInFrame = -1;

    internal void JoinNow(MeshCollider c)
    {
        for (int i = _joining.Count - 1; i >= 0; i--)
            if (_joining[i].Collider == c) Join(i, int.MaxValue);
    }

    void JoinSome()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // In slices of 64 (some 0.4 ms), so the budget is kept to within one slice.
        for (int at = NextToJoin(); at >= 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < JoinBudget; at = NextToJoin()) Join(at, 64);
    }

    int NextToJoin()
    {
        for (int i = 0; i < _joining.Count; i++)
            if (!_joining[i].Collider.Waits && _joining[i].Ready()) return i;
        return -1;
    }

    /// <summary>Joins up to <paramref name="most"/> more triangles of the <paramref name="at"/>th gradual collider, taking it off the list once all are in.</summary>
    void Join(int at, int most)
    {
        var j = _joining[at];
        var (c, body, shapes) = (j.Collider, j.Body, j.Take());
        int n = Math.Min(most, shapes.Count);
        var some = n == shapes.Count ? shapes : shapes.GetRange(shapes.Count - n, n);
        body.AddShapes(some, MassInertiaUpdateMode.Preserve);
        foreach (var shape in some) _world.DynamicTree.DeactivateProxy(shape);
        shapes.RemoveRange(shapes.Count - n, n);
        if (shapes.Count > 0) return;
        _joining.RemoveAt(at);
        c.Joining = false;
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>One step of <paramref name="dt"/> seconds; the engine calls it with its fixed step.</summary>
    public void Step(float dt)
    {
        if (!Enabled || !(dt > 0) || !float.IsFinite(dt)) return;
        StepCount++;
        // One share a frame: a slow frame takes several steps, and each joining its share would slow the next.
        if (_joining.Count > 0 && _joinedInFrame != _engine.Time.FrameCount)
        {
            _joinedInFrame = _engine.Time.FrameCount;
            JoinSome();
        }
        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        _world.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i]);
        DeliverContacts();
    }

    void BeforeStep(Rigidbody rb, float dt)
    {
        var body = (RigidBody)rb.Body!;
        var t = rb.Transform;
        var pos = t.Position; var rot = t.Rotation;
        if (pos != rb.LastPosition || rot != rb.LastRotation)
        {
            body.Position = J(pos);
            body.Orientation = JQ(rot);
            body.SetActivationState(true);
            rb.LastPosition = pos; rb.LastRotation = rot;
            // Put somewhere new: what it touches there is met afresh.
            rb.AirSteps = LongInAir;
            rb.HeldStill = false;
            rb.HeldSteps = 0;
        }
        var f = rb.TakeForce();
        if (f != Vector3.Zero && body.MotionType == MotionType.Dynamic)
        {
            body.Velocity += J(f * (dt / rb.Mass));
            body.SetActivationState(true);
            rb.Kicked = true;
        }
        // Read each step: components may come and go on the object.
        var listeners = rb.StepListeners;
        listeners.Clear();
        rb.GameObject.GetComponents(listeners);
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i].OnPhysicsStep(rb, dt); }
            catch (Exception e) { _engine.Log.Error($"physics step of {listeners[i].GetType().Name} on {rb.GameObject.Name}: {e.GetType().Name}: {e.Message}"); }
        }
        if (rb.RollsOnSurfaces) Roll(rb, body, dt);
        rb.StepStartVelocity = V(body.Velocity);
    }

    void AfterStep(Rigidbody rb)
    {
        var body = (RigidBody)rb.Body!;
        if (rb.BouncePending)
        {
            rb.BouncePending = false;
            Bounce(rb, body);
        }
        else if (rb.RollsOnSurfaces && rb.ContactCount > 0 && body.IsActive)
        {
            // Held still by its ground for a few steps: asleep at once, so it stays where it came to
            // rest, to the last bit. Awake, the solver lets it creep a few thousandths a second (its
            // push out of the ground, a slope's pull) until the library puts it to sleep a second
            // later, and a shot would start from wherever the creep had got to.
            if (rb.HeldStill)
            {
                if (++rb.HeldSteps >= SleepAfterHeldSteps)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.SetActivationState(false);
                }
            }
            else
            {
                rb.HeldSteps = 0;
                KeepRolling(rb, body);
            }
        }
        if (rb.Kicked)
        {
            // A body that was about to fall asleep when it was pushed can be put to sleep by this very
            // step, velocity and all; waking it now starts its rest time afresh.
            rb.Kicked = false;
            if (!body.IsActive && body.Velocity.LengthSquared() > 0) body.SetActivationState(true);
        }
        rb.AirSteps = rb.ContactCount > 0 ? 0 : Math.Min(rb.AirSteps + 1, LongInAir);
        if (!body.IsActive || body.MotionType == MotionType.Static) return;
        var t = rb.Transform;
        t.Position = V(body.Position);
        t.Rotation = Q(body.Orientation);
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
    }

    void DeliverContacts()
    {
        if (_enters.Count == 0) return;
        _delivering.AddRange(_enters);
        _enters.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var c = _delivering[i];
            var listeners = c.Body.CollisionListeners;
            listeners.Clear();
            c.Body.GameObject.GetComponents(listeners);
            for (int k = 0; k < listeners.Count; k++)
            {
                if (!c.Body.IsActiveAndEnabled) break;
                try { listeners[k].OnCollisionEnter(c); }
                catch (Exception e) { _engine.Log.Error($"OnCollisionEnter of {listeners[k].GetType().Name} on {c.Body.GameObject.Name}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        _delivering.Clear();
    }

    // ---- bodies -------------------------------------------------------------------------------------

    internal void Add(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = J(t.Position);
        body.Orientation = JQ(t.Rotation);
        _scratchColliders.Clear();
        rb.GameObject.GetComponents(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.IsActiveAndEnabled || c is MeshCollider) continue;
            if (c.JoinedWorld != null) c.JoinedWorld.ColliderOff(c);
            body.AddShape(MakeConvex(c));
            c.JoinedWorld = this;
        }
        body.SetMassInertia(rb.Mass);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (Math.Clamp(rb.Damping.Linear, 0, 1), Math.Clamp(rb.Damping.Angular, 0, 1));
        body.Friction = MathF.Max(0, rb.Friction);
        body.Restitution = Math.Clamp(rb.Restitution, 0, 1);
        body.EnableCcd = rb.ContinuousCollision;
        body.Velocity = J(rb.StoredVelocity);
        body.AngularVelocity = J(rb.StoredAngularVelocity);
        body.BeginCollide += arb => Began(rb, arb);
        body.EndCollide += arb => Ended(rb, arb);
        rb.Body = body;
        rb.JoinedWorld = this;
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        rb.ContactCount = 0;
        rb.BouncePending = false;
        rb.HeldStill = false;
        rb.HeldSteps = 0;
        rb.AirSteps = LongInAir;
        _bodies.Add(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Body is not RigidBody body) return;
        _world.Remove(body);
        ForgetPairs(rb, null);
        _bodies.Remove(rb);
        _scratchColliders.Clear();
        rb.GameObject.GetComponents(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.StaticBody == null && c.JoinedWorld == this) c.JoinedWorld = null;
        rb.Body = null;
        rb.JoinedWorld = null;
        rb.ContactCount = 0;
        rb.BouncePending = false;
    }

    /// <summary>Takes the body out and puts it back with its settings and shapes as they stand now.</summary>
    internal void Refresh(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var v = rb.Velocity; var w = rb.AngularVelocity;
        Remove(rb);
        rb.Velocity = v; rb.AngularVelocity = w;
        Add(rb);
    }

    internal bool IsSleeping(Rigidbody rb) => rb.Body is RigidBody b && !b.IsActive;

    internal Vector3 GetVelocity(Rigidbody rb) => rb.Body is RigidBody b ? V(b.Velocity) : rb.StoredVelocity;
    internal Vector3 GetAngularVelocity(Rigidbody rb) => rb.Body is RigidBody b ? V(b.AngularVelocity) : rb.StoredAngularVelocity;

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        if (rb.Body is not RigidBody b || b.MotionType == MotionType.Static) return;
        b.Velocity = J(v);
        if (v != Vector3.Zero) { b.SetActivationState(true); rb.Kicked = true; rb.HeldStill = false; rb.HeldSteps = 0; }
    }

    internal void SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        if (rb.Body is not RigidBody b || b.MotionType == MotionType.Static) return;
        b.AngularVelocity = J(w);
    }

    internal void Wake(Rigidbody rb) { if (rb.Body is RigidBody b) b.SetActivationState(true); }

    // ---- the ground -----------------------------------------------------------------------------------

    static readonly Vector3 EdgeNudge = new(1.3e-3f, 0, 0.7e-3f);

    static readonly DynamicTree.RayCastFilterPre s_groundOnly = static p => p is RigidBodyShape { RigidBody: { MotionType: MotionType.Static, Tag: Collider } };

    /// <summary>
    /// The fixed ground straight below <paramref name="from"/> within <paramref name="depth"/>: the
    /// first collider a ray down meets (moving bodies are passed through; with <paramref name="accept"/>,
    /// colliders it refuses too), with the point and the surface's normal there (upward).
    /// </summary>
    public bool GroundBelow(Vector3 from, float depth, out GroundHit hit, Func<Collider, bool>? accept = null)
    {
        hit = default;
        if (!(depth > 0) || !float.IsFinite(depth) || !float.IsFinite(from.X + from.Y + from.Z)) return false;
        DynamicTree.RayCastFilterPre pre = accept == null ? s_groundOnly : p => s_groundOnly(p) && accept((Collider)((RigidBodyShape)p).RigidBody.Tag!);
        // A ray straight down a shared edge of two triangles can miss both: then once more, a hair aside.
        if (!_world.DynamicTree.RayCast(J(from), new JVector(0, -1, 0), depth, pre, null, out var proxy, out var normal, out float lambda)
            && !_world.DynamicTree.RayCast(J(from + EdgeNudge), new JVector(0, -1, 0), depth, pre, null, out proxy, out normal, out lambda)) return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: Collider c }) return false;
        var n = V(normal);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        if (n.Y < 0) n = -n;
        hit = new GroundHit(from - new Vector3(0, lambda, 0), n, c);
        return true;
    }

    // ---- colliders ----------------------------------------------------------------------------------

    internal void ColliderOn(Collider c)
    {
        if (c.JoinedWorld != null) return;
        var rb = c.GetComponent<Rigidbody>();
        if (rb != null && c is not MeshCollider)
        {
            // Part of a moving body: the body takes it when it joins (or now, if it is in already).
            if (rb.JoinedWorld != null) rb.JoinedWorld.Refresh(rb);
            return;
        }
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Position = J(t.Position);
        body.Orientation = JQ(t.Rotation);
        // Static before its shapes join, so the tree's filter sees them as still.
        body.MotionType = MotionType.Static;
        if (c is MeshCollider mc)
        {
            var mesh = mc.ResolvedMesh;
            if (mesh == null || mesh.Indices.Length < 3) { _world.Remove(body); return; }
            // Made once: the shapes come from an iterator that makes new ones each time it is read.
            var shapes = mc.TakePrepared(mesh, t.LossyScale, out var nearestFirst) ?? MakeShapes(mesh, t.LossyScale);
            int first = Math.Max(0, mc.JoinFirst);
            if (mc.Gradual && shapes.Count > first)
            {
                if (first > 0) body.AddShapes(shapes.GetRange(0, first), MassInertiaUpdateMode.Preserve);
                var j = new Joiner(mc, body);
                if (mc.Waits && shapes[0] is TriangleShape { Mesh: var triangles })
                    (j.Triangles, j.NearestFirst, j.First) = (triangles, nearestFirst, first);
                else
                {
                    // The rest join a few at a time, from the end of a list kept in reverse.
                    j.Rest = shapes.GetRange(first, shapes.Count - first);
                    j.Rest.Reverse();
                }
                _joining.Add(j);
                mc.Joining = true;
            }
            else body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        else body.AddShape(MakeConvex(c));
        Still(body);
        body.Friction = MathF.Max(0, c.Surface.Friction);
        body.Restitution = Math.Clamp(c.Surface.Restitution, 0, 1);
        c.StaticBody = body;
        c.JoinedWorld = this;
    }

    internal void ColliderOff(Collider c)
    {
        if (c.JoinedWorld != this) return;
        if (c.StaticBody is RigidBody body)
        {
            if (c is MeshCollider { Joining: true } joining)
            {
                _joining.RemoveAll(j => j.Collider == joining);
                joining.Joining = false;
            }
            _world.Remove(body);
            ForgetPairs(null, body);
            c.StaticBody = null;
            c.JoinedWorld = null;
            // Bodies that rested on it must notice that it is gone.
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = (RigidBody)_bodies[i].Body!;
                b.ClearContactCache();
                b.SetActivationState(true);
            }
            return;
        }
        c.JoinedWorld = null;
        if (c.GetComponent<Rigidbody>() is { Body: not null } rb) Refresh(rb);
    }

    static RigidBodyShape MakeConvex(Collider c) => c switch
    {
        SphereCollider s => new SphereShape(MathF.Max(1e-4f, s.WorldRadius)),
        BoxCollider b => new BoxShape(J(Vector3.Max(b.WorldSize, new Vector3(1e-4f)))),
        _ => throw new NotSupportedException($"{c.GetType().Name} cannot be part of a moving body"),
    };

    /// <summary>A still body's shapes need no bounding-box updates: the tree is told at once rather than at the next step.</summary>
    void Still(RigidBody body)
    {
        foreach (var shape in body.Shapes) _world.DynamicTree.DeactivateProxy(shape);
    }

    static bool IsStatic(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    internal static List<RigidBodyShape> MakeShapes(Mesh mesh, Vector3 scale) =>
        TriangleShape.CreateAllShapes(MakeTriangles(mesh, scale)).ToList<RigidBodyShape>();

    static TriangleMesh MakeTriangles(Mesh mesh, Vector3 scale)
    {
        var v = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = J(mesh.Vertices[i] * scale);
        return new TriangleMesh(v, mesh.Indices, ignoreDegenerated: true);
    }

    // ---- conversions --------------------------------------------------------------------------------

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
