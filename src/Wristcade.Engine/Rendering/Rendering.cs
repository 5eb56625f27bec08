using System.Numerics;

namespace Wristcade.Engine;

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

    public Picture? Texture { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>A copy with its own properties.</summary>
    public Material Clone()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, Emission = Emission, Unlit = Unlit, Texture = Texture };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        return m;
    }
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

    /// <summary>Whether the target is cleared before drawing (false draws over lower cameras).</summary>
    public bool ClearsTarget { get; set; } = true;

    /// <summary>Cameras draw from low to high depth.</summary>
    public float Depth { get; set; }

    /// <summary>Draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Only objects whose layer bit is set here are drawn.</summary>
    public int CullingMask { get; set; } = -1;
}

/// <summary>A directional or ambient light; the renderer uses the first of each.</summary>
public sealed class Light : Component
{
    public bool Directional { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f, 1);
}
