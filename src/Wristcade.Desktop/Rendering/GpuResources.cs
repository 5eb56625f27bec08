using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Wristcade.Engine.Core.Color;
using EMesh = Wristcade.Engine.Rendering.Mesh;
using ERenderTexture = Wristcade.Engine.Rendering.RenderTexture;
using Picture = Wristcade.Engine.Rendering.Picture;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, pictures and render textures, made on first use, remade when
/// their Version changes, freed when the engine releases them or at shutdown.
/// </summary>
sealed unsafe class GpuResources : IDisposable
{
    sealed class MeshEntry { public Mesh Mesh; public int Version; public bool Valid; }
    sealed class PictureEntry { public Texture2D Texture; public int Version; public bool Mipmapped; public int[]? Bands; }
    sealed class TargetEntry { public RenderTexture2D Target; public ulong Signature; public long LastUsed; }

    readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Picture, PictureEntry> _pictures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ERenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<ERenderTexture> _released = new();
    readonly Dictionary<Picture, Task<Image>> _mipmapsMaking = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pictures this large get their mipmaps made on a worker before they are uploaded (one of 1024 x 1664 takes 25 ms).</summary>
    const long LargePicture = 512 * 512;

    public static Color ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    /// <summary>The uploaded mesh, or false when it has no triangles.</summary>
    public bool TryGetMesh(EMesh mesh, out Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid) UnloadMesh(e.Mesh);
            e.Valid = Upload(mesh, out e.Mesh);
            e.Version = mesh.Version;
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    static bool Upload(EMesh src, out Mesh m)
    {
        m = default;
        var v = src.Vertices;
        var idx = src.Indices;
        if (v.Length == 0) return false;
        // Raylib indexes with 16 bits: larger meshes are drawn as plain triangle lists.
        bool indexed = idx.Length > 0 && v.Length <= ushort.MaxValue;
        int n = indexed || idx.Length == 0 ? v.Length : idx.Length;
        int tris = idx.Length > 0 ? idx.Length / 3 : v.Length / 3;
        if (tris == 0) return false;
        int Src(int i) => indexed || idx.Length == 0 ? i : idx[i];

        m.VertexCount = n;
        m.TriangleCount = tris;
        m.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var p = v[Src(i)];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
        }
        m.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            int s = Src(i);
            var q = s < src.Normals.Length ? src.Normals[s] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
        }
        m.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            int s = Src(i);
            var uv = s < src.Uvs.Length ? src.Uvs[s] : default;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (src.Colors.Length == v.Length)
        {
            m.Colors = (byte*)MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = ToRl(src.Colors[Src(i)]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)MemAlloc((uint)(tris * 3 * sizeof(ushort)));
            for (int i = 0; i < tris * 3; i++) m.Indices[i] = (ushort)Math.Clamp(idx[i], 0, v.Length - 1);
        }
        UploadMesh(ref m, false);
        // The GPU holds the attributes now and drawing reads only its buffers: raylib's copies go (the
        // indices stay, a draw tells an indexed mesh by them).
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { MemFree(m.Colors); m.Colors = null; }
        return true;
    }

    /// <summary>
    /// The texture of a picture, uploaded again when its Version changed. After the upload the picture
    /// keeps only its 8-bit copy, or nothing when it can read its bytes again (one from the content cache). Mipmaps are made for pictures drawn in the 3D view (and for UI
    /// pictures shown at well under their size): a picture drawn about its size needs none, and
    /// making them is a good part of the first frame's time on a software renderer.
    /// </summary>
    public Texture2D Texture(Picture p, bool mipmaps = true)
    {
        if (_pictures.TryGetValue(p, out var e) && e.Version == p.Version)
        {
            if (mipmaps && !e.Mipmapped) { Load(e, p, mipmaps: true); p.Release(); }
            return e.Texture;
        }
        e ??= new PictureEntry();
        Load(e, p, mipmaps || e.Mipmapped);
        _pictures[p] = e;
        p.Pack();
        p.Release();
        return e.Texture;
    }

    /// <summary>
    /// Whether a picture's texture can be made quickly now: true for one uploaded already or small;
    /// for a large one not uploaded yet, its mipmaps are started on a worker and this is true once they are made.
    /// </summary>
    public bool QuickToUpload(Picture p)
    {
        if (_pictures.TryGetValue(p, out var e) && e.Version == p.Version && e.Mipmapped) return true;
        if ((long)p.Width * p.Height < LargePicture || p.IsDropped) return true;
        if (!_mipmapsMaking.TryGetValue(p, out var t)) _mipmapsMaking[p] = t = Task.Run(() => MakeMipmaps(p));
        return t.IsCompleted;
    }

    static Image MakeMipmaps(Picture p)
    {
        fixed (byte* d = p.Rgba8) return MipmapChain(Rgba8(d, p));
    }

    static Image Rgba8(byte* d, Picture p) =>
        new() { Data = d, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// (Re)makes the texture of a picture. Mipmaps are made on the CPU and uploaded with it: the
    /// driver's own (glGenerateMipmap) takes tens of milliseconds a picture on a software renderer.
    /// </summary>
    void Load(PictureEntry e, Picture p, bool mipmaps)
    {
        if (p.IsDropped)
        {
            // Only its texture is left: mipmaps are made from that.
            if (mipmaps && !e.Mipmapped) { e.Texture = Remipmapped(e.Texture); Settle(e, p, mipmaps: true); }
            e.Version = p.Version;
            return;
        }
        if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        if (_mipmapsMaking.Remove(p, out var made))
        {
            // Made on a worker from this version of the picture (a picture is not changed while it waits).
            var chain = made.GetAwaiter().GetResult();
            if (mipmaps)
            {
                e.Texture = UploadAndFree(chain);
                Settle(e, p, mipmaps: true);
                return;
            }
            UnloadImage(chain);
        }
        e.Bands = SeenBands(p.Rgba8, p.Width, p.Height);
        fixed (byte* d = p.Rgba8)
        {
            var img = Rgba8(d, p);
            e.Texture = mipmaps ? UploadAndFree(MipmapChain(img)) : LoadTextureFromImage(img);
        }
        Settle(e, p, mipmaps);
    }

    /// <summary>
    /// The runs of rows of a picture that hold something to see, as first and last row pairs, when
    /// wide runs of wholly see-through rows lie between them (a shade over the top and bottom of the
    /// screen): drawing only the runs writes the same pixels. Null when the picture has no such gap.
    /// </summary>
    internal static int[]? SeenBands(byte[] rgba, int w, int h)
    {
        const int MinGap = 8;
        if (h < 2 * MinGap || rgba.Length < w * h * 4) return null;
        var bands = new List<int>();
        int start = -1, clear = 0, gaps = 0;
        for (int y = 0; y < h; y++)
        {
            bool seen = false;
            for (int i = y * w * 4 + 3, end = i + w * 4; i < end; i += 4)
                if (rgba[i] != 0) { seen = true; break; }
            if (!seen) { clear++; continue; }
            if (start < 0) { start = y; gaps += y >= MinGap ? 1 : 0; }
            else if (clear >= MinGap) { bands.Add(start); bands.Add(y - clear - 1); start = y; gaps++; }
            clear = 0;
        }
        if (start < 0) return null;
        bands.Add(start); bands.Add(h - 1 - clear);
        if (clear >= MinGap) gaps++;
        return gaps > 0 ? [.. bands] : null;
    }

    /// <summary>The picture's <see cref="SeenBands"/> when it is on the GPU without mipmaps (sampled from one level, so the rows left out stay unseen).</summary>
    public int[]? Bands(Picture p) => _pictures.TryGetValue(p, out var e) && e.Version == p.Version && !e.Mipmapped ? e.Bands : null;

    static void Settle(PictureEntry e, Picture p, bool mipmaps)
    {
        SetTextureFilter(e.Texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(e.Texture, p.Tiles ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Mipmapped = mipmaps;
        e.Version = p.Version;
    }

    /// <summary>A copy of an image raylib may not free, with its whole mipmap chain, in raylib's own memory (ImageMipmaps grows it).</summary>
    static Image MipmapChain(Image img)
    {
        var copy = ImageCopy(img);
        ImageMipmaps(ref copy);
        return copy;
    }

    static Texture2D UploadAndFree(Image img)
    {
        var t = LoadTextureFromImage(img);
        UnloadImage(img);
        return t;
    }

    /// <summary>A texture made again with its whole mipmap chain, made on the CPU from what the GPU
    /// holds; the one given is let go.</summary>
    public static Texture2D Remipmapped(Texture2D texture)
    {
        var back = LoadImageFromTexture(texture);
        UnloadTexture(texture);
        ImageMipmaps(ref back);
        return UploadAndFree(back);
    }

    /// <summary>
    /// Lets uploaded pictures drop their pixels (the GPU holds them): call when nothing else reads
    /// them any more (the content cache has written its file). Returns how many were let go.
    /// </summary>
    public int DropUploadedPixels()
    {
        int n = 0;
        foreach (var (p, e) in _pictures)
        {
            // One that can read its bytes again holds none already.
            if (p.IsDropped || p.CanReload || e.Version != p.Version) continue;
            p.Drop();
            n++;
        }
        return n;
    }

    /// <summary>The GPU target of a render texture (it always has a depth buffer: a camera's scene needs one).</summary>
    public RenderTexture2D Target(ERenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var e)) { e.LastUsed = _frame; return e.Target; }
        var t = LoadRenderTexture(rt.Width, rt.Height);
        SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[rt] = new TargetEntry { Target = t, LastUsed = _frame };
        if (_subscribed.Add(rt)) rt.ReleasedEvent += r => { lock (_released) _released.Add(r); };
        return t;
    }

    /// <summary>Frames a render texture's GPU copy is kept while nothing draws into it or shows it (a view now drawn straight into the window).</summary>
    public const int IdleTargetFrames = 120;

    readonly HashSet<ERenderTexture> _subscribed = new(ReferenceEqualityComparer.Instance);
    readonly List<ERenderTexture> _idle = new();
    long _frame;

    public bool HasTarget(ERenderTexture rt) => _targets.ContainsKey(rt);

    /// <summary>What was last drawn into the render texture's GPU copy (0: none, or no copy yet).</summary>
    public ulong TargetSignature(ERenderTexture rt) => _targets.TryGetValue(rt, out var e) ? e.Signature : 0;

    /// <summary>Notes what is drawn into the render texture now (its GPU copy is made for it).</summary>
    public void SetTargetSignature(ERenderTexture rt, ulong signature)
    {
        Target(rt);
        _targets[rt].Signature = signature;
    }

    /// <summary>
    /// Frees GPU copies of render textures the engine released, and of those nothing drew into or
    /// showed for <see cref="IdleTargetFrames"/> frames (made again, empty, when next wanted); once a
    /// frame, on the draw thread.
    /// </summary>
    public void FreeReleased()
    {
        _frame++;
        lock (_released)
        {
            foreach (var r in _released)
            {
                if (_targets.Remove(r, out var e)) UnloadRenderTexture(e.Target);
                _subscribed.Remove(r);
            }
            _released.Clear();
        }
        if (_frame % 60 == 0)
        {
            _idle.Clear();
            foreach (var (rt, e) in _targets)
                if (_frame - e.LastUsed > IdleTargetFrames) _idle.Add(rt);
            foreach (var rt in _idle)
                if (_targets.Remove(rt, out var e)) UnloadRenderTexture(e.Target);
            _idle.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var t in _mipmapsMaking.Values) UnloadImage(t.GetAwaiter().GetResult());
        _mipmapsMaking.Clear();
        foreach (var e in _meshes.Values) if (e.Valid) UnloadMesh(e.Mesh);
        foreach (var e in _pictures.Values) UnloadTexture(e.Texture);
        foreach (var e in _targets.Values) UnloadRenderTexture(e.Target);
        _meshes.Clear(); _pictures.Clear(); _targets.Clear();
    }
}
