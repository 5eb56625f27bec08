namespace Wristcade.Engine;

/// <summary>An image made by code: RGBA pixels in memory, row 0 at the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, string name = "picture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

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
