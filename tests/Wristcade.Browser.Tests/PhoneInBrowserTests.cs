using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Microsoft.Playwright;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game.Screens;
using Xunit.Abstractions;

namespace Wristcade.Browser.Tests;

/// <summary>
/// A test in Debian's Chromium: skipped in the default run (<c>./test.sh</c>); .ci/run runs it with
/// <c>WRISTCADE_BROWSER_TESTS=1</c> after scripts/setup.sh installed Chromium.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // Only the exact value "1" enables these tests, so "true" still skips. The Chromium path
        // is checked only once they are enabled; if neither branch sets Skip, it stays null and
        // xUnit runs the test.
        if (Environment.GetEnvironmentVariable("WRISTCADE_BROWSER_TESTS") != "1")
            Skip = "a browser test: run it with WRISTCADE_BROWSER_TESTS=1 dotnet test tests/Wristcade.Browser.Tests (needs chromium, scripts/setup.sh installs it)";
        else if (!File.Exists(PhoneInBrowserTests.ChromiumPath))
            Skip = $"no Chromium at {PhoneInBrowserTests.ChromiumPath}: scripts/setup.sh installs Debian's chromium (or set WRISTCADE_CHROMIUM)";
    }
}

/// <summary>The phone page in a real browser, against the running app over HTTPS and WSS.</summary>
[Collection("browser")]
public sealed partial class PhoneInBrowserTests(ITestOutputHelper output)
{
    public static string ChromiumPath => Environment.GetEnvironmentVariable("WRISTCADE_CHROMIUM") is { Length: > 0 } p ? p : "/usr/bin/chromium";

    /// <summary>Where screenshots of the page go: $WRISTCADE_SHOTS, or out/browser under the working directory.</summary>
    internal static string ShotDir => Environment.GetEnvironmentVariable("WRISTCADE_SHOTS") is { Length: > 0 } d ? d : Path.GetFullPath("out/browser");

    static readonly string[] Games = ["airBasketball", "airRevolver", "airWhip", "airMotoPower", "airSlap", "airFrisbee", "airGolf"];

    /// <summary>A phone-sized Chromium page on the app's phone page, the certificate accepted by its key alone.</summary>
    internal sealed class Phone : IAsyncDisposable
    {
        public required IPlaywright Playwright;
        public required IBrowser Browser;
        public required IPage Page;
        /// <summary>What the page's security policy blocked (a file, a sound, a socket it needs would show here).</summary>
        public required List<string> Blocked;

        public async ValueTask DisposeAsync()
        {
            await Browser.CloseAsync();
            Playwright.Dispose();
        }
    }

