using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Wristcade.Desktop.WatchLink;
using Wristcade.Tests;
using Xunit.Abstractions;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>
/// Strangers holding the link's openings from many addresses, while a watch and a phone with the
/// token try to get in: half TLS hellos, floods of whole handshakes, idle sockets reopened at once,
/// requests dribbled in a byte at a time.
/// </summary>
[Collection(WatchLinkCollection.Name)]
public sealed class AdmissionAttackTests(ITestOutputHelper output) : IDisposable
{
    const string Token = "an-attack-token-0123456789";
    static readonly TimeSpan Within = TimeSpan.FromSeconds(3);
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-attack-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    LinkFixture Both() => new(new WatchLinkSettings("127.0.0.1", 0, Token)
    {
        Phone = new PhoneLinkSettings("127.0.0.1", 0, Path.Combine(_dir, PhoneCertificate.FileName)),
    });

    static async Task<(int watch, int phone)> Attempts(int watchPort, int phonePort, int n)
    {
        int watch = 0, phone = 0;
        for (int i = 0; i < n; i++)
        {
            if (await AdmissionAttack.WatchAttempt(watchPort, Token, Within)) watch++;
            if (await AdmissionAttack.PhoneAttempt(phonePort, Token, Within)) phone++;
            await Task.Delay(20);
        }
        return (watch, phone);
    }

    [Fact]
    public async Task HalfHellosFromManyAddresses_ReopenedWhenCut_KeepNeitherAPhoneNorAWatchOut()
    {
        await using var fx = Both();
        var link = fx.Plugin!.Link;
        await using (var attack = AdmissionAttack.HalfHellos(link.PhonePort, 20, 40, await AdmissionAttack.ClientHello()))
        {
            Assert.True(await fx.Until(() => link.PendingOpenings >= 16));
            var (watch, phone) = await Attempts(link.Port, link.PhonePort, 10);
            output.WriteLine($"half hellos, 40 sockets from 20 addresses: watch {watch} of 10, phone {phone} of 10, {attack.Opened} sockets opened");
            Assert.Equal((10, 10), (watch, phone));
        }
    }

    [Fact]
    public async Task IdleSocketsReopenedAtOnce_AndRequestsDribbledIn_KeepNoWatchOut()
    {
        await using var fx = Both();
        var link = fx.Plugin!.Link;
        await using var idle = AdmissionAttack.IdleChurn(link.Port, 64, TimeSpan.FromMilliseconds(300), IPAddress.Loopback);
        await using var slow = AdmissionAttack.Slowloris(link.Port, 100, TimeSpan.FromMilliseconds(50), IPAddress.Loopback);
        Assert.True(await fx.Until(() => idle.Opened + slow.Opened >= 164));
        var (watch, phone) = await Attempts(link.Port, link.PhonePort, 10);
        output.WriteLine($"64 idle reopened at once and 100 slowloris on loopback: watch {watch} of 10, phone {phone} of 10");
        Assert.Equal((10, 10), (watch, phone));
    }
    // ---- At full size, against the app itself (its frames at 60 fps, headless) ----------------------

    public sealed record Figures(string Attack, int Watch, int Phone, double FrameP99, double FrameMax, long Sockets, double Cores);

