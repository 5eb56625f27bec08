using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Wristcade.Engine;

namespace Wristcade.Content;

/// <summary>
/// Keeps what the content builders generate (pictures as 8-bit RGBA, clips as 16-bit samples) in one
/// file per front end, so a later start reads it instead of painting and synthesizing again. The file
/// names the generator that made it: the builds of the content and engine code and the file format.
/// A file of another generator is made anew; a damaged one (cut short, wrong sizes, a checksum that
/// does not match) is made anew quietly; a file that cannot be written leaves the game as it is.
/// Writes go to a temp file renamed over the old one, so a crash never leaves half a file.
/// <para>A host offers it through the engine's services; without one nothing is kept (tests).</para>
/// </summary>
public sealed class ContentCache(string directory)
{
    const string Magic = "WRISTCADE-CONTENT";
    const int FormatVersion = 1;
    const int MaxSide = 16384;
    const int MaxEntries = 4096;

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
    }

    /// <summary>Reads the file <paramref name="name"/>; null when it is missing, of another generator or damaged.</summary>
    public Contents? Load(string name, string generator)
    {
        var path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            // Samples are kept as this machine lays them out; every machine the game runs on is little-endian.
            if (!BitConverter.IsLittleEndian) return null;
            using var r = new BinaryReader(f, Encoding.UTF8);
            if (r.ReadString() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != generator) return null;
            var sum = new Checksum();
            int count = r.ReadInt32();
            if (count is < 0 or > MaxEntries) return null;
            var c = new Contents();
            for (int i = 0; i < count; i++)
            {
                byte kind = r.ReadByte();
                string key = r.ReadString(), itemName = r.ReadString();
                sum.Add(key);
                if (kind == 1)
                {
                    int w = r.ReadInt32(), h = r.ReadInt32();
                    if (w is < 1 or > MaxSide || h is < 1 or > MaxSide || (long)w * h * 4 > f.Length - f.Position) return null;
                    var px = new byte[w * h * 4];
                    r.BaseStream.ReadExactly(px);
                    sum.Add(px);
                    c.Pictures[key] = Picture.FromRgba8(w, h, px, itemName);
                }
                else if (kind == 2)
                {
                    int rate = r.ReadInt32(), n = r.ReadInt32();
                    if (rate is < 1 or > 384000 || n < 0 || (long)n * 2 > f.Length - f.Position) return null;
                    var samples = new short[n];
                    r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                    sum.Add(MemoryMarshal.AsBytes(samples.AsSpan()));
                    c.Clips[key] = new AudioClip(itemName, samples, rate);
                }
                else return null;
            }
            return r.ReadUInt64() == sum.Value && f.Position == f.Length ? c : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or FormatException)
        {
            return null;
        }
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

    /// <summary>Writes the file <paramref name="name"/>; false (and the old file kept) when it cannot.</summary>
    public bool Save(string name, string generator, Contents contents)
    {
        var path = PathOf(name);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        if (!BitConverter.IsLittleEndian) return false;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var w = new BinaryWriter(f, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(generator);
                w.Write(contents.Pictures.Count + contents.Clips.Count);
                var sum = new Checksum();
                foreach (var (key, p) in contents.Pictures)
                {
                    w.Write((byte)1); w.Write(key); w.Write(p.Name);
                    sum.Add(key);
                    w.Write(p.Width); w.Write(p.Height);
                    var px = p.Rgba8;
                    w.Write(px);
                    sum.Add(px);
                }
                foreach (var (key, clip) in contents.Clips)
                {
                    w.Write((byte)2); w.Write(key); w.Write(clip.Name);
                    sum.Add(key);
                    w.Write(clip.SampleRate); w.Write(clip.Samples.Length);
                    var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
                    w.Write(bytes);
                    sum.Add(bytes);
                }
                w.Write(sum.Value);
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

    /// <summary>A quick 64-bit checksum over the file's keys and data (a few milliseconds for tens of megabytes).</summary>
    struct Checksum
    {
        ulong _h;

        public readonly ulong Value => _h;

        public void Add(string s) => Add(Encoding.UTF8.GetBytes(s));

        public void Add(ReadOnlySpan<byte> data)
        {
            ulong h = _h ^ (ulong)data.Length;
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            foreach (var w in words) h = BitOperations.RotateLeft(h ^ w, 29) * 0x9E3779B97F4A7C15UL;
            foreach (var b in data[(words.Length * 8)..]) h = BitOperations.RotateLeft(h ^ b, 29) * 0x9E3779B97F4A7C15UL;
            _h = h;
        }
    }
}
