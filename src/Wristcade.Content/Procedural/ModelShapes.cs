using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Procedural;

/// <summary>
/// More shapes for the game models (capsules, lathed profiles, rounded boxes, tubes) and a builder
/// that merges placed, coloured parts into one mesh with vertex colours, so a static model is one draw.
/// </summary>
public static class ModelShapes
{
    /// <summary>A capsule along y: a cylinder of <paramref name="height"/> between its two half-spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 1, int rings = 8, int segments = 24, string name = "capsule")
    {
        // A lathe of a half circle, a straight side and another half circle.
        var prof = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            prof.Add(new Vector2(MathF.Cos(a) * radius, -height / 2 + MathF.Sin(a) * radius));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            prof.Add(new Vector2(MathF.Cos(a) * radius, height / 2 + MathF.Sin(a) * radius));
        }
        return Lathe(prof, segments, name, smooth: true);
    }

    /// <summary>
    /// Turns a profile (x = radius, y = height, from bottom to top) around the y axis. Points with
    /// radius 0 close the shape; <paramref name="smooth"/> shares normals between profile segments.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, string name = "lathe", bool smooth = true)
    {
        var b = new MeshBuilder(name);
        int n = profile.Count;
        // Profile normals (2D, pointing outward): per segment, or averaged per point when smooth.
        var segN = new Vector2[n - 1];
        for (int i = 0; i < n - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            var nn = new Vector2(d.Y, -d.X);
            segN[i] = nn.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(nn);
        }
        for (int i = 0; i < n - 1; i++)
        {
            Vector2 n0, n1;
            if (smooth)
            {
                n0 = i > 0 ? Vector2.Normalize(segN[i - 1] + segN[i]) : segN[i];
                n1 = i < n - 2 ? Vector2.Normalize(segN[i] + segN[i + 1]) : segN[i];
            }
            else n0 = n1 = segN[i];
            int start = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                var p0 = profile[i]; var p1 = profile[i + 1];
                b.Add(new Vector3(p0.X * c, p0.Y, p0.X * sn), Vector3.Normalize(new Vector3(n0.X * c, n0.Y, n0.X * sn)), new Vector2(s / (float)segments, i / (float)(n - 1)));
                b.Add(new Vector3(p1.X * c, p1.Y, p1.X * sn), Vector3.Normalize(new Vector3(n1.X * c, n1.Y, n1.X * sn)), new Vector2(s / (float)segments, (i + 1) / (float)(n - 1)));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                b.Quad(a, a + 2, a + 3, a + 1);
            }
        }
        return b.Build();
    }

    /// <summary>A box with rounded edges (radius <paramref name="r"/>), smooth-shaded at the rounds.</summary>
    public static Mesh RoundedBox(Vector3 size, float r, int steps = 4, string name = "rounded-box")
    {
        // A sphere cut into eight corner pieces that are pushed out to the box's inner corners; the
        // rows and columns where two pieces meet are doubled, so the flat faces span between them.
        r = MathF.Min(r, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2);
        var inner = size / 2 - new Vector3(r);
        steps = Math.Max(1, steps);
        var b = new MeshBuilder(name);
        int rows = 2 * (steps + 1), cols = 4 * (steps + 1);
        for (int i = 0; i < rows; i++)
        {
            bool top = i <= steps;
            float theta = MathF.PI / 2 * (top ? i / (float)steps : 1 + (i - steps - 1) / (float)steps);
            for (int j = 0; j < cols; j++)
            {
                int q = j / (steps + 1), k = j % (steps + 1);
                float phi = MathF.PI / 2 * (q + k / (float)steps);
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var corner = new Vector3(q is 0 or 3 ? inner.X : -inner.X, top ? inner.Y : -inner.Y, q is 0 or 1 ? inner.Z : -inner.Z);
                b.Add(corner + n * r, n, new Vector2(j / (float)cols, i / (float)rows));
            }
        }
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < cols; j++)
            {
                int j1 = (j + 1) % cols;
                b.Quad(i * cols + j, i * cols + j1, (i + 1) * cols + j1, (i + 1) * cols + j);
            }
        // The flat top and bottom between the four corner pieces.
        int last = (rows - 1) * cols, s1 = steps + 1;
        b.Quad(0, s1, 2 * s1, 3 * s1);
        b.Quad(last, last + s1, last + 2 * s1, last + 3 * s1);
        return b.Build();
    }

    /// <summary>A tube of radius <paramref name="radius"/> along a path of points.</summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 12, string name = "tube", Func<float, float>? radiusAt = null)
    {
        var b = new MeshBuilder(name);
        var up = Vector3.UnitY;
        for (int i = 0; i < path.Count; i++)
        {
            var t = Vector3.Normalize(path[Math.Min(path.Count - 1, i + 1)] - path[Math.Max(0, i - 1)]);
            if (MathF.Abs(Vector3.Dot(t, up)) > 0.95f) up = Vector3.UnitX;
            var nx = Vector3.Normalize(Vector3.Cross(up, t));
            var ny = Vector3.Cross(t, nx);
            up = ny;
            float r = radius * (radiusAt?.Invoke(i / (float)Math.Max(1, path.Count - 1)) ?? 1);
            for (int s = 0; s <= sides; s++)
            {
                float a = 2 * MathF.PI * s / sides;
                var n = nx * MathF.Cos(a) + ny * MathF.Sin(a);
                b.Add(path[i] + n * r, n, new Vector2(s / (float)sides, i / (float)Math.Max(1, path.Count - 1)));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < path.Count - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = i * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    /// <summary>A flat disc facing up (+y), both sides.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32, string name = "disc")
    {
        var b = new MeshBuilder(name);
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int c = b.Count;
            b.Add(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            for (int s = 0; s < segments; s++) b.Tri(c, c + 1 + s, c + 2 + s);
        }
        return b.Build();
    }

    /// <summary>A flat quad in x-y facing -z (toward a camera that looks along +z), both sides.</summary>
    public static Mesh Quad(float width = 1, float height = 1, string name = "quad")
    {
        var b = new MeshBuilder(name);
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int i = b.Count;
            b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 1));
            b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 1));
            b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 0));
            b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 0));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        return b.Build();
    }
}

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

    public ModelBuilder Add(Mesh part, Color color, Vector3 position, Vector3? euler = null, Vector3? scale = null) =>
        Add(part, color, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathx.FromEuler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position));

    public ModelBuilder Add(Mesh part, Color color, Matrix4x4 m)
    {
        int o = _v.Count;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(part.Vertices[i], m));
            var n = i < part.Normals.Length ? Vector3.TransformNormal(part.Normals[i], nm) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < part.Uvs.Length ? part.Uvs[i] : default);
            _c.Add(i < part.Colors.Length ? part.Colors[i] * color : color);
        }
        for (int i = 0; i + 2 < part.Indices.Length; i += 3)
        {
            _i.Add(o + part.Indices[i]);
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
