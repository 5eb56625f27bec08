/*
 * Exercises ContentCache against real files: contents saved under a name and a generator text must
 * read back equal, and a damaged, foreign or missing file must not be used. Sample supplies one
 * picture, one clip and one mesh, and Places finds their bytes in the saved file so that a test
 * can flip one of them. Clips and meshes are checked during Load, while a picture is checked when
 * its pixels are first read. The last test builds each front end twice over one cache and compares
 * what the two scenes hold.
 */
using System.Numerics;
using Wristcade.Content;
using Wristcade.Content.Range;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;

namespace Wristcade.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case works in a folder
    /// of its own.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-cache-").FullName;

    /// <summary>
    /// A folder that can't be deleted must not fail a test that has otherwise passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    static ContentCache.Contents Sample()
    {
        // Places and the damage offsets count on the sizes of these three entries. Changing the
        // picture's size, the number of samples or the mesh's arrays means changing the sums there
        // too.
        var c = new ContentCache.Contents();
        var p = new Picture(3, 2, "tile");
        // The six pixels run from i = 0 to 5, red rising as blue-green falls and alpha switching
        // between 0 and 1, so that swapped pixels or channels show up in the comparison.
        for (int i = 0; i < p.Pixels.Length; i++) p.Pixels[i] = new Color(i / 6f, 1 - i / 6f, 0.5f, i % 2);
        p.MarkChanged();
        c.Pictures["art/tile"] = p;
        // The two extremes of a short are included to show that the full range survives the round
        // trip.
        c.Clips["sound/x/0"] = new AudioClip("click-1", [1, -2, 3, short.MinValue, short.MaxValue], 22050);
        c.Meshes["mesh/fan"] = new Mesh
        {
            Name = "fan",
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0.5f, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ],
            Colors = [Color.White, Color.Red, new Color(0.1f, 0.2f, 0.3f, 0.4f), Color.Clear],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        return c;
    }

    /// <summary>Where the entries' bytes lie in a saved file: the pictures', then the clips', then the meshes'.</summary>
    static (long picture, long clip, long mesh) Places(string path)
    {
        // Counting back from the end needs no knowledge of the table's length: the picture starts
        // 219 bytes before the end, the clip 195 and the mesh 185.
        long length = new FileInfo(path).Length;
        // Sample: a 3x2 picture (24 bytes), a clip of 5 samples (10), a mesh (1 + 4 x 12 x 2 + 4 x 16 + 6 x 4 = 185).
        long mesh = length - 185, clip = mesh - 10, picture = clip - 24;
        return (picture, clip, mesh);
    }

    [Fact]
    public async Task AFifoAtTheFilesPath_IsNoContentFile_AndALinkAtTheTempName_IsNeverFollowed()
    {
        var cache = new ContentCache(_dir);
        // Where the system can't make a FIFO there is nothing to test, and the case passes at
        // once.
        if (!Wristcade.Tests.SpecialFiles.MakeFifo(cache.PathOf("action"))) return;
        // Opening a FIFO for reading blocks until someone writes to it, so the load runs on a task
        // of its own and races a five second delay. Awaited directly, a hang would stall the whole
        // run.
        var load = Task.Run(() => cache.Load("action", "gen 1"));
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(5))) == load, "a FIFO hung the load");
        Assert.Null(await load);

        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "kept");
        // Save is expected to write under this temporary name first. If it wrote through the link,
        // the victim's text would be overwritten.
        File.CreateSymbolicLink($"{cache.PathOf("action")}.{Environment.ProcessId}.tmp", victim);
        Assert.True(cache.Save("action", "gen 1", Sample()));
        Assert.Equal("kept", File.ReadAllText(victim));
        Assert.NotNull(cache.Load("action", "gen 1"));
    }

    [Fact]
    public void SavedContents_ReadBackEqual_UnderTheirKeys()
    {
        var cache = new ContentCache(_dir);
        var saved = Sample();
        Assert.True(cache.Save("action", "gen 1", saved));

        var read = cache.Load("action", "gen 1");

        Assert.NotNull(read);
        var (p, q) = (saved.Pictures["art/tile"], read.Pictures["art/tile"]);
        Assert.Equal((p.Name, p.Width, p.Height), (q.Name, q.Width, q.Height));
        Assert.Equal(p.Rgba8, q.Rgba8);
        Assert.True(q.IsPacked);
        var clip = read.Clips["sound/x/0"];
        Assert.Equal(("click-1", 22050), (clip.Name, clip.SampleRate));
        Assert.Equal(saved.Clips["sound/x/0"].Samples, clip.Samples);
        var (m, n) = (saved.Meshes["mesh/fan"], read.Meshes["mesh/fan"]);
        Assert.Equal(m.Name, n.Name);
        Assert.Equal(m.Vertices, n.Vertices);
        Assert.Equal(m.Normals, n.Normals);
        Assert.Equal(m.Colors, n.Colors);
        Assert.Equal(m.Indices, n.Indices);
        // The sample mesh has no texture coordinates, and reading it must not invent any.
        Assert.Empty(n.Uvs);
    }

    [Fact]
    public void APicture_IsReadWhenFirstNeeded_AndCanBeLetGoAndReadAgain()
    {
        var cache = new ContentCache(_dir);
        var saved = Sample();
        Assert.True(cache.Save("action", "gen 1", saved));
        var p = cache.Load("action", "gen 1")!.Pictures["art/tile"];
        // A newer file renamed over the old one changes nothing for pictures already read from it.
        Assert.True(cache.Save("action", "gen 2", new ContentCache.Contents()));

        // The file now at the path holds no pictures, so the reads below can succeed only from the
        // file this picture was loaded from.
        Assert.True(p.CanReload);
        Assert.Equal(saved.Pictures["art/tile"].Rgba8, p.Rgba8);
        p.Release();
        Assert.Equal(saved.Pictures["art/tile"].Rgba8, p.Rgba8);
        // Painted over, it is no longer the file's and keeps what it has.
        p.Pixels[0] = Color.Black;
        p.MarkChanged();
        p.Release();
        Assert.False(p.CanReload);
        Assert.Equal([0, 0, 0, 255], p.Rgba8[..4]);
    }

    [Fact]
    public void APictureFoundDamagedWhenRead_ShowsBlank_AndTheFileIsMadeAnewNextTime()
    {
        var cache = new ContentCache(_dir);
        Assert.True(cache.Save("action", "gen 1", Sample()));
        var path = cache.PathOf("action");
        var bytes = File.ReadAllBytes(path);
        // One flipped bit in the sixth of the picture's 24 bytes. Load still succeeds, because
        // pixels are not checked until they are read.
        bytes[Places(path).picture + 5] ^= 0x10;
        File.WriteAllBytes(path, bytes);

        var read = cache.Load("action", "gen 1");

        Assert.NotNull(read);
        // This first read finds the damage, so it has to come before the check that the file is
        // gone.
        Assert.All(read.Pictures["art/tile"].Rgba8, b => Assert.Equal(0, b));
        Assert.False(File.Exists(path));
        Assert.Null(cache.Load("action", "gen 1"));
    }

    [Fact]
    public void AClip_IsCheckedAtOnce_ReadAgainWhenWanted_AndPlaysSilentWhenItsFileWasDamagedSince()
    {
        var cache = new ContentCache(_dir);
        var saved = Sample().Clips["sound/x/0"].Samples;
        Assert.True(cache.Save("action", "gen 1", Sample()));
        var clip = cache.Load("action", "gen 1")!.Clips["sound/x/0"];

        Assert.True(clip.CanReload);
        Assert.Equal(5, clip.SampleCount);
        Assert.Equal(5 / 22050f, clip.Length);
        Assert.Equal(saved, clip.Samples);
        clip.Release();
        Assert.Equal(saved, clip.Samples);

        // Let go before the file is damaged, since samples still in memory would hide the damage
        // from the next read.
        clip.Release();
        var path = cache.PathOf("action");
        var bytes = File.ReadAllBytes(path);
        bytes[Places(path).clip + 3] ^= 0x10;
        File.WriteAllBytes(path, bytes);
        Assert.Equal(new short[5], clip.Samples);
        Assert.False(File.Exists(path));
    }

    public static TheoryData<string> Damage() =>
        ["cut short", "a flipped byte in the table", "a flipped byte in a clip", "a flipped byte in a mesh", "a byte more", "empty", "another generator", "missing"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedOrForeignFile_IsNotUsed(string damage)
    {
        var cache = new ContentCache(_dir);
        Assert.True(cache.Save("action", "gen 1", Sample()));
        var path = cache.PathOf("action");
        var bytes = File.ReadAllBytes(path);
        // "another generator" has no case here: its file stays intact, and the Load below asks for
        // a different generator text instead.
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^5]); break;
            // The index is fixed, so this case depends on byte 40 still lying in the table if the
            // file's layout changes.
            case "a flipped byte in the table": bytes[40] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "a flipped byte in a clip": bytes[Places(path).clip + 3] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "a flipped byte in a mesh": bytes[Places(path).mesh + 60] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "a byte more": File.WriteAllBytes(path, [.. bytes, 0]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "missing": File.Delete(path); break;
        }

        Assert.Null(cache.Load("action", damage == "another generator" ? "gen 2" : "gen 1"));
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsReported_AndLeavesNothingBehind()
    {
        // A plain file where the folder should be.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        Assert.False(new ContentCache(blocked).Save("action", "gen 1", Sample()));
        // The blocking file is the sole entry left, so the failed save dropped no temporary file
        // beside it.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData(ActionFrontEnd.CacheName)]
    [InlineData(GolfFrontEnd.CacheName)]
    public async Task TheFrontEnd_KeepsWhatItMade_AndTheNextBuildReadsIt(string frontEnd)
    {
        var cache = new ContentCache(_dir);
        var first = Build(cache, frontEnd);
        // The first build's save runs in the background. Without this wait the second build might
        // find no file and paint everything again.
        await cache.Saving;
        var path = cache.PathOf(frontEnd);
        var written = File.GetLastWriteTimeUtc(path);

        var second = Build(cache, frontEnd);

        // Completed with nothing awaited since the second build, and the same write time below:
        // that build read the file and did not save it anew.
        Assert.True(cache.Saving.IsCompleted);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        // The same pictures: painted by the first build, read by the second.
        Assert.Equal(Pictures(first), Pictures(second));
        Assert.Contains(first.Log.Lines, l => l.StartsWith("content: pictures and sounds kept in", StringComparison.Ordinal));
        Assert.Empty(first.Log.Errors);
        Assert.Empty(second.Log.Errors);
    }

    static (GameEngine Engine, MemoryLogSink Log) Build(ContentCache cache, string frontEnd)
    {
        var log = new MemoryLogSink();
        var e = new GameEngine(new EngineOptions { Seed = 5, LogSinks = [log] });
        // Registered before the front end is built, so that the build can find the cache among the
        // engine's services.
        e.Services.Register(cache);
        if (frontEnd == GolfFrontEnd.CacheName) GolfFrontEnd.Build(e);
        else ActionFrontEnd.Build(e);
        return (e, log);
    }

    /// <summary>Every picture of the scene, in the UI and on its meshes, and every clip the sound pool's users hold.</summary>
    static List<string> Pictures((GameEngine Engine, MemoryLogSink _) built)
    {
        // Hashes keep the compared lines short, and with the name in front a mismatch says which
        // picture or clip differs.
        static string Hash(byte[] b) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(b));
        var scene = built.Engine.Scene;
        return scene.FindAll<UIImage>(includeHidden: true).Where(i => i.Picture != null).Select(i => i.Picture!)
            .Concat(scene.FindAll<MeshRenderer>(includeHidden: true).Where(r => r.Material?.Texture != null).Select(r => r.Material!.Texture!))
            .Select(p => p.Name + " " + Hash(p.Rgba8))
            .Concat(scene.FindAll<LandingSound>(includeHidden: true).SelectMany(l => new[] { l.Grass, l.Ground }).Where(c => c != null)
                .Select(c => c!.Name + " " + Hash(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c!.Samples.AsSpan()).ToArray())))
            .ToList();
    }
}
