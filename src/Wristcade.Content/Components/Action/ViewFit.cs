using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Action;

/// <summary>
/// Keeps one stage in frame whatever the window's shape. On narrow (portrait) screens the vertical
/// field of view grows until <see cref="HalfWidth"/> world units either side of the centre fit at
/// <see cref="Distance"/>, and never drops below <see cref="MinFieldOfView"/>. On wide screens that
/// view would show the neighbouring stages beside this one, so the camera steps back and narrows
/// its view until no more than <see cref="StageHalfWidth"/> either side shows at the backdrop, while
/// at least <see cref="MinHalfHeight"/> above and below the look-at point stays in view at the stage's
/// centre. <see cref="CameraDistance"/> is where the camera then stands (read by <see cref="FollowStage"/>).
/// </summary>
public sealed class ViewFit : Component
{
    public float HalfWidth = 2.4f;
    public float Distance = 8.6f;
    public float MinFieldOfView = 40;
    /// <summary>Half the width of one stage at its backdrop, less a margin, in world units.</summary>
    public float StageHalfWidth = 4.9f;
    /// <summary>From the stage's centre to its backdrop, in world units.</summary>
    public float BackdropDepth = StageRoom.FloorFar;
    public float MinHalfHeight = 2f;
    /// <summary>
    /// On wide screens the stage is lifted this much (in halves of the view) and the view grows by as
    /// much, so the caption and the page dots along the bottom lie over the floor, not over the stage.
    /// </summary>
    public float WideLift = 0.26f;
    /// <summary>The farthest the camera steps back on very wide screens, in world units.</summary>
    public float MaxDistance = 40;

    /// <summary>From the camera to the stage's centre, as fitted this frame.</summary>
    public float CameraDistance { get; private set; }

    Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        CameraDistance = Distance;
    }

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float a = MathF.Max(0.05f, aspect);
        float fov = MathF.Max(MinFieldOfView, 2 * MathF.Atan(HalfWidth / Distance / a) * Mathx.Rad2Deg);
        float distance = Distance;
        float halfTan = MathF.Tan(fov / 2 * Mathx.Deg2Rad);
        bool wide = aspect > 1;
        float minHalfHeight = wide ? MinHalfHeight * (1 + WideLift) : MinHalfHeight;
        _camera.LensShift = new System.Numerics.Vector2(0, wide ? WideLift : 0);
        if (halfTan * a * (distance + BackdropDepth) > StageHalfWidth)
        {
            // Far enough back that the centre keeps its height in view inside the stage's width.
            float room = StageHalfWidth - a * minHalfHeight;
            float needed = room > 0 ? BackdropDepth * a * minHalfHeight / room : MaxDistance;
            distance = Math.Clamp(needed, Distance, MaxDistance);
            halfTan = StageHalfWidth / (a * (distance + BackdropDepth));
            fov = 2 * MathF.Atan(halfTan) * Mathx.Rad2Deg;
        }
        _camera.FieldOfView = fov;
        CameraDistance = distance;
    }
}
