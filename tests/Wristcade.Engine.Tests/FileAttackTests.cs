/*
 * Checks that the log and the preferences keep working, or refuse cleanly, when the disk is full,
 * the log is flooded, or a link, FIFO or folder stands at their paths. The tests use real files in
 * a TempDir, except one that hands FileLogSink its own stream and clock so that failure and
 * recovery come at exact moments. MakeFifo and Within serve the cases where an ordinary open could
 * block for ever. Cases that need a FIFO or a device file are left out where the system has none.
 */
using System.Text;
using Xunit;
using Wristcade.Engine.Core;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Tests;

/// <summary>The app's files under attack: a full disk for the log, a flood into it, links and FIFOs planted at its paths.</summary>
public sealed class FileAttackTests
{
    /// <summary>
    /// Runs the mkfifo command and takes exit code 0 as success. It returns false off Linux, and
    /// also when the command fails, for instance because the name is taken; callers then leave out
    /// their FIFO case.
    /// </summary>
    internal static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Runs <paramref name="f"/> on a worker; fails when it hangs (a FIFO opened the ordinary way).</summary>
    internal static async Task<T> Within<T>(Func<T> f)
    {
        var t = Task.Run(f);
        // WhenAny gives back whichever task ends first, so after 5 s the delay wins and the
        // assertion fails. The blocked worker is not cancelled; it is only no longer waited for.
        Assert.True(await Task.WhenAny(t, Task.Delay(TimeSpan.FromSeconds(5))) == t, "it hung");
        // The task has ended by now; awaiting it hands over the result or rethrows what f threw.
        return await t;
    }

