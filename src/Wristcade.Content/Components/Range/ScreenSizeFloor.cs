using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Range;

/// <summary>
/// Keeps a small thing visible from far away, as range software draws its balls: it grows so that it
/// never looks smaller than <see cref="MinPixels"/> across in <see cref="Camera"/>'s picture.
/// </summary>
public sealed class ScreenSizeFloor : Component
{
    public Camera? Camera;
    public float Radius = 0.14f;
    public float MinPixels = 6;

    protected override void LateUpdate()
    {
        if (Camera == null) return;
        float d = Vector3.Distance(Camera.Transform.Position, Transform.Position);
        float tan = MathF.Tan(Camera.FieldOfView * Mathx.Deg2Rad / 2);
        float pixels = 2 * Radius * Camera.TargetSize.Height / MathF.Max(1e-3f, 2 * d * tan);
        float s = pixels >= MinPixels ? 1 : MinPixels / MathF.Max(1e-3f, pixels);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
