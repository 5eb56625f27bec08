using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using static Raylib_cs.Raylib;
using Camera = Wristcade.Engine.Rendering.Camera;
using EColor = Wristcade.Engine.Core.Color;
using Light = Wristcade.Engine.Rendering.Light;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Draws every shown camera of the scene, lowest depth first, into its target: its render texture or
/// the window. Per camera: clear, opaque meshes, lines (line renderers, then debug lines when shown),
/// transparent meshes from far to near.
/// <para>
/// The scene's axes are left-handed (x right, y up, z forward). The camera's projection flips z into
/// OpenGL's right-handed clip space, a mirror, so faces that are counter-clockwise seen from outside
/// reach the rasteriser clockwise: the pass culls OpenGL "front" faces.
/// </para>
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly GameEngine _engine;
    readonly GpuResources _gpu;
    readonly ShaderCache _shaders;
    readonly List<(Camera cam, int order)> _cameras = new();
    readonly List<MeshRenderer> _opaque = new();
    readonly List<(MeshRenderer r, float dist)> _transparent = new();
    readonly List<MeshRenderer> _backdrops = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<Light> _lights = new();
    readonly PostShaders _post;
    readonly WarmUp? _warm;
    readonly Action<MeshRenderer> _warmMesh;
    readonly Func<MeshRenderer, bool> _warmNotYet;
    readonly Func<string?, bool> _readsTime;
    SceneUniforms _passUniforms;
    RenderTexture2D _screenTarget;
    int _screenW, _screenH;
    int _pass;

    public SceneRenderer(GameEngine engine, GpuResources gpu, PostShaders post, WarmUp? warm = null)
    {
        _engine = engine;
        _gpu = gpu;
        _post = post;
        _warm = warm;
        _shaders = new ShaderCache(engine);
        _warmMesh = r => DrawMesh(r, _passUniforms, unseen: true);
        _warmNotYet = r => r.Material?.Texture is { } t && !_gpu.QuickToUpload(t);
        _readsTime = _shaders.ReadsTime;
    }

    /// <summary>Mesh draws in the latest frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>True when some camera drew into the window this frame.</summary>
    public bool DrewScreen { get; private set; }

    /// <summary>Pixels each pass writes, when counted (--frame-stats).</summary>
    public PixelCount? Pixels { get; set; }

    /// <summary>Scale the window's 3D view is drawn at (below 1: into a smaller picture stretched onto the window).</summary>
    public float Scale { get; set; } = 1;

    /// <summary>Camera passes into render textures left out in the latest frame because nothing they show changed.</summary>
    public int UnchangedPasses { get; private set; }

    /// <summary>
    /// Draws the cameras. With <paramref name="windowCovered"/> the UI hides the whole window, so the
    /// window's own cameras are left out; the cameras of <paramref name="direct"/> (a render texture
    /// the UI would show 1:1 over the whole window) draw straight into the window instead. A render
    /// texture whose cameras would draw the same picture as last time is not drawn again. Returns
    /// true when <paramref name="direct"/>'s cameras drew into the window.
    /// </summary>
    public bool DrawCameras(RenderTexture? direct = null, bool windowCovered = false)
    {
        DrawCalls = 0;
        UnchangedPasses = 0;
        RestoredPasses = 0;
        DrewScreen = false;
        _counted.Clear();
        _gpu.FreeReleased();
        Collect();
        _cameras.Sort(static (a, b) => a.cam.Depth != b.cam.Depth ? a.cam.Depth.CompareTo(b.cam.Depth) : a.order.CompareTo(b.order));
        var light = _lights.Count > 0 ? _lights[0] : null;
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        bool directDrawn = false;
        if (direct != null)
            foreach (var (cam, _) in _cameras)
                if (cam.TargetTexture == direct) { directDrawn = true; break; }
        if (!directDrawn) direct = null;

        // The window is cleared once, by the first camera that draws into it, else here.
        bool windowCleared = false;
        foreach (var (cam, _) in _cameras)
        {
            if (!IntoWindow(cam, direct, windowCovered)) continue;
            windowCleared = cam.ClearsTarget;
            break;
        }
        if (!windowCleared && !windowCovered)
        {
            ClearBackground(Raylib_cs.Color.Black);
            Pixels?.Add(PixelPass.Clear, (double)sw * sh);
        }

        MarkUnchanged(light, direct);
        // The window's view goes through a picture of its own when it is smoothed or drawn smaller.
        bool scaled = Scale < 0.999f;
        bool viaPicture = _post.Available || scaled;
        int vw = scaled ? Math.Max(16, (int)MathF.Round(sw * Scale)) : sw, vh = scaled ? Math.Max(16, (int)MathF.Round(sh * Scale)) : sh;
        foreach (var (cam, _) in _cameras)
        {
            var rt = cam.TargetTexture is { IsReleased: false } t ? t : null;
            if (rt != null && rt == direct) rt = null;
            else if (rt == null && windowCovered) continue;
            if (rt != null && _unchanged.Contains(rt)) continue;
            if (rt != null && _baseKept.Contains(cam))
            {
                // Only what is drawn over this camera's picture changed: its kept copy stands in for it.
                _bases[rt].CopyTo(_gpu.Target(rt));
                CountTexture(rt);
                RestoredPasses++;
                continue;
            }
            int w, h;
            if (rt != null)
            {
                BeginTextureMode(_gpu.Target(rt));
                w = rt.Width; h = rt.Height;
                CountTexture(rt);
            }
            else
            {
                // The window's cameras draw into a picture of the window's size (or the scale's), smoothed
                // or stretched onto it below; without either, straight into the window.
                w = vw; h = vh;
                if (viaPicture) BeginTextureMode(ScreenTarget(w, h));
                DrewScreen = true;
                Pixels?.Add(PixelPass.Window3D, (double)w * h);
            }
            if (cam.ClearsTarget) ClearBackground(GpuResources.ToRl(cam.ClearColor with { A = 1 }));
            // See-through things blend their colour but leave the picture opaque: a target whose alpha
            // dropped under them would let the black behind it darken them when it is put on screen.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(BlendMode.CustomSeparate);
            DrawPass(cam, w, h, light);
            EndBlendMode();
            if (rt != null || viaPicture) EndTextureMode();
            if (rt != null && _baseSignature.TryGetValue(cam, out ulong baseSig)) KeepBase(rt, baseSig);
        }
        if (DrewScreen && viaPicture)
        {
            // The view is opaque and covers the window: nothing under it needs reading to blend.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _post.DrawSmoothed(_screenTarget, _screenW, _screenH, new Rectangle(0, 0, sw, sh), Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Pixels?.Add(PixelPass.RawImages, (double)sw * sh);
        }
        else if (_screenTarget.Id != 0 && !viaPicture)
        {
            // Drawn straight into the window again: the window-sized picture is not needed.
            UnloadRenderTexture(_screenTarget);
            _screenTarget = default;
            _screenW = _screenH = 0;
        }
        return directDrawn;
    }

    readonly HashSet<RenderTexture> _counted = new(ReferenceEqualityComparer.Instance);

    // A texture's pixels once a frame, however many cameras draw into it: those over the first draw a few of them.
    void CountTexture(RenderTexture rt)
    {
        if (Pixels != null && _counted.Add(rt)) Pixels.Add(PixelPass.Texture3D, (double)rt.Width * rt.Height);
    }

    static bool IntoWindow(Camera cam, RenderTexture? direct, bool windowCovered)
    {
        var rt = cam.TargetTexture is { IsReleased: false } t ? t : null;
        return rt == null ? !windowCovered : rt == direct;
    }

    readonly HashSet<RenderTexture> _unchanged = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, ulong> _frameSignature = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, (Camera Cam, ulong Own)> _firstCamera = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, bool> _overDrawn = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Camera, ulong> _baseSignature = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Camera> _baseKept = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, KeptPicture> _bases = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> _gone = new();
    readonly Action<uint, uint, int, int>? _copyFramebuffer = GlInfo.CopyFramebuffer();

    /// <summary>Camera passes into render textures replaced by a kept copy of their picture in the latest frame.</summary>
    public int RestoredPasses { get; private set; }

    /// <summary>
    /// Finds the render textures whose cameras would draw what they drew last time: the same cameras,
    /// views, objects, places, materials and light (and no clock, for a shader that reads it).
    /// <para>
    /// A render texture whose first camera is drawn over by others that keep its picture (they do not
    /// clear: the map's dot and aim line over the hole) keeps a copy of that first picture: while
    /// only the cameras over it change, the copy is put back and only they draw.
    /// </para>
    /// </summary>
    void MarkUnchanged(Light? light, RenderTexture? direct)
    {
        _unchanged.Clear();
        _frameSignature.Clear();
        _firstCamera.Clear();
        _overDrawn.Clear();
        _baseSignature.Clear();
        _baseKept.Clear();
        foreach (var (cam, _) in _cameras)
        {
            if (cam.TargetTexture is not { IsReleased: false } rt || rt == direct) continue;
            ulong own = PassSignature.Of(PassSignature.Start, cam, rt.Width, rt.Height, light, _opaque, _lines, _readsTime, _engine.Time.Time, _engine.DebugLines.Visible, _engine.Time.FrameCount);
            if (_frameSignature.TryGetValue(rt, out var before))
            {
                _frameSignature[rt] = PassSignature.Combine(before, own);
                // A camera that clears wipes what is under it: nothing under it is worth keeping.
                _overDrawn[rt] = _overDrawn.TryGetValue(rt, out bool keeps) ? keeps && !cam.ClearsTarget : !cam.ClearsTarget;
            }
            else
            {
                _frameSignature[rt] = own;
                _firstCamera[rt] = (cam, own);
            }
        }
        foreach (var (rt, sig) in _frameSignature)
        {
            if (_gpu.TargetSignature(rt) == sig) _unchanged.Add(rt);
            else _gpu.SetTargetSignature(rt, sig);
        }
        foreach (var (rt, keeps) in _overDrawn)
        {
            if (!keeps) continue;
            var (first, own) = _firstCamera[rt];
            _baseSignature[first] = own;
            if (!_unchanged.Contains(rt) && _bases.TryGetValue(rt, out var kept) && kept.Matches(rt, own)) _baseKept.Add(first);
        }
        UnchangedPasses = 0;
        foreach (var (cam, _) in _cameras)
            if (cam.TargetTexture is { } t && _unchanged.Contains(t)) UnchangedPasses++;
        FreeBases();
    }

    /// <summary>Keeps a copy of what the first camera drew into <paramref name="rt"/> (colour and depth).</summary>
    void KeepBase(RenderTexture rt, ulong signature)
    {
        if (_copyFramebuffer == null) return;
        if (!_bases.TryGetValue(rt, out var kept)) _bases[rt] = kept = new KeptPicture(_copyFramebuffer);
        kept.Keep(_gpu.Target(rt), rt, signature);
    }

    // The copies of render textures released, or drawn this frame with no camera over the first one
    // (a frame in which none of its cameras draws, as the map's skip some, keeps the copy).
    void FreeBases()
    {
        _gone.Clear();
        foreach (var (rt, _) in _bases)
            if (rt.IsReleased || _frameSignature.ContainsKey(rt) && !(_overDrawn.TryGetValue(rt, out bool keeps) && keeps)) _gone.Add(rt);
        foreach (var rt in _gone) { _bases[rt].Dispose(); _bases.Remove(rt); }
    }

    RenderTexture2D ScreenTarget(int w, int h)
    {
        if (_screenTarget.Id != 0 && _screenW == w && _screenH == h) return _screenTarget;
        if (_screenTarget.Id != 0) UnloadRenderTexture(_screenTarget);
        _screenTarget = LoadRenderTexture(w, h);
        SetTextureFilter(_screenTarget.Texture, TextureFilter.Bilinear);
        _screenW = w; _screenH = h;
        return _screenTarget;
    }

    void Collect()
    {
        _cameras.Clear(); _opaque.Clear(); _transparent.Clear(); _lines.Clear(); _lights.Clear();
        foreach (var o in _engine.Scene.RootList) Walk(o);
    }

    void Walk(GameObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, Mesh: not null, Material: not null } mr: _opaque.Add(mr); break;
                case Camera { Enabled: true } cam: _cameras.Add((cam, _cameras.Count)); break;
                case LineRenderer { Enabled: true } lr: _lines.Add(lr); break;
                case Light { Enabled: true } l: _lights.Add(l); break;
            }
        }
        foreach (var k in o.ChildList) Walk(k);
    }

    void DrawPass(Camera cam, int w, int h, Light? light)
    {
        _pass++;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(w / (float)Math.Max(1, h));
        var camPos = cam.Transform.Position;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The z flip of the projection turns front faces around; a mirrored view turns them back.
        int cullOutside = cam.MirrorX ? CullBack : CullFront;
        Rlgl.SetCullFace(cullOutside);

        var fog = new Vector4(cam.ClearColor.R, cam.ClearColor.G, cam.ClearColor.B, MathF.Max(0, cam.FogDensity));
        var uniforms = light != null
            ? new SceneUniforms(light.Direction, Rgb(light.Color) * light.Intensity, Rgb(light.Ambient), camPos, (float)_engine.Time.Time, fog)
            : new SceneUniforms(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), Vector3.One, new Vector3(0.35f, 0.37f, 0.42f), camPos, (float)_engine.Time.Time, fog);

        // Skip what lies wholly outside the view: the carousel keeps every game's stage in the scene.
        var frustum = Frustum.FromMatrix(view * proj);
        _transparent.Clear();
        _backdrops.Clear();
        foreach (var r in _opaque)
        {
            if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (!InView(r, frustum)) continue;
            if (r.Material!.Color.A < 0.999f)
            {
                _transparent.Add((r, Vector3.DistanceSquared(r.Transform.Position, camPos)));
                continue;
            }
            if (r.Backdrop) { _backdrops.Add(r); continue; }
            DrawMesh(r, uniforms);
        }
        // The sky last: the depth test leaves out what the ground and the trees already cover.
        foreach (var r in _backdrops) DrawMesh(r, uniforms);
        // Out of sight, what this camera has not drawn yet: its uploads and shaders are readied now.
        _passUniforms = uniforms;
        _warm?.ReadyMeshes(camPos, _warmMesh, _warmNotYet);

        Rlgl.DisableBackfaceCulling();
        foreach (var line in _lines)
        {
            if ((cam.CullingMask & (1 << (line.GameObject.Layer & 31))) == 0) continue;
            if (!InView(line, frustum)) continue;
            DrawLine(line, camPos);
        }
        if (_engine.DebugLines.Visible)
            foreach (var d in _engine.DebugLines.Lines) DrawLine3D(d.Start, d.End, GpuResources.ToRl(d.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullOutside);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
            foreach (var (r, _) in _transparent) DrawMesh(r, uniforms);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    internal static bool InView(MeshRenderer r, in Frustum frustum)
    {
        var (center, radius) = r.Mesh!.BoundingSphere;
        var m = r.Transform.LocalToWorld;
        // The largest axis scale bounds how far the sphere can stretch.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        return frustum.Intersects(Vector3.Transform(center, m), radius * scale);
    }

    /// <summary>Whether a line's strip can reach into the view (a trail far off in another course's world cannot).</summary>
    internal static bool InView(LineRenderer line, in Frustum frustum)
    {
        var (a, b) = line.WorldPoints;
        return frustum.Intersects((a + b) / 2, Vector3.Distance(a, b) / 2 + MathF.Max(0.0005f, line.Width) / 2);
    }

    // A matrix of zeros puts every vertex on one point: nothing is drawn, but the driver readies the draw.
    static readonly Matrix4x4 Unseen = default;

    void DrawMesh(MeshRenderer r, in SceneUniforms uniforms, bool unseen = false)
    {
        if (!unseen) _warm?.Drawn(r);
        if (!_gpu.TryGetMesh(r.Mesh!, out var mesh)) return;
        var m = r.Material!;
        var entry = m.Unlit ? _shaders.Get("Unlit") : _shaders.Get(m.Shader);
        ShaderCache.SetScene(entry, _pass, uniforms);
        ShaderCache.SetMaterial(entry, m);
        var mat = entry.Material;
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.ToRl(m.Color);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null
            ? _gpu.Texture(m.Texture)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawMesh(mesh, mat, unseen ? Unseen : Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (!unseen) DrawCalls++;
    }

    static void DrawLine(LineRenderer line, Vector3 camPos)
    {
        var (a, b) = line.WorldPoints;
        var c = GpuResources.ToRl(line.Color);
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f) return;
        // A flat strip turned toward the camera, or lying level for a band over the ground.
        var side = line.Alignment == LineAlignment.Ground ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, camPos - (a + b) / 2);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) { DrawLine3D(a, b, c); return; }
        side = Vector3.Normalize(side) * MathF.Max(0.0005f, line.Width) / 2;
        DrawTriangle3D(a - side, a + side, b + side, c);
        DrawTriangle3D(a - side, b + side, b - side, c);
    }

    public void Dispose()
    {
        _shaders.Dispose();
        if (_screenTarget.Id != 0) UnloadRenderTexture(_screenTarget);
        _screenTarget = default;
        foreach (var kept in _bases.Values) kept.Dispose();
        _bases.Clear();
    }
}
