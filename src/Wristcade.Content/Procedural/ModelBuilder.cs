/*
 * Gathers transformed copies of meshes in parallel lists and turns them into a single mesh. Each
 * Add appends one part and returns the builder, so calls chain, and Build copies the lists into
 * arrays. Nothing is cleared, so a later Build still includes the earlier parts.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Procedural;

/// <summary>
/// Places coloured parts and merges them into one mesh with vertex colours (drawn with a white
/// material). Parts are given by position, Euler rotation in degrees and scale, as a scene would.
/// </summary>
public sealed class ModelBuilder(string name)
{
    readonly List<Vector3> _v = new(), _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    /// <summary>
    /// Row vectors meet the leftmost matrix first: scale, then rotation, then translation.
    /// </summary>
    public ModelBuilder Add(Mesh part, Color color, Vector3 position, Vector3? euler = null, Vector3? scale = null) =>
        Add(part, color, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathx.FromEuler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position));

    public ModelBuilder Add(Mesh part, Color color, Matrix4x4 m)
    {
        // Part indices count from zero, so they shift by the vertices already stored: after 24
        // vertices, index 2 becomes 26.
        int o = _v.Count;
        Matrix4x4.Invert(m, out var inv);
        // The inverse transpose keeps normals perpendicular to surfaces under uneven scale.
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(part.Vertices[i], m));
            var n = i < part.Normals.Length ? Vector3.TransformNormal(part.Normals[i], nm) : Vector3.UnitY;
            // NaN from a singular matrix fails this comparison too, giving up.
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < part.Uvs.Length ? part.Uvs[i] : default);
            _c.Add(i < part.Colors.Length ? part.Colors[i] * color : color);
        }
        for (int i = 0; i + 2 < part.Indices.Length; i += 3)
        {
            _i.Add(o + part.Indices[i]);
            // Mirroring, as with scale (-1, 1, 1), reverses winding; swapping two corners restores
            // it.
            if (mirrored) { _i.Add(o + part.Indices[i + 2]); _i.Add(o + part.Indices[i + 1]); }
            else { _i.Add(o + part.Indices[i + 1]); _i.Add(o + part.Indices[i + 2]); }
        }
        return this;
    }

    public Mesh Build() => new()
    {
        Name = name,
        Vertices = _v.ToArray(),
        Normals = _n.ToArray(),
        Uvs = _uv.ToArray(),
        Colors = _c.ToArray(),
        Indices = _i.ToArray(),
    };
}
