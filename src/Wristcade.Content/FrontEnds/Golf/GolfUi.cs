using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Golf;

/// <summary>The texts and picture of one golf controller's view.</summary>
internal sealed record GolfView(GameObject Root, RawImage Image, UIText Score, UIText Par, UIText Distance, UIText Pin, GameObject Notice, UIText Result, RawImage? Map);

/// <summary>
/// The golf front end's canvas, bottom to top: the four golf views (each the controller's picture
/// over the whole screen with its stroke count, par, last swing and result), the charge bar, the
/// carousel card with the mode's name and the page dots, the top buttons, the guide, and the tips
/// and notice every home screen has.
/// </summary>
internal sealed class GolfUi
{
    public GameObject Canvas = null!;
    public readonly GolfView[] Views = new GolfView[4];
    public RawImage CarouselImage = null!;
    /// <summary>The carousel card, over the bottom of the golf views.</summary>
    public RectTransform CardRect = null!;
    public GameObject CountPoint = null!;
    public GameObject Guide = null!;
    public UIImage AudioSettingImage = null!;
    public TipsUi Tips = null!;
    /// <summary>The charge bar's track, mirrored for a left-handed player.</summary>
    public RectTransform? ChargeTrack;

    static Vector2 V(float x, float y) => new(x, y);
    static ResponsiveRect.Placement P(Vector2 anchor, Vector2 pos, Vector2 size) => ResponsiveRect.At(anchor, pos, size);

    static readonly Color Gold = Color.FromHex("#FFC83D"), Shadow = new(0, 0.02f, 0.05f, 0.55f);
    static readonly string[] ScoreLabels = ["golf.drives", "golf.strokes", "golf.strokes", "golf.strokes"];

    public static GolfUi Build(UiKit ui, AirGolfInterfaceManager screen, List<Picture> guidePictures)
    {
        var u = new GolfUi();
        var k = ui.Kit;
        u.Canvas = k.Scene.CreateObject("Canvas");
        var canvas = u.Canvas.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1080; canvas.ReferenceHeight = 1920; canvas.Match = 0.5f;

        for (int i = 0; i < 4; i++) u.Views[i] = View(ui, u.Canvas, i);
        var shade = ui.Fill("Shade", u.Canvas);
        ui.Image(shade, k.Art.Vignette, new Color(1, 1, 1, 0.55f));
        u.Charge(ui, screen);
        u.Card(ui, screen);
        u.TopButtons(ui, screen);
        u.GuidePanel(ui, guidePictures);
        ActionUi.AddSettings(ui, u.Canvas, screen);
        u.Tips = TipsUi.Build(ui, u.Canvas, screen, ("golfwatch.body", "golfwatch.connected", "golfwatch.none"));
        // Here no watch message hides the tip, so its simulated-watch button does.
        u.Tips.SimulatedWatch.GameObject.AddComponent<HideOnClick>().Target = u.Tips.OpenWatchTip;
        return u;
    }

    /// <summary>A text with a soft dark copy under it, readable over any sky or grass.</summary>
    static UIText Shadowed(UiKit ui, string name, GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size, string? term, float fontSize, Color color, bool bold = true, string text = "", TextAlign align = TextAlign.MiddleCenter) =>
        ui.Shadowed(name, parent, anchor, pos, size, term, fontSize, color, Shadow, V(3, -4), align, bold, text);

    static GolfView View(UiKit ui, GameObject canvas, int mode)
    {
        var root = ui.Fill($"View{mode}", canvas);
        // The picture keeps the screen's full height; its width follows the screen's shape.
        var pic = ui.Kit.Scene.CreateObject("GolfImage", root);
        var rt = pic.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0); rt.AnchorMax = new Vector2(0.5f, 1); rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = V(1080, 0);
        var image = pic.AddComponent<RawImage>();
        image.RaycastTarget = false;

