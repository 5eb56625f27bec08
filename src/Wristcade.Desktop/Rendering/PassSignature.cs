using System.Numerics;
using System.Runtime.CompilerServices;
using Wristcade.Engine.Rendering;
using Camera = Wristcade.Engine.Rendering.Camera;
using EColor = Wristcade.Engine.Core.Color;
using Light = Wristcade.Engine.Rendering.Light;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of what a camera pass would draw: the camera, the light, and every object in its
/// view with its mesh, place and material, the line renderers in view, and the clock when a shader in view
/// reads it. Two passes with the same digest draw the same picture, so a render texture whose digest
/// did not change since it was drawn keeps its picture.
/// </summary>
static class PassSignature
{
    public const ulong Start = 14695981039346656037UL;

    /// <summary>Adds the pass of <paramref name="cam"/> into a <paramref name="w"/> x <paramref name="h"/> target to <paramref name="sig"/>.</summary>
    public static ulong Of(ulong sig, Camera cam, int w, int h, Light? light, List<MeshRenderer> opaque, List<LineRenderer> lines,
        Func<string?, bool> readsTime, double time, bool debugLines, int frame)
    {
        var s = new Signature(sig);
        s.Add(RuntimeHelpers.GetHashCode(cam));
        s.Add(w); s.Add(h);
        s.Add(cam.Transform.LocalToWorld);
        s.Add(cam.FieldOfView); s.Add(cam.NearClip); s.Add(cam.FarClip); s.Add(cam.Orthographic ? 1 : 0); s.Add(cam.OrthographicSize);
        s.Add(cam.ClearColor); s.Add(cam.FogDensity); s.Add(cam.ClearsTarget ? 1 : 0); s.Add(cam.CullingMask);
        if (light != null) { s.Add(light.Transform.LocalToWorld); s.Add(light.Color); s.Add(light.Intensity); s.Add(light.Ambient); }
        var view = cam.ViewMatrix;
        var frustum = Frustum.FromMatrix(view * cam.ProjectionMatrix(w / (float)Math.Max(1, h)));
        bool clock = false;
        foreach (var r in opaque)
        {
            if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (!SceneRenderer.InView(r, frustum)) continue;
            var m = r.Material!;
            s.Add(RuntimeHelpers.GetHashCode(r));
            s.Add(RuntimeHelpers.GetHashCode(r.Mesh!)); s.Add(r.Mesh!.Version);
            s.Add(r.Transform.LocalToWorld);
            s.Add(RuntimeHelpers.GetHashCode(m));
            s.Add(m.Color); s.Add(m.Emission); s.Add(m.Unlit ? 1 : 0); s.Add(m.DoubleSided ? 1 : 0);
            if (m.Texture is { } tex) { s.Add(RuntimeHelpers.GetHashCode(tex)); s.Add(tex.Version); }
            s.Add(m.Shader.GetHashCode(StringComparison.Ordinal));
            foreach (var (k, v) in m.Floats) { s.Add(k.GetHashCode(StringComparison.Ordinal)); s.Add(v); }
            foreach (var (k, v) in m.Vectors) { s.Add(k.GetHashCode(StringComparison.Ordinal)); s.Add(v.X); s.Add(v.Y); s.Add(v.Z); s.Add(v.W); }
            clock |= readsTime(m.Unlit ? "Unlit" : m.Shader);
        }
        foreach (var line in lines)
        {
            if ((cam.CullingMask & (1 << (line.GameObject.Layer & 31))) == 0) continue;
            if (!SceneRenderer.InView(line, frustum)) continue;
            var (a, b) = line.WorldPoints;
            s.Add(a.X); s.Add(a.Y); s.Add(a.Z); s.Add(b.X); s.Add(b.Y); s.Add(b.Z);
            s.Add(line.Color); s.Add(line.Width); s.Add((int)line.Alignment);
        }
        // Debug lines and a shader that moves with the clock make every frame new.
        if (clock) s.Add(time);
        if (debugLines) s.Add(frame);
        return s.Value;
    }

    /// <summary>The digest of two passes drawn one after the other into one target.</summary>
    public static ulong Combine(ulong first, ulong then)
    {
        var s = new Signature(first);
        s.Add((int)then); s.Add((int)(then >> 32));
        return s.Value;
    }

    /// <summary>A 64-bit running hash (FNV-1a over the values' bits).</summary>
    struct Signature(ulong start)
    {
        public ulong Value = start;
        public void Add(int v) { Value = (Value ^ (uint)v) * 1099511628211UL; }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(double v) { long b = BitConverter.DoubleToInt64Bits(v); Add((int)b); Add((int)(b >> 32)); }
        public void Add(EColor c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
        }
    }
}
