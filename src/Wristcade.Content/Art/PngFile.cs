/*
 * Turns a picture into a PNG: the pixels are laid out as unfiltered rows of bytes, compressed into
 * one zlib stream, and written after the signature as the chunks IHDR, IDAT and IEND. The path
 * overload opens the file and passes its stream on; the stream overload leaves its stream open for
 * the caller.
 */
using System.IO.Compression;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>Writes a picture as an 8-bit RGBA PNG, for looking at what the painters made.</summary>
public static class PngFile
{
    public static void Write(string path, Picture picture)
    {
        using var f = File.Create(path);
        Write(f, picture);
    }

    public static void Write(Stream output, Picture pic)
    {
        // Each row takes one filter byte plus four bytes per pixel, so a 2 x 3 picture needs (2 *
        // 4 + 1) * 3 = 27.
        var raw = new byte[(pic.Width * 4 + 1) * pic.Height];
        int o = 0;
        for (int y = 0; y < pic.Height; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < pic.Width; x++)
            {
                var c = pic[x, y];
                raw[o++] = B(c.R); raw[o++] = B(c.G); raw[o++] = B(c.B); raw[o++] = B(c.A);
            }
        }
        using var z = new MemoryStream();
        // The compressor must be closed before z is read, since closing writes the final block and
        // checksum; leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)pic.Width); BigEndian(ihdr, 4, (uint)pic.Height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(output, "IHDR", ihdr);
        Chunk(output, "IDAT", z.ToArray());
        Chunk(output, "IEND", []);
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and data but not the length, hence the slice from 4; the running
        // value goes through both calls and is inverted once, at the end.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        BigEndian(c, 0, crc);
        s.Write(c);
    }

    static uint[]? s_table;

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        var t = s_table ??= MakeTable();
        foreach (var b in data) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
