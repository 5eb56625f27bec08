/*
 * Runs the built app twice as separate processes on the same recorded session and compares what
 * each logs about where the shots came to rest. The test writes the session once, then Replay
 * starts a run with its own preferences, log and cache, all under one temporary directory that
 * Dispose removes. Input and seed are the same in both runs, so a differing log line means the
 * simulation depends on something outside them.
 */
using System.Diagnostics;
using Wristcade.Desktop.WatchLink;
using Wristcade.Tests;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>One recorded range session replayed by two separate runs of the app, side by side.</summary>
public sealed class ReplayAcrossProcessesTests : IDisposable
{
    /// <summary>
    /// Shared by both runs; Replay keeps them apart by putting the run's name at the front of each
    /// file and directory name.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-replays-").FullName;

    /// <summary>
    /// Three of these five messages report a shot, with shotCount going from 1 to 3, and the test
    /// expects one resting line for each.
    /// </summary>
    static readonly (long ms, string text)[] Session =
    [
        (0, "{\"pingResult\":\"SUCCESS\"}"),
        (300, "{\"MT\":\"changeAir\",\"airType\":\"airGolf\",\"shotCount\":0}"),
        (2000, "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":1,\"arg1\":\"10\"}"),
        (6500, "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":2,\"arg1\":\"30\"}"),
        (13500, "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":3,\"arg1\":\"150\"}"),
    ];

    /// <summary>The app, headless, replaying the session with its own preferences, log and content cache; returns its log.</summary>
    async Task<string[]> Replay(string name, string session)
    {
        string prefs = Path.Combine(_dir, name + "-prefs.json"), log = Path.Combine(_dir, name + ".log");
        await File.WriteAllTextAsync(prefs, "{\"privacyAgree\": 1}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "wristcade.dll"), "--headless", "--replay", session, "--seed", "5",
                     "--frames", "1560", "--prefs", prefs, "--log", log, "--lang", "en" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(_dir, name + "-cache");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; if they were left until after the wait, a
        // full pipe would block the child and it would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{name} did not end"); }
        // The message is built even when the exit code is 0, so standard error is always read to
        // its end here.
        Assert.True(p.ExitCode == 0, $"{name} ended with {p.ExitCode}: {await errors}");
        await output;
        return await File.ReadAllLinesAsync(log);
    }

    [LongFact, Trait("Category", "Long")]
    public async Task TwoProcessesReplayingOneSession_RestEveryShotInTheSamePlace_ToTheLastBit()
    {
        string session = Path.Combine(_dir, "session.jsonl");
        await File.WriteAllLinesAsync(session, Session.Select(s => SessionFile.Line(s.ms, s.text)));
        // The two names must differ, because the processes run at the same time and would
        // otherwise share a log and preferences.
        var runs = await Task.WhenAll(Replay("first", session), Replay("second", session));
        // "shot 10 yd: carry 0.0 yd, total 10.1 yd, height 0.0 yd, rests at (-0.93620586, 0.19570866, 3010.024)"
        var rests = runs.Select(log => log.Where(l => l.Contains(" yd, rests at (", StringComparison.Ordinal)).ToList()).ToArray();
        // The count comes first, since two logs without a single resting line would also compare
        // equal.
        Assert.Equal(3, rests[0].Count);
        Assert.Equal(rests[0], rests[1]);
    }

    public void Dispose()
    {
        // A directory that can't be deleted because of an IOException is left behind, so cleanup
        // doesn't turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
