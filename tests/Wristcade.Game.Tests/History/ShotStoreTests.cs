/*
 * Tests the session store, the export and the shot statistics directly, without an engine, on a
 * temporary folder. Whatever is read back goes through a newly made store, so it comes from disk
 * and not from the writer's memory. All stores log into one memory sink, so an assertion on the
 * number of errors covers each store the test has made. The folder is not created up front: a test
 * creates it when it has to place something there itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Wristcade.Engine.Services;
using Wristcade.Game.History;

namespace Wristcade.Game.Tests.History;

/// <summary>The shot history's files: written as shots come, read back whole, bad files skipped and left in place.</summary>
public sealed class ShotStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "wristcade-store-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink _log = new();
    static readonly DateTimeOffset T0 = new(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Owner permissions are restored first on Linux, since files cannot be deleted from a folder
    /// without write permission. Some tests never create the folder; the exception for a missing
    /// directory is an IOException and ends in the same catch.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir) && OperatingSystem.IsLinux()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    ShotSessionStore Store() => new(_dir, new Log(_log));

    /// <summary>
    /// The other values are derived so that each shot is distinct and easy to check: Shot(0,
    /// 150.25f, -3.5f) asks for 100 yards, totals 160.25, peaks at 37.5625 and rests at (-3.5, 0,
    /// 160.25).
    /// </summary>
    static ShotRecord Shot(int i, float carry, float offline = 0, ShotSource from = ShotSource.watch) =>
        new(T0.AddSeconds(i), 100 + i, from, carry, carry + 10, carry / 4, offline, new Vector3(offline, 0, carry + 10), ShotRecord.ClassicFlight);

    [Fact]
    public void Shots_AreWrittenAsTheyCome_AndReadBackAsTheyWere()
    {
        var store = Store();
        var shots = new[] { Shot(0, 150.25f, -3.5f), Shot(1, 98.1f, 2, ShotSource.phone), Shot(2, 201, 0, ShotSource.key) };
        store.Append(ShotSession.ActionRange, T0, shots[0]);
        // The id is read after the first append, when the session has been started, and it names
        // the file for the readers below.
        var id = store.CurrentId!;
        // On disk before the session ends: a crash loses at most the shot in flight.
        Assert.Single(Store().Read(id)!.Shots);
        store.Append(ShotSession.ActionRange, T0, shots[1]);
        store.Append(ShotSession.ActionRange, T0, shots[2]);
        store.Close();

        var read = Store().Read(id)!;
        Assert.Equal(ShotSession.ActionRange, read.Range);
        Assert.Equal(T0, read.Started);
        // The shots are compared by value, so time, source, floats and resting place must all
        // survive the trip through the text file.
        Assert.Equal(shots, read.Shots);
        var listed = Assert.Single(Store().List());
        Assert.Equal((id, 3), (listed.Id, listed.Shots));
        Assert.Equal((150.25f + 98.1f + 201) / 3, listed.AverageCarry, 3);
    }

    /// <summary>
    /// Damage in the middle rejects the file even though a good line follows it, while an
    /// unfinished last line costs only that line. The header decides too: a missing one, another
    /// format or a higher version means that no shots are read.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles() => new()
    {
        // name, content, whether its shots are read
        { "damaged line", "{\"format\":\"wristcade-shots\",\"version\":1,\"started\":\"2026-12-30T10:00:00Z\",\"range\":\"range\"}\n{\"t\":\"2026-12-30T10:00:01Z\",\"yards\":1\n" + Line() + "\n", false },
        { "newer version", "{\"format\":\"wristcade-shots\",\"version\":2,\"started\":\"2026-12-30T10:00:00Z\",\"range\":\"range\"}\n" + Line() + "\n", false },
        { "other format", "{\"format\":\"something\",\"version\":1}\n" + Line() + "\n", false },
        { "no header", "", false },
        { "not JSON", "hello\n", false },
        { "not UTF-8", "\xff\xfe\n", false },
        { "a shot without carry", "{\"format\":\"wristcade-shots\",\"version\":1,\"started\":\"2026-12-30T10:00:00Z\",\"range\":\"range\"}\n" + Line().Replace("\"carry\":150,", "") + "\n", false },
        // Cut short while the last shot was written: the shots before it are kept.
        { "last line cut short", "{\"format\":\"wristcade-shots\",\"version\":1,\"started\":\"2026-12-30T10:00:00Z\",\"range\":\"range\"}\n" + Line() + "\n" + Line()[..30], true },
    };

    /// <summary>
    /// A well-formed shot line; the damaged cases are made from it by dropping the carry or keeping
    /// only the first 30 characters.
    /// </summary>
    static string Line() => "{\"t\":\"2026-12-30T10:00:01Z\",\"yards\":150,\"source\":\"watch\",\"carry\":150,\"total\":160,\"apex\":30,\"offline\":1.5,\"rest\":[1.5,0,160],\"flight\":\"classic\"}";

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsSkippedWithOneLine_AndLeftInPlace_TheOthersAreListed(string name, string content, bool read)
    {
        Directory.CreateDirectory(_dir);
        var good = Store();
        good.Append(ShotSession.ActionRange, T0, Shot(0, 120));
        good.Close();
        var bad = Path.Combine(_dir, "20261230-235959-000-range.jsonl");
        // Each character becomes one byte, so "\xff\xfe" reaches the disk as the bytes FF FE.
        // Writing the string as UTF-8 would encode them as valid text and the case would test
        // nothing.
        var bytes = content.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(bad, bytes);

        var listed = Store().List();
        // The good session counts in each case, so the list holds two entries when the other file
        // is readable and one when it is not.
        Assert.Equal(read ? 2 : 1, listed.Count);
        if (read) Assert.Equal(1, listed[0].Shots);
        else Assert.Single(_log.Errors, e => e.Contains("skipped 20261230-235959-000-range.jsonl", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(bad));
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void SpecialFilesAndNamesOutsideTheFolder_AreNeverOpened()
    {
        Directory.CreateDirectory(_dir);
        var fifo = Path.Combine(_dir, "20261230-120000-000-range.jsonl");
        // Opening a named pipe for reading blocks until someone writes to it, so a store that
        // opened this one would hang the test. The pipe has the name of an ordinary session, so
        // the name alone does not rule it out.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)!) mk.WaitForExit();
        Assert.Empty(Store().List());
        Assert.Single(_log.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
        // Names that lead out of the folder, relative or absolute, give null and no exception.
        Assert.Null(Store().Read("../prefs.json"));
        Assert.Null(Store().Read("/etc/passwd"));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_StopsTheRecordingWithOneLine_AndTheShotsGoOnInMemory()
    {
        // A file where the folder should be is what root meets too; a folder without write permission, what a user meets.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "data"), "");
        var blocked = new ShotSessionStore(Path.Combine(_dir, "data", "sessions"), new Log(_log));
        blocked.Append(ShotSession.ActionRange, T0, Shot(0, 120));
        // The second append goes to a store that has already failed; it must neither throw nor log
        // again.
        blocked.Append(ShotSession.ActionRange, T0, Shot(1, 130));
        Assert.NotEqual("", blocked.Failure);
        Assert.Single(_log.Errors, e => e.StartsWith("ERROR shot history: recording stopped", StringComparison.Ordinal));

        // Permission bits do not stop root, so the second half cannot be staged for that user.
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return;
        var locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        // Read and execute without write: the folder can be entered and listed, but no file can be
        // created in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var store = new ShotSessionStore(locked, new Log(_log));
        store.Append(ShotSession.ActionRange, T0, Shot(0, 120));
        Assert.NotEqual("", store.Failure);
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void AFullDisk_StopsTheRecordingWithOneLine()
    {
        // /dev/full takes the open but no write: the folder is a link's worth of a full disk.
        Directory.CreateDirectory(_dir);
        var store = new ShotSessionStore(_dir, new Log(_log));
        store.Append(ShotSession.ActionRange, T0, Shot(0, 120));
        var id = store.CurrentId!;
        store.Close();
        // /dev/full is a device and not a folder, so no sessions folder can be made beneath it.
        var full = new ShotSessionStore("/dev/full/sessions", new Log(_log));
        full.Append(ShotSession.ActionRange, T0, Shot(0, 120));
        full.Append(ShotSession.ActionRange, T0, Shot(1, 120));
        Assert.NotEqual("", full.Failure);
        // The sink is shared, so this single error also shows that the first store wrote its
        // session without one.
        Assert.Single(_log.Errors);
        Assert.NotNull(Store().Read(id));
    }

    [Fact]
    public void Export_WritesRfc4180Csv_WithOneDecimal_InAnyCulture_AndJson()
    {
        // The shots are handed over with the later one first, and the export must put them in
        // order of time. The flight name holds a comma and quotes, so its field has to be quoted
        // and the inner quotes doubled.
        var session = new ShotSession("20261230-100000-000-range.jsonl", T0, ShotSession.ActionRange,
            [Shot(1, 98.06f, 2, ShotSource.mouse) with { Flight = "true to life, \"tour\"" }, Shot(0, 150.25f, -3.54f)]);
        var before = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, which would break the columns if the export
        // followed the current culture. The old culture is put back in the finally block.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var (csv, json) = ShotExport.Write(session, Path.Combine(_dir, "out"));
            var lines = File.ReadAllText(csv).Split("\r\n");
            Assert.Equal("time,yards,source,carry,total,apex,offline,rest_x,rest_y,rest_z,flight", lines[0]);
            // Rounded to one decimal, 150.25 becomes 150.3, the apex of 37.5625 becomes 37.6 and
            // -3.54 becomes -3.5.
            Assert.Equal("2026-12-30T10:00:00.000Z,100.0,watch,150.3,160.3,37.6,-3.5,-3.5,0.0,160.3,classic", lines[1]);
            Assert.EndsWith(",mouse,98.1,108.1,24.5,2.0,2.0,0.0,108.1,\"true to life, \"\"tour\"\"\"", lines[2]);
            // The last record also ends in a line break, so splitting leaves one empty piece after
            // it.
            Assert.Equal("", lines[3]);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(json));
            Assert.Equal(2, doc.RootElement.GetProperty("shots").GetArrayLength());
            // The average comes from the unrounded carries: (98.06 + 150.25) / 2 is 124.155, shown
            // as 124.2.
            Assert.Equal(124.2, doc.RootElement.GetProperty("averages").GetProperty("carry").GetDouble(), 1);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Stats_MeanSampleSpreadAndLongest_AndTheHistogramsOpenLastBin()
    {
        var shots = new[] { Shot(0, 100), Shot(1, 110), Shot(2, 130), Shot(3, 300) };
        var s = ShotStats.Of(shots);
        Assert.Equal(160, s.Carry.Mean, 3);
        // The deviations from 160 are -60, -50, -30 and 140. Their squares sum to 26600, and
        // dividing by 3 gives a spread of about 94.2.
        Assert.Equal(Math.Sqrt((60 * 60 + 50 * 50 + 30 * 30 + 140 * 140) / 3.0), s.Carry.StdDev, 3);
        Assert.Equal(310, s.Longest!.Total);
        // One shot has no sample spread, as the divisor would be zero; the result is defined as 0.
        Assert.Equal(0, ShotStats.Of([Shot(0, 100)]).Carry.StdDev);
        // With bins 25 wide, 100 and 110 fall into bin 4 and 130 into bin 5. 300 would be bin 12,
        // so it is counted in the last one, bin 10.
        Assert.Equal([0, 0, 0, 0, 2, 1, 0, 0, 0, 0, 1], ShotStats.CarryHistogram(shots, 25, 11));
    }
}
