using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// What the window shows from its very first frame until the front end is built: the game's night
/// blue with its name. It needs nothing of the game, so it is drawn right after the window opens;
/// the title uses a bold system font when one is at a well-known place (it loads in milliseconds),
/// else raylib's own.
/// </summary>
sealed class Splash : IDisposable
{
    public const string Title = "Wristcade";

    static readonly string[] TitleFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    static readonly Color Top = new(30, 36, 68, 255), Bottom = new(20, 24, 48, 255), Accent = new(255, 122, 61, 255);

    Font _font;
    bool _ownFont;

    public Splash()
    {
        foreach (var path in TitleFonts)
        {
            if (!File.Exists(path)) continue;
            // The printable ASCII set (about 6 ms): raylib 5.5 can overrun its atlas for a few large glyphs.
            _font = LoadFontEx(path, 96, null, 0);
            if (_font.Texture.Id == 0 || _font.GlyphCount == 0) continue;
            SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownFont = true;
            return;
        }
        _font = GetFontDefault();
    }

    /// <summary>Draws the whole window (inside BeginDrawing/EndDrawing).</summary>
    public void Draw()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangleGradientV(0, 0, w, h, Top, Bottom);
        float size = MathF.Max(24, MathF.Min(w * 0.13f, h * 0.08f));
        var measure = MeasureTextEx(_font, Title, size, size * 0.02f);
        var at = new Vector2(MathF.Round((w - measure.X) / 2), MathF.Round(h * 0.42f - measure.Y / 2));
        DrawTextEx(_font, Title, at, size, size * 0.02f, Color.RayWhite);
        float bar = measure.X * 0.35f;
        DrawRectangleRounded(new Rectangle((w - bar) / 2, at.Y + measure.Y + size * 0.25f, bar, MathF.Max(3, size * 0.07f)), 1, 8, Accent);
    }

    public void Dispose()
    {
        if (_ownFont) UnloadFont(_font);
        _ownFont = false;
    }
}
