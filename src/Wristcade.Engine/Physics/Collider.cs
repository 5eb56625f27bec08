using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Physics;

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
