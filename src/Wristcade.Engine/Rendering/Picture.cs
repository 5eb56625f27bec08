using Wristcade.Engine.Core;

namespace Wristcade.Engine.Rendering;

/// <summary>
/// An image made by code, row 0 at the top. It is painted in full-precision colours
/// (<see cref="Pixels"/>, 16 bytes a pixel) and kept, once painted, as 8-bit RGBA
/// (<see cref="Rgba8"/>, 4 bytes a pixel), which is what a GPU is given: <see cref="Pack"/> lets the
/// painting copy go. Reading <see cref="Pixels"/> afterwards makes it again from the 8-bit copy.
/// </summary>
public sealed class Picture
{
    Color[]? _pixels;
    byte[]? _rgba8;
    int _rgba8Version = -1;
    readonly Func<byte[]>? _reload;
    readonly Lock _gate = new();

    public Picture(int width, int height, string name = "picture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = new Color[Width * Height];
        Name = name;
    }

    Picture(int width, int height, byte[] rgba8, string name)
    {
        Width = width;
        Height = height;
        _rgba8 = rgba8;
        _rgba8Version = Version;
        Name = name;
    }

    Picture(int width, int height, Func<byte[]> reload, string name)
    {
        Width = width;
        Height = height;
        _reload = reload;
        Name = name;
    }

    /// <summary>
    /// A packed picture whose 8-bit RGBA bytes <paramref name="read"/> gives when they are first needed,
    /// and again after <see cref="Release"/>; it must give the same bytes every time, width x height x 4 of them.
    /// </summary>
    public static Picture Reloadable(int width, int height, Func<byte[]> read, string name = "picture")
    {
        if (width < 1 || height < 1) throw new ArgumentException($"a picture of {width}x{height}", nameof(width));
        return new Picture(width, height, read, name);
    }

    /// <summary>True while the picture is as its source has it, so its bytes can be let go and read again.</summary>
    public bool CanReload => _reload != null && _pixels == null && Version == 0 && !IsDropped;

    /// <summary>Lets the bytes of a <see cref="CanReload"/> picture go (they are read again when needed); otherwise does nothing.</summary>
    public void Release()
    {
        lock (_gate)
            if (CanReload) _rgba8 = null;
    }

    /// <summary>A packed picture from 8-bit RGBA bytes (4 a pixel, row 0 at the top); the array is kept, not copied.</summary>
    public static Picture FromRgba8(int width, int height, byte[] rgba8, string name = "picture")
    {
        if (width < 1 || height < 1 || rgba8.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {Math.Max(0, width * height * 4)} bytes, not {rgba8.Length}", nameof(rgba8));
        return new Picture(width, height, rgba8, name);
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The painting copy (made again from the 8-bit one after <see cref="Pack"/>); call <see cref="MarkChanged"/> after writing.</summary>
    public Color[] Pixels
    {
        get
        {
            if (IsDropped) throw Gone();
            if (_pixels == null)
            {
                var px = new Color[Width * Height];
                var b = Rgba8;
                for (int i = 0; i < px.Length; i++)
                    px[i] = new Color(b[4 * i] / 255f, b[4 * i + 1] / 255f, b[4 * i + 2] / 255f, b[4 * i + 3] / 255f);
                _pixels = px;
            }
            return _pixels;
        }
    }

    /// <summary>True while only the 8-bit copy is held.</summary>
    public bool IsPacked => _pixels == null;

    /// <summary>The picture as 8-bit RGBA, brought up to date with the painting copy when it changed.</summary>
    public byte[] Rgba8
    {
        get
        {
            if (IsDropped) throw Gone();
            if (_pixels == null && _rgba8 == null && _reload != null)
            {
                lock (_gate)
                {
                    if (_rgba8 == null)
                    {
                        var read = _reload();
                        if (read.Length != Width * Height * 4)
                            throw new InvalidOperationException($"{Name} read {read.Length} bytes where {Width}x{Height} RGBA has {Width * Height * 4}");
                        _rgba8Version = Version;
                        _rgba8 = read;
                    }
                    return _rgba8;
                }
            }
            if (_pixels != null && (_rgba8 == null || _rgba8Version != Version))
            {
                var b = _rgba8 is { } old && old.Length == _pixels.Length * 4 ? old : new byte[_pixels.Length * 4];
                for (int i = 0; i < _pixels.Length; i++)
                {
                    var c = _pixels[i];
                    b[4 * i] = Byte(c.R); b[4 * i + 1] = Byte(c.G); b[4 * i + 2] = Byte(c.B); b[4 * i + 3] = Byte(c.A);
                }
                _rgba8 = b;
                _rgba8Version = Version;
            }
            return _rgba8!;
        }
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>Keeps the 8-bit copy only (a quarter of the memory); painting again brings the full one back.</summary>
    public void Pack()
    {
        _ = Rgba8;
        _pixels = null;
    }

    /// <summary>
    /// Lets go of the pixels once a host holds the picture on the GPU and nothing else will read them:
    /// reading <see cref="Pixels"/> or <see cref="Rgba8"/> afterwards fails.
    /// </summary>
    public void Drop()
    {
        _pixels = null;
        _rgba8 = null;
        IsDropped = true;
    }

    /// <summary>True once <see cref="Drop"/> let the pixels go.</summary>
    public bool IsDropped { get; private set; }

    InvalidOperationException Gone() => new($"the pixels of {Name} were handed to the GPU and let go");

    /// <summary>Bumped on every change so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public object? HostData { get; set; }

    /// <summary>Repeats beyond the 0..1 texture coordinates (a detail texture laid over wide ground) instead of holding its edge.</summary>
    public bool Tiles { get; set; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    public void Fill(Color c) { Array.Fill(Pixels, c); Version++; }
}
