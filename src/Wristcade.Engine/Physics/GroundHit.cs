using System.Numerics;

namespace Wristcade.Engine.Physics;

/// <summary>Fixed ground met by <see cref="PhysicsWorld.GroundBelow"/>: the point, the surface's normal there, the collider.</summary>
public readonly record struct GroundHit(Vector3 Point, Vector3 Normal, Collider Collider)
{
    public PhysicsSurface Surface => Collider.Surface;
}
