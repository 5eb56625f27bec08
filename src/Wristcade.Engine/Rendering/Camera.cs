using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Rendering;

/// <summary>A camera: perspective with a field of view in degrees, drawn in depth order.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1);

    /// <summary>Haze toward <see cref="ClearColor"/> with distance, per world unit (0 for none).</summary>
    public float FogDensity { get; set; }

    /// <summary>Whether the target is cleared before drawing (false draws over lower cameras).</summary>
    public bool ClearsTarget { get; set; } = true;

    /// <summary>Cameras draw from low to high depth.</summary>
    public float Depth { get; set; }

    /// <summary>Draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Only objects whose layer bit is set here are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Shows the view mirrored left to right (a left-handed player's side of the ball); points and picks follow.</summary>
    public bool MirrorX { get; set; }

    /// <summary>
    /// Moves the picture across the view without turning the camera, in halves of the view (0.2 moves
    /// it up a tenth of the height): room below a stage for the texts over it. Points and picks follow.
    /// </summary>
    public Vector2 LensShift { get; set; }

    /// <summary>Parallel projection instead of perspective; <see cref="OrthographicSize"/> is half the view height in world units.</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Pixel size of what this camera draws into: its texture, else the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture is { IsReleased: false } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    public float Aspect { get { var (w, h) = TargetSize; return w / (float)Math.Max(1, h); } }

    /// <summary>World to camera space (x right, y up, z forward), System.Numerics row-vector form.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>
    /// Camera space (looking along +z) to clip space with depth -1..1 (OpenGL style). The z flip that
    /// turns the scene's left-handed axes into the right-handed ones of clip space lives here.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = MathF.Max(1e-4f, NearClip), far = MathF.Max(near * 1.001f, FarClip);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1;
        var flip = Matrix4x4.CreateScale(MirrorX ? -1 : 1, 1, -1);
        if (Orthographic)
        {
            // OpenGL's depth runs -1..1 from near to far. The library's parallel projection maps depth to
            // 0..1, which leaves what lies behind the camera inside the clip range (no divide culls it).
            float h = MathF.Max(1e-4f, OrthographicSize) * 2;
            var m = Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
            m.M33 = -2 / (far - near);
            m.M43 = -(far + near) / (far - near);
            return Shifted(flip * m);
        }
        float fov = Math.Clamp(FieldOfView, 0.1f, 179f) * Mathx.Deg2Rad;
        return Shifted(flip * Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far));
    }

    // Clip x and y move by the shift times w, so the picture moves by the shift in view halves.
    Matrix4x4 Shifted(Matrix4x4 m)
    {
        if (LensShift == Vector2.Zero) return m;
        var shift = Matrix4x4.Identity;
        shift.M41 = LensShift.X;
        shift.M42 = LensShift.Y;
        return m * shift;
    }

    /// <summary>
    /// Pixel position in the target (bottom-left origin, y up) of a world point; z is the distance in
    /// front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = TargetSize;
        var local = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix(w / (float)h));
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1) * 0.5f * w, (ny + 1) * 0.5f * h, local.Z);
    }

    /// <summary>The world ray through a pixel of the target (bottom-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var (w, h) = TargetSize;
        float nx = pixel.X / w * 2 - 1 - LensShift.X, ny = pixel.Y / h * 2 - 1 - LensShift.Y;
        if (MirrorX) nx = -nx;
        var toWorld = Transform.LocalToWorld;
        if (Orthographic)
        {
            float hh = OrthographicSize, hw = hh * w / h;
            var o = Vector3.Transform(new Vector3(nx * hw, ny * hh, NearClip), toWorld);
            return (o, Vector3.Normalize(Transform.Forward));
        }
        float t = MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * Mathx.Deg2Rad / 2);
        var dirLocal = new Vector3(nx * t * w / h, ny * t, 1);
        var dir = Vector3.Normalize(Vector3.TransformNormal(dirLocal, toWorld));
        return (Transform.Position, dir);
    }
}
