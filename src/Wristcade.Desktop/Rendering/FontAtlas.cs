using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// The UI's font: one atlas holding every codepoint that texts have shown (plus printable ASCII),
/// rebuilt when a text brings new ones. Without a Chinese font, Chinese characters are left out.
/// </summary>
sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;

    readonly FontFiles.Found? _file;
    readonly SortedSet<int> _codepoints = new();
    // Sized for all it keeps: a new text shown in play (a distance) never grows it in a frame.
    readonly HashSet<string> _seen = new(SeenMax + 1, StringComparer.Ordinal);
    const int SeenMax = 4096;
    bool _dirty = true;
    bool _loaded;
    Font _font;

    public FontAtlas(FontFiles.Found? file)
    {
        _file = file;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        // Common punctuation of both languages.
        foreach (var r in "·…—–‘’“”•°×÷€£¥©®™，。！？、：；（）《》「」【】".EnumerateRunes()) _codepoints.Add(r.Value);
    }

    public bool HasChinese => _file?.HasChinese == true;

    public string Description => _file == null ? "raylib's built-in font (Latin only)" : $"{_file.Path}{(HasChinese ? "" : " (no Chinese glyphs)")}";

    /// <summary>Bumped on every rebuild, so cached layouts are measured again.</summary>
    public int Version { get; private set; }

    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    /// <summary>Notes the codepoints of a text that will be drawn.</summary>
    public void Require(string text)
    {
        if (text.Length == 0 || _seen.Contains(text)) return;
        if (_seen.Count > SeenMax) _seen.Clear();
        _seen.Add(text);
        foreach (var r in text.EnumerateRunes())
        {
            int c = r.Value;
            if (c < 32 || (!HasChinese && IsCjk(c))) continue;
            if (_codepoints.Add(c)) _dirty = true;
        }
    }

    /// <summary>Whether the font can draw this codepoint.</summary>
    public bool CanDraw(int c) => c >= 32 && (HasChinese || !IsCjk(c));

    /// <summary>The text with what the font cannot draw left out.</summary>
    public string Drawable(string text)
    {
        if (HasChinese) return text;
        StringBuilder? sb = null;
        int i = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (!IsCjk(r.Value)) { sb?.Append(r.ToString()); }
            else sb ??= new StringBuilder(text, 0, i, text.Length);
            i += r.Utf16SequenceLength;
        }
        return sb?.ToString() ?? text;
    }

    public static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    void Rebuild()
    {
        _dirty = false;
        if (_loaded && _file != null && _font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(_font);
        Version++;
        if (_file == null)
        {
            _font = GetFontDefault();
            _loaded = true;
            return;
        }
        var cps = _codepoints.ToArray();
        // The font's bytes are let go once the atlas is made; a later rebuild reads the file again.
        var data = _file.TakeData();
        _font = data == null ? default : LoadFontFromMemory(_file.Extension, data, BaseSize, cps, cps.Length);
        if (_font.Texture.Id == 0 || _font.GlyphCount == 0) { _font = GetFontDefault(); _loaded = true; return; }
        // Texts are drawn from a quarter to twice the atlas size: it gets mipmaps, made on the CPU.
        _font.Texture = GpuResources.Remipmapped(_font.Texture);
        SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded && _file != null && _font.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(_font);
        _loaded = false;
    }
}
