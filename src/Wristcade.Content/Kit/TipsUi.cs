/*
 * Builds three tips as siblings under one canvas, each a full-canvas root with a veil first and a
 * card over it. Build fills a new instance in a fixed order, and each step parents its root to
 * Canvas and leaves it inactive, so whoever uses the result has to activate a tip to show it. The
 * fields hand out the objects that stay adjustable after the build. Cards with two placements
 * follow the screen's shape through ResponsiveRect.
 */
using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Action;

/// <summary>
/// The tips every home screen shows over the rest of its canvas, bottom to top: the open-watch tip
/// (with the simulated-watch and play-without-a-watch buttons), the start tip and the privacy notice.
/// </summary>
internal sealed class TipsUi
{
    public GameObject Canvas = null!;
    public GameObject StartTip = null!, OpenWatchTip = null!, PrivacyTip = null!;
    public UIImage OpenWatchImage = null!;
    /// <summary>
    /// Both pictures are kept here, while OpenWatchImage starts out with the square one.
    /// </summary>
    public Picture OpenWatchRound = null!, OpenWatchSquare = null!;
    /// <summary>The open-watch tip's simulated-watch button.</summary>
    public Button SimulatedWatch = null!;

    static Vector2 V(float x, float y) => new(x, y);
    static ResponsiveRect.Placement P(Vector2 anchor, Vector2 pos, Vector2 size) => ResponsiveRect.At(anchor, pos, size);

    /// <summary>
    /// The tips over <paramref name="canvas"/>. <paramref name="watchTerms"/> are the open-watch tip's
    /// texts while the link listens (with "{0}" for its address), while a watch is connected (with "{0}"
    /// for which) and without a link state; the action games' by default.
    /// </summary>
    public static TipsUi Build(UiKit ui, GameObject canvas, SelectionScreen screen, (string listening, string connected, string none)? watchTerms = null)
    {
        // Canvas has to be set before the three steps, as each creates its root under it.
        var u = new TipsUi { Canvas = canvas };
        // The order of these calls is the stacking order: a tip created later lies over the
        // earlier ones, so the privacy notice covers the other two.
        u.OpenWatch(ui, screen, watchTerms ?? ("watch.body", "watch.connected", "watch.none"));
        u.Start(ui);
        u.Privacy(ui, screen);
        return u;
    }

    void OpenWatch(UiKit ui, SelectionScreen screen, (string listening, string connected, string none) terms)
    {
        OpenWatchTip = ui.Fill("OpenWatchTip", Canvas);
        ui.Veil(OpenWatchTip, 0.55f);
        // The veil keeps clicks off the screen below, the quit button too: the tip has its own in its place.
        var bar = ui.Fill("TopBar", OpenWatchTip);
        ui.Round("Quit", bar, TopLeft, V(44, -44), ui.Kit.Art.Power, screen.QuitApp);
        var tall = V(940, 1240); var wide = V(1500, 790);
        var card = ui.At("Card", OpenWatchTip, Centre, Vector2.Zero, tall);
        // The first placement repeats the size given to At; the wide one sits 50 units below the
        // centre.
        Responsive(card, P(Centre, Vector2.Zero, tall), P(Centre, V(0, -50), wide));
        ui.Panel(card, tall, wide);

        OpenWatchRound = ui.Kit.Art.OpenWatchRound;
        OpenWatchSquare = ui.Kit.Art.OpenWatchSquare;
        var pic = ui.At("Picture", card, Top, V(0, -40), V(420, 420));
        // Upright, the picture takes 40 to 460 units below the card's top, and the 780-unit text
        // block starts at 1240 - 780 = 460, right beneath it. On wide screens it spans 60 to 580
        // from the left, and the texts start at 1500 - 30 - 880 = 590.
        Responsive(pic, P(Top, V(0, -40), V(420, 420)), P(Left, V(60, 0), V(520, 520)));
        OpenWatchImage = ui.Image(pic, OpenWatchSquare);
        OpenWatchImage.PreserveAspect = true;
        // The phone page's code, in the picture's place while the phone link serves it.
        var code = ui.At("PhoneCode", card, Top, V(0, -40), V(420, 420));
        // The same two placements as the picture's, so swapping one for the other moves nothing.
        Responsive(code, P(Top, V(0, -40), V(420, 420)), P(Left, V(60, 0), V(520, 520)));
        var codeImage = ui.Image(code, OpenWatchSquare);
        codeImage.PreserveAspect = true;
        // Starts hidden because it would otherwise overlap the picture.
        code.SetActive(false);

        // The wide block is the tighter fit: the body ends 180 + 260 = 440 units below its top,
        // and the upper button's top edge is at 760 - (200 + 120) = 440 too. A taller body or
        // button would overlap there.
        var copy = ui.At("Texts", card, Bottom, V(0, 0), V(940, 780));
        Responsive(copy, P(Bottom, V(0, 0), V(940, 780)), P(Right, V(-30, 0), V(880, 760)));
        var title = ui.Text("Title", copy, Top, V(0, -20), V(840, 150), "watch.title", 58, Color.White, bold: true);
        // With no term, Text adds no Localize that would compete for the words; WatchLinkTip gets
        // this text and the three terms below.
        var body = ui.Text("Body", copy, Top, V(0, -180), V(840, 260), null, 36, TextSoft);
        var sim = SimulatedWatch = ui.Pill("UseSimulatedWatch", copy, Bottom, V(0, 200), V(640, 120), "watch.sim", screen.StartSimulatedWatch);
        // No click action is passed, so HideOnClick on the next line is what ties this button to
        // the tip.
        var skip = ui.Pill("PlayWithoutWatch", copy, Bottom, V(0, 56), V(640, 110), "watch.skip", null, primary: false);
        skip.GameObject.AddComponent<HideOnClick>().Target = OpenWatchTip;
        var truth = body.GameObject.AddComponent<WatchLinkTip>();
        truth.Body = body; truth.UseSimulatedWatch = sim;
        // The title has a Localize to find only because it was created with a term.
        truth.WatchPicture = pic; truth.PhoneCode = codeImage; truth.Title = title.GameObject.GetComponent<Localize>();
        (truth.ListeningTerm, truth.ConnectedTerm, truth.NoneTerm) = terms;
        OpenWatchTip.SetActive(false);
    }

