using Wristcade.Engine;

namespace Wristcade.Content.Action;

/// <summary>
/// Keeps a stage in frame whatever the window's shape: the vertical field of view grows on narrow
/// (portrait) screens until <see cref="HalfWidth"/> world units either side of the centre fit at
/// <see cref="Distance"/>, and never drops below <see cref="MinFieldOfView"/>.
/// </summary>
public sealed class ViewFit : Component
{
    public float HalfWidth = 2.4f;
    public float Distance = 8.6f;
    public float MinFieldOfView = 40;

    Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float needed = 2 * MathF.Atan(HalfWidth / Distance / MathF.Max(0.05f, aspect)) * Mathx.Rad2Deg;
        _camera.FieldOfView = MathF.Max(MinFieldOfView, needed);
    }
}
