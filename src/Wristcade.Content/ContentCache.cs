using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.Services;

namespace Wristcade.Content;

/// <summary>
/// Keeps what the content builders generate (pictures as 8-bit RGBA, clips as 16-bit samples, meshes)
/// in one file per front end, so a later start reads it instead of painting and synthesizing again.
/// The file names the generator that made it: the builds of the content and engine code and the file
/// format. A file of another generator is made anew; a damaged one (cut short, wrong sizes, a checksum
/// that does not match) is made anew quietly; a file that cannot be written leaves the game as it is.
/// Writes go to a temp file renamed over the old one, so a crash never leaves half a file.
/// <para>
/// The file opens with a table of what it holds, each entry with its place and its own checksum.
/// Meshes are read at once; a picture's bytes are read when first needed (most are only
/// wanted by the GPU, some not for a while) and may be let go again once uploaded
/// (<see cref="Picture.Release"/>); a clip's samples are checked at once and read again when first
/// played (<see cref="AudioClip.Release"/> once the sound device holds them). A picture or clip found
/// damaged then is shown blank or played silent and the file is removed, so the next start makes it anew.
/// </para>
/// <para>A host offers it through the engine's services; without one nothing is kept (tests).</para>
/// </summary>
public sealed class ContentCache(string directory)
{
    const string Magic = "WRISTCADE-CONTENT";
    const int FormatVersion = 2;
    const int MaxSide = 16384;
    const int MaxEntries = 4096;
    const int MaxTable = 4 << 20;
    const byte PictureKind = 1, ClipKind = 2, MeshKind = 3;

    /// <summary>The folder the files go in.</summary>
    public string Directory { get; } = directory;