    void Start(UiKit ui)
    {
        StartTip = ui.Fill("StartTip", Canvas);
        ui.Veil(StartTip, 0.35f);
        // One placement serves both screen shapes. From the top, the logo ends at 350 where the
        // title begins, the title ends at 460, and the body starts at 700 - 50 - 180 = 470.
        var card = ui.At("Card", StartTip, Centre, V(0, 0), V(820, 700));
        ui.Panel(card, V(820, 700), 64, Color.FromHex("#FF9A5C"), Color.FromHex("#D9481C"));
        ui.Image(ui.At("Logo", card, Top, V(0, -30), V(320, 320)), ui.Kit.Art.Logo);
        ui.Text("Title", card, Top, V(0, -350), V(760, 110), "start.title", 86, Color.White, bold: true);
        ui.Text("Body", card, Bottom, V(0, 50), V(720, 180), "start.body", 40, Color.FromHex("#FFF1E6"));
        StartTip.SetActive(false);
    }

    void Privacy(UiKit ui, SelectionScreen screen)
    {
        PrivacyTip = ui.Fill("PrivacyTip", Canvas);
        ui.Veil(PrivacyTip, 0.8f);
        var size = V(960, 960); var wide = V(1400, 790);
        var card = ui.At("Card", PrivacyTip, Centre, Vector2.Zero, size);
        Responsive(card, P(Centre, Vector2.Zero, size), P(Centre, V(0, -50), wide));
        ui.Panel(card, size, wide, 56);
        var shield = ui.At("Shield", card, Top, V(0, -40), V(150, 150));
        Responsive(shield, P(Top, V(0, -40), V(150, 150)), P(Top, V(0, -30), V(120, 120)));
        ui.Image(shield, ui.Kit.Art.Shield);
        var title = ui.Text("Title", card, Top, V(0, -200), V(880, 80), "privacy.title", 60, Color.White, bold: true);
        Responsive(title.GameObject, P(Top, V(0, -200), V(880, 80)), P(Top, V(0, -160), V(1300, 80)));
        var body = ui.Text("Body", card, Top, V(0, -290), V(860, 460), "privacy.body", 38, TextLight, TextAlign.UpperLeft);
        // The wide card is shorter, so the body trades height for width. Upright it ends at 750,
        // above buttons that start at 960 - 170 = 790; wide it ends at 590, above 790 - 170 = 620.
        Responsive(body.GameObject, P(Top, V(0, -290), V(860, 460)), P(Top, V(0, -260), V(1240, 330)));
        body.LineSpacing = 1.3f;
        // Positions are button centres: this one spans -110 to 410 and Quit -410 to -170, so the
        // pair is centred with a gap of 60.
        ui.Pill("Agree", card, Bottom, V(150, 50), V(520, 120), "privacy.agree", screen.AgreePrivacy);
        ui.Pill("Quit", card, Bottom, V(-290, 50), V(240, 120), "privacy.quit", screen.QuitApp, primary: false);
        PrivacyTip.SetActive(false);
    }
}
