using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Physics;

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
