/*
 * Starts the built app as a child process and judges it from outside, by its exit code and the
 * lines on standard error. Run adds the test's options to a fixed headless command line and gives
 * null when the process outlasts 60 seconds, which the tests take as a hang. A test returns early,
 * without checking anything, where the system lacks the special file it needs.
 */
using System.Diagnostics;
using Wristcade.Tests;

namespace Wristcade.Desktop.Tests.App;

/// <summary>The app run with files that fight back: a log on a full disk, FIFOs and links at command-line paths.</summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a directory of its own, removed by
    /// Dispose.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-files-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string F(string name) => Path.Combine(_dir, name);

    /// <summary>Runs the app headless; its exit code and standard error, or null when it did not end in time.</summary>
    async Task<(int code, string[] stderr)?> Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "wristcade.dll"), "--headless", "--prefs", F("prefs.json") }.Concat(args))
            psi.ArgumentList.Add(a);
        // Points the cache and config directories into the test's own, so a run does not depend on
        // the user's files.
        psi.Environment["XDG_CACHE_HOME"] = F("cache");
        psi.Environment["XDG_CONFIG_HOME"] = F("config");
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before the wait for the exit. Otherwise a child
        // that fills a pipe would block on writing and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            // Without the kill, a hung app would outlive the test and could keep its files in use.
            p.Kill(entireProcessTree: true);
            return null;
        }
        await stdout;
        return (p.ExitCode, (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task ALogOnAFullDisk_LeavesTheGameRunning_WithOneLineOnStandardError()
    {
        // On Linux, writing to /dev/full fails as on a disk with no space left.
        if (!File.Exists("/dev/full")) return;
        var r = await Run("--frames", "20", "--no-watch", "--log", "/dev/full");
        Assert.NotNull(r);
        Assert.Equal(0, r.Value.code);
        Assert.Contains("/dev/full cannot be written", Assert.Single(r.Value.stderr));
    }

    [Fact]
    public async Task ACommandLinePathThatIsAFifoOrALink_EndsWithOneLineAndExitCode2_NeverAHang()
    {
        if (!SpecialFiles.MakeFifo(F("fifo"))) return;
        File.WriteAllText(F("victim"), "kept");
        File.CreateSymbolicLink(F("link"), F("victim"));
        (string option, string path)[] table =
        [
            ("--log", F("fifo")), ("--log", F("link")),
            ("--replay", F("fifo")), ("--replay", F("missing.jsonl")),
            ("--record", F("fifo")), ("--record", F("link")),
            ("--watch-token-file", F("fifo")),
        ];
        // Opening a FIFO can block until another process opens its other end, and here none does;
        // that is the hang the null result reveals.
        foreach (var (option, path) in table)
        {
            var r = await Run("--frames", "1", "--no-watch", option, path);
            Assert.True(r != null, $"{option} {path}: the app hung");
            Assert.True(r.Value.code == 2, $"{option} {path}: exit {r.Value.code}");
            Assert.StartsWith($"wristcade: {option}", Assert.Single(r.Value.stderr));
        }
        // The links for --log and --record point at this file, so its unchanged text shows that
        // nothing was written through them.
        Assert.Equal("kept", File.ReadAllText(F("victim")));
    }
}
