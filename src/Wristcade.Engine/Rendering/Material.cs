using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Rendering;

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
