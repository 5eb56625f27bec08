using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Wristcade.Bench;

/// <summary>
/// The game's window measured against a bare Raylib-cs window (bench/Wristcade.BareWindow) in the
/// same run, on the same display, turn by turn, so the machine's load falls on both alike. Goals:
/// <list type="bullet">
/// <item>first frame on screen at most 1.5x the bare window's, the front end ready for input at most
/// 2x for the action games and 2.5x for golf (both from the launch of the process, as the harness sees
/// its lines arrive);</item>
/// <item>no frame over 20 ms in the first 10 s at 540x960 (the first frame apart);</item>
/// <item>resident memory after 600 frames at most 1.5x the bare window's;</item>
/// <item>uncapped, the 540x960 frame (until the GPU finished) at most 2x a bare scene drawing the same
/// number of meshes, and the 1920x1080 frame's p99 under 16.7 ms.</item>
/// </list>
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project
/// bench/Wristcade.Bench -- window [--runs 5] [--size WxH] [--app PATH] [-- more game options]</c>; <c>--app</c> times
/// another build of the game, such as the unpacked download of scripts/publish.sh. The first game run starts
/// with an empty content cache; the others find it filled.
/// </summary>
static class WindowRuns
{
    sealed record Run(double FirstFrameMs, double ReadyMs, double FirstCpuMs, double ReadyCpuMs, double RssMb,
        double FrameP99, double FrameMax, double GpuP50, double GpuP99, int MeshDraws, int EarlyLong);

