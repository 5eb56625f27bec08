using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wristcade.Bench;

/// <summary>
/// The frame of the scenes that cost most, at 540x960 under Xvfb: the driving range with 50 balls
/// lying and one flying (the action front end, a replayed session of 51 swings), and each golf mode
/// with a ball in flight (the golf front end; the modes after the first are swiped to with xdotool,
/// as a player would). Each scene runs twice from a filled content cache: uncapped, for what a frame
/// costs until the GPU finished, and at the 60 fps target, for the frames over 20 ms. Only the 2 s
/// after the last swing arrives are counted. Goal: every frame fits at 60 fps (drawn p99 under
/// 16.7 ms, none over 20 ms).
/// <para>Run under a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project
/// bench/Wristcade.Bench -- scenes [--runs N] [--size WxH] [--versus OTHER-BUILD/wristcade] [--details] [--shots DIR]</c>;
/// --details prints each 60 fps run's pixels per pass and 3D view scale under its row; --shots DIR
/// keeps each 60 fps run's last frame there (driving-1920x1080.png, and -versus.png of the other build);
/// with --versus each scene is run by the other build right after this one, so both meet the same load.</para>
/// </summary>
static class SceneRuns
{
    sealed record Scene(string Name, string FrontEnd, int Swipes, string[] Replay, string Mark);

    const string Ping = "{\"pingResult\":\"SUCCESS\"}";

    static string Swing(int count, int yards) =>
        "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"shotCount\":" + count + ",\"arg1\":\"" + yards.ToString(CultureInfo.InvariantCulture) + "\"}";

    static string Line(long ms, string text) =>
        "{\"t\":" + ms.ToString(CultureInfo.InvariantCulture) + ",\"text\":" + System.Text.Json.JsonSerializer.Serialize(text) + "}";

    static Scene[] Scenes()
    {
        // The range: 50 swings close together, then, once those balls lie still, the one that flies.
        var range = new List<string> { Line(0, Ping), Line(200, "{\"MT\":\"changeAir\",\"airType\":\"airGolf\",\"shotCount\":0}") };
        var rnd = new Random(3);
        for (int i = 0; i < 50; i++) range.Add(Line(1500 + i * 120, Swing(i + 1, rnd.Next(60, 241))));
        range.Add(Line(16000, Swing(51, 247)));
        // The swing once the open-watch tip (up from the start tip's end, 2 s in) is put away and the mode swiped to.
        string[] Golf(int yards) => [Line(0, Ping), Line(6500, Swing(1, yards))];
        return
        [
            new("range: 50 balls lying, one flying", "action", 0, [.. range], "\"arg1\":\"247\""),
            new("golf: driving, ball in flight", "golf", 0, Golf(230), "\"arg1\":\"230\""),
            new("golf: putting, ball rolling", "golf", 1, Golf(61), "\"arg1\":\"61\""),
            new("golf: training hole, ball in flight", "golf", 2, Golf(231), "\"arg1\":\"231\""),
            new("golf: course map, ball in flight", "golf", 3, Golf(232), "\"arg1\":\"232\""),
        ];
    }