        var hud = ui.Fill("Hud", root);
        string m = ModeCaption.Modes[mode];
        // A dark plate under the mode's name and hole: the sky behind them is pale.
        ui.Image(ui.At("Plate", hud, TopLeft, V(24, -188), V(620, 126)), null, new Color(0.03f, 0.05f, 0.12f, 0.72f)).CornerRadius = 28;
        Shadowed(ui, "Mode", hud, TopLeft, V(44, -200), V(620, 70), "golf." + m, 54, Color.White, align: TextAlign.MiddleLeft);
        Shadowed(ui, "Hole", hud, TopLeft, V(46, -262), V(620, 50), "golf.hole." + m, 32, new Color(1, 1, 1, 0.9f), bold: false, align: TextAlign.MiddleLeft);

        var card = ui.At("ScoreCard", hud, TopRight, V(-36, -190), V(250, 200));
        ui.Panel(card, V(250, 200), 36);
        ui.Text("Label", card, Top, V(0, -16), V(230, 40), ScoreLabels[mode], 26, TextSoft, bold: true);
        var score = ui.Text("Score", card, Top, V(0, -52), V(230, 110), null, 96, Color.White, bold: true, text: "0");
        var par = Shadowed(ui, "Par", hud, TopRight, V(-36, -400), V(250, 56), null, 38, Gold);
        // The range has no par to play against.
        if (mode == 0) { par.GameObject.SetActive(false); par.GameObject.Parent!.FindChild("ParShadow")?.SetActive(false); }

        // The last swing, under the mode's name: clear of the ball, which rests just below the middle.
        var distRoot = ui.At("LastSwing", hud, TopLeft, V(44, -310), V(520, 120));
        // On a wide screen the course map's inset takes the right edge above it: the plate moves left of the map.
        Responsive(distRoot, P(TopLeft, V(44, -310), V(520, 120)), P(BottomRight, V(mode == 3 ? -370 : -40, 150), V(520, 120)));
        ui.Image(ui.At("Plate", distRoot, TopLeft, V(-20, -8), V(400, 128)), null, new Color(0.03f, 0.05f, 0.12f, 0.72f)).CornerRadius = 28;
        Shadowed(ui, "Label", distRoot, TopLeft, V(0, 0), V(520, 40), "golf.last", 28, new Color(1, 1, 1, 0.95f), align: TextAlign.MiddleLeft);
        var dist = Shadowed(ui, "Distance", distRoot, BottomLeft, V(0, 0), V(520, 80), null, 66, Color.White, text: "—", align: TextAlign.MiddleLeft);

        // The distance to the pin (on the range, to the flag), in the same style, under the last swing.
        var pinRoot = ui.At("ToPin", hud, TopLeft, V(44, -440), V(520, 120));
        Responsive(pinRoot, P(TopLeft, V(44, -440), V(520, 120)), P(BottomRight, V(-40, 280), V(520, 120)));
        Shadowed(ui, "Label", pinRoot, TopLeft, V(0, 0), V(520, 40), mode == 0 ? "golf.toflag" : "golf.topin", 26, new Color(1, 1, 1, 0.85f), align: TextAlign.MiddleLeft);
        var pin = Shadowed(ui, "Distance", pinRoot, BottomLeft, V(0, 0), V(520, 80), null, 66, Gold, text: "—", align: TextAlign.MiddleLeft);

        // A swing that cannot be played says so for a second, above the ball.
        var notice = ui.At("WaitNotice", hud, Centre, V(0, 330), V(760, 130));
        ui.Panel(notice, V(760, 130), 65);
        ui.Text("Text", notice, Centre, Vector2.Zero, V(720, 110), "golf.wait", 50, Color.White, bold: true);
        notice.SetActive(false);

        var result = ui.Text("Result", hud, Centre, V(0, 220), V(1000, 360), null, 128, Gold.WithAlpha(0), bold: true);
        result.LineSpacing = 1.05f;

