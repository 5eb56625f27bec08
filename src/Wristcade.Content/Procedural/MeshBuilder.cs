/*
 * Collects vertices and index triples for one mesh: vertices go in through Add first, Count tells
 * the index the next one will get, Tri and Quad link them, and Build copies it all out.
 */
using System.Numerics;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Procedural;

/// <summary>Vertices and triangles; triangles turn to face the way of their vertex normals.</summary>
sealed class MeshBuilder(string name)
{
    readonly List<Vector3> _v = new(), _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _i = new();

    public int Count => _v.Count;

    public void Add(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); }

    public void Tri(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        // Triangles with practically no area are dropped, such as those with two corners on a
        // cone's apex.
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    public Mesh Build() => new()
    {
        Name = name,
        Vertices = _v.ToArray(),
        Normals = _n.ToArray(),
        Uvs = _uv.ToArray(),
        Indices = _i.ToArray(),
    };
}
