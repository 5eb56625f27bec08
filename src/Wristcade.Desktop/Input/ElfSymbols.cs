using System.Buffers.Binary;
using System.Text;

namespace Wristcade.Desktop.Input;

/// <summary>
/// Reads the values of named symbols from the symbol tables of a 64-bit little-endian ELF file (a
/// shared library), local symbols included. Anything that does not look like such a file gives no
/// symbols rather than an error.
/// </summary>
internal static class ElfSymbols
{
    const uint SymTab = 2, DynSym = 11;

    /// <summary>The symbols of <paramref name="names"/> found in <paramref name="path"/>, by name; a name
    /// the file does not define (or defines at 0) is left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] b;
        try { b = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return found; }
        try { Read(b, names, found); }
        catch (ArgumentOutOfRangeException) { found.Clear(); }   // a table that points outside the file
        return found;
    }

    static void Read(ReadOnlySpan<byte> b, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return;
        // Names are matched as bytes: a library has thousands of symbols, few of them wanted.
        var wanted = names.Select(n => (n, bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        long shoff = (long)U64(b, 0x28);
        int shentsize = U16(b, 0x3A), shnum = U16(b, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            var sh = b.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            uint type = U32(sh, 4);
            if (type is not (SymTab or DynSym)) continue;
            long offset = (long)U64(sh, 0x18), size = (long)U64(sh, 0x20), entry = (long)U64(sh, 0x38);
            var strings = b.Slice(checked((int)(shoff + (long)U32(sh, 0x28) * shentsize)), 64);
            long strOffset = (long)U64(strings, 0x18);
            if (entry <= 0) continue;
            for (long e = 0; e < size / entry; e++)
            {
                var sym = b.Slice(checked((int)(offset + e * entry)), 24);
                ulong value = U64(sym, 8);
                if (value == 0) continue;
                var name = b[checked((int)(strOffset + U32(sym, 0)))..];
                int end = name.IndexOf((byte)0);
                if (end <= 0) continue;
                foreach (var (n, bytes) in wanted)
                    if (name[..end].SequenceEqual(bytes)) found[n] = value;
            }
        }
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
