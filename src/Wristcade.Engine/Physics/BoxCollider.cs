using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Physics;

/// <summary>A box centred on the object, turned with it; <see cref="Size"/> is scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldSize => Vector3.Abs(Size * Transform.LossyScale);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rot = Transform.Rotation;
        var centre = Transform.Position;
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rot));
        var h = WorldSize / 2;
        var clamped = Vector3.Clamp(local, -h, h);
        return centre + Vector3.Transform(clamped, rot);
    }
}
