using System.Numerics;
using Wristcade.Engine.Core;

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
