using System.Globalization;

namespace Wristcade.Browser.Tests;

public sealed partial class PhoneInBrowserTests
{
    /// <summary>
    /// A first-time player: the try-out view opens by itself once per game, shows the motion and its
    /// strength (and a swing's yards) and sends nothing; the sensitivity chosen there is kept.
    /// </summary>
    [BrowserFact]
    public async Task TheTryout_OpensOncePerGame_ShowsTheMotion_AndSendsNothing()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening), "the phone link did not start");
        await using var phone = await OpenPhone(app, triedEveryGame: false);
        var page = phone.Page;
        await page.SetViewportSizeAsync(360, 640);
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        await page.WaitForSelectorAsync("#tryout:not([hidden])");   // the first game, the first time
        int Motions() => app.Delivered.Count(d => d.Text.StartsWith("{\"MT\":\"tovark\"", StringComparison.Ordinal));

        // Chromium, like an iPhone, gives motion after a tap: the view offers one.
        await page.ClickAsync("#tryout-ask");
        await page.WaitForSelectorAsync("#tryout-ask", new() { State = Microsoft.Playwright.WaitForSelectorState.Hidden });
        await Move(page, "T.throwBall()");
        await page.WaitForFunctionAsync("() => document.getElementById('tryout-result').textContent.startsWith('Throw')");
        Assert.True(await page.EvaluateAsync<bool>("() => parseFloat(document.getElementById('tryout-bar').style.width) > 0"), "no strength shown");
        Directory.CreateDirectory(ShotDir);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-tryout-360x640.png") });
        // Every button the view has is at least 44 px tall.
        var heights = await page.EvaluateAsync<double[]>("() => [...document.querySelectorAll('#tryout button, #tryout-open')].filter(b => !b.hidden).map(b => b.getBoundingClientRect().height)");
        Assert.All(heights, h => Assert.True(h >= 44, $"a button {h} px tall"));

        await page.ClickAsync(".tryout-step[data-step='2']");
        Assert.Equal("{\"airBasketball\":2}", await page.EvaluateAsync<string>("() => localStorage.getItem('wristcade.sensitivity')"));
        await page.ClickAsync("#tryout-done");
        await Task.Delay(300);
        Assert.Equal(0, Motions());   // nothing went to the game while trying
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-360x640.png") });

        // Out of the view, the same motion goes to the game.
        await Move(page, "T.throwBall({ seed: 2 })");
        Assert.True(await app.Until(() => Motions() == 1), "the throw did not reach the app");

        // Golf, the first time: the view again, with the swing's yards, and nothing sent.
        await page.ClickAsync(".game-button[data-game=airGolf]");
        await page.WaitForSelectorAsync("#tryout:not([hidden])");
        await Move(page, "T.golfSwing(2060, { tempo: 'fast', seed: 21 })");
        await page.WaitForFunctionAsync("() => document.getElementById('tryout-yards').textContent !== ''");
        int yards = int.Parse((await page.TextContentAsync("#tryout-yards"))!.Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.InRange(yards, 185, 215);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-tryout-golf.png") });
        await page.ClickAsync("#tryout-done");
        await Task.Delay(300);
        Assert.Equal(1, Motions());

        // Back to basketball, tried already: the view stays shut; the button opens it.
        await page.ClickAsync(".game-button[data-game=airBasketball]");
        await Task.Delay(300);
        Assert.True(await page.IsHiddenAsync("#tryout"));
        await page.ClickAsync("#tryout-open");
        Assert.True(await page.IsVisibleAsync("#tryout"));
        Assert.Equal("true", await page.GetAttributeAsync(".tryout-step[data-step='2']", "aria-checked"));
    }
}
