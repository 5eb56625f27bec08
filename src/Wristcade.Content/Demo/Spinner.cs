using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Demo;

/// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
public sealed class Spinner : Component
{
    public Vector3 Speed { get; set; } = new(0, 45, 0);

    protected override void Update()
    {
        var d = Speed * Time.DeltaTime * Mathx.Deg2Rad;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z) * Transform.LocalRotation;
    }
}
