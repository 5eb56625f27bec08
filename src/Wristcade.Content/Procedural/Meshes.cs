/*
 * Each shape fills a MeshBuilder with vertices, links neighbours by index and returns the built
 * mesh. Triangle order matters little here, because MeshBuilder.Tri turns each one by its vertex
 * normals; a wrong normal would therefore flip faces as well as spoil the light. Round shapes
 * repeat their first column of vertices at the end, so the texture can run to 1 instead of jumping
 * back to 0. Cylinder and Cone both go through Frustum, which closes its ends with Cap.
 */
using System.Numerics;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Procedural;

/// <summary>
/// Meshes made in code, centred on the origin, with outward normals, UVs and counter-clockwise front
/// faces (seen from outside).
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given size; each face has its own vertices so edges stay sharp.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2;
        var b = new MeshBuilder(name);
        // The axes are multiplied by the half size part by part, so each picks out its own
        // dimension: for a size of (2, 4, 6), the +x face has its centre at (1, 0, 0) and reaches
        // 3 along z and 2 along y.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u x v = n, so (-u-v, u-v, u+v, -u+v) runs counter-clockwise seen from outside.
            var c = n * h; var du = u * h; var dv = v * h;
            // Taken before the four vertices are added, so it is the index of the first.
            int i = b.Count;
            b.Add(c - du - dv, n, new Vector2(0, 1)); b.Add(c + du - dv, n, new Vector2(1, 1));
            b.Add(c + du + dv, n, new Vector2(1, 0)); b.Add(c - du + dv, n, new Vector2(0, 0));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Box(float size = 1) => Box(new Vector3(size));

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 24, int segments = 36, string name = "sphere")
    {
        // Fewer than three rings or segments would enclose no volume, so smaller counts are
        // raised.
        rings = Math.Max(3, rings); segments = Math.Max(3, segments);
        var b = new MeshBuilder(name);
        // Both loops include their end value: 24 rings and 36 segments give 25 x 37 = 925
        // vertices.
        for (int r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole to pi at the bottom one.
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                // Has length 1, so it serves as the normal and, times the radius, as the position.
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                // All vertices of a pole's row share one point, so the cells touching a pole get
                // one triangle and the others two.
                if (r > 0) b.Tri(a, a + 1, a + row);
                if (r < rings - 1) b.Tri(a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    /// <summary>An upright cylinder (along y) with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1, int segments = 36, string name = "cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>An upright cone (along y), apex up, with a base cap.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1, int segments = 36, string name = "cone") =>
        Frustum(radius, 0, height, segments, name);

    static Mesh Frustum(float r0, float r1, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder(name);
        float y0 = -height / 2, y1 = height / 2;
        // Side normals lean by the slope of the side.
        float slope = (r0 - r1) / MathF.Max(1e-6f, height);
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            // Bottom and top vertices alternate, so column s has its bottom at 2s and its top at
            // 2s + 1.
            b.Add(dir * r0 + new Vector3(0, y0, 0), n, new Vector2(s / (float)segments, 1));
            b.Add(dir * r1 + new Vector3(0, y1, 0), n, new Vector2(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            // On a cone both top corners meet at the apex, so Tri drops the first half of the quad
            // and keeps the second.
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        // Caps add their own vertices, since the rim needs a straight up or down normal here and a
        // sideways one on the side.
        Cap(b, r0, y0, -1, segments);
        if (r1 > 0) Cap(b, r1, y1, 1, segments);
        return b.Build();
    }

    static void Cap(MeshBuilder b, float r, float y, int side, int segments)
    {
        var n = new Vector3(0, side, 0);
        int centre = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n, new Vector2(0.5f + MathF.Cos(phi) / 2, 0.5f + MathF.Sin(phi) / 2));
        }
        // A fan around the centre, in the same order for both caps; Tri turns it to match the
        // normal.
        for (int s = 0; s < segments; s++) b.Tri(centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>A ring around the y axis: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> its radius.</summary>
    public static Mesh Torus(float radius = 0.4f, float tube = 0.15f, int segments = 48, int sides = 20, string name = "torus")
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var b = new MeshBuilder(name);
        for (int s = 0; s <= segments; s++)
        {
            float u = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int t = 0; t <= sides; t++)
            {
                float v = 2 * MathF.PI * t / sides;
                // At v = 0 this points away from the y axis, at a quarter turn straight up.
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Add(dir * radius + n * tube, n, new Vector2(s / (float)segments, t / (float)sides));
            }
        }
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < sides; t++)
            {
                int a = s * row + t;
                // Joins a side of this cross-section to the same side of the next, which lies one
                // row further on.
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    /// <summary>A flat plane on x-z facing up, subdivided so shaders can bend it.</summary>
    public static Mesh Plane(float width = 10, float depth = 10, int cellsX = 1, int cellsZ = 1, string name = "plane")
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder(name);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                // Shifting by 0.5 centres the plane: a width of 10 runs from -5 to 5.
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * row + x;
                // With two cells along x a row has 3 vertices, so the first cell joins 0, 1, 4 and
                // 3.
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }
}
