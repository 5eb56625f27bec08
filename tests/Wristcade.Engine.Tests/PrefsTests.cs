using System.Text;

namespace Wristcade.Engine.Tests;

public class PrefsTests
{
    [Fact]
    public void Values_SurviveARestart_AsOneJsonObjectOfWholeNumbers()
    {
        using var dir = new TempDir();
        var path = dir.File("sub/prefs.json");
        var (e, _) = CoreKit.New(path);
        e.Prefs.SetInt("privacyAgree", 1);
        e.Prefs.SetInt("airBasketball", 12);
        e.Prefs.SetInt("../../escape", 3);
        e.Step(CoreKit.Dt);
        File.WriteAllText(path + ".tmp", "{\"privacyAgree\": 0, \"air"); // a write cut short by a crash

        var (again, log) = CoreKit.New(path);
        Assert.Equal(1, again.Prefs.GetInt("privacyAgree"));
        Assert.Equal(12, again.Prefs.GetInt("airBasketball"));
        Assert.Equal(3, again.Prefs.GetInt("../../escape"));
        Assert.Equal(-1, again.Prefs.GetInt("golfScore", -1));
        Assert.Empty(log.Lines);
        again.Prefs.SetInt("golfScore", 4);
        again.Shutdown();
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(12, doc.RootElement.GetProperty("airBasketball").GetInt32());
    }

    [Fact]
    public void Writes_AreCoalescedToOnePerFrame_AndAFinalOneOnShutdown()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var (e, _) = CoreKit.New(path);
        for (int i = 0; i < 50; i++) e.Prefs.SetInt("airWhip", i);
        Assert.False(File.Exists(path));
        e.Step(CoreKit.Dt);
        Assert.Equal(1, e.Prefs.WriteCount);
        e.Prefs.SetInt("airWhip", 49); // unchanged: no write
        e.Steps(3);
        Assert.Equal(1, e.Prefs.WriteCount);

        e.Prefs.SetInt("airWhip", 50);
        e.Shutdown();
        Assert.Equal(2, e.Prefs.WriteCount);
        Assert.Equal(50, CoreKit.New(path).engine.Prefs.GetInt("airWhip"));
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "torn", Encoding.UTF8.GetBytes("{\"privacyAgree\": 1, \"airBasket") },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B] },
        { "empty", [] },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "text value", Encoding.UTF8.GetBytes("{\"privacyAgree\": \"yes\"}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"privacyAgree\": 1.5}") },
        { "too big", Encoding.UTF8.GetBytes("{\"privacyAgree\": 99999999999}") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFile_IsKeptAsideAsBad_WithOneErrorLine_AndDefaultsAreUsed(string kind, byte[] content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllBytes(path, content);

        var (e, log) = CoreKit.New(path);

        Assert.Equal(0, e.Prefs.Count);
        Assert.Equal(0, e.Prefs.GetInt("privacyAgree"));
        Assert.Single(log.Lines);
        Assert.StartsWith("ERROR preferences unreadable", log.Lines[0]);
        Assert.Equal(content, File.ReadAllBytes(path + ".bad"));
        Assert.False(File.Exists(path), kind);

        e.Prefs.SetInt("privacyAgree", 1);
        e.Step(CoreKit.Dt);
        Assert.Equal(1, CoreKit.New(path).engine.Prefs.GetInt("privacyAgree"));
    }

    [Fact]
    public void KeysOverTheLimits_AreRefused_WithOneErrorLineEach()
    {
        var (e, log) = CoreKit.New();
        Assert.True(e.Prefs.SetInt(new string('k', 128), 1));
        Assert.False(e.Prefs.SetInt(new string('k', 129), 1));
        Assert.False(e.Prefs.SetInt("bad\uD800key", 1));
        for (int i = 1; i < 1024; i++) Assert.True(e.Prefs.SetInt("key" + i, i));
        Assert.Equal(1024, e.Prefs.Count);
        Assert.False(e.Prefs.SetInt("one too many", 1));
        Assert.True(e.Prefs.SetInt("key5", 55)); // existing keys still change
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal(log.Lines.Count, log.Errors.Count());
        Assert.DoesNotContain(log.Lines, l => l.Contains("one too many"));
    }

    [Fact]
    public void ReservedKeys_AreStored_WhenOtherKeysFilledEveryPlace_AndSurviveARestart()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var (e, log) = CoreKit.New(path);
        e.Prefs.Reserve("privacyAgree", "airBasketball");
        for (int i = 0; i < 1024; i++) e.Prefs.SetInt("junk" + i, i);
        Assert.False(e.Prefs.SetInt("junk-more", 1));
        Assert.True(e.Prefs.SetInt("privacyAgree", 1));
        Assert.True(e.Prefs.SetInt("airBasketball", 12));
        e.Step(CoreKit.Dt);

        var (again, againLog) = CoreKit.New(path);
        Assert.Equal(1, again.Prefs.GetInt("privacyAgree"));
        Assert.Equal(12, again.Prefs.GetInt("airBasketball"));
        Assert.Empty(againLog.Errors);
    }

    [Fact]
    public void FileOverTheKeyLimit_LoadsTheFirstKeys_AndSaysSoOnce()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var json = "{" + string.Join(",", Enumerable.Range(0, 1100).Select(i => $"\"k{i}\": {i}")) + ", \"" + new string('x', 200) + "\": 1}";
        File.WriteAllText(path, json);
        var (e, log) = CoreKit.New(path);
        Assert.Equal(Prefs.MaxKeys + Prefs.MaxReserved, e.Prefs.Count);
        Assert.Equal(1023, e.Prefs.GetInt("k1023"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void FailedWrite_IsLoggedOnce_AndRetriedOnShutdown()
    {
        using var dir = new TempDir();
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var (e, log) = CoreKit.New(Path.Combine(blocker, "prefs.json")); // a file where a folder should be
        e.Prefs.SetInt("a", 1);
        e.Step(CoreKit.Dt);
        e.Prefs.SetInt("a", 2);
        e.Step(CoreKit.Dt);
        e.Shutdown();
        Assert.Single(log.Errors, l => l.StartsWith("ERROR preferences not saved"));
        Assert.Equal(2, e.Prefs.GetInt("a"));
    }
}
