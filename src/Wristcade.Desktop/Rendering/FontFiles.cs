using System.Buffers.Binary;
using System.Text;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Finds a font on the system and reads it into memory as a single font file: Noto Sans CJK (which
/// has Latin and Chinese) when installed, else a Latin sans-serif. A font collection (.ttc) is cut
/// down to its Simplified Chinese member, because raylib reads the first font of a file only.
/// </summary>
static class FontFiles
{
    /// <summary>
    /// A font that was found. Its bytes (up to 20 MB for a CJK collection) are held only until the
    /// first atlas is made (<see cref="TakeData"/>); a later atlas reads the file again.
    /// </summary>
    public sealed class Found(string path, byte[] data, bool hasChinese, string extension, int member)
    {
        byte[]? _data = data;

        public string Path { get; } = path;
        public bool HasChinese { get; } = hasChinese;
        public string Extension { get; } = extension;

        /// <summary>The font's bytes, handed over: the next call reads them from the file again (null when that fails).</summary>
        public byte[]? TakeData()
        {
            var d = _data;
            _data = null;
            if (d != null) return d;
            try
            {
                d = File.ReadAllBytes(Path);
                return member >= 0 ? ExtractFromCollection(d, member) : d;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                return null;
            }
        }
    }

    static readonly string[] CjkNames =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf",
        "NotoSansCJK-Medium.ttc", "NotoSansCJK-DemiLight.ttc", "wqy-microhei.ttc", "wqy-zenhei.ttc", "DroidSansFallbackFull.ttf",
    ];

    static readonly string[] LatinNames =
    [
        "NotoSans-Regular.ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf",
    ];

    static readonly string[] Roots = ["/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts-noto-cjk",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        "/Library/Fonts", "/System/Library/Fonts", @"C:\Windows\Fonts"];

    /// <summary>The best font found, or null (raylib's built-in font then draws Latin).</summary>
    public static Found? Find(Action<string>? log = null)
    {
        var files = AllFontFiles();
        foreach (var name in CjkNames)
            foreach (var f in files)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase) && TryLoad(f, chinese: true, log) is { } hit)
                    return hit;
        foreach (var name in LatinNames)
            foreach (var f in files)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase) && TryLoad(f, chinese: false, log) is { } hit)
                    return hit;
        return null;
    }

    static List<string> AllFontFiles()
    {
        var list = new List<string>();
        foreach (var root in Roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(root, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 }))
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    if (ext is ".ttf" or ".otf" or ".ttc") list.Add(f);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static Found? TryLoad(string path, bool chinese, Action<string>? log)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            int member = -1;
            if (data.Length > 12 && Encoding.ASCII.GetString(data, 0, 4) == "ttcf")
            {
                member = PickMember(data);
                data = ExtractFromCollection(data, member);
                ext = data.Length > 4 && Encoding.ASCII.GetString(data, 0, 4) == "OTTO" ? ".otf" : ".ttf";
            }
            // A fallback font with Chinese but no Latin (Droid Sans Fallback, for one) would lose every
            // Latin letter: take only fonts that have both, and for Latin ones check the letters.
            if (!HasGlyphs(data, "Aa09") || (chinese && !HasGlyphs(data, "的你好")))
            {
                log?.Invoke($"font {path} lacks {(chinese ? "Latin or Chinese" : "Latin")} letters; not used");
                return null;
            }
            return new Found(path, data, chinese, ext, member);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            log?.Invoke($"font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The index of the collection member whose name says Simplified Chinese ("SC"), else 0.</summary>
    static int PickMember(byte[] ttc)
    {
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        int best = 0;
        for (int i = 0; i < count && 12 + 4 * i + 4 <= ttc.Length; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12 + 4 * i));
            var name = FamilyName(ttc, offset);
            if (name == null) continue;
            if (name.Contains(" SC", StringComparison.Ordinal) && !name.Contains("Mono", StringComparison.Ordinal)) return i;
            if (name.Contains("SC", StringComparison.Ordinal)) best = i;
        }
        return best;
    }

    /// <summary>The family name (name id 1, Windows Unicode) of the font whose table directory is at <paramref name="offset"/>.</summary>
    static string? FamilyName(byte[] d, int offset)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offset + 4));
        for (int t = 0; t < tables; t++)
        {
            int rec = offset + 12 + 16 * t;
            if (Encoding.ASCII.GetString(d, rec, 4) != "name") continue;
            int nameOff = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(nameOff + 2));
            int strings = nameOff + BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(nameOff + 4));
            for (int i = 0; i < count; i++)
            {
                int r = nameOff + 6 + 12 * i;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(r));
                int nameId = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(r + 6));
                int len = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(r + 8));
                int off = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(r + 10));
                if (platform == 3 && nameId == 1) return Encoding.BigEndianUnicode.GetString(d, strings + off, len);
            }
        }
        return null;
    }

    /// <summary>Whether the font's character map has every character of <paramref name="chars"/>.</summary>
    public static bool HasGlyphs(byte[] font, string chars)
    {
        try
        {
            int cmap = TableOffset(font, "cmap");
            if (cmap < 0) return false;
            int sub = -1, format = 0;
            int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int i = 0; i < count; i++)
            {
                int r = cmap + 4 + 8 * i;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(r));
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(r + 2));
                int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 4));
                int f = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(off));
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode || f is not (4 or 12)) continue;
                if (sub < 0 || f == 12) { sub = off; format = f; }
            }
            if (sub < 0) return false;
            foreach (var r in chars.EnumerateRunes())
                if (!(format == 12 ? Maps12(font, sub, r.Value) : Maps4(font, sub, r.Value))) return false;
            return true;
        }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    static int TableOffset(byte[] d, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + 16 * t;
            if (Encoding.ASCII.GetString(d, rec, 4) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
        }
        return -1;
    }

    static bool Maps4(byte[] d, int sub, int c)
    {
        if (c > 0xFFFF) return false;
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6));
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + 2 * i));
            if (c > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + 2 * i));
            if (c < start) return false;
            int delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + 2 * i));
            int rangeAt = ranges + 2 * i;
            int range = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeAt));
            if (range == 0) return ((c + delta) & 0xFFFF) != 0;
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeAt + range + 2 * (c - start)));
            return glyph != 0;
        }
        return false;
    }

    static bool Maps12(byte[] d, int sub, int c)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(sub + 12));
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + 12 * i;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g)), end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 4));
            if (c >= start && c <= end) return true;
        }
        return false;
    }

    /// <summary>
    /// One member of a collection as a file of its own: the member's table directory is copied to the
    /// start of the data. Table offsets in a collection count from the start of the file, so they
    /// stay right; the tables themselves lie after every directory and are not overwritten.
    /// </summary>
    public static byte[] ExtractFromCollection(byte[] ttc, int index)
    {
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        if (index < 0 || index >= count) throw new FormatException("no such font in the collection");
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12 + 4 * index));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(offset + 4));
        int dirLength = 12 + 16 * tables;
        int firstTable = int.MaxValue;
        for (int t = 0; t < tables; t++)
            firstTable = Math.Min(firstTable, (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(offset + 12 + 16 * t + 8)));
        if (firstTable < dirLength) throw new FormatException("the collection's tables start too early to move the directory");
        var copy = (byte[])ttc.Clone();
        Buffer.BlockCopy(ttc, offset, copy, 0, dirLength);
        return copy;
    }
}
