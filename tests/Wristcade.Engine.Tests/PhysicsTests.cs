/*
 * Runs small physics scenes through the real engine loop and checks where bodies end up, how fast
 * they move and what they touched. A test takes a fresh engine and world from NewWorld, adds
 * ground as a box or a triangle mesh, places balls through Ball, advances time with Step or Steps,
 * then asserts. No scene is shared between tests, so state cannot leak from one to the next. Flat
 * ground mostly has its top at y = 0, and a ball has radius 0.2, so a resting ball is expected
 * with its centre near y = 0.2.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Tests;

public class PhysicsTests
{
    const float Dt = 0.02f;   // one fixed step per frame
    /// <summary>
    /// The expected speeds and distances follow from this value; a fall of 4.8 units, for example,
    /// ends at sqrt(2 * 10.728 * 4.8), about 10.15 units/s. Changing it means working the ranges
    /// out again.
    /// </summary>
    static readonly Vector3 Gravity = new(0, -10.728f, 0);

    /// <summary>
    /// Keeps a record of the contacts reported to its object, in order of arrival, including the
    /// velocity from before the collision, which the body no longer has once the bounce is
    /// resolved.
    /// </summary>
    sealed class Contacts : Component, ICollisionListener
    {
        public readonly List<(string tag, Vector3 point, Vector3 normal, Vector3 before)> Seen = new();
        public void OnCollisionEnter(in Collision c) => Seen.Add((c.GameObject.Tag, c.Point, c.Normal, c.VelocityBefore));
    }

    static (GameEngine e, PhysicsWorld world) NewWorld()
    {
        var (e, _) = CoreKit.New();
        var world = PhysicsWorld.Of(e);
        world.Gravity = Gravity;
        return (e, world);
    }

    /// <summary>
    /// Both kinds present the same top at y = 0: the box is 1 high and centred at -0.5, and the
    /// mesh is a flat sheet at 0. A test can therefore switch kinds and keep its expected heights.
    /// </summary>
    static GameObject Ground(GameEngine e, PhysicsSurface surface, string tag = "golfGround", bool mesh = false)
    {
        var g = e.Scene.CreateObject("ground");
        g.Tag = tag;
        if (mesh)
        {
            g.Transform.LocalPosition = new Vector3(0, 0, 0);
            // Two triangles facing up, counter-clockwise seen from above.
            var m = new Mesh
            {
                Vertices = [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)],
                Indices = [0, 2, 1, 0, 3, 2],
            };
            m.RecalculateNormals();
            g.AddComponent(new MeshCollider { Mesh = m, Surface = surface });
        }
        else
        {
            g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            g.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100), Surface = surface });
        }
        return g;
    }

    /// <summary>
    /// The position is set before the components are added, so the body begins at that place. Tests
    /// that push a ball repeat this mass in their force: mass * a held for one 0.02 step adds a *
    /// 0.02 to the speed.
    /// </summary>
    static Rigidbody Ball(GameEngine e, Vector3 at, string name = "ball")
    {
        var o = e.Scene.CreateObject(name);
        o.Transform.LocalPosition = at;
        var rb = o.AddComponent(new Rigidbody { Mass = 0.04593f, RollsOnSurfaces = true });
        o.AddComponent(new SphereCollider { Radius = 0.2f });
        return rb;
    }

    /// <summary>
    /// The ball's centre falls from 5 to 0.2 and is followed for 400 steps, or 8 seconds, which
    /// leaves time for the bounces to die out. Both ground kinds must give the same ranges.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedBall_BouncesBySurface_ThenRestsOnTheGround_WithOneFirstContact(bool mesh)
    {
        var (e, _) = NewWorld();
        Ground(e, PhysicsSurface.Fairway, mesh: mesh);
        var rb = Ball(e, new Vector3(0, 5, 0));
        var seen = rb.GameObject.AddComponent<Contacts>();
        float peakAfter = 0; bool landed = false;
        for (int i = 0; i < 400; i++)
        {
            e.Step(Dt);
            if (seen.Seen.Count > 0) landed = true;
            // Heights count only from the first contact on; otherwise the starting height of 5
            // would be the peak.
            if (landed) peakAfter = MathF.Max(peakAfter, rb.Transform.Position.Y);
        }
        Assert.InRange(rb.Transform.Position.Y, 0.17f, 0.23f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        var first = seen.Seen[0];
        Assert.Equal("golfGround", first.tag);
        Assert.True(Vector3.Distance(first.point, new Vector3(0, 0, 0)) < 0.1f, $"point {first.point}");
        Assert.True(first.normal.Y > 0.99f);
        // Falling 4.8 units: about 10.1 units/s down; fairway restitution 0.3 sends it up about 0.43 unit.
        Assert.InRange(first.before.Y, -10.6f, -9.6f);
        Assert.InRange(peakAfter - 0.2f, 0.3f, 0.6f);
    }

    /// <summary>
    /// Rolling distance is v^2 / 2a, here 36 / 3.2 = 11.25, and the stop comes after 6 / 1.6 = 3.75
    /// seconds, well inside the 300 steps (6 seconds). From z = -10.3 the ball ends near z = 0.95,
    /// far from the mesh edge. Crossing from one triangle to the next must not count as a new
    /// contact.
    /// </summary>
    [Fact]
    public void BallRollingOverManyTriangles_RaisesOneFirstContact_AndRollsAsFarAsItsSpeedSays()
    {
        var (e, world) = NewWorld();
        e.Scene.CreateObject("ground").AddComponent(new MeshCollider { Mesh = Cells(-20, 20, -20, 20, 1), Surface = PhysicsSurface.Fairway });
        var rb = Ball(e, new Vector3(0.3f, 0.2f, -10.3f));
        e.Steps(20, Dt);
        // Added after the 20 settling steps, so the contact made while settling is not in the list
        // and the list can be expected empty.
        var seen = rb.GameObject.AddComponent<Contacts>();
        // 6 units/s on fairway (1.6 units/s^2) rolls 11.25 units, over some 30 triangles.
        var v = rb.LaunchRolling(new Vector3(0, 0, 6));
        Assert.Equal(new Vector3(0, 0, 6), v);
        // 6 / 0.2 = 30 radians per second, positive about x for travel along +z.
        Assert.Equal(30, rb.AngularVelocity.X, 3);     // rolling, not skidding: w = v / r
        var from = rb.Transform.Position;
        e.Steps(300, Dt);
        Assert.Empty(seen.Seen);                        // touching all along: no new first contact
        Assert.True(rb.IsResting);
        Assert.InRange(rb.Transform.Position.Z - from.Z, 11.25f * 0.97f, 11.25f * 1.03f);
        Assert.InRange(rb.Transform.Position.Y, 0.19f, 0.21f);
    }

    /// <summary>
    /// What decides is the angle of descent. Rolling 2 units to the edge at 1.6 units/s^2 leaves
    /// about 7.6 of the 8 units/s, and a 0.1 drop adds about 1.5 downwards, a shallow meeting. In
    /// the other case about 1.6 of the 3 units/s is left, while a 1.5 drop adds about 5.7
    /// downwards, which is steep.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.1f, false)]     // rolls off a ledge and meets the lower ground at a glance: rolls on
    [InlineData(3f, 1.5f, true)]      // drops off a high one: lands, and the landing bounces
    public void BallRollingOffALedge_LandsOnlyIfItComesDownSteeply(float speed, float drop, bool lands)
    {
        var (e, _) = NewWorld();
        var upper = e.Scene.CreateObject("upper");
        upper.Transform.LocalPosition = new Vector3(0, drop, 0);
        upper.AddComponent(new MeshCollider { Mesh = Cells(-5, 5, -20, 0, 2.5f), Surface = PhysicsSurface.Fairway });
        e.Scene.CreateObject("lower").AddComponent(new MeshCollider { Mesh = Cells(-5, 5, 0, 40, 2.5f), Surface = PhysicsSurface.Fairway });
        var rb = Ball(e, new Vector3(0, drop + 0.2f, -2));
        e.Steps(20, Dt);
        rb.LaunchRolling(new Vector3(0, 0, speed));
        // A zero in before means "not landed yet" and keeps the loop going, so the loop ends at
        // the first touch after the ledge or after 200 steps.
        float before = 0, after = 0, down = 0;
        int air = 0;
        bool off = false;
        for (int i = 0; i < 200 && before == 0; i++)
        {
            // Read ahead of the step, because the step that makes contact also changes the
            // velocity.
            var v = rb.Velocity;
            e.Step(Dt);
            // Stays true once the ball has left the ground; without it the ball touching the upper
            // ground would pass for a landing.
            off |= !rb.IsTouching;
            if (!rb.IsTouching) air++;
            if (off && rb.IsTouching) { before = v.Z; after = rb.Velocity.Z; down = v.Y; }
        }
        Assert.True(before > 0, "it never came down on the lower ground");
        // A landing keeps a third of the speed along the fairway; rolling on keeps nearly all of it.
        if (lands) Assert.InRange(after / before, 0.2f, 0.5f);
        else Assert.True(after / before is > 0.9f and < 1.01f, $"kept {after / before} of {before} coming down at {down} after {air} steps");
    }

    /// <summary>
    /// Notes the world's step count at each FixedUpdate, which shows whether the call came before
    /// or after the physics step it belongs to. World must be set before the first step.
    /// </summary>
    sealed class StepWatch : Component
    {
        public PhysicsWorld? World;
        public readonly List<long> StepsSeen = new();
        protected internal override void FixedUpdate() => StepsSeen.Add(World!.StepCount);
    }

    /// <summary>
    /// Frame time is saved up and spent in steps of 0.02. A frame of 0.05 gives two steps and keeps
    /// 0.01; the next 0.02 makes 0.03, hence one step and 0.01 left again. After the 1 second frame
    /// the next one must also take a single step, which shows that the surplus was not kept.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]      // 0.01 carried over to the next frame
    [InlineData(0.1f, 5)]
    [InlineData(1f, 5)]         // a stall: five steps, and the rest of the time dropped
    public void FixedSteps_AtMostFiveAFrame_EachFixedUpdateBeforeItsPhysicsStep(float frame, int steps)
    {
        var (e, world) = NewWorld();
        var watch = e.Scene.CreateObject("watch").AddComponent(new StepWatch { World = world });
        e.Step(Dt);
        long before = world.StepCount;
        // Drops what the warm-up frame recorded, so the list holds the measured frame alone.
        watch.StepsSeen.Clear();
        e.Step(frame);
        Assert.Equal(steps, world.StepCount - before);
        // FixedUpdate of each fixed step sees the physics of the steps before it only.
        Assert.Equal(Enumerable.Range(0, steps).Select(i => before + i), watch.StepsSeen);
        // The next 0.02 frame takes one step, never a backlog of the stall.
        before = world.StepCount;
        e.Step(Dt);
        Assert.Equal(1, world.StepCount - before);
    }

    /// <summary>
    /// A sleeping body is not moved by the solver, so taking its ground away has to wake it. In 30
    /// steps (0.6 seconds) a free fall covers about 1.9 units, which puts the ball well below the
    /// limit of -1.
    /// </summary>
    [Fact]
    public void RestingBall_FallsWhenItsGroundIsSwitchedOff()
    {
        var (e, _) = NewWorld();
        var ground = Ground(e, PhysicsSurface.Green);
        var rb = Ball(e, new Vector3(0, 0.2f, 0));
        e.Steps(150, Dt); // long enough to fall asleep
        Assert.InRange(rb.Transform.Position.Y, 0.17f, 0.23f);
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        e.Steps(30, Dt);
        Assert.True(rb.Transform.Position.Y < -1, $"y = {rb.Transform.Position.Y}");
        Assert.False(rb.IsTouching);
    }

    /// <summary>
    /// Gravity is zero and there is no ground, so the two assignments and the force are the sole
    /// causes of motion. The second assignment must leave nothing of the 3 units/s along x.
    /// </summary>
    [Fact]
    public void SetVelocity_ReplacesTheOld_AndAForceActsForOneStepOnly()
    {
        var (e, world) = NewWorld();
        world.Gravity = Vector3.Zero;
        var rb = Ball(e, Vector3.Zero);
        rb.Velocity = new Vector3(3, 0, 0);
        rb.Velocity = new Vector3(0, 0, 2);
        e.Step(Dt);
        Assert.Equal(new Vector3(0, 0, 2), rb.Velocity);
        rb.AddForce(new Vector3(0, 0, 0.04593f * 10));   // 10 units/s^2 for one step: +0.2 units/s
        e.Step(Dt);
        // A second step after the push: a force that was kept would bring the speed to 2.4 instead
        // of 2.2.
        e.Step(Dt);
        Assert.Equal(2.2f, rb.Velocity.Z, 4);
        // One step at 2 and two at 2.2 make 0.04 + 0.088 = 0.128. The pushed step already travels
        // at the new speed, so velocity is updated before position.
        Assert.Equal(Dt * 2 + Dt * 2.2f * 2, rb.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The push gives 500 * 0.02 = 10 units/s, the same as the assigned velocity. Thirty frames of
    /// 1/60 last half a second, so the ball covers nearly 5 units. A frame of 1/60 is shorter than
    /// a fixed step, so the push or velocity may have to wait for a later frame and must not be
    /// lost meanwhile.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    public void SleepingBall_WakesAndMoves_WhenPushedOrGivenAVelocity(bool push, float up)
    {
        var (e, _) = NewWorld();
        Ground(e, PhysicsSurface.Fairway);
        var rb = Ball(e, new Vector3(0, 0.2f, 0));
        e.Steps(150, Dt);
        Assert.True(rb.IsSleeping);
        if (push) rb.AddForce(new Vector3(0, up, 1) * 0.04593f * 500);   // 10 units/s along (and up)
        else rb.Velocity = new Vector3(0, 10 * up, 10);
        e.Steps(30, 1f / 60);   // frames without a physics step among them
        Assert.True(rb.Transform.Position.Z > 4, $"z = {rb.Transform.Position.Z}");
    }

    /// <summary>
    /// Gravity is off on the template and so on its copies, which means that a respawned ball can
    /// move only through leftover velocity, spin or force. That allows the exact comparison of
    /// positions at the end.
    /// </summary>
    [Fact]
    public void PooledBall_SpawnedAgain_StartsStill_WhateverItDidWhenReturned()
    {
        var (e, _) = NewWorld();
        var template = Ball(e, new Vector3(0, 5, 0), "template");
        template.UseGravity = false;
        template.GameObject.SetActive(false);
        var first = e.Pool.Spawn(template.GameObject).GetComponent<Rigidbody>()!;
        first.Velocity = new Vector3(7, 0, 3);
        first.AngularVelocity = new Vector3(0, 20, 0);
        first.AddForce(new Vector3(0, 0, 50));
        e.Steps(5, Dt);
        e.Pool.Return(first.GameObject);
        var again = e.Pool.Spawn(template.GameObject).GetComponent<Rigidbody>()!;
        Assert.Same(first, again);
        Assert.Equal(Vector3.Zero, again.Velocity);
        Assert.Equal(Vector3.Zero, again.AngularVelocity);
        var at = again.Transform.Position;
        e.Steps(10, Dt);
        Assert.Equal(at, again.Transform.Position);
    }

    /// <summary>
    /// The rest lengths from 30 to 90 steps each get a world of their own. The push gives 10
    /// units/s, about 4 units in 20 steps, while a push lost on falling asleep would leave the ball
    /// near z = 0.
    /// </summary>
    [Fact]
    public void BallPushedJustAsItFallsAsleep_StillMoves()
    {
        // The push lands in every step around the moment the resting ball goes to sleep.
        for (int rest = 30; rest <= 90; rest++)
        {
            var (e, _) = NewWorld();
            Ground(e, PhysicsSurface.Fairway);
            var rb = Ball(e, new Vector3(0, 0.2f, 0));
            e.Steps(rest, Dt);
            rb.AddForce(new Vector3(0, 0, 0.04593f * 500));
            e.Steps(20, Dt);
            Assert.True(rb.Transform.Position.Z > 2, $"pushed after {rest} steps: z = {rb.Transform.Position.Z}");
        }
    }

    /// <summary>
    /// BodyCount follows activity: the switched-off template has no body in the world, and neither
    /// has a returned copy. The ground has no Rigidbody and is not counted. After 10 steps at 5
    /// units/s the first copy has moved about 1 unit, while the second must not move along z, or
    /// the two would share a body.
    /// </summary>
    [Fact]
    public void PooledCopies_GetBodiesOfTheirOwn_LeaveTheWorldWhenReturned_AndComeBack()
    {
        var (e, world) = NewWorld();
        Ground(e, PhysicsSurface.Fairway);
        var template = Ball(e, new Vector3(0, 0.2f, 0), "template").GameObject;
        template.SetActive(false);
        Assert.Equal(0, world.BodyCount);

        var a = e.Pool.Spawn(template, new Vector3(1, 3, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = e.Pool.Spawn(template, new Vector3(-1, 3, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Assert.Equal(2, world.BodyCount);
        a.Velocity = new Vector3(0, 0, 5);
        e.Steps(10, Dt);
        Assert.True(a.Transform.Position.Z > 0.5f && MathF.Abs(b.Transform.Position.Z) < 1e-3f);

        e.Pool.Return(a.GameObject);
        Assert.Equal(1, world.BodyCount);
        var again = e.Pool.Spawn(template, new Vector3(5, 3, 5), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Assert.Same(a, again);
        Assert.Equal(2, world.BodyCount);
        e.Steps(100, Dt);
        Assert.InRange(again.Transform.Position.Y, 0.17f, 0.23f);
        Assert.Equal(5, again.Transform.Position.X, 2);
    }

    /// <summary>
    /// A transform written from outside must win over the body's own pose. The five steps
    /// afterwards would carry the ball back to the origin if the body had kept its old place.
    /// </summary>
    [Fact]
    public void Teleport_MovingTheTransformPutsTheBodyThere()
    {
        var (e, _) = NewWorld();
        Ground(e, PhysicsSurface.Fairway);
        var rb = Ball(e, new Vector3(0, 0.2f, 0));
        e.Steps(120, Dt);
        rb.Transform.LocalPosition = new Vector3(7, 0.2f, 9);
        e.Steps(5, Dt);
        Assert.Equal(7, rb.Transform.Position.X, 2);
        Assert.Equal(9, rb.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The velocity is set directly instead of through LaunchRolling. Stopping from 5 units/s
    /// within 9 to 13 units means an average slowing between about 1.4 and 1 units/s^2.
    /// </summary>
    [Fact]
    public void PuttOnAGreen_RollsAboutElevenUnits_AndStops()
    {
        var (e, _) = NewWorld();
        Ground(e, PhysicsSurface.Green, mesh: true);
        var rb = Ball(e, new Vector3(0, 0.2f, 0));
        e.Steps(5, Dt);
        rb.Velocity = new Vector3(0, 0, 5);
        e.Steps(600, Dt);
        Assert.InRange(rb.Transform.Position.Z, 9f, 13f);
        Assert.InRange(rb.Transform.Position.Y, 0.17f, 0.23f);
        Assert.True(rb.Velocity.Length() < 0.01f);
    }

    /// <summary>
    /// The falling ball comes down at 45 degrees and covers its 3 units in height and in z in 0.1
    /// second, so its path leads straight to the resting ball. The offset of 0.05 in x keeps the
    /// hit slightly off centre.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallLandingOnARestingBall_PassesThroughIt_UnlessBallsCollide(bool collide)
    {
        var (e, world) = NewWorld();
        world.BallsCollide = collide;
        Ground(e, PhysicsSurface.Fairway, mesh: true);
        var resting = Ball(e, new Vector3(0, 0.2f, 0), "resting");
        e.Steps(80, Dt);
        var falling = Ball(e, new Vector3(0.05f, 3, -3), "falling");
        falling.Velocity = new Vector3(0, -30, 30);
        e.Steps(300, Dt);
        Assert.InRange(resting.Transform.Position.Y, 0.15f, 0.25f);
        Assert.InRange(falling.Transform.Position.Y, 0.15f, 0.25f);
        if (!collide) Assert.Equal(0, resting.Transform.Position.Z, 3);   // not touched at all
        else Assert.NotEqual(0, resting.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Launched at 45 degrees, a ball flies v^2 / g: 900 / 10.728 is about 84 units and 6400 /
    /// 10.728 about 597, both within the mesh, which ends at 700. The longest flight takes about
    /// 10.5 of the 18 seconds simulated. The seed is fixed so that a failure can be repeated.
    /// </summary>
    [Fact]
    public void FastSteepLandings_OnAFineMesh_NeverFallThrough()
    {
        var (e, _) = NewWorld();
        // 2.5-unit cells: many edges and corners for a landing to meet.
        var g = e.Scene.CreateObject("ground");
        var v = new List<Vector3>(); var idx = new List<int>();
        for (float z = -10; z < 700; z += 2.5f)
            for (float x = -40; x < 40; x += 2.5f)
            {
                int o = v.Count;
                v.AddRange([new(x, 0, z), new(x + 2.5f, 0, z), new(x + 2.5f, 0, z + 2.5f), new(x, 0, z + 2.5f)]);
                idx.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
            }
        var m = new Mesh { Vertices = v.ToArray(), Indices = idx.ToArray() };
        m.RecalculateNormals();
        g.AddComponent(new MeshCollider { Mesh = m, Surface = PhysicsSurface.Fairway });
        var r = new Random(8);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var rb = Ball(e, new Vector3(i - 20, 0.2f, 0), "b" + i);
            float speed = 30 + (float)r.NextDouble() * 50;   // lands 80 to 600 units out, at up to 80 units/s
            rb.Velocity = Vector3.Normalize(new Vector3(0, 1, 1)) * speed;
            balls.Add(rb);
        }
        e.Steps(900, Dt);
        foreach (var b in balls) Assert.InRange(b.Transform.Position.Y, 0.15f, 0.25f);
    }

    /// <summary>
    /// Builds a flat, upward-facing grid at y = 0 with four vertices and two triangles per cell; 10
    /// by 10 cells give 400 vertices and 200 triangles. Rows are written in order of rising z, and
    /// the gradual-ground tests depend on that order to know which end joins first. The 1e-3 margin
    /// keeps rounding in the loop sums from adding an extra row.
    /// </summary>
    static Mesh Cells(float x0, float x1, float z0, float z1, float cell)
    {
        var v = new List<Vector3>(); var idx = new List<int>();
        for (float z = z0; z < z1 - 1e-3f; z += cell)
            for (float x = x0; x < x1 - 1e-3f; x += cell)
            {
                // Index of the cell's first corner. Cells do not share vertices, so neighbours
                // meet by position alone.
                int o = v.Count;
                v.AddRange([new(x, 0, z), new(x + cell, 0, z), new(x + cell, 0, z + cell), new(x, 0, z + cell)]);
                idx.AddRange([o, o + 2, o + 1, o, o + 3, o + 2]);
            }
        var m = new Mesh { Vertices = v.ToArray(), Indices = idx.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// The ball spans x from -0.1 to 0.3, so it comes down across the seam and over the overlapping
    /// mesh. It lands after about 0.6 second and is looked at after 0.8, before it sleeps. The
    /// lower limit of one pair proves that the ball itself is still being watched.
    /// </summary>
    [Fact]
    public void StillGroundMeshes_AreNeverPairedWithEachOther_AndStillHoldABall()
    {
        var (e, world) = NewWorld();
        // Two kinds of ground meeting along x = 0, and a third lying over the first (as a ring under a green).
        foreach (var (name, mesh) in new[] { ("left", Cells(-20, 0, -20, 20, 1)), ("right", Cells(0, 20, -20, 20, 1)), ("over", Cells(-20, 0, -20, 20, 2)) })
            e.Scene.CreateObject(name).AddComponent(new MeshCollider { Mesh = mesh, Surface = PhysicsSurface.Fairway });
        var rb = Ball(e, new Vector3(0.1f, 2, 0.3f));
        e.Steps(40, Dt);
        // Thousands of touching triangles; only the ball's own pairs are watched (while it is awake).
        Assert.False(rb.IsSleeping);
        Assert.InRange(world.BroadPhasePairs, 1, 16);
        e.Steps(160, Dt);
        Assert.InRange(rb.Transform.Position.Y, 0.15f, 0.25f);
    }

    /// <summary>
    /// The resting ball lies at z = 0, among the triangles that are in the world from the start, so
    /// it must be held throughout the join. The other ball is dropped at z = 680 once joining is
    /// over, onto triangles from the end of the mesh.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GradualGround_HoldsWhatRestsNearItsFirstTriangles_AndJoinsWhole_OverStepsOrAtOnce(bool atOnce)
    {
        var (e, _) = NewWorld();
        // 22,000 triangles, those at the near end first.
        var ground = e.Scene.CreateObject("ground").AddComponent(new MeshCollider { Mesh = Cells(-20, 20, -5, 690, 2.5f), Surface = PhysicsSurface.Fairway, Gradual = true });
        var resting = Ball(e, new Vector3(0, 0.2f, 0), "resting");
        Assert.True(ground.Joining);
        if (atOnce)
        {
            ground.JoinNow();
            Assert.False(ground.Joining);
        }
        // The cap makes a join that never finishes fail at the assertion below instead of hanging.
        for (int i = 0; i < 2000 && ground.Joining; i++) e.Steps(1, Dt);
        Assert.False(ground.Joining);
        var far = Ball(e, new Vector3(5, 3, 680), "far");
        e.Steps(150, Dt);
        Assert.InRange(resting.Transform.Position.Y, 0.15f, 0.25f);
        Assert.InRange(far.Transform.Position.Y, 0.15f, 0.25f);
    }

    /// <summary>
    /// JoinFirst = 0 leaves the world empty until the first step, so whichever end answers after
    /// one step shows the order in use. The probes start 5 above the ground and reach 10 down.
    /// Exactly one end may answer then, and both must after JoinNow.
    /// </summary>
    [Theory]
    [InlineData(false)]   // made when it joins
    [InlineData(true)]    // made ahead, on a worker
    public async Task GradualGround_MadeAheadNearestAPoint_JoinsFromThatPoint_InItsOwnTriangleOrder(bool ahead)
    {
        var (e, world) = NewWorld();
        // The same 22,000 triangles, near end first in the mesh; the join is to start at the far end.
        var mesh = Cells(-20, 20, -5, 690, 2.5f);
        var from = new Vector3(0, 0, 680);
        var prepared = ahead ? await Task.Run(() => MeshTriangles.Make(mesh, nearestFirst: from)) : null;
        var ground = e.Scene.CreateObject("ground").AddComponent(new MeshCollider { Mesh = mesh, Prepared = prepared, Gradual = true, JoinFirst = 0 });
        Assert.True(ground.Joining);
        Assert.Null(ground.Prepared);                                            // taken, once
        Assert.False(world.GroundBelow(from + new Vector3(0, 5, 0), 10, out _)); // nothing joined at once
        e.Steps(1, Dt);
        // One frame's share: the far end with the prepared order, the near end without.
        Assert.Equal(ahead, world.GroundBelow(from + new Vector3(0, 5, 0), 10, out _));
        Assert.Equal(!ahead, world.GroundBelow(new Vector3(0, 5, 0), 10, out _));
        ground.JoinNow();
        Assert.True(world.GroundBelow(new Vector3(0, 5, 0), 10, out _) && world.GroundBelow(from + new Vector3(0, 5, 0), 10, out _));
    }

    /// <summary>
    /// The two grounds lie 1000 units apart in x, so what is found near the origin belongs to the
    /// waiting one. Setting Waits to false resumes the join by shares; it does not complete it.
    /// </summary>
    [Fact]
    public void WaitingGround_KeepsAllButItsFirstTrianglesOutOfTheWorld_UntilLetGo_WhileOtherGroundJoins()
    {
        var (e, world) = NewWorld();
        var waiting = e.Scene.CreateObject("waiting").AddComponent(new MeshCollider { Mesh = Cells(-20, 20, -5, 690, 2.5f), Gradual = true, Waits = true });
        // Behind it on the list, ground that does not wait still joins.
        var other = e.Scene.CreateObject("other").AddComponent(new MeshCollider { Mesh = Cells(1000, 1040, -5, 300, 2.5f), Gradual = true });
        var resting = Ball(e, new Vector3(0, 0.2f, 0), "resting");
        for (int i = 0; i < 2000 && other.Joining; i++) e.Steps(1, Dt);
        Assert.False(other.Joining);
        Assert.True(waiting.Joining);
        Assert.True(world.GroundBelow(new Vector3(0, 5, 0), 10, out _));        // its first triangles hold the ball
        Assert.False(world.GroundBelow(new Vector3(5, 5, 680), 10, out _));     // the rest waits
        Assert.InRange(resting.Transform.Position.Y, 0.15f, 0.25f);

        waiting.Waits = false;
        e.Steps(1, Dt);
        Assert.True(waiting.Joining);                                          // a share a step, as any gradual ground
        for (int i = 0; i < 2000 && waiting.Joining; i++) e.Steps(1, Dt);
        Assert.False(waiting.Joining);
        var far = Ball(e, new Vector3(5, 3, 680), "far");
        e.Steps(150, Dt);
        Assert.InRange(far.Transform.Position.Y, 0.15f, 0.25f);
    }

    /// <summary>
    /// Waits is still true when JoinNow is called, so the call overrides it. The probe at z = 680
    /// looks at the end that would come last.
    /// </summary>
    [Fact]
    public void WaitingGround_JoinsWholeAtOnce_WhenItComesIntoPlay()
    {
        var (e, world) = NewWorld();
        var waiting = e.Scene.CreateObject("waiting").AddComponent(new MeshCollider { Mesh = Cells(-20, 20, -5, 690, 2.5f), Gradual = true, Waits = true });
        e.Steps(5, Dt);
        waiting.JoinNow();
        Assert.False(waiting.Joining);
        Assert.True(world.GroundBelow(new Vector3(5, 5, 680), 10, out _));
    }

    /// <summary>
    /// The prepared triangles lie around (105, 0, 105) and the collider's own mesh around the
    /// origin, so the two probes tell which set was used.
    /// </summary>
    [Fact]
    public void TrianglesMadeFromAnotherMesh_AreNotTaken_TheColliderMakesItsOwn()
    {
        var (e, world) = NewWorld();
        var other = MeshTriangles.Make(Cells(100, 110, 100, 110, 1));
        e.Scene.CreateObject("ground").AddComponent(new MeshCollider { Mesh = Cells(-5, 5, -5, 5, 1), Prepared = other });
        Assert.True(world.GroundBelow(new Vector3(0, 5, 0), 10, out _));
        Assert.False(world.GroundBelow(new Vector3(105, 5, 105), 10, out _));
    }

    /// <summary>
    /// Switching off has to end the join at once, without a step in between. After switching on
    /// again JoinNow must bring in the complete mesh, which the ball at z = 680 tests at the end
    /// that joins last.
    /// </summary>
    [Fact]
    public void GradualGround_SwitchedOffWhileJoining_StopsJoining_AndComesBackWhole()
    {
        var (e, _) = NewWorld();
        var ground = e.Scene.CreateObject("ground").AddComponent(new MeshCollider { Mesh = Cells(-20, 20, -5, 690, 2.5f), Gradual = true });
        e.Steps(2, Dt);
        ground.Enabled = false;
        Assert.False(ground.Joining);
        e.Steps(5, Dt);
        ground.Enabled = true;
        ground.JoinNow();
        var far = Ball(e, new Vector3(5, 3, 680), "far");
        e.Steps(150, Dt);
        Assert.InRange(far.Transform.Position.Y, 0.15f, 0.25f);
    }

    /// <summary>
    /// Plays eight launches in a new world and returns the positions after 400 steps. The random
    /// numbers are drawn in a fixed order, x, y and z ball by ball, so equal seeds give equal
    /// launches.
    /// </summary>
    static List<Vector3> Shots(int seed)
    {
        var (e, _) = NewWorld();
        Ground(e, PhysicsSurface.Fairway, mesh: true);
        var r = new Random(seed);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            var rb = Ball(e, new Vector3(i * 0.3f, 0.2f, 0), "b" + i);
            rb.Velocity = new Vector3((float)r.NextDouble() - 0.5f, 10 + (float)r.NextDouble() * 10, 15 + (float)r.NextDouble() * 20);
            balls.Add(rb);
        }
        e.Steps(400, Dt);
        return balls.Select(b => b.Transform.Position).ToList();
    }

    /// <summary>
    /// Comparing bits allows no tolerance: a difference in the last place fails, and so would 0
    /// against -0. A change that makes the order of solving vary between runs would show up here.
    /// </summary>
    [Fact]
    public void SameHistory_GivesTheSameRestingPlaces_BitForBit()
    {
        var a = Shots(3);
        var b = Shots(3);
        Assert.Equal(a.Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Z))),
                     b.Select(p => (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Z))));
    }
}
