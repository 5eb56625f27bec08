using System.Numerics;

namespace Wristcade.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping what a camera cannot see.</summary>
public readonly struct Frustum
{
    readonly Vector4 _l, _r, _b, _t, _n, _f;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _l = Norm(l); _r = Norm(r); _b = Norm(b); _t = Norm(t); _n = Norm(n); _f = Norm(f);
    }

    /// <summary>From a world-to-clip matrix (view times projection, row-vector form, depth -1..1).</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public static Frustum Of(Camera camera, float aspect) => FromMatrix(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Dist(_l, center) >= -radius && Dist(_r, center) >= -radius && Dist(_b, center) >= -radius &&
        Dist(_t, center) >= -radius && Dist(_n, center) >= -radius && Dist(_f, center) >= -radius;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
