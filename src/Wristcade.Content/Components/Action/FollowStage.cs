using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Action;

/// <summary>
/// Frames the carousel entry in front of the camera: each entry has its own camera height and
/// look-at height, and between entries (while the carousel moves) the camera blends between the
/// two nearest, following the carousel's x. Entry i stands at x = -<see cref="Spacing"/> i.
/// </summary>
public sealed class FollowStage : Component
{
    public GameObject? Carousel;
    public float Spacing = 10;
    public float Distance = 8.6f;
    /// <summary>When set, the camera stands as far back as it fits the window (<see cref="ViewFit.CameraDistance"/>).</summary>
    public ViewFit? Fit;
    /// <summary>Per entry: (camera height, look-at height).</summary>
    public Vector2[] Framing = [];

    protected override void LateUpdate()
    {
        if (Carousel == null || Framing.Length == 0) return;
        float f = Math.Clamp(-Carousel.Transform.Position.X / Spacing, 0, Framing.Length - 1);
        int i = Math.Min((int)f, Framing.Length - 2 < 0 ? 0 : Framing.Length - 2);
        var h = Framing.Length == 1 ? Framing[0] : Vector2.Lerp(Framing[i], Framing[i + 1], f - i);
        Transform.LocalPosition = new Vector3(0, h.X, -(Fit?.CameraDistance ?? Distance));
        Transform.LookAt(new Vector3(0, h.Y, 0));
    }
}