    /// <summary>CPU seconds the process has used (Linux: its user and system time).</summary>
    static double CpuSeconds(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Runs the app, marks the start of the attack in its log, lets the attack run 1 s, then makes 50
    /// watch and 50 phone attempts (one every 0.2 s each, each given 3 s), and reads the frame times
    /// the app reports for the frames after the mark.
    /// </summary>
    async Task<Figures> UnderAttack(string name, Func<int, int, byte[], AdmissionAttack?> attack)
    {
        string dir = Directory.CreateTempSubdirectory("wristcade-app-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"privacyAgree\":1}");
        File.WriteAllText(Path.Combine(dir, "token"), Token);
        int watchPort = FreePort(), phonePort = FreePort();
        const string Mark = "{\"MT\":\"attack-starts\"}";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "exec", Path.Combine(AppContext.BaseDirectory, "wristcade.dll"), "--headless", "--frame-stats", "--log", "-", "--verbose",
            "--prefs", Path.Combine(dir, "prefs.json"), "--watch-token-file", Path.Combine(dir, "token"),
            "--watch-listen", $"127.0.0.1:{watchPort}", "--phone-listen", $"127.0.0.1:{phonePort}",
            "--frames-after", Mark, "--frames", "780",   // 13 s of frames from the mark
        }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        using var app = Process.Start(psi)!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var reading = Task.Run(async () => { while (await app.StandardOutput.ReadLineAsync() is { } l) lines.Enqueue(l); });
        _ = app.StandardError.ReadToEndAsync();
        async Task<bool> Seen(string what, double seconds)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < end) { if (lines.Any(l => l.Contains(what, StringComparison.Ordinal))) return true; await Task.Delay(20); }
            return false;
        }
        try
        {
            Assert.True(await Seen("phone page at", 60) && await Seen("watch link: listening", 1), "the app's links did not start");
            var hello = await AdmissionAttack.ClientHello();
            await using (var marker = await RawClient.OpenAsync(watchPort, "/watch?token=" + Token)) await marker.SendText(Mark);
            Assert.True(await Seen(Mark, 10));
            long sockets = 0;
            int watch = 0, phone = 0;
            double cpu0 = CpuSeconds(app), cores;
            var clock = Stopwatch.StartNew();
            var running = attack(watchPort, phonePort, hello);
            try
            {
                await Task.Delay(1000);
                var t0 = DateTime.UtcNow;
                var tries = new List<Task<bool>>();
                for (int i = 0; i < 50; i++)
                {
                    var at = t0.AddMilliseconds(200 * i);
                    tries.Add(Task.Run(async () => { await Task.Delay(Max0(at - DateTime.UtcNow)); return await AdmissionAttack.WatchAttempt(watchPort, Token, Within); }));
                    tries.Add(Task.Run(async () => { await Task.Delay(Max0(at.AddMilliseconds(100) - DateTime.UtcNow)); return await AdmissionAttack.PhoneAttempt(phonePort, Token, Within); }));
                }
                var results = await Task.WhenAll(tries);
                for (int i = 0; i < results.Length; i++) if (results[i]) { if (i % 2 == 0) watch++; else phone++; }
            }
            finally
            {
                cores = (CpuSeconds(app) - cpu0) / clock.Elapsed.TotalSeconds;
                sockets = running?.Opened ?? 0;
                if (running != null) await running.DisposeAsync();
            }
            Assert.True(await Task.Run(() => app.WaitForExit(60_000)), "the app did not end");
            await reading;
            var all = lines.ToList();
            int at2 = all.FindIndex(l => l.StartsWith("after the mark,", StringComparison.Ordinal));
            Assert.True(at2 >= 0, "no frame figures after the mark");
            var m = Regex.Match(all.Skip(at2).First(l => l.Contains("frame time:")), @"p99 ([0-9.]+) ms, max ([0-9.]+) ms");
            var f = new Figures(name, watch, phone, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), sockets, cores);
            output.WriteLine($"{f.Attack}: watch {f.Watch} of 50, phone {f.Phone} of 50, frame p99 {f.FrameP99:0.0} ms (max {f.FrameMax:0.0} ms), "
                + $"the app used {f.Cores:0.00} cores, {f.Sockets} attacking sockets opened");
            return f;
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static TimeSpan Max0(TimeSpan t) => t < TimeSpan.Zero ? TimeSpan.Zero : t;

    static readonly string[] Attacks =
    [
        "none", "half hellos, 40 sockets from 20 addresses", "half hellos, 500 sockets from 250 addresses",
        "100 TLS handshakes at a time from 250 addresses", "64 idle sockets on loopback reopened at once", "200 slowloris sockets on loopback",
    ];

    static AdmissionAttack? Start(string name, int watchPort, int phonePort, byte[] hello) => name switch
    {
        "none" => null,
        "half hellos, 40 sockets from 20 addresses" => AdmissionAttack.HalfHellos(phonePort, 20, 40, hello),
        "half hellos, 500 sockets from 250 addresses" => AdmissionAttack.HalfHellos(phonePort, 250, 500, hello),
        "100 TLS handshakes at a time from 250 addresses" => AdmissionAttack.FullHandshakes(phonePort, 250, 100),
        "64 idle sockets on loopback reopened at once" => AdmissionAttack.IdleChurn(watchPort, 64, TimeSpan.FromMilliseconds(500), IPAddress.Loopback),
        "200 slowloris sockets on loopback" => AdmissionAttack.Slowloris(watchPort, 200, TimeSpan.FromMilliseconds(100), IPAddress.Loopback),
        _ => throw new ArgumentException(name),
    };

    [LongFact, Trait("Category", "Long")]
    public async Task UnderEachAttack_AWatchAndAPhone_GetIn49TimesOf50()
    {
        var figures = new List<Figures>();
        // WRISTCADE_ATTACKS=handshakes,slowloris runs only the attacks whose names hold those words.
        var only = Environment.GetEnvironmentVariable("WRISTCADE_ATTACKS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var name in Attacks.Where(a => only == null || only.Any(o => a.Contains(o, StringComparison.OrdinalIgnoreCase))))
            figures.Add(await UnderAttack(name, (w, p, h) => Start(name, w, p, h)));
        Assert.All(figures, f =>
        {
            Assert.True(f.Watch >= 49, $"{f.Attack}: watch {f.Watch} of 50");
            Assert.True(f.Phone >= 49, $"{f.Attack}: phone {f.Phone} of 50");
        });
        // The frame times and the app's CPU are told, not judged (speed is the benchmarks' business):
        // they move with the machine's load, which the run without an attack shows.
    }
}
