/*
 * Runs the desktop app and a real browser page against each other and checks what each side makes
 * of the link between them. Each test starts a RunningApp, waits until its phone link listens,
 * opens the page with PhoneInBrowserTests.OpenPhone and waits for a value of data-state on #link
 * before it goes on. The page is read through selectors and scripts. The app is read through
 * Until, which evaluates its condition on the app's main thread, and through the queues Delivered
 * and Sounds that RunningApp fills.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Wristcade.Browser.Tests;

/// <summary>
/// The phone's link as a player meets it: a phone gone silent is dropped and the tip comes back, the
/// page finds a restarted app by itself, a refused key says to scan again, and the page fits small phones.
/// </summary>
[Collection("browser")]
public sealed class PhoneLinkInBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// Creating the directory on each call costs nothing when it exists, so a test can take its
    /// screenshot whichever test runs first or alone.
    /// </summary>
    static string Shot(string name)
    {
        Directory.CreateDirectory(PhoneInBrowserTests.ShotDir);
        return Path.Combine(PhoneInBrowserTests.ShotDir, name);
    }

    /// <summary>Makes the page's sockets go through <paramref name="relayPort"/> instead of the app's own port.</summary>
    static string ThroughRelay(int appPort, int relayPort) => $$"""
        {
          const Real = WebSocket;
          window.WebSocket = class extends Real {
            constructor(url, protocols) { super(url.replace(':{{appPort}}/', ':{{relayPort}}/'), protocols); }
          };
        }
        """;

    /// <summary>
    /// Leaves out the move buttons with the class second, so that the taps and the attribute reads
    /// in the test below concern the same button.
    /// </summary>
    const string Throw = ".move:not(.second)";

    /// <summary>
    /// A closed socket would be noticed at once, so the silence has to come from a relay that keeps
    /// the connection open and passes nothing. ThroughRelay's script swaps the port in each socket
    /// address the page opens. The page itself still loads from the app's own port.
    /// </summary>
    [BrowserFact]
    public async Task APhoneThatStopsAnswering_IsDroppedWithinSevenSeconds_AndThePageStopsSending()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening));
        // The relay can only be made once the link listens: RunningApp asks for port 0 by default,
        // so the real port is not known earlier.
        await using var relay = new FreezableRelay(app.Link.PhonePort);
        await using var phone = await PhoneInBrowserTests.OpenPhone(app, init: ThroughRelay(app.Link.PhonePort, relay.Port), traces: false);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        // An open socket is not enough here. The tip closes when the page's state has reached the
        // game, and only from a closed tip does its return after the freeze prove anything.
        Assert.True(await app.Until(() => !app.Screen.openWatchTip!.ActiveSelf), "the sync did not close the open-watch tip");
        Assert.Contains(app.Log.Lines, l => l.Contains("connected from 127.0.0.1"));

        // The phone's network goes: nothing passes either way, and nothing is closed.
        relay.Freeze();
        var frozen = Stopwatch.StartNew();
        // The limit of 9 s lies above the 7 s allowed below, so a late drop is reported with its
        // time: one at 8 s passes here and fails the range check.
        Assert.True(await app.Until(() => app.Screen.openWatchTip!.ActiveSelf && !app.Link.HasWatch, 9), "the silent phone was not dropped");
        double dropped = frozen.Elapsed.TotalSeconds;
        output.WriteLine($"dropped {dropped:0.00} s after the phone went silent");
        // The lower bound matters as much as the upper: a phone dropped after 3 s of silence fails
        // too, since a short gap in the network must not cost the player the link.
        Assert.InRange(dropped, 4.5, 7);
        // Exactly one line may tell of the drop, not one for each heartbeat missed.
        Assert.Single(app.Log.Lines, l => l.Contains("heartbeats unanswered"));
        // The drop must also reach the game as a message, not only change the link's own state.
        Assert.Contains(app.Delivered, d => d.Text == "{\"MT\":\"end\"}");

        // The page, hearing no heartbeat, says the link is lost and sends nothing, counting nothing.
        await page.WaitForSelectorAsync("#link[data-state=lost]", new() { Timeout = 9000 });
        Assert.Equal("true", await page.GetAttributeAsync(Throw, "aria-disabled"));
        string count = (await page.TextContentAsync("#count"))!;
        // Marks how many texts the app had handled before the tap. Whatever comes later is checked
        // after the reconnection, so a motion held back by the page and sent late would be found.
        int heard = app.Delivered.Count;
        // Force skips Playwright's checks that an element can be acted on. Without it the click
        // could wait for the button to be enabled, which does not happen while the link is lost.
        await page.ClickAsync(Throw, new() { Force = true });   // a tap all the same
        Assert.Equal(count, await page.TextContentAsync("#count"));
        await page.ScreenshotAsync(new() { Path = Shot("phone-link-lost.png") });

        // The network comes back: the page reconnects by itself and the tip goes again.
        relay.Thaw();
        await page.WaitForSelectorAsync("#link[data-state=connected]", new() { Timeout = 15000 });
        Assert.True(await app.Until(() => !app.Screen.openWatchTip!.ActiveSelf), "the page came back but the tip stayed");
        // This check has to follow the closing of the tip: by then the page has reconnected and
        // sent its state, so a motion kept from the lost time has had its chance to arrive.
        Assert.DoesNotContain(app.Delivered.Skip(heard), d => d.Text.Contains("tovark", StringComparison.Ordinal));
        Assert.Equal("false", await page.GetAttributeAsync(Throw, "aria-disabled"));
    }

    /// <summary>
    /// Two apps run one after the other on the same directory and port while one page stays open.
    /// Because the directory is passed in, RunningApp does not delete it on disposal, and the
    /// second app finds the first one's certificate and key there.
    /// </summary>
    [BrowserFact]
    public async Task ThePage_FindsTheAppAgainAfterItRestarts_WithoutANewScan()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"wc-restart-{Guid.NewGuid():N}");
        try
        {
            var first = new RunningApp(dir);
            Assert.True(await first.Until(() => first.Link.PhoneListening));
            // Port and address are read while the first app lives. The page retries the address it
            // knows, so a second app on another free port would not be found.
            int port = first.Link.PhonePort;
            string url = first.Link.PhonePageUrl;
            await using var phone = await PhoneInBrowserTests.OpenPhone(first, traces: false);
            var page = phone.Page;
            await page.WaitForSelectorAsync("#link[data-state=connected]");
            // The app is disposed here by hand, in the middle of the test, because the port must
            // be free before the second app asks for it.
            await first.DisposeAsync();

            await page.WaitForSelectorAsync("#link[data-state=lost]", new() { Timeout = 10000 });
            string said = (await page.TextContentAsync("#link"))!;
            Assert.StartsWith("Link lost", said);
            await using var second = new RunningApp(dir, port);
            Assert.True(await second.Until(() => second.Link.PhoneListening), second.Link.PhoneStartError);
            Assert.Equal(url, second.Link.PhonePageUrl);   // the same key, kept beside the certificate

            // Timed from the moment the second link listens, so the figure is the page's wait
            // until its next successful try, without the app's starting time.
            var back = Stopwatch.StartNew();
            await page.WaitForSelectorAsync("#link[data-state=connected]", new() { Timeout = 20000 });
            output.WriteLine($"found the restarted app after {back.Elapsed.TotalSeconds:0.0} s");
            Assert.True(await second.Until(() => !second.Screen.openWatchTip!.ActiveSelf), "the restarted app did not hear the page's state");
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    [BrowserFact]
    public async Task ARefusedKey_SaysToScanTheCodeAgain()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening));
        // Address and port are the app's own and only the token is wrong, so the page loads and it
        // is the key that gets refused. The state must then be refused, not lost, since trying
        // again with the same key cannot help.
        await using var phone = await PhoneInBrowserTests.OpenPhone(app, url: app.Link.PhoneAddress + "?token=a-key-from-another-time-0123", width: 360, height: 640, traces: false);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=refused]", new() { Timeout = 10000 });
        Assert.Contains("scan the code again", await page.TextContentAsync("#link"));
        Assert.False(app.Link.HasWatch);
        // Said in full, with the game picker still in view.
        Assert.True(await page.EvaluateAsync<bool>("() => { const l = document.getElementById('link'); return l.scrollHeight <= l.clientHeight + 1 && document.getElementById('picker').getBoundingClientRect().bottom <= innerHeight; }"));
        await page.ScreenshotAsync(new() { Path = Shot("phone-refused-360x640.png") });
    }

    /// <summary>
    /// The script given as init wraps the browser's own start method for audio buffers: it counts
    /// each start and then calls the real one, so playback can be checked without hearing it.
    /// </summary>
    [BrowserFact]
    public async Task WithTheSoundsOnThePhone_ThePagePlaysTheGamesOwnClips_AtEachMotion()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening));
        const string Count = """
            window.__played = 0;
            const start = AudioBufferSourceNode.prototype.start;
            AudioBufferSourceNode.prototype.start = function (...a) { window.__played++; return start.apply(this, a); };
            """;
        await using var phone = await PhoneInBrowserTests.OpenPhone(app, init: Count, traces: false);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        await page.ClickAsync(".game-button[data-game=airSlap]");
        await page.ClickAsync("#sound");   // the sounds go to the phone
        Assert.True(await app.Until(() => !app.Audio.phoneAudio), "the app kept the sounds");
        // Taken after the app has given up the sounds, so clips it played while the game was being
        // chosen do not count against it.
        int before = app.Sounds.Count;

        await page.ClickAsync(".move:not(.second)");
        await page.WaitForFunctionAsync("() => window.__played > 0", null, new() { Timeout = 10000 });
        // The browser's resource timings list what the page has loaded. Waiting for a started clip
        // first gives the fetch time to appear there.
        var fetched = await page.EvaluateAsync<string[]>("() => performance.getEntriesByType('resource').map((e) => new URL(e.name).pathname).filter((p) => p.startsWith('/phone/sounds/'))");
        output.WriteLine("the page fetched " + string.Join(", ", fetched));
        Assert.Contains(fetched, f => f.StartsWith("/phone/sounds/slap-", StringComparison.Ordinal) && f.EndsWith(".wav", StringComparison.Ordinal));
        Assert.Equal(before, app.Sounds.Count);   // the computer stays silent
    }

    /// <summary>The link's longest texts, in both languages.</summary>
    static readonly string[] LinkTexts =
    [
        "Key refused: scan the code again",
        "Link lost: trying again in 8 s (tap: now)",
        "Another watch took over: tap to return",
        "Scan the code on the game’s screen",
        "连接中断：8 秒后重试（点一下立即重试）",
        "密钥被拒绝：请重新扫码",
    ];

    /// <summary>
    /// One app serves both screen sizes, but each size opens a page of its own, so the layout
    /// starts fresh.
    /// </summary>
    [BrowserFact]
    public async Task OnSmallPhones_NothingIsCutOff_TheButtonsAreBigEnough_AndThePickerIsInView()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening));
        foreach (var (w, h) in new[] { (360, 640), (390, 844) })
        {
            await using var phone = await PhoneInBrowserTests.OpenPhone(app, width: w, height: h, traces: false);
            var page = phone.Page;
            await page.WaitForSelectorAsync("#link[data-state=connected]");
            foreach (var game in new[] { "airBasketball", "airSlap", "airGolf" })
            {
                await page.ClickAsync($".game-button[data-game={game}]");
                // Gathers all measures in one call, so they describe the same layout. Hidden
                // buttons, and those without an offsetParent because they are not rendered, are
                // left out, as their height of 0 would count as too short. The 1 px allowance
                // absorbs rounding in the scroll and client sizes: 301 against 300 passes, 302 is
                // cut.
                var m = await page.EvaluateAsync<JsonElement>("""
                    () => {
                      const r = (el) => el.getBoundingClientRect();
                      const buttons = [...document.querySelectorAll('button')].filter((b) => !b.hidden && b.offsetParent);
                      const link = document.getElementById('link');
                      return {
                        short: buttons.filter((b) => r(b).height < 44).map((b) => b.id || b.className + ' ' + b.textContent),
                        pickerBottom: r(document.getElementById('picker')).bottom,
                        wide: document.documentElement.scrollWidth - innerWidth,
                        link: { h: r(link).height, cut: link.scrollWidth > link.clientWidth + 1 || link.scrollHeight > link.clientHeight + 1, right: r(link).right },
                      };
                    }
                    """);
                // The script returns the offending buttons by id or by class and text; a 43 px
                // button would be in the list, one of 44 px would not.
                Assert.Equal(0, m.GetProperty("short").GetArrayLength());
                Assert.True(m.GetProperty("wide").GetDouble() <= 0, $"{w}x{h}: the page is wider than the screen");
                Assert.True(m.GetProperty("pickerBottom").GetDouble() <= h, $"{w}x{h} {game}: the game picker ends at {m.GetProperty("pickerBottom")}, below the fold");
                Assert.True(m.GetProperty("link").GetProperty("h").GetDouble() >= 44);
            }
            // Back to one game, so the screenshots and the long texts are taken with the same
            // layout at both sizes.
            await page.ClickAsync(".game-button[data-game=airBasketball]");
            await page.ScreenshotAsync(new() { Path = Shot($"phone-{w}x{h}.png") });

            // Every text of the link's state fits whole, however long.
            foreach (var text in LinkTexts)
            {
                // The text is written straight into the element, which spares bringing about each
                // state. Setting and measuring happen in one synchronous script, so the page's own
                // code cannot replace the text in between.
                var fit = await page.EvaluateAsync<JsonElement>("""
                    (text) => {
                      const link = document.getElementById('link');
                      link.textContent = text;
                      const r = link.getBoundingClientRect();
                      return { cut: link.scrollWidth > link.clientWidth + 1 || link.scrollHeight > link.clientHeight + 1, right: r.right, h: r.height };
                    }
                    """, text);
                Assert.False(fit.GetProperty("cut").GetBoolean(), $"{w}x{h}: \"{text}\" is cut off");
                Assert.True(fit.GetProperty("right").GetDouble() <= w, $"{w}x{h}: \"{text}\" runs off the screen");
                Assert.True(fit.GetProperty("h").GetDouble() >= 44);
            }
            await page.ScreenshotAsync(new() { Path = Shot($"phone-{w}x{h}-long-link.png") });
        }
    }
}