    /// <param name="url">the page's address (the app's own, with its key, when null)</param>
    /// <param name="init">a script run in the page before its own</param>
    internal static async Task<Phone> OpenPhone(RunningApp app, string? url = null, int width = 412, int height = 915, string? init = null, bool traces = true, bool triedEveryGame = true)
    {
        // The one certificate this browser accepts: the app's, by the hash of its public key.
        using var cert = X509CertificateLoader.LoadPkcs12FromFile(app.CertificatePath, null);
        string spki = Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
        var args = new List<string>
        {
            "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--ignore-certificate-errors-spki-list=" + spki,
        };
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        var pw = await Microsoft.Playwright.Playwright.CreateAsync();
        // Playwright gives the browser a new empty profile directory of its own.
        var browser = await pw.Chromium.LaunchAsync(new() { ExecutablePath = ChromiumPath, Headless = true, Args = args });
        var context = await browser.NewContextAsync(new()
        {
            ViewportSize = new() { Width = width, Height = height },
            DeviceScaleFactor = 2,
            IsMobile = true,
            HasTouch = true,
            Locale = "en-US",
        });
        var page = await context.NewPageAsync();
        var blocked = new List<string>();
        page.Console += (_, m) => { if (m.Text.Contains("Content Security Policy", StringComparison.Ordinal)) lock (blocked) blocked.Add(m.Text); };
        // Notes what the page sends and which motion sample was being handled then.
        await page.AddInitScriptAsync("""
            window.__sent = [];
            const send = WebSocket.prototype.send;
            WebSocket.prototype.send = function (text) { window.__sent.push([text, window.__at ?? 0]); return send.call(this, text); };
            """);
        // A player who has tried every game's motion: the try-out view does not open by itself.
        if (triedEveryGame)
            await page.AddInitScriptAsync($"localStorage.setItem('wristcade.tried', '{JsonSerializer.Serialize(Games)}');");
        if (init != null) await page.AddInitScriptAsync(init);
        await page.GotoAsync(url ?? app.Link.PhonePageUrl);
        if (!traces) return new Phone { Playwright = pw, Browser = browser, Page = page, Blocked = blocked };
        // The motion traces of the recogniser's own tests (the kinematic arm), served beside the page
        // by the browser itself, so the app serves nothing more. They come in as a module of the page's
        // own origin: its policy lets in no inline script.
        const string Boot = "import * as T from './traces.mjs'; window.traces = T;";
        await page.RouteAsync("**/phone-test/*.mjs", route =>
        {
            var name = Path.GetFileName(new Uri(route.Request.Url).AbsolutePath);
            return route.FulfillAsync(new()
            {
                ContentType = "text/javascript",
                Body = name == "boot.mjs" ? Boot : File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "phone-test", name)),
            });
        });
        await page.AddScriptTagAsync(new() { Type = "module", Url = "/phone-test/boot.mjs" });
        await page.WaitForFunctionAsync("() => window.traces !== undefined");
        return new Phone { Playwright = pw, Browser = browser, Page = page, Blocked = blocked };
    }

    /// <summary>Feeds a trace to the page as devicemotion events; each event notes its dispatch time (Unix ms).</summary>
    const string Feed = """
        (samples) => {
          for (const s of samples) {
            window.__at = performance.timeOrigin + performance.now();
            window.dispatchEvent(new DeviceMotionEvent('devicemotion', {
              accelerationIncludingGravity: { x: s.ax, y: s.ay, z: s.az },
              rotationRate: { alpha: s.alpha, beta: s.beta, gamma: s.gamma },
              interval: s.dt,
            }));
          }
          window.__at = 0;
        }
        """;

    /// <summary>Feeds the trace <paramref name="trace"/> makes (an expression over T, the traces module).</summary>
    static Task Move(IPage page, string trace) => page.EvaluateAsync($"() => {{ const T = window.traces; return ({Feed})({trace}); }}");

    static readonly Dictionary<string, string> TraceOf = new()
    {
        ["airBasketball"] = "T.throwBall()",
        ["airRevolver"] = "T.revolverFlick()",
        ["airWhip"] = "T.whipCrack()",
        ["airMotoPower"] = "T.motoTwists(3)",
        ["airSlap"] = "T.join(T.slapSwipe(1), T.slapSwipe(-1, { seed: 2 }))",
        ["airFrisbee"] = "T.frisbeeSweep()",
        ["airGolf"] = "T.golfSwing(1000)",
    };

    static readonly Dictionary<string, string[]> Arg1Of = new()
    {
        ["airBasketball"] = ["hit"], ["airRevolver"] = [""], ["airWhip"] = [""], ["airMotoPower"] = ["", "", ""],
        ["airSlap"] = ["LeftSide", "RightSide"], ["airFrisbee"] = [""], ["airGolf"] = ["80"],
    };

    static string? Arg1(string tovark)
    {
        using var d = JsonDocument.Parse(tovark);
        return d.RootElement.TryGetProperty("arg1", out var a) ? a.GetString() : "";
    }

    [BrowserFact]
    public async Task APhonesPage_PlaysEveryGame_FollowsTheApp_AndTheAppStoresItsCounts()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening), "the phone link did not start");
        await using var phone = await OpenPhone(app);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        Assert.DoesNotContain("token", page.Url);   // the key is off the address bar once read
        Assert.True(await app.Until(() => !app.Screen.openWatchTip!.ActiveSelf), "the sync did not close the open-watch tip");
        Directory.CreateDirectory(ShotDir);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-connected.png") });

        var triggers = new Dictionary<string, int>();
        foreach (var game in Games)
        {
            // A game picked on the phone moves the carousel.
            await page.ClickAsync($".game-button[data-game={game}]");
            int index = Array.IndexOf(Games, game);
            Assert.True(await app.Until(() => app.Screen.airType.ToString() == game && Math.Abs(app.Screen.targetVector.X + CarouselDrag.EntrySpacing * index) < 0.01f),
                $"{game}: the carousel did not move");
            int before = await app.OnMain(() => FiredOf(app, game));
            string tovark = $"\"MT\":\"tovark\",\"airType\":\"{game}\"";
            string[] Motions() => app.Delivered.Select(d => d.Text).Where(t => t.Contains(tovark, StringComparison.Ordinal)).ToArray();
            int sent = Motions().Length;

            await Move(page, TraceOf[game]);
            var expected = Arg1Of[game];
            Assert.True(await app.Until(() => Motions().Length == sent + expected.Length),
                $"{game}: the app heard {app.Delivered.Count(d => d.Text.Contains(game, StringComparison.Ordinal))} texts of it");
            var motions = Motions().Skip(sent).ToArray();
            // A downswing peaking at 1000 deg/s means 80 yd.
            if (game == "airGolf") Assert.InRange(int.Parse(Arg1(motions[0])!, CultureInfo.InvariantCulture), 68, 92);
            else Assert.Equal(expected, motions.Select(Arg1));
            Assert.All(motions, t => Assert.Contains(t, app.Log.Lines));   // logged as received by the controller

            if (game == "airGolf")
            {
                // The swing lands on the driving range.
                Assert.True(await app.Until(() => app.Log.Lines.Any(l => l.StartsWith("shot ", StringComparison.Ordinal) && l.Contains(" yd lands: carry", StringComparison.Ordinal)), 15),
                    "the golf swing did not land on the range");
                await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-golf.png") });
            }
            else
            {
                Assert.True(await app.Until(() => FiredOf(app, game) > before), $"{game}: no reaction played");
                triggers[game] = await app.OnMain(() => FiredOf(app, game)) - before;
            }
            string count = (await page.TextContentAsync("#count"))!;
            Assert.Equal(expected.Length.ToString(CultureInfo.InvariantCulture), count);
            if (game == "airSlap") await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-slap.png") });
        }
        output.WriteLine("reactions fired: " + string.Join(", ", triggers.Select(t => $"{t.Key} {t.Value}")));
        Assert.NotEmpty(app.Sounds);

        // A game picked in the app (a swipe of the carousel) shows on the phone.
        await app.OnMain(() => { app.Engine.Input.MousePosition = new(300, 900); app.Engine.Input.SetMouseButton(0, true); });
        await app.OnMain(() => { app.Engine.Input.MousePosition = new(900, 900); });
        await app.OnMain(() => app.Engine.Input.SetMouseButton(0, false));
        Assert.True(await app.Until(() => app.Screen.airType != AirType.airGolf), "the swipe did not change the game");
        string picked = await app.OnMain(() => app.Screen.airType.ToString());
        await page.WaitForFunctionAsync($"() => document.querySelector('.game-button[aria-pressed=true]')?.dataset.game === '{picked}'");
        string shownName = (await page.TextContentAsync("#game-name"))!;
        Assert.Equal(app.Engine.Localization.Get("game." + picked), shownName);

        // The page's security policy (no framing, its own files only) blocked nothing it needs.
        lock (phone.Blocked) Assert.Empty(phone.Blocked);

        // Leaving the page ends the watch app: the open-watch tip shows again.
        await page.GotoAsync("about:blank");
        Assert.True(await app.Until(() => app.Screen.openWatchTip!.ActiveSelf), "leaving the page did not show the open-watch tip");
        Assert.Contains(app.Delivered, d => d.Text == "{\"MT\":\"end\"}");

        // The counts are stored under each game's name, as the phone counted them.
        await app.StopAsync();
        using var prefs = JsonDocument.Parse(await File.ReadAllTextAsync(app.PrefsPath));
        foreach (var game in Games)
            Assert.True(Arg1Of[game].Length == prefs.RootElement.GetProperty(game).GetInt32(), $"{game}: {prefs.RootElement}");
    }

    /// <summary>Triggers fired on the game's model so far.</summary>
    static int FiredOf(RunningApp app, string game) => game switch
    {
        "airBasketball" => app.Tovark.airBasketball!.FiredTriggers.Count,
        "airRevolver" => app.Tovark.airRevolver!.FiredTriggers.Count,
        "airWhip" => app.Tovark.airWhip!.FiredTriggers.Count,
        "airMotoPower" => app.Tovark.airMotoPower!.FiredTriggers.Count,
        "airSlap" => app.Tovark.airSlap!.FiredTriggers.Count,
        "airFrisbee" => app.Tovark.airFrisbee!.FiredTriggers.Count,
        _ => 0,
    };

    [BrowserFact]
    public async Task Latency_FromAMotionSampleInThePage_ToTheController()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening));
        await using var phone = await OpenPhone(app);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        await page.ClickAsync(".game-button[data-game=airRevolver]");
        Assert.True(await app.Until(() => app.Screen.airType == AirType.airRevolver));

        // The two clocks, compared over the shortest of several round trips.
        double offset = 0, best = double.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            double t0 = RunningApp.UnixMs();
            double browser = await page.EvaluateAsync<double>("() => performance.timeOrigin + performance.now()");
            double t1 = RunningApp.UnixMs();
            if (t1 - t0 < best) (best, offset) = (t1 - t0, (t0 + t1) / 2 - browser);
        }

        const int Flicks = 200;
        var rnd = new Random(14);
        for (int i = 0; i < Flicks; i++)
        {
            await Move(page, $"T.revolverFlick({{ seed: {i + 1} }})");
            await Task.Delay(rnd.Next(15, 45));   // lands anywhere in the app's frame
        }
        const string Shot = "{\"MT\":\"tovark\"";
        int Shots() => app.Delivered.Count(d => d.Text.StartsWith(Shot, StringComparison.Ordinal));
        Assert.True(await app.Until(() => Shots() == Flicks), $"{Shots()} of {Flicks} shots arrived");
        var sent = await page.EvaluateAsync<JsonElement>("() => window.__sent");
        var at = sent.EnumerateArray().Where(e => e[0].GetString()!.StartsWith(Shot, StringComparison.Ordinal))
            .ToDictionary(e => e[0].GetString()!, e => e[1].GetDouble());
        var ms = app.Delivered.Where(d => at.ContainsKey(d.Text)).Select(d => d.UnixMs - (at[d.Text] + offset)).Order().ToArray();
        Assert.Equal(Flicks, ms.Length);
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q / 100 * ms.Length) - 1)];
        string line = string.Create(CultureInfo.InvariantCulture,
            $"phone motion to OnPluginCallBack over {Flicks} shots: p50 {P(50):0.0} ms, p95 {P(95):0.0} ms, p99 {P(99):0.0} ms, max {ms[^1]:0.0} ms (clocks compared within {best / 2:0.00} ms)");
        output.WriteLine(line);
        Directory.CreateDirectory(ShotDir);
        await File.WriteAllTextAsync(Path.Combine(ShotDir, "latency.txt"), line + "\n");
        Assert.All(ms, v => Assert.True(v > -best, $"a text arrived before it was sent ({v:0.0} ms): the clocks are off"));
    }
}