    public static int Measure(string[] args)
    {
        int runs = 1;
        string? versus = null;
        bool details = false;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--details") details = true;
            else if (args[i] == "--shots") shots = Path.GetFullPath(args[++i]);
            else if (args[i] == "--versus") versus = Path.GetFullPath(args[++i]);
            else if (args[i] == "--size")
            {
                var wh = args[++i].Split('x');
                (s_width, s_height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
            }
            else { Console.Error.WriteLine($"scenes: unknown argument {args[i]}"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("scenes: needs a display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }
        bool canSwipe = File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");
        string app = WindowRuns.AppPath();
        var work = Directory.CreateTempSubdirectory("wristcade-scenes-");
        try
        {
            string prefs = Path.Combine(work.FullName, "prefs.json");
            var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work.FullName, "cache") };
            // Fill the cache of both front ends first (another build keeps its own).
            var versusEnv = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(work.FullName, "cache-versus") };
            foreach (var fe in new[] { "action", "golf" })
            {
                Run(app, ["--frontend", fe, "--frames", "30", "--frame-stats"], env, prefs, 0);
                if (versus != null) Run(versus, ["--frontend", fe, "--frames", "30", "--frame-stats"], versusEnv, prefs, 0);
            }
            if (versus != null) Console.WriteLine($"// each scene is run by this build, then by {versus}, turn by turn");

            Console.WriteLine($"// {s_width}x{s_height}, {runs} run(s) each; the 2 s after the last swing arrives; load average {WindowRuns.LoadAverage()}");
            Console.WriteLine("| scene | drawn p50 (uncapped) | drawn p99 (uncapped) | frame p99 at 60 fps | frames over 20 ms at 60 fps | allocated per frame after the mark (p50, max) | pixels written per frame |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (var s in Scenes())
            {
                if (s.FrontEnd == "golf" && !canSwipe) { Console.WriteLine($"| {s.Name} | (no xdotool to swipe with) | | | |"); continue; }
                for (int r = 0; r < runs; r++)
                {
                    string replay = Path.Combine(work.FullName, "replay.jsonl");
                    File.WriteAllLines(replay, s.Replay);
                    string[] Args(bool uncapped, string? shot) =>
                    [
                        "--frontend", s.FrontEnd, "--replay", replay, "--frames-after", s.Mark, "--frames", "120", "--frame-stats",
                        .. uncapped ? new[] { "--uncapped" } : [],
                        .. shot != null ? new[] { "--screenshot", shot } : [],
                    ];
                    foreach (var (exe, e, who) in versus == null ? [(app, env, "")] : new[] { (app, env, " (this build)"), (versus, versusEnv, " (versus)") })
                    {
                        // The 60 fps run's last frame, 2 s after the swing, for a picture of each build.
                        string? shot = shots == null ? null
                            : Path.Combine(shots, $"{s.Name.Split(':', ',')[s.FrontEnd == "golf" ? 1 : 0].Trim().Replace(' ', '-')}-{s_width}x{s_height}{(who.Contains("versus") ? "-versus" : "")}{(r > 0 ? $"-{r + 1}" : "")}.png");
                        var cost = Run(exe, Args(true, null), e, prefs, s.Swipes);
                        var fit = Run(exe, Args(false, shot), e, prefs, s.Swipes);
                        Console.WriteLine(FormattableString.Invariant(
                            $"| {s.Name}{who} | {cost.DrawnP50:0.00} ms | {cost.DrawnP99:0.00} ms | {fit.FrameP99:0.00} ms | {fit.Over20} | {fit.Alloc} | {fit.Pixels} |"));
                        if (details) foreach (var l in fit.Details) Console.WriteLine("//   " + l);
                    }
                }
            }
            Console.WriteLine($"// load average at the end {WindowRuns.LoadAverage()}");
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    sealed record Result(double DrawnP50, double DrawnP99, double FrameP99, int Over20, string Alloc, string Pixels, string[] Details);

    static int s_width = 540, s_height = 960;

    static readonly Regex After = new(@"^  (frame time|drawn \(GPU finished\)): p50 ([\d.]+) ms, p95 ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms$");

    static Result Run(string exe, string[] args, Dictionary<string, string> env, string prefs, int swipes)
    {
        File.WriteAllText(prefs, "{\"privacyAgree\": 1}");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--size", $"{s_width}x{s_height}", "--prefs", prefs, "--log", prefs + ".log" }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{exe} did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // The golf front end opens with the open-watch tip over it: "Play without a watch" puts it away.
        var swiping = args.Contains("golf") ? Task.Run(() => Swipe(swipes)) : Task.CompletedTask;
        double d50 = double.NaN, d99 = double.NaN, f99 = double.NaN;
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (After.Match(line) is { Success: true } m)
            {
                double P(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == "frame time") f99 = P(4); else { d50 = P(2); d99 = P(4); }
            }
        }
        p.WaitForExit();
        swiping.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"wristcade {string.Join(' ', args)} ended with {p.ExitCode}:\n{string.Join('\n', lines)}");
        string alloc = lines.Select(l => Regex.Match(l, @"^  allocated per frame \(main thread\): p50 (\d+) B, p99 \d+ B, max (\d+) B")).FirstOrDefault(x => x.Success) is { } am
            ? $"{am.Groups[1].Value} B, {am.Groups[2].Value} B" : "";
        string pixels = lines.Select(l => Regex.Match(l, @"^pixels written per frame, in screens: .*; total ([\d.]+)$")).FirstOrDefault(x => x.Success) is { } px
            ? px.Groups[1].Value + " screens" : "";
        string[] detail = [.. lines.Where(l => l.StartsWith("pixels written", StringComparison.Ordinal) || l.StartsWith("3D view scale", StringComparison.Ordinal))];
        return new Result(d50, d99, f99, CountOver20(lines), alloc, pixels, detail);
    }

    static int CountOver20(List<string> lines)
    {
        var m = lines.Select(l => Regex.Match(l, @"^after the mark: (\d+) frames over 20 ms")).FirstOrDefault(x => x.Success);
        return m != null ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>
    /// Puts the open-watch tip away, then drags across the carousel card, right to left, once per mode
    /// to move on, as a player swipes. Where they lie: portrait as at 540x960, landscape as at 1920x1080.
    /// </summary>
    static void Swipe(int times)
    {
        bool wide = s_width > s_height;
        float kx = s_width / (wide ? 1920f : 540f), ky = s_height / (wide ? 1080f : 960f);
        string X(float x) => ((int)(x * kx)).ToString(CultureInfo.InvariantCulture);
        string Y(float y) => ((int)(y * ky)).ToString(CultureInfo.InvariantCulture);
        var (tipX, tipY, from, to, step, swipeY) = wide ? (1240f, 860f, 760f, 80f, 40f, 960f) : (270f, 736f, 470f, 70f, 30f, 870f);
        Thread.Sleep(wide ? 5000 : 3000);
        string window = WindowId();
        Xdo("mousemove", "--window", window, X(tipX), Y(tipY), "click", "1");
        Thread.Sleep(700);
        for (int i = 0; i < times; i++)
        {
            Xdo("mousemove", "--window", window, X(from), Y(swipeY), "mousedown", "1");
            for (float x = from - step; x >= to; x -= step) Xdo("mousemove", "--window", window, X(x), Y(swipeY));
            Xdo("mouseup", "1");
            Thread.Sleep(600);
        }
    }

    /// <summary>The game's window (the X server places it where it likes).</summary>
    static string WindowId()
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", "Wristcade" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string id = p.StandardOutput.ReadLine() ?? "";
        p.WaitForExit();
        return id.Trim();
    }

    static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Thread.Sleep(15);
    }
}
