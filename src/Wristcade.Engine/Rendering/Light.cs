using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Rendering;

/// <summary>
/// A directional light (it shines along its object's forward axis) with the scene's ambient colour;
/// the renderer uses the first shown one.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    public bool Directional { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f, 1);
}