        RawImage? map = null;
        if (mode == 3)
        {
            var frame = ui.At("MapInset", hud, TopRight, V(-36, -470), V(330, 460));
            Responsive(frame, P(TopRight, V(-36, -470), V(330, 460)), P(TopRight, V(-36, -470), V(300, 420)));
            ui.Panel(frame, V(330, 460), 28);
            var inner = ui.Fill("Map", frame, 14);
            map = inner.AddComponent<RawImage>();
            map.RaycastTarget = false;
            inner.AddComponent<RenderTextureFit>();
            // On a dark tab of its own: over the sky the label could hardly be read.
            // Inside the frame's top: above it the par line stands.
            var tab = ui.At("LabelTab", frame, Top, V(0, -6), V(160, 48));
            ui.Image(tab, null, new Color(0.08f, 0.1f, 0.2f, 0.85f)).CornerRadius = 20;
            ui.Text("Label", tab, Centre, V(0, 0), V(160, 48), "golf.map", 30, Color.White, bold: true);
        }
        root.SetActive(false);
        return new GolfView(root, image, score, par, dist, pin, notice, result, map);
    }

    const float ChargeTrackWidth = 430;

    void Charge(UiKit ui, AirGolfInterfaceManager screen)
    {
        var bar = ui.At("ChargeBar", Canvas, Bottom, V(0, 600), V(640, 86));
        Responsive(bar, P(Bottom, V(0, 600), V(640, 86)), P(Bottom, V(330, 44), V(640, 86)));
        ui.Panel(bar, V(640, 86), 43);
        // Pivot in the middle, so a mirrored track stays where it is.
        var track = ui.At("Track", bar, Left, V(20 + ChargeTrackWidth / 2, 0), V(ChargeTrackWidth, 34), UiKit.Centre);
        ChargeTrack = track.GetComponent<RectTransform>();
        ui.Image(track, null, new Color(1, 1, 1, 0.12f));
        var fill = ui.At("Fill", track, Left, V(0, 0), V(0, 34));
        var fillImage = ui.Image(fill, null, Gold);
        // The yards inside the bar, right of the track: above it the label would sit on the ball.
        var label = ui.Text("Yards", bar, Right, V(-22, 0), V(170, 60), null, 36, Color.White, TextAlign.MiddleRight, bold: true);
        bar.SetActive(false);
        // The bar is shown and hidden from a holder that stays shown.
        var c = ui.Fill("ChargeWatch", Canvas).AddComponent<ChargeBar>();
        (c.Selection, c.Bar, c.Fill, c.FillImage, c.Label, c.FullWidth) = (screen, bar, fill.GetComponent<RectTransform>(), fillImage, label, ChargeTrackWidth);
    }

    /// <summary>The carousel card at the bottom: the modes' dioramas, the mode's name and how it plays, the dots.</summary>
    void Card(UiKit ui, AirGolfInterfaceManager screen)
    {
        var tall = V(1020, 520); var wide = V(760, 440);
        var card = ui.At("Carousel", Canvas, Bottom, V(0, 30), tall);
        CardRect = card.GetComponent<RectTransform>()!;
        Responsive(card, P(Bottom, V(0, 30), tall), P(BottomLeft, V(30, 24), wide));
        ui.Panel(card, tall, wide, 44);
        var view = ui.At("View", card, Top, V(0, -18), V(980, 250));
        Responsive(view, P(Top, V(0, -18), V(980, 250)), P(Top, V(0, -16), V(720, 200)));
        CarouselImage = view.AddComponent<RawImage>();
        CarouselImage.RaycastTarget = false;
        view.AddComponent<RenderTextureFit>();

        var title = ui.Text("Title", card, Top, V(0, -274), V(960, 70), null, 54, Color.White, bold: true);
        var hint = ui.Text("Hint", card, Top, V(0, -338), V(960, 50), null, 30, TextLight);
        Responsive(title.GameObject, P(Top, V(0, -274), V(960, 70)), P(Top, V(0, -222), V(720, 60)));
        Responsive(hint.GameObject, P(Top, V(0, -338), V(960, 50)), P(Top, V(0, -280), V(720, 46)));
        var cap = card.AddComponent<ModeCaption>();
        (cap.Selection, cap.Title, cap.Hint) = (screen, title, hint);
        // The hole's scorecard in the diorama's corner: best and last against par, and the day.
        var plate = ui.At("Scorecard", view, BottomRight, V(-10, 10), V(560, 50));
        ui.Image(plate, null, new Color(0.03f, 0.05f, 0.12f, 0.78f)).CornerRadius = 20;
        var record = ui.Text("Text", plate, Centre, Vector2.Zero, V(540, 50), null, 28, Color.White, bold: true);
        record.WordWrap = false;
        (cap.Record, cap.RecordPlate) = (record, plate);
        var keys = ui.Text("Keys", card, Bottom, V(0, 72), V(960, 44), "golf.keys", 24, Gold.WithAlpha(0.9f));
        Responsive(keys.GameObject, P(Bottom, V(0, 72), V(960, 44)), P(Bottom, V(0, 62), V(720, 60)));

        var dots = ui.At("Dots", card, Bottom, V(0, 22), V(400, 36));
        var row = dots.AddComponent<LayoutGroup>();
        row.Spacing = 24;
        CountPoint = ui.At("Dot", dots, Centre, Vector2.Zero, V(26, 26));
        ui.Image(CountPoint, ui.Kit.Art.Dot, Color.White);
    }

    void TopButtons(UiKit ui, AirGolfInterfaceManager screen)
    {
        var bar = ui.Fill("TopBar", Canvas);
        var art = ui.Kit.Art;
        ui.Round("Quit", bar, TopLeft, V(44, -44), art.Power, screen.QuitApp);
        var (back, _) = ui.Round("ActionGames", bar, TopLeft, V(200, -44), art.Back, null);
        back.GameObject.AddComponent<FrontEndButton>().Target = "action";
        (_, AudioSettingImage) = ui.Round("SoundRouting", bar, TopRight, V(-44, -44), art.PhoneAudio, screen.ChangeAudioSettingByButton);
        var (help, _) = ui.Round("Help", bar, TopRight, V(-200, -44), art.Help, null);
        HelpButton = help;
    }

    Button HelpButton = null!;

    /// <summary>The guide: how a swing becomes a shot, with the arm and watch making the swing.</summary>
    void GuidePanel(UiKit ui, List<Picture> pictures)
    {
        Guide = ui.Fill("Guide", Canvas);
        // A click beside the card, the card's cross, Esc or "Let's play" close it, as on the action front end.
        var veil = ui.Veil(Guide, 0.72f);
        var guide = Guide;
        UiKit.ClickThrough(veil, () => guide.SetActive(false));
        var tall = V(940, 1320); var wide = V(1560, 860);
        var card = ui.At("Card", Guide, Centre, Vector2.Zero, tall);
        Responsive(card, P(Centre, Vector2.Zero, tall), P(Centre, Vector2.Zero, wide));
        ui.Panel(card, tall, wide);
        ui.Text("Title", card, Top, V(0, -40), V(860, 90), "golf.guide.title", 58, Color.White, bold: true);
        var art = ui.At("Picture", card, Top, V(0, -150), V(560, 560));
        Responsive(art, P(Top, V(0, -150), V(560, 560)), P(Left, V(80, -30), V(560, 560)));
        var img = ui.Image(ui.Fill("Image", art), pictures.Count > 0 ? pictures[^1] : null);
        img.PreserveAspect = true;
        var body = ui.Text("Body", card, Bottom, V(0, 200), V(840, 360), "golf.guide.body", 36, TextLight, TextAlign.UpperLeft);
        Responsive(body.GameObject, P(Bottom, V(0, 200), V(840, 360)), P(Right, V(-70, 40), V(760, 420)));
        body.LineSpacing = 1.3f;
        var ok = ui.Pill("Ok", card, Bottom, V(0, 60), V(480, 120), "golf.guide.ok", null);
        Responsive(ok.GameObject, P(Bottom, V(0, 60), V(480, 120)), P(BottomRight, V(-210, 60), V(480, 120)));
        ok.GameObject.AddComponent<HideOnClick>().Target = Guide;
        var (close, _) = ui.Round("GuideClose", card, TopRight, V(-28, -28), ui.Kit.Art.Close, () => guide.SetActive(false), 112);
        Guide.AddComponent<KeyPress>().Press(Key.Escape, close);
        HelpButton.GameObject.AddComponent<ShowOnClick>().Target = Guide;
        Guide.SetActive(false);
    }
}