    /// <summary>$XDG_CACHE_HOME/wristcade, else ~/.cache/wristcade.</summary>
    public static string DefaultDirectory()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, "wristcade");
    }

    /// <summary>The generator of this build: the file is made anew whenever the code that paints and synthesizes changes.</summary>
    public static string Generator(string what) =>
        $"{what}; format {FormatVersion}; content {typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId}; engine {typeof(Picture).Assembly.ManifestModule.ModuleVersionId}";

    public string PathOf(string name) => Path.Combine(Directory, name + ".cache");

    /// <summary>What one file holds, by key.</summary>
    public sealed class Contents
    {
        public readonly Dictionary<string, Picture> Pictures = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads the file <paramref name="name"/>; null when it is missing, of another generator or damaged.
    /// Its pictures read their bytes from the file when they are first needed.
    /// </summary>
    public Contents? Load(string name, string generator)
    {
        var path = PathOf(name);
        SafeFileHandle? handle = null;
        try
        {
            // Samples and numbers are kept as this machine lays them out; every machine the game runs on is little-endian.
            if (!BitConverter.IsLittleEndian) return null;
            // Opened without waiting on what is there (a FIFO, a device or a folder is no content file).
            // A newer file renamed over this one leaves the pictures reading the old one.
            handle = SafeFile.OpenReadHandle(path, out _);
            if (handle == null) return null;
            long length = RandomAccess.GetLength(handle);
            var file = new Reader(handle, path);
            // The opening holds the names and the table's length; the table follows.
            var opening = new byte[(int)Math.Min(length, 1 << 12)];
            if (!file.Read(0, opening)) return Fail();
            var r = new BinaryReader(new MemoryStream(opening), Encoding.UTF8);
            if (r.ReadString() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != generator) return Fail();
            int tableLength = r.ReadInt32();
            long tableAt = r.BaseStream.Position;
            if (tableLength is < 4 or > MaxTable || tableLength + 8 > length - tableAt) return Fail();
            var tableAndSum = new byte[tableLength + 8];
            if (!file.Read(tableAt, tableAndSum)) return Fail();
            var table = tableAndSum.AsSpan(0, tableLength).ToArray();
            if (BitConverter.ToUInt64(tableAndSum, tableLength) != Checksum.Of(table)) return Fail();
            long dataStart = tableAt + tableLength + 8;

            var c = new Contents();
            var t = new BinaryReader(new MemoryStream(table), Encoding.UTF8);
            int count = t.ReadInt32();
            if (count is < 0 or > MaxEntries) return Fail();
            long expected = dataStart;
            for (int i = 0; i < count; i++)
            {
                byte kind = t.ReadByte();
                string key = t.ReadString(), itemName = t.ReadString();
                int a = t.ReadInt32(), b = t.ReadInt32();
                long offset = t.ReadInt64(), size = t.ReadInt64();
                ulong sum = t.ReadUInt64();
                // Entries follow one another in the order of the table.
                if (offset != expected - dataStart || size < 0 || size > length - expected) return Fail();
                expected += size;
                long at = dataStart + offset;
                switch (kind)
                {
                    case PictureKind:
                        if (a is < 1 or > MaxSide || b is < 1 or > MaxSide || size != (long)a * b * 4) return Fail();
                        c.Pictures[key] = Picture.Reloadable(a, b, () => file.Picture(at, (int)size, sum), itemName);
                        break;
                    case ClipKind:
                        if (a is < 1 or > 384000 || b < 0 || size != b * 2L) return Fail();
                        // Checked now (a damaged one makes the file anew), then read again when first played.
                        if (!file.Read(at, MemoryMarshal.AsBytes(new short[b].AsSpan()), sum)) return Fail();
                        c.Clips[key] = AudioClip.Reloadable(itemName, b, () => file.Clip(at, b, sum), a);
                        break;
                    case MeshKind:
                        if (file.Mesh(at, size, a, b, sum, itemName) is not { } mesh) return Fail();
                        c.Meshes[key] = mesh;
                        break;
                    default:
                        return Fail();
                }
            }
            if (expected != length || t.BaseStream.Position != table.Length) return Fail();
            // The handle now belongs to the pictures and clips that read through it.
            if (c.Pictures.Count > 0 || c.Clips.Count > 0) handle = null;
            return c;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or FormatException or OverflowException)
        {
            return Fail();
        }
        finally
        {
            handle?.Dispose();
        }

        static Contents? Fail() => null;
    }

    /// <summary>Reads entries of one open file, checking each against its checksum.</summary>
    sealed class Reader(SafeFileHandle handle, string path)
    {
        int _damaged;

        public bool Read(long at, Span<byte> into, ulong sum) => Read(at, into) && Checksum.Of(into) == sum;

        public bool Read(long at, Span<byte> into)
        {
            try
            {
                int done = 0;
                while (done < into.Length)
                {
                    int n = RandomAccess.Read(handle, into[done..], at + done);
                    if (n <= 0) return false;
                    done += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                return false;
            }
            return true;
        }

        /// <summary>A picture's bytes; blank (and the file removed for the next start) when they do not read back whole.</summary>
        public byte[] Picture(long at, int size, ulong sum)
        {
            var px = new byte[size];
            if (Read(at, px, sum)) return px;
            Array.Clear(px);
            Damaged();
            return px;
        }

        /// <summary>A clip's samples; silence (and the file removed for the next start) when they do not read back whole.</summary>
        public short[] Clip(long at, int count, ulong sum)
        {
            var samples = new short[count];
            if (Read(at, MemoryMarshal.AsBytes(samples.AsSpan()), sum)) return samples;
            Array.Clear(samples);
            Damaged();
            return samples;
        }

        void Damaged()
        {
            if (Interlocked.Exchange(ref _damaged, 1) == 0)
                try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        public Mesh? Mesh(long at, long size, int vertices, int indices, ulong sum, string name)
        {
            if (vertices < 0 || indices < 0 || size < 1 || size > int.MaxValue) return null;
            var bytes = new byte[size];
            return Read(at, bytes, sum) ? MeshFrom(bytes, vertices, indices, name) : null;
        }
    }

    // A mesh's entry: which of normals, uvs and colours it has (bits 1, 2, 4), then the arrays as laid out in memory.
    static byte[] MeshBlob(Mesh m)
    {
        int v = m.Vertices.Length;
        int flags = (m.Normals.Length == v && v > 0 ? 1 : 0) | (m.Uvs.Length == v && v > 0 ? 2 : 0) | (m.Colors.Length == v && v > 0 ? 4 : 0);
        var s = new MemoryStream();
        s.WriteByte((byte)flags);
        s.Write(MemoryMarshal.AsBytes(m.Vertices.AsSpan()));
        if ((flags & 1) != 0) s.Write(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        if ((flags & 2) != 0) s.Write(MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
        if ((flags & 4) != 0) s.Write(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
        s.Write(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
        return s.ToArray();
    }

    static Mesh? MeshFrom(byte[] bytes, int vertices, int indices, string name)
    {
        int flags = bytes[0];
        if (flags > 7) return null;
        long expected = 1 + (long)vertices * Unsafe.SizeOf<Vector3>() * (1 + (flags & 1)) + ((flags & 2) != 0 ? (long)vertices * Unsafe.SizeOf<Vector2>() : 0)
            + ((flags & 4) != 0 ? (long)vertices * Unsafe.SizeOf<Color>() : 0) + (long)indices * Unsafe.SizeOf<int>();
        if (expected != bytes.Length) return null;
        int o = 1;
        T[] Take<T>(int n) where T : unmanaged
        {
            var a = MemoryMarshal.Cast<byte, T>(bytes.AsSpan(o, n * Unsafe.SizeOf<T>())).ToArray();
            o += n * Unsafe.SizeOf<T>();
            return a;
        }
        var m = new Mesh { Name = name, Vertices = Take<Vector3>(vertices) };
        if ((flags & 1) != 0) m.Normals = Take<Vector3>(vertices);
        if ((flags & 2) != 0) m.Uvs = Take<Vector2>(vertices);
        if ((flags & 4) != 0) m.Colors = Take<Color>(vertices);
        m.Indices = Take<int>(indices);
        foreach (int i in m.Indices) if ((uint)i >= (uint)vertices) return null;
        return m;
    }

    /// <summary>The write started last by <see cref="SaveLater"/> (a host waits for it before it exits).</summary>
    public Task Saving { get; private set; } = Task.CompletedTask;

    /// <summary>Writes the file on a worker thread; the contents must not change meanwhile.</summary>
    public void SaveLater(string name, string generator, Contents contents, Action<bool>? done = null)
    {
        var before = Saving;
        Saving = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            bool ok = Save(name, generator, contents);
            done?.Invoke(ok);
        });
    }

    /// <summary>A front end's <see cref="SaveLater"/>, with one line in its log when it is done.</summary>
    public void KeepLater(GameEngine engine, string name, string generator, Contents contents)
    {
        var log = engine.Log;
        var path = PathOf(name);
        SaveLater(name, generator, contents,
            ok => log.Info(ok ? $"content: pictures and sounds kept in {path}" : $"content: {path} could not be written; they are made again next time"));
    }

    /// <summary>Writes the file <paramref name="name"/>; false (and the old file kept) when it cannot.</summary>
    public bool Save(string name, string generator, Contents contents)
    {
        var path = PathOf(name);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        if (!BitConverter.IsLittleEndian) return false;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // Each entry's bytes, in the order of the table: asked for twice (its checksum, then the
            // write), so no more than one is held at a time beyond what the contents hold anyway.
            var blobs = new List<Func<byte[]>>();
            var table = new MemoryStream();
            var t = new BinaryWriter(table, Encoding.UTF8);
            t.Write(contents.Pictures.Count + contents.Clips.Count + contents.Meshes.Count);
            long offset = 0;
            void Entry(byte kind, string key, string itemName, int a, int b, Func<byte[]> bytes, Picture? release = null)
            {
                var data = bytes();
                t.Write(kind); t.Write(key); t.Write(itemName); t.Write(a); t.Write(b);
                t.Write(offset); t.Write((long)data.Length); t.Write(Checksum.Of(data));
                offset += data.Length;
                blobs.Add(bytes);
                release?.Release();
            }
            foreach (var (key, p) in contents.Pictures) Entry(PictureKind, key, p.Name, p.Width, p.Height, () => p.Rgba8, p);
            foreach (var (key, clip) in contents.Clips)
                Entry(ClipKind, key, clip.Name, clip.SampleRate, clip.SampleCount, () =>
                {
                    var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
                    // One read from the old file for this goes again: it is only kept while played.
                    clip.Release();
                    return bytes;
                });
            foreach (var (key, m) in contents.Meshes) Entry(MeshKind, key, m.Name, m.Vertices.Length, m.Indices.Length, () => MeshBlob(m));
            t.Flush();
            var tableBytes = table.ToArray();

            using (var f = SafeFile.CreateNew(tmp, bufferSize: 1 << 16))
            using (var w = new BinaryWriter(f, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(generator);
                w.Write(tableBytes.Length);
                w.Write(tableBytes);
                w.Write(Checksum.Of(tableBytes));
                foreach (var blob in blobs) w.Write(blob());
                foreach (var p in contents.Pictures.Values) p.Release();
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A quick 64-bit checksum (a few milliseconds for tens of megabytes).</summary>
    static class Checksum
    {
        public static ulong Of(ReadOnlySpan<byte> data)
        {
            ulong h = (ulong)data.Length;
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            foreach (var w in words) h = BitOperations.RotateLeft(h ^ w, 29) * 0x9E3779B97F4A7C15UL;
            foreach (var b in data[(words.Length * 8)..]) h = BitOperations.RotateLeft(h ^ b, 29) * 0x9E3779B97F4A7C15UL;
            return h;
        }
    }
}