    [Fact]
    public void ALogOnAFullDisk_NeverStopsTheGame_SaysSoOnceOnStandardError_AndIsTriedAgain()
    {
        // On Linux this device can be opened, but every write to it fails as on a full disk.
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        // The 20 ms interval is short against the loop below, which sleeps 30 times 2 ms, so
        // several retries fall inside it and fail without a second message on standard error.
        using var sink = new FileLogSink("/dev/full", stderr: stderr, retryInterval: TimeSpan.FromMilliseconds(20));
        using var dir = new TempDir();
        var e = new GameEngine(new EngineOptions { PrefsPath = dir.File("prefs.json"), LogSinks = [sink] });
        e.Log.Info("first");
        e.Prefs.SetInt("airSlap", 3);
        for (int i = 0; i < 30; i++)
        {
            e.Log.Error($"line {i}");
            e.Steps(1);
            Thread.Sleep(2);   // the retries come and fail again
        }
        e.Shutdown();
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("/dev/full cannot be written"));
        // The lines are "first" and the 30 errors, 31 in all; "at least" leaves room for lines the
        // engine logs itself.
        Assert.True(sink.Lost >= 31);
        Assert.Contains("\"airSlap\": 3", File.ReadAllText(dir.File("prefs.json")));
    }

    /// <summary>A stream that fails while told to, as a disk that fills and is freed again.</summary>
    sealed class Flaky(MemoryStream inner) : Stream
    {
        /// <summary>
        /// Static, because the sink's opener makes a new Flaky at each opening and all of them must
        /// share one state. A test has to set it before it makes the sink.
        /// </summary>
        public static bool Full;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Thrown before anything reaches the inner stream, so a failed line leaves no bytes
            // behind.
            if (Full) throw new IOException("No space left on device");
            inner.Write(buffer, offset, count);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void ALogThatWorksAgain_TellsHowManyLinesWereLost()
    {
        var file = new MemoryStream();
        long now = 0;
        var stderr = new StringWriter();
        Flaky.Full = false;
        // The opener wraps the same MemoryStream each time, so the text from before and after the
        // failure ends up in one place. The last argument is the clock; it counts in milliseconds,
        // as 10,000 of them make up the 10 s retry interval.
        using var sink = new FileLogSink("log", _ => (new Flaky(file), false), 1 << 20, 3, TimeSpan.FromSeconds(10), stderr, () => now);
        sink.Write("one");
        Flaky.Full = true;
        sink.Write("two");
        sink.Write("three");
        Flaky.Full = false;
        now += 9_000;
        // "two" failed at time 0 and "three" came within the interval. At 9,000 the 10 s are still
        // not over, so "four" is counted as lost too.
        sink.Write("four");       // not tried yet
        now += 1_000;
        // At 10,000 the retry is due and succeeds. The note about the 3 lost lines is written
        // before "five", so it stands in the log where the gap is.
        sink.Write("five");
        Assert.Equal("one\nlog: 3 lines could not be written while the log failed\nfive\n", Encoding.UTF8.GetString(file.ToArray()));
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AFloodIntoTheLog_KeepsEveryLineUntilRotation_AndNeverMoreThanTheFilesKept()
    {
        using var dir = new TempDir();
        var path = dir.File("wristcade.log");
        const long max = 4096;
        using (var sink = new FileLogSink(path, maxBytes: max, keep: 3))
            for (int i = 0; i < 5000; i++) sink.Write($"inbound text {i:D5}");   // 19 bytes a line: ~23 files' worth
        // Oldest first: a higher number is an older file, so reading them in this order gives the
        // lines in the order they were written.
        string[] names = [path + ".3", path + ".2", path + ".1", path];
        Assert.All(names, n => Assert.InRange(new FileInfo(n).Length, 1, max));
        Assert.False(File.Exists(path + ".4"));
        // What is kept is the newest lines, whole and in order, up to the last one.
        var kept = names.SelectMany(File.ReadAllLines).ToList();
        int first = int.Parse(kept[0]["inbound text ".Length..]);
        // The first number kept depends on where rotation fell, so it is read from the text; from
        // there to 4999 no line may be missing, cut or doubled.
        Assert.Equal(Enumerable.Range(first, 5000 - first).Select(i => $"inbound text {i:D5}"), kept);
        // A file holds 4096 / 19 = 215 whole lines, so three full older files give 645, with 10
        // lines of slack. The current file comes on top.
        Assert.True(kept.Count > 3 * (max / 19) - 10);
    }

    [Fact]
    public async Task TheLog_AtALinkAFifoOrAFolder_IsRefusedAtOnce_AndAppendsToAFileOrDevice()
    {
        using var dir = new TempDir();
        var victim = dir.File("victim");
        File.WriteAllText(victim, "kept\n");
        File.CreateSymbolicLink(dir.File("link.log"), victim);
        Directory.CreateDirectory(dir.File("folder.log"));
        bool fifo = MakeFifo(dir.File("fifo.log"));
        foreach (var name in fifo ? ["link.log", "folder.log", "fifo.log"] : new[] { "link.log", "folder.log" })
        {
            // Opening a FIFO for writing the ordinary way waits until someone reads from it, hence
            // the time limit.
            var error = await Within(() => Record.Exception(() => new FileLogSink(dir.File(name))));
            // The type matters for the folder: an ordinary .NET open of one throws
            // UnauthorizedAccessException, which is not an IOException.
            Assert.IsAssignableFrom<IOException>(error);
        }
        Assert.Equal("kept\n", File.ReadAllText(victim));

        File.WriteAllText(dir.File("old.log"), "before\n");
        using (var sink = new FileLogSink(dir.File("old.log"))) sink.Write("after");
        Assert.Equal("before\nafter\n", File.ReadAllText(dir.File("old.log")));
        // A device is accepted although it is not a regular file; here it is enough that nothing
        // throws.
        if (File.Exists("/dev/null")) using (var sink = new FileLogSink("/dev/null")) sink.Write("nowhere");
    }

    [Fact]
    public async Task PreferencesWrittenWhereALinkOrAFifoWasPlantedAtTheTempName_NeverTouchWhatItPointsTo()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "do not touch");
        // Writing through this link would overwrite the victim, so its text shows whether the save
        // followed it.
        File.CreateSymbolicLink(path + ".tmp", victim);
        var (e, log) = CoreKit.New(path);
        e.Prefs.SetInt("airSlap", 4);
        e.Shutdown();
        Assert.Equal("do not touch", File.ReadAllText(victim));
        Assert.Contains("\"airSlap\": 4", File.ReadAllText(path));
        Assert.Empty(log.Errors);

        if (!MakeFifo(path + ".tmp")) return;
        await Within(() =>
        {
            var (e2, _) = CoreKit.New(path);
            e2.Prefs.SetInt("airSlap", 5);
            e2.Shutdown();
            // Within needs a function with a result; the value is not used.
            return 0;
        });
        Assert.Contains("\"airSlap\": 5", File.ReadAllText(path));
    }

    [Fact]
    public async Task SafeFile_ReadsOnlyRegularFiles_WithoutWaiting_AndCreatesOnlyNewOnes()
    {
        using var dir = new TempDir();
        bool fifo = MakeFifo(dir.File("fifo"));
        Directory.CreateDirectory(dir.File("folder"));
        File.WriteAllText(dir.File("file"), "x");
        File.CreateSymbolicLink(dir.File("link"), dir.File("file"));
        var read = await Within(() => new[] { "fifo", "folder", "file", "link", "missing" }.Select(n =>
        {
            using var s = SafeFile.OpenRead(dir.File(n), out var kind);
            // ToArray below makes this run inside the worker. Without it the lazy Select would be
            // evaluated later, outside the time limit.
            return $"{n}={kind}";
        }).ToArray());
        // Reading follows a link to a regular file, unlike the creating calls below. Where no FIFO
        // could be made, its name counts as missing.
        Assert.Equal([$"fifo={(fifo ? "NotRegular" : "Missing")}", "folder=NotRegular", "file=Regular", "link=Regular", "missing=Missing"], read);

        // A new file in place of the link: the file it pointed to keeps its text.
        using (var s = SafeFile.CreateNew(dir.File("link"))) s.Write("new"u8);
        Assert.Equal("x", File.ReadAllText(dir.File("file")));
        Assert.Equal(SafeFile.Kind.Regular, SafeFile.NameKindOf(dir.File("link")));
        File.CreateSymbolicLink(dir.File("link2"), dir.File("file"));
        // CreateInPlaceOf refuses a link, whereas CreateNew above put a new file where the link
        // was.
        Assert.Throws<IOException>(() => SafeFile.CreateInPlaceOf(dir.File("link2")));
        Assert.Throws<IOException>(() => SafeFile.CreateInPlaceOf(dir.File("folder")));
    }
}
