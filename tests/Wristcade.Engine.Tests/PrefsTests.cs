/*
 * Checks how the engine keeps whole-number preferences in one JSON file: loading at start, saving
 * in the background, and coping with bad files, bad paths and full storage. SetInt changes values
 * in memory, Step may take a snapshot to write, and WaitForWrites or Shutdown must come before a
 * test looks at the file, because writing runs off the main thread. What reached the disk is
 * mostly judged by starting a second engine on the same path and reading the values back. The log
 * returned beside the engine shows how often a problem is told.
 */
using System.Text;
using Wristcade.Engine.Core;
using Wristcade.Engine.Services;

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
        // A key that looks like a path is only a name inside the JSON object, so it must come back
        // like the others.
        e.Prefs.SetInt("../../escape", 3);
        e.Step(CoreKit.Dt);
        e.Prefs.WaitForWrites();
        File.WriteAllText(path + ".tmp", "{\"privacyAgree\": 0, \"air"); // a write cut short by a crash

        // The second engine must read the finished file and ignore the torn .tmp beside it, where
        // privacyAgree is 0; the value 1 below tells the two apart.
        var (again, log) = CoreKit.New(path);
        Assert.Equal(1, again.Prefs.GetInt("privacyAgree"));
        Assert.Equal(12, again.Prefs.GetInt("airBasketball"));
        Assert.Equal(3, again.Prefs.GetInt("../../escape"));
        Assert.Equal(-1, again.Prefs.GetInt("golfScore", -1));
        Assert.Empty(log.Lines);
        // A new change gives Shutdown something to save; once that save is done, the stale .tmp
        // must be gone from the folder.
        again.Prefs.SetInt("golfScore", 4);
        again.Shutdown();
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(12, doc.RootElement.GetProperty("airBasketball").GetInt32());
    }

    [Fact]
    public void Writes_AreCoalescedToTwoASecond_AndAFinalOneOnShutdown()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var (e, _) = CoreKit.New(path);
        // Fifty changes before the first frame touch only memory. The step then takes a single
        // snapshot holding the last value, 49, which is why one write is enough.
        for (int i = 0; i < 50; i++) e.Prefs.SetInt("airWhip", i);
        Assert.False(File.Exists(path));
        e.Step(CoreKit.Dt);
        e.Prefs.WaitForWrites();
        Assert.Equal(1, e.Prefs.WriteCount);
        Assert.Equal(49, CoreKit.New(path).engine.Prefs.GetInt("airWhip"));

        // A new count every frame, as random game names from a watch would bring: ten seconds of
        // frames give at most two writes a second.
        for (int frame = 0; frame < 600; frame++)
        {
            // The 600 frames cycle through 50 keys, and a key gets a new number on its next turn
            // (air0 takes 0, 50, 100 and so on), so there is something to save in each frame.
            e.Prefs.SetInt("air" + (frame % 50), frame);
            e.Step(CoreKit.Dt);
        }
        e.Prefs.WaitForWrites();
        // Ten seconds at two a second make 20 snapshots; the upper bound leaves room for the one
        // taken before the loop and one at the edge.
        Assert.InRange(e.Prefs.SnapshotCount, 20, 22);
        // A snapshot need not lead to a write of its own, so writes may be fewer. Two is the
        // least: the one counted above and at least one from the loop.
        Assert.InRange(e.Prefs.WriteCount, 2, e.Prefs.SnapshotCount);

        e.Prefs.SetInt("airWhip", 50);
        e.Step(CoreKit.Dt);
        e.Prefs.SetInt("airWhip", 51);   // not yet written when the app quits
        e.Shutdown();
        Assert.Equal(51, CoreKit.New(path).engine.Prefs.GetInt("airWhip"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Pins down what a snapshot holds. It is fixed during Step, so a value set right after it must
    /// not slip into the write under way, and has to wait until half a second has passed.
    /// </summary>
    [Fact]
    public void ASnapshot_IsWrittenOffTheMainThread_AndLaterChangesWaitForTheNextWrite()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var (e, _) = CoreKit.New(path);
        e.Prefs.SetInt("airSlap", 1);
        e.Step(CoreKit.Dt);
        e.Prefs.SetInt("airSlap", 2);    // after the snapshot was taken
        e.Prefs.WaitForWrites();
        // Reading through a second engine shows the disk content; the first engine already holds 2
        // in memory.
        Assert.Equal(1, CoreKit.New(path).engine.Prefs.GetInt("airSlap"));
        e.Steps(25);                     // not yet half a second after the first write
        e.Prefs.WaitForWrites();
        Assert.Equal(1, CoreKit.New(path).engine.Prefs.GetInt("airSlap"));
        // 25 frames at 1/60 s are about 0.42 s, too early for the next write; these ten bring it
        // to 35 frames, about 0.58 s, past the half second.
        e.Steps(10);
        e.Prefs.WaitForWrites();
        Assert.Equal(2, CoreKit.New(path).engine.Prefs.GetInt("airSlap"));
    }

    /// <summary>A file as found at start, what is loaded from it, and the one error line it gives.</summary>
    public static TheoryData<string, byte[], string, string?, bool> Hostile => new()
    {
        // name, content, loaded (sorted key=value), error line start (null: none), kept aside as .bad
        { "torn", U("{\"privacyAgree\": 1, \"airBasket"), "", "ERROR preferences unreadable", true },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B], "", "ERROR preferences unreadable", true },
        { "empty", [], "", "ERROR preferences unreadable", true },
        { "array", U("[1, 2, 3]"), "", "ERROR preferences unreadable", true },
        { "text after the object", U("{\"privacyAgree\": 1} {}"), "", "ERROR preferences unreadable", true },
        // Only the entry nested deeper than a reader's usual limit is lost, never the consent beside it.
        { "nested too deep", U("{\"privacyAgree\":1,\"a\":" + new string('[', 100) + new string(']', 100) + ",\"airWhip\":2}"),
            "airWhip=2 privacyAgree=1", "ERROR preferences: 1 entries skipped", false },
        { "nested too deep, never closed", U("{\"privacyAgree\":1,\"a\":" + new string('[', 100)), "", "ERROR preferences unreadable", true },
        // The app's own keys take a whole number written with a point; other keys do not.
        { "whole numbers with a point", U("{\"privacyAgree\":1.0,\"airWhip\":4e0,\"a\":1.0}"), "airWhip=4 privacyAgree=1", "ERROR preferences: 1 entries skipped", false },
        { "a point but no whole number", U("{\"privacyAgree\":0.5,\"airWhip\":3e10}"), "", "ERROR preferences: 2 entries skipped", false },
        { "a lone surrogate key", U("{\"privacyAgree\":1,\"\\ud800\":3}"), "privacyAgree=1", "ERROR preferences: 1 entries skipped", false },
        { "values that are no whole number", U("{\"privacyAgree\":1,\"a\":1.0,\"b\":4294967296,\"c\":\"3\",\"d\":null,\"e\":[1],\"f\":{\"g\":1},\"airWhip\":4}"),
            "airWhip=4 privacyAgree=1", "ERROR preferences: 6 entries skipped", false },
        { "a key too long", U("{\"" + new string('k', 129) + "\":1,\"privacyAgree\":1}"), "privacyAgree=1", "ERROR preferences: 1 entries skipped", false },
        { "a key repeated", U("{\"privacyAgree\":0,\"privacyAgree\":1}"), "privacyAgree=1", null, false },
    };

    /// <summary>
    /// GetBytes adds no byte order mark, so the file starts with the first character of the given
    /// text.
    /// </summary>
    static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Runs the rows above through a full cycle: load the bytes, compare the values and the log,
    /// see whether the file was set aside, then save and load once more. A file that cannot be
    /// parsed as one object yields nothing and is moved to .bad, while a readable object loses just
    /// the entries that break a rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileFiles_LoadWhatCanBeRead_WithAtMostOneErrorLine(string kind, byte[] content, string loaded, string? error, bool keptAside)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllBytes(path, content);

        // Naming the two keys as reserved is what lets 1.0 and 4e0 load as 1 and 4 for them, while
        // the same form under the key a counts as skipped.
        var (e, log) = CoreKit.New(path, reservedPrefs: ["privacyAgree", "airWhip"]);

        // The keys are listed in sorted order and filtered by HasKey, so the text matches the row,
        // such as "airWhip=4 privacyAgree=1". Keys b to f are not looked up here; their loss shows
        // in the count of 6 in the error line.
        Assert.Equal(loaded, string.Join(" ", new[] { "a", "airWhip", "privacyAgree" }.Where(e.Prefs.HasKey).Select(k => $"{k}={e.Prefs.GetInt(k)}")));
        if (error == null) Assert.Empty(log.Lines);
        else Assert.StartsWith(error, Assert.Single(log.Lines));
        Assert.Equal(keptAside, File.Exists(path + ".bad"));
        // The bytes set aside must be the ones found, so that nothing is lost by the later save
        // under the normal name.
        if (keptAside) Assert.Equal(content, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(!keptAside, File.Exists(path));

        // Saving has to work after a bad start too, whether the old file was moved away or is
        // still in place to be replaced.
        e.Prefs.SetInt("airRevolver", 2);
        e.Shutdown();
        var again = CoreKit.New(path).engine.Prefs;
        Assert.Equal(2, again.GetInt("airRevolver"));
        // What was loaded must survive the new save, and a consent that was not read as 1 must not
        // turn into 1 on the way.
        Assert.Equal(loaded.Contains("privacyAgree=1"), again.GetInt("privacyAgree") == 1);
        // The row's name serves as a label in the test report; this line merely makes use of the
        // parameter.
        Assert.True(kind.Length > 0);
    }

    /// <summary>
    /// Covers a path that exists but cannot be read or replaced as a file. The engine has to start
    /// with no values, tell it once, refuse to save and leave the thing at the path as it is.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task APathThatIsNoRegularFile_GivesOneErrorLineAndDefaults_AndIsLeftAlone(string what)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // The FIFO case ends here without checks on systems other than Linux, or where the pipe
        // cannot be made.
        if (what == "folder") Directory.CreateDirectory(path);
        else if (!OperatingSystem.IsLinux() || !MakeFifo(path)) return;

        // A FIFO must not hold up the start: an ordinary open waits for a writer.
        var start = Task.Run(() => CoreKit.New(path));
        // If opening the pipe blocked, the five-second delay would finish first and fail the
        // assertion, instead of hanging the whole test run.
        Assert.Same(start, await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(5))));
        var (e, log) = await start;

        Assert.Equal(0, e.Prefs.Count);
        Assert.Contains("is not a regular file", Assert.Single(log.Lines));
        e.Prefs.SetInt("privacyAgree", 1);
        e.Steps(60);
        e.Shutdown();
        // One line comes from loading and one from saving. A second's worth of frames and the
        // shutdown must not add more.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains("not saved", log.Lines[1]);
        Assert.Equal(what == "folder", Directory.Exists(path));
        Assert.False(File.Exists(path + ".bad"));
        // GetFileSystemEntries is needed here since it also lists folders, which GetFiles would
        // leave out.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo program. The result is false both when the
    /// program fails and when it cannot be started at all, which Process.Start reports as a
    /// Win32Exception.
    /// </summary>
    static bool MakeFifo(string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void ATempPathTakenByAFolder_DoesNotStopSaving()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // A folder under the usual temporary name means that no file can be created there, so the
        // saves have to get by without that name.
        Directory.CreateDirectory(path + ".tmp");
        var (e, log) = CoreKit.New(path);
        e.Prefs.SetInt("privacyAgree", 1);
        e.Step(CoreKit.Dt);
        e.Prefs.WaitForWrites();
        // This change is left to Shutdown, so both ways of saving, by frame and on quitting, are
        // tried with the name taken.
        e.Prefs.SetInt("airWhip", 3);
        e.Shutdown();
        Assert.Empty(log.Lines);
        var again = CoreKit.New(path).engine.Prefs;
        Assert.Equal((1, 3), (again.GetInt("privacyAgree"), again.GetInt("airWhip")));
        Assert.True(Directory.Exists(path + ".tmp"));
        // GetFiles skips the .tmp folder, so this shows that no substitute temporary file stays
        // behind.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void KeysOverTheLimits_AreRefused_WithOneErrorLineEach()
    {
        var (e, log) = CoreKit.New();
        // 128 characters is the longest key taken; one more is refused, and so is a lone
        // surrogate, which is not valid text.
        Assert.True(e.Prefs.SetInt(new string('k', 128), 1));
        Assert.False(e.Prefs.SetInt(new string('k', 129), 1));
        Assert.False(e.Prefs.SetInt("bad\uD800key", 1));
        // These 1023 keys and the long one stored above fill exactly 1024 places, so the next new
        // key is the first without room.
        for (int i = 1; i < 1024; i++) Assert.True(e.Prefs.SetInt("key" + i, i));
        Assert.Equal(1024, e.Prefs.Count);
        Assert.False(e.Prefs.SetInt("one too many", 1));
        Assert.True(e.Prefs.SetInt("key5", 55)); // existing keys still change
        // The three refusals are the long key, the broken one and the one too many, with one line
        // for each.
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal(log.Lines.Count, log.Errors.Count());
        // The refused name itself must stay out of the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains("one too many"));
    }

    [Fact]
    public void ReservedKeys_AreStored_WhenOtherKeysFilledEveryPlace_AndSurviveARestart()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var (e, log) = CoreKit.New(path);
        // Reserved names have places of their own: with 1024 other keys stored, both can still be
        // added, 1026 in total.
        e.Prefs.Reserve("privacyAgree", "airBasketball");
        for (int i = 0; i < 1024; i++) e.Prefs.SetInt("junk" + i, i);
        Assert.False(e.Prefs.SetInt("junk-more", 1));
        Assert.True(e.Prefs.SetInt("privacyAgree", 1));
        Assert.True(e.Prefs.SetInt("airBasketball", 12));
        e.Step(CoreKit.Dt);
        e.Prefs.WaitForWrites();

        // This engine is not told of the reserved names, yet it must load all 1026 keys without an
        // error, so the loading limit has to be wider than the one in SetInt.
        var (again, againLog) = CoreKit.New(path);
        Assert.Equal(1, again.Prefs.GetInt("privacyAgree"));
        Assert.Equal(12, again.Prefs.GetInt("airBasketball"));
        Assert.Empty(againLog.Errors);
    }

    [Fact]
    public void FileOverTheKeyLimit_LoadsTheFirstKeysAndTheAppsOwn_AndSaysSoOnce()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // The order matters: an overlong key first, then 100,000 ordinary ones, and the app's own
        // keys behind them, with a second overlong key in between. A reader that stopped at the
        // limit would miss the consent at the end.
        var json = "{\"" + new string('x', 200) + "\":1," + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\":{i}"))
            + ",\"airWhip\":5,\"" + new string('y', 200) + "\":1,\"privacyAgree\":1}";
        File.WriteAllText(path, json);
        var log = new MemoryLogSink();
        var e = new GameEngine(new EngineOptions { PrefsPath = path, LogSinks = [log], ReservedPrefs = ["privacyAgree", "airWhip"] });
        // Ordinary keys fill MaxKeys plus MaxReserved places on loading, and the two reserved ones
        // come on top.
        Assert.Equal(Prefs.MaxKeys + Prefs.MaxReserved + 2, e.Prefs.Count);
        Assert.Equal(1023, e.Prefs.GetInt("k1023"));
        Assert.Equal((1, 5), (e.Prefs.GetInt("privacyAgree"), e.Prefs.GetInt("airWhip")));
        Assert.StartsWith($"ERROR preferences: 1 entries skipped", Assert.Single(log.Lines));
        // The extra 1 is the key of y's: it comes when the places are full, so it counts as beyond
        // the limit, whereas the key of x's was met earlier and is the 1 skipped.
        Assert.Contains($"{100_000 - Prefs.MaxKeys - Prefs.MaxReserved + 1} beyond", log.Lines[0]);
    }

    [Fact]
    public void FailedWrites_AreToldWhenTheyStartAndOnQuit_AndSavingRecoversByItself()
    {
        using var dir = new TempDir();
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "prefs.json");   // a file where a folder should be
        var (e, log) = CoreKit.New(path);
        e.Prefs.SetInt("a", 1);
        e.Step(CoreKit.Dt);
        e.Prefs.SetInt("a", 2);
        // A second of further frames with the value changed must not repeat the error line.
        e.Steps(60);
        e.Prefs.WaitForWrites();
        Assert.Single(log.Errors, l => l.StartsWith("ERROR preferences not saved"));

        File.Delete(blocker);   // the way is free again: the next try, even with no change, saves
        // Six seconds of frames leave time for a retry. It must save 2, the value in memory now,
        // not the 1 of the first failed try.
        e.Steps(6 * 60);
        e.Prefs.WaitForWrites();
        Assert.Contains("preferences saved again", log.Lines);
        Assert.Equal(2, CoreKit.New(path).engine.Prefs.GetInt("a"));

        File.Delete(path);
        // The successful save made a folder of this name. Delete works just on an empty folder, so
        // it would throw if a temporary file were left inside.
        Directory.Delete(blocker);
        File.WriteAllText(blocker, "");
        e.Prefs.SetInt("a", 3);
        e.Shutdown();
        // The quit message has to be the last line, since no later try can make up for this loss.
        Assert.Equal("ERROR preferences: the latest changes could not be saved before quitting", log.Lines[^1]);
    }
}
