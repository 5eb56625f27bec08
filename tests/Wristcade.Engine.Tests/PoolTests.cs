/*
 * Checks how the engine's object pool makes, places, takes back and reuses copies of a template.
 * Setup gives a switched-off template carrying an Effect, which counts its own lifecycle calls.
 * Tests spawn copies from it, return them at once or after a delay of game time, and read the
 * counts, the active state and the pool's own records. Delayed returns need the engine to be
 * stepped; the others take effect within the call.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Tests;

public class PoolTests
{
    /// <summary>
    /// The counters belong to the instance and are not reset, so after reuse they show the whole
    /// life of one copy.
    /// </summary>
    sealed class Effect : Component, IPoolable
    {
        public int Awakes, Enables, Spawned, Returned;
        public Vector3 PositionAtEnable;
        protected internal override void Awake() => Awakes++;
        /// <summary>
        /// The position is stored here because a later reading could not tell whether the copy was
        /// placed before or after it was enabled.
        /// </summary>
        protected internal override void OnEnable() { Enables++; PositionAtEnable = Transform.Position; }
        public void OnSpawned() => Spawned++;
        public void OnReturned() => Returned++;
    }

    static (GameEngine e, GameObject template) Setup()
    {
        var (e, _) = CoreKit.New();
        var template = e.Scene.CreateObject("effect");
        template.SetActive(false); // a template that never runs itself
        template.AddComponent<Effect>();
        return (e, template);
    }

    [Fact]
    public void ReturnedObject_IsHidden_AndReusedByTheNextSpawn()
    {
        var (e, template) = Setup();
        var first = e.Pool.Spawn(template);
        Assert.True(first.ActiveInHierarchy);
        e.Pool.Return(first);
        e.Pool.Return(first); // a second return does nothing
        Assert.False(first.ActiveSelf);

        var again = e.Pool.Spawn(template);
        var other = e.Pool.Spawn(template);
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(2, e.Pool.MadeCount(template));
        var fx = again.GetComponent<Effect>()!;
        // Awake ran once although the copy was spawned twice, since reuse enables it again without
        // waking it anew. Returned is 1 because the second Return was ignored.
        Assert.Equal((1, 2, 2, 1), (fx.Awakes, fx.Enables, fx.Spawned, fx.Returned));
    }

    /// <summary>
    /// Under a parent the template's local offset is kept: (1, 0, 0) below (0, 5, 0) gives (1, 5,
    /// 0). With a world pose the offset is replaced.
    /// </summary>
    [Fact]
    public void Spawn_PlacesUnderParent_OrAtAWorldPose_BeforeTheCopyWakes()
    {
        var (e, template) = Setup();
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = e.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);

        var under = e.Pool.Spawn(template, parent);
        Assert.Same(parent, under.Parent);
        Assert.Equal(new Vector3(1, 5, 0), under.Transform.Position);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var at = e.Pool.Spawn(template, new Vector3(3, 2, 1), rot);
        Assert.Null(at.Parent);
        Assert.Equal(new Vector3(3, 2, 1), at.Transform.Position);
        Assert.Equal(new Vector3(3, 2, 1), at.GetComponent<Effect>()!.PositionAtEnable);
        Assert.True(Quaternion.Dot(rot, at.Transform.Rotation) > 0.9999f);
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// Nine frames of 0.5 make 4.5 seconds, and the tenth reaches exactly 5, which already counts
    /// as passed.
    /// </summary>
    [Fact]
    public void DelayedReturn_HappensWhenItsGameTimeHasPassed()
    {
        var (e, template) = Setup();
        var o = e.Pool.Spawn(template);
        e.Pool.Return(o, 5);
        e.Steps(9, 0.5f);
        Assert.True(e.Pool.IsSpawned(o));
        e.Step(0.5f);
        Assert.False(e.Pool.IsSpawned(o));
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// The delayed return falls due at 1 second, but the object is returned by hand at 0.5 and
    /// spawned again. Four more frames pass the due time, so the old request must have lapsed with
    /// the first use.
    /// </summary>
    [Fact]
    public void DelayedReturn_DoesNotTakeBackAnObjectThatWasSpawnedAgain()
    {
        var (e, template) = Setup();
        var o = e.Pool.Spawn(template);
        e.Pool.Return(o, 1);
        e.Step(0.5f);
        e.Pool.Return(o);
        var again = e.Pool.Spawn(template);
        Assert.Same(o, again);
        e.Steps(4, 0.5f);
        Assert.True(e.Pool.IsSpawned(o));
        Assert.True(o.ActiveInHierarchy);
    }

    /// <summary>
    /// The object has no template to be kept under, so it is destroyed within the call.
    /// </summary>
    [Fact]
    public void ReturningAnObjectThePoolDidNotMake_DestroysIt()
    {
        var (e, _) = Setup();
        var stray = e.Scene.CreateObject("stray");
        e.Pool.Return(stray);
        Assert.True(stray.IsDestroyed);
    }
}
