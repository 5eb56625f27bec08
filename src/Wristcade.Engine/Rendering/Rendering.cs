using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Rendering;

/// <summary>Triangle geometry in local space: positions, normals, optional colours and UVs, counter-clockwise front faces.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public int[] Indices { get; set; } = [];

    /// <summary>Bumped on every change so a renderer knows to upload again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Host-side handle (GPU buffers); the engine never reads it.</summary>
    public object? HostData { get; set; }

    (Vector3 Center, float Radius) _bounds;
    int _boundsVersion = -1;

    /// <summary>A sphere in local space around every vertex (centre of the box around them); kept until the mesh changes.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (_boundsVersion == Version) return _bounds;
            if (Vertices.Length == 0) _bounds = (Vector3.Zero, 0);
            else
            {
                Vector3 min = Vertices[0], max = Vertices[0];
                foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                var c = (min + max) / 2;
                float r2 = 0;
                foreach (var v in Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
                _bounds = (c, MathF.Sqrt(r2));
            }
            _boundsVersion = Version;
            return _bounds;
        }
    }

    /// <summary>Smooth normals from the triangles (area-weighted); marks the mesh changed.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}

/// <summary>How a material is drawn: a shader name and named properties passed as uniforms.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string shader = "Standard") => Shader = shader;

    public string Name { get; set; } = "material";
    public string Shader { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Emission added to the lit colour (0 for none).</summary>
    public Color Emission { get; set; } = Color.Clear;

    /// <summary>Drawn without lighting (flat colour).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both sides of each triangle are drawn (thin things such as leaves and blades of grass).</summary>
    public bool DoubleSided { get; set; }

    public Picture? Texture { get; set; }

    public PropertyTable<float> Floats => new(_floats);
    public PropertyTable<Vector4> Vectors => new(_vectors);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>A colour property, kept as a 4-vector (r, g, b, a).</summary>
    public void SetColor(string name, Color c) => _vectors[name] = new Vector4(c.R, c.G, c.B, c.A);
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    /// <summary>A copy with its own properties.</summary>
    public Material Clone()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, Emission = Emission, Unlit = Unlit, DoubleSided = DoubleSided, Texture = Texture };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        return m;
    }
}

/// <summary>
/// A material's named properties, read-only. A renderer sets them every draw: enumerating them
/// through <see cref="GetEnumerator"/> allocates nothing, where a read-only dictionary interface would.
/// </summary>
public readonly struct PropertyTable<T>(Dictionary<string, T> table) : IEnumerable<KeyValuePair<string, T>>
{
    public int Count => table.Count;
    public T this[string name] => table[name];
    public bool ContainsKey(string name) => table.ContainsKey(name);
    public bool TryGetValue(string name, out T value) => table.TryGetValue(name, out value!);
    public Dictionary<string, T>.Enumerator GetEnumerator() => table.GetEnumerator();
    IEnumerator<KeyValuePair<string, T>> IEnumerable<KeyValuePair<string, T>>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}

/// <summary>An off-screen picture that cameras draw into and raw images show.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>0 for no depth buffer; 16 or 24 otherwise.</summary>
    public int DepthBits { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Host-side handle; released with the texture.</summary>
    public object? HostData { get; set; }

    /// <summary>Raised once when released, so the host frees its copy.</summary>
    public event Action<RenderTexture>? ReleasedEvent;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        ReleasedEvent?.Invoke(this);
    }
}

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

/// <summary>Which way a line's width runs.</summary>
public enum LineAlignment
{
    /// <summary>A strip turned toward the camera: the same width from every side.</summary>
    View,
    /// <summary>A band lying flat: its width runs level, across the line (an aim line over the ground).</summary>
    Ground,
}

/// <summary>
/// A straight line between two points, drawn in the 3D view with a width in world units. Points are
/// in the object's local space unless <see cref="UseWorldSpace"/>.
/// </summary>
public sealed class LineRenderer : Component
{
    public Vector3 StartPoint { get; set; }
    public Vector3 EndPoint { get; set; }
    public bool UseWorldSpace { get; set; }
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public int PositionCount => 2;

    /// <summary>Sets point 0 (start) or 1 (end).</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if (index == 0) StartPoint = point;
        else if (index == 1) EndPoint = point;
        else throw new ArgumentOutOfRangeException(nameof(index), "a line has points 0 and 1");
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => StartPoint,
        1 => EndPoint,
        _ => throw new ArgumentOutOfRangeException(nameof(index), "a line has points 0 and 1"),
    };

    /// <summary>The two points in world space.</summary>
    public (Vector3 Start, Vector3 End) WorldPoints =>
        UseWorldSpace ? (StartPoint, EndPoint)
                      : (Transform.TransformPoint(StartPoint), Transform.TransformPoint(EndPoint));
}