    public static int Measure(string[] args)
    {
        int runs = 5;
        string size = "540x960";
        var extra = new List<string>();
        string? appArg = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--app") appArg = Path.GetFullPath(args[++i]);
            else if (args[i] == "--size") size = args[++i];
            else if (args[i] == "--") { extra.AddRange(args[(i + 1)..]); break; }
            else { Console.Error.WriteLine($"window: unknown argument {args[i]}"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: needs a display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }
        string bare = Built("bench/Wristcade.BareWindow", "bare-window");
        string app = appArg ?? AppPath();
        foreach (var exe in new[] { bare, app })
            if (!File.Exists(exe)) { Console.Error.WriteLine($"window: {exe} is not built"); return 2; }

        var work = Directory.CreateTempSubdirectory("wristcade-window-");
        try
        {
            string prefs = Path.Combine(work.FullName, "prefs.json");
            File.WriteAllText(prefs, "{\"privacyAgree\": 1}");
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work.FullName, "cache") };
            string[] AppArgs(string size, bool uncapped) =>
            [
                "--frame-stats", "--frames", "600", "--size", size, "--prefs", prefs, "--log", Path.Combine(work.FullName, "log.txt"),
                "--watch-listen", $"127.0.0.1:{FreePort()}", .. uncapped ? new[] { "--uncapped" } : [], .. extra,
            ];

            Console.WriteLine($"// {runs} turns of the bare window and the game at {size}, 600 frames each, capped at 60 fps; load average {LoadAverage()}");
            var bareRuns = new List<Run>();
            var appRuns = new List<Run>();
            for (int i = 0; i < runs; i++)
            {
                bareRuns.Add(Launch(bare, ["--frame-stats", "--frames", "600", "--size", size], env));
                appRuns.Add(Launch(app, AppArgs(size, false), env));
                Console.WriteLine($"//   turn {i + 1}: bare {Describe(bareRuns[^1])}");
                Console.WriteLine($"//           game {Describe(appRuns[^1])}{(i == 0 ? " (empty cache)" : "")}");
            }
            var warm = appRuns.Count > 1 ? appRuns.Skip(1).ToList() : appRuns;
            double bFirst = Median(bareRuns, r => r.FirstFrameMs), bRss = Median(bareRuns, r => r.RssMb);
            Console.WriteLine();
            Console.WriteLine("| figure (median of the turns) | bare window | game | ratio | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row("first frame from launch", bFirst, Median(warm, r => r.FirstFrameMs), "ms", 1.5);
            Row("first frame, empty cache", bFirst, appRuns[0].FirstFrameMs, "ms", 1.5);
            // Golf has more to build before its first screen than the action games.
            double readyGoal = extra.Contains("golf") ? 2.5 : 2;
            Row("ready for input from launch", bFirst, Median(warm, r => r.ReadyMs), "ms", readyGoal);
            Row("ready for input, empty cache", bFirst, appRuns[0].ReadyMs, "ms", readyGoal);
            Row("CPU until ready", Median(bareRuns, r => r.ReadyCpuMs), Median(warm, r => r.ReadyCpuMs), "ms", null);
            Row("resident memory after 600 frames", bRss, Median(warm, r => r.RssMb), "MB", 1.5);
            Console.WriteLine(FormattableString.Invariant(
                $"| longest frame after the first (worst turn) | {bareRuns.Max(r => r.FrameMax):0.00} ms | {appRuns.Max(r => r.FrameMax):0.00} ms | | 20 ms |"));
            Console.WriteLine(FormattableString.Invariant(
                $"| frames over 20 ms in the first 10 s (median, worst turn) | {Median(bareRuns, r => r.EarlyLong):0} | {Median(warm, r => r.EarlyLong):0}, {appRuns.Max(r => r.EarlyLong)} | | 0 |"));

            // The frame's cost: no frame-rate target, the bare scene drawing as many meshes as the game did.
            Console.WriteLine();
            Console.WriteLine($"// uncapped at {size} against a bare scene of as many meshes, turn by turn");
            var costApp = new List<Run>();
            var costBare = new List<Run>();
            for (int i = 0; i < Math.Max(1, runs / 2); i++)
            {
                costApp.Add(Launch(app, AppArgs(size, true), env));
                costBare.Add(Launch(bare, ["--frame-stats", "--frames", "600", "--uncapped", "--size", size, "--meshes", costApp[^1].MeshDraws.ToString(CultureInfo.InvariantCulture)], env));
            }
            Console.WriteLine("| figure (median of the turns) | bare scene | game | ratio | goal |");
            Console.WriteLine("|---|---|---|---|---|");
            Row($"{size} frame until drawn, p50 ({costApp[^1].MeshDraws} meshes)", Median(costBare, r => r.GpuP50), Median(costApp, r => r.GpuP50), "ms", 2);
            Row($"{size} frame until drawn, p99", Median(costBare, r => r.GpuP99), Median(costApp, r => r.GpuP99), "ms", null);
            Console.WriteLine(FormattableString.Invariant(
                $"| {size} uncapped frame time, p99 | {Median(costBare, r => r.FrameP99):0.00} ms | {Median(costApp, r => r.FrameP99):0.00} ms | | 16.7 ms |"));
            Console.WriteLine($"// load average at the end {LoadAverage()}");
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The machine's load (1, 5 and 15 minutes): software GL shares the processors with everything else.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    static void Row(string what, double bare, double app, string unit, double? goal)
    {
        double ratio = bare > 0 ? app / bare : double.NaN;
        string mark = goal is { } g ? (ratio <= g ? $"{g:0.0#}x, met" : $"{g:0.0#}x, MISSED") : "";
        Console.WriteLine(FormattableString.Invariant($"| {what} | {bare:0.0} {unit} | {app:0.0} {unit} | {ratio:0.00}x | {mark} |"));
    }

    static string Describe(Run r) => FormattableString.Invariant(
        $"first frame {r.FirstFrameMs:0} ms, ready {r.ReadyMs:0} ms (cpu {r.ReadyCpuMs:0} ms), rss {r.RssMb:0} MB, frame p99 {r.FrameP99:0.00} max {r.FrameMax:0.00} ms, drawn p50 {r.GpuP50:0.00} ms");

    static double Median(List<Run> runs, Func<Run, double> f)
    {
        var v = runs.Select(f).Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static readonly Regex Mark = new(@"^startup: (first frame shown|ready for input), cpu (\d+) ms");
    static readonly Regex Stat = new(@"^(frame time|drawn \(GPU finished\)): p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms$");
    static readonly Regex Memory = new(@"^memory: rss ([\d.]+) MB");
    static readonly Regex Draws = new(@"^mesh draws in the last frame: (\d+)$");
    static readonly Regex Early = new(@"^frames over 20 ms in the first 10 s: (\d+)");

    /// <summary>Runs one program to its end, timing its start-up lines from the launch.</summary>
    static Run Launch(string exe, string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        double first = double.NaN, ready = double.NaN, firstCpu = double.NaN, readyCpu = double.NaN, rss = double.NaN;
        double p99 = double.NaN, max = double.NaN, gpu50 = double.NaN, gpu99 = double.NaN;
        int draws = 0, early = 0;
        var lines = new List<string>();
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add("stderr: " + e.Data); };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            double at = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            lock (lines) lines.Add(line);
            if (Mark.Match(line) is { Success: true } m)
            {
                double cpu = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == "first frame shown") { first = at; firstCpu = cpu; }
                else { ready = at; readyCpu = cpu; }
            }
            else if (Stat.Match(line) is { Success: true } s)
            {
                double P(int g) => double.Parse(s.Groups[g].Value, CultureInfo.InvariantCulture);
                if (s.Groups[1].Value == "frame time") { p99 = P(4); max = P(5); }
                else { gpu50 = P(2); gpu99 = P(4); }
            }
            else if (Memory.Match(line) is { Success: true } mem) rss = double.Parse(mem.Groups[1].Value, CultureInfo.InvariantCulture);
            else if (Draws.Match(line) is { Success: true } d) draws = int.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture);
            else if (Early.Match(line) is { Success: true } el) early = int.Parse(el.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(ready))
            throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} ended with {p.ExitCode}:\n{string.Join('\n', lines)}");
        return new Run(first, ready, firstCpu, readyCpu, rss, p99, max, gpu50, gpu99, draws, early);
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The game's executable of this build's configuration.</summary>
    public static string AppPath() => Built("src/Wristcade.Desktop", "wristcade");

    /// <summary>The executable <paramref name="exe"/> of the project in <paramref name="project"/>, built in this build's configuration.</summary>
    static string Built(string project, string exe)
    {
        string config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/'))) ?? "Release";
        return Path.Combine(RepoRoot(), project, "bin", config, "net10.0", exe);
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Wristcade.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
