using System.Globalization;
using System.Text.RegularExpressions;

namespace Wristcade.Browser.Tests;

public sealed partial class PhoneInBrowserTests
{
    [GeneratedRegex(@"^shot (?<shot>\d+) yd lands: carry (?<carry>[\d.]+) yd$")]
    private static partial Regex Landing();

    /// <summary>
    /// A brisk swing of the kinematic arm (fast tempo, the downswing peaking at 2,060 deg/s at the
    /// wrist, which means 200 yd), fed to the page as its sensor events: the app's range lands it
    /// about 200 yd out.
    /// </summary>
    [BrowserFact]
    public async Task ABriskGolfSwing_OnThePhone_Lands200YardsOnTheRange()
    {
        await using var app = new RunningApp();
        Assert.True(await app.Until(() => app.Link.PhoneListening), "the phone link did not start");
        await using var phone = await OpenPhone(app);
        var page = phone.Page;
        await page.WaitForSelectorAsync("#link[data-state=connected]");
        await page.ClickAsync(".game-button[data-game=airGolf]");
        Assert.True(await app.Until(() => app.Screen.airType.ToString() == "airGolf"), "golf was not picked");

        await Move(page, "T.golfSwing(2060, { tempo: 'fast', seed: 21 })");
        Match? landed = null;
        Assert.True(await app.Until(() => (landed = app.Log.Lines.Select(l => Landing().Match(l)).FirstOrDefault(m => m.Success)) != null, 20),
            "the swing did not land on the range");
        int shot = int.Parse(landed!.Groups["shot"].Value, CultureInfo.InvariantCulture);
        double carry = double.Parse(landed.Groups["carry"].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"brisk swing from the phone: shot {shot} yd, carry {carry} yd");
        Assert.InRange(shot, 185, 215);
        Assert.InRange(carry, 180, 220);
        Assert.Equal(shot.ToString(CultureInfo.InvariantCulture), await page.EvaluateAsync<string>("() => document.getElementById('last').textContent.match(/\\d+/)[0]"));
        Directory.CreateDirectory(ShotDir);
        await page.ScreenshotAsync(new() { Path = Path.Combine(ShotDir, "phone-brisk-swing.png") });
    }
}
