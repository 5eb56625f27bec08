/*
 * Exercises the content cache on real files in a temporary folder that each test gets for itself
 * and deletes afterwards. The first tests save a small hand-made sample and load it back, whole,
 * damaged or under another generator key. The last one runs the front end twice against one cache
 * and shows that the second build leaves the file alone and yields the same pictures.
 */
using Wristcade.Content;
using Wristcade.Engine;

namespace Wristcade.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-cache-").FullName;

    /// <summary>
    /// A file still held open must not fail a test that has already passed, so an IOException here
    /// is dropped and the folder may stay behind.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    static ContentCache.Contents Sample()
    {
        var c = new ContentCache.Contents();
        var p = new Picture(3, 2, "tile");
        // Six pixels with differing red and green, and alpha alternating between 0 and 1, so
        // swapped channels or a lost alpha would show in the comparison.
        for (int i = 0; i < p.Pixels.Length; i++) p.Pixels[i] = new Color(i / 6f, 1 - i / 6f, 0.5f, i % 2);
        p.MarkChanged();
        c.Pictures["art/tile"] = p;
        // The two extremes of a 16-bit sample and a rate other than 44100 show that neither the
        // range nor the rate is assumed on reading.
        c.Clips["sound/x/0"] = new AudioClip("click-1", [1, -2, 3, short.MinValue, short.MaxValue], 22050);
        return c;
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
    }

    public static TheoryData<string> Damage() => ["cut short", "a flipped byte", "a byte more", "empty", "another generator", "missing"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedOrForeignFile_IsNotUsed(string damage)
    {
        var cache = new ContentCache(_dir);
        Assert.True(cache.Save("action", "gen 1", Sample()));
        var path = cache.PathOf("action");
        var bytes = File.ReadAllBytes(path);
        // The case "another generator" has no branch: its file stays intact and only the key
        // passed to Load differs.
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^5]); break;
            // One bit is flipped 20 bytes from the end. The length stays the same, so a length
            // check alone would not notice it.
            case "a flipped byte": bytes[bytes.Length - 20] ^= 0x10; File.WriteAllBytes(path, bytes); break;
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
        // Only the blocking file may remain in the folder, so a temporary file left by the failed
        // save would fail here.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public async Task TheFrontEnd_KeepsWhatItMade_AndTheNextBuildReadsIt()
    {
        var cache = new ContentCache(_dir);
        var first = Build(cache);
        // The build does not wait for the save, so the file's time can be read only once this task
        // has ended.
        await cache.Saving;
        var path = cache.PathOf(ActionFrontEnd.CacheName);
        var written = File.GetLastWriteTimeUtc(path);

        var second = Build(cache);

        // Together with the unchanged write time below, this shows that the second build has no
        // save still under way that could touch the file later.
        Assert.True(cache.Saving.IsCompleted);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        // The same pictures: painted by the first build, read by the second.
        Assert.Equal(Pictures(first), Pictures(second));
        Assert.Contains(first.Log.Lines, l => l.StartsWith("content: pictures and sounds kept in", StringComparison.Ordinal));
        Assert.Empty(first.Log.Errors);
        Assert.Empty(second.Log.Errors);
    }

    static (Engine.Engine Engine, MemoryLogSink Log) Build(ContentCache cache)
    {
        var log = new MemoryLogSink();
        var e = new Engine.Engine(new EngineOptions { Seed = 5, LogSinks = [log] });
        // The cache has to be registered before the front end is built, since the build looks for
        // it among the services.
        e.Services.Register(cache);
        ActionFrontEnd.Build(e);
        return (e, log);
    }

    /// <summary>
    /// Each image becomes its picture's name plus a SHA-256 of its pixels, in scene order. Equal
    /// lists therefore mean the same pictures in the same places, and a mismatch prints short text
    /// rather than pixel data.
    /// </summary>
    static List<string> Pictures((Engine.Engine Engine, MemoryLogSink _) built) =>
        built.Engine.Scene.FindAll<UIImage>(includeHidden: true).Where(i => i.Picture != null)
            .Select(i => i.Picture!.Name + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(i.Picture.Rgba8))).ToList();
}
