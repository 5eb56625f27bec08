using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// Lies behind everything else in view (a sky dome): drawn after the other opaque meshes, so the
    /// pixels they cover are not filled twice.
    /// </summary>
    public bool Backdrop { get; set; }
}
