using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Screens;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Action;

/// <summary>
/// The screen's UI, bottom to top: a shade for the texts, the top buttons, the score board, the game
/// caption with the page dots, the count-23 and count-60 effects, the guide, the completion tip, the
/// open-watch tip, the start tip and the privacy notice.
/// </summary>
internal sealed class ActionUi
{
    public GameObject Canvas = null!;
    public UIImage AudioSettingImage = null!;
    public Picture PhoneAudio = null!, WatchAudio = null!;
    public UIText ScoreText = null!;
    public readonly List<GameObject> LightsTens = new(), LightsUnits = new();
    public GameObject Score23 = null!, Score60 = null!;
    public GameObject CountPoint = null!;
    public GameObject Guide = null!;
    public UIImage GuideImage1 = null!, GuideImage2 = null!;
    public Localize Guide1 = null!, Guide2 = null!;
    public CanvasGroup CompleteTip = null!;
    public GameObject StartTip = null!, OpenWatchTip = null!, PrivacyTip = null!;
    public UIImage OpenWatchImage = null!;
    public Picture OpenWatchRound = null!, OpenWatchSquare = null!;

    static Vector2 V(float x, float y) => new(x, y);
    static ResponsiveRect.Placement P(Vector2 anchor, Vector2 pos, Vector2 size) => ResponsiveRect.At(anchor, pos, size);

    public static ActionUi Build(UiKit ui, InterfaceManager screen, TovarkManager game)
    {
        var u = new ActionUi();
        var k = ui.Kit;
        u.Canvas = k.Scene.CreateObject("Canvas");
        var canvas = u.Canvas.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1080; canvas.ReferenceHeight = 1920; canvas.Match = 0.5f;

        var shade = ui.Fill("Shade", u.Canvas);
        ui.Image(shade, k.Art.Vignette);

        u.TopButtons(ui, screen, game);
        u.ScoreBoard(ui, screen);
        u.Caption(ui, screen);
        u.Effects(ui);
        u.SimWatchKeys(ui);
        u.GuidePanel(ui, screen, game);
        u.Completion(ui);
        AddSettings(ui, u.Canvas, screen);
        var tips = TipsUi.Build(ui, u.Canvas, screen);
        (u.OpenWatchTip, u.OpenWatchImage, u.OpenWatchRound, u.OpenWatchSquare) = (tips.OpenWatchTip, tips.OpenWatchImage, tips.OpenWatchRound, tips.OpenWatchSquare);
        (u.StartTip, u.PrivacyTip) = (tips.StartTip, tips.PrivacyTip);
        return u;
    }

    /// <summary>The settings panel over the screen, its gear on the top bar beside the help button, and Esc to open it.</summary>
    internal static void AddSettings(UiKit ui, GameObject canvas, SelectionScreen screen)
    {
        var panel = SettingsUi.Build(ui, canvas, screen);
        var bar = canvas.Find("TopBar")!;
        SettingsUi.Gear(ui, bar, V(-356, -44), panel);
        canvas.AddComponent<SettingsPanel.EscOpens>().Panel = panel;
    }

    void TopButtons(UiKit ui, InterfaceManager screen, TovarkManager game)
    {
        var bar = ui.Fill("TopBar", Canvas);
        ui.Round("Quit", bar, TopLeft, V(44, -44), ui.Kit.Art.Power, screen.QuitApp);
        PhoneAudio = ui.Kit.Art.PhoneAudio;
        WatchAudio = ui.Kit.Art.WatchAudio;
        (_, AudioSettingImage) = ui.Round("SoundRouting", bar, TopRight, V(-44, -44), PhoneAudio, screen.ChangeAudioSettingByButton);
        ui.Round("Help", bar, TopRight, V(-200, -44), ui.Kit.Art.Help, game.StartGuide);
        // The way to the golf modes, beside the quit button.
        var (golf, _) = ui.Round("GolfModes", bar, TopLeft, V(200, -44), ui.Kit.Art.GolfFlag, null);
        golf.GameObject.AddComponent<Golf.FrontEndButton>().Target = "golf";
    }

    /// <summary>
    /// The basketball score board: the score, a dim copy of it that stays when the flash fades, and
    /// two rows of ten bulbs, tens above and units below; only the lit bulb of each digit flashes.
    /// </summary>
    void ScoreBoard(UiKit ui, InterfaceManager screen)
    {
        // Wide screens stand the board up in a column at the left, beside the stage instead of over it.
        var size = V(760, 400); var wide = V(340, 840);
        var board = ui.At("ScoreBoard", Canvas, Top, V(0, -210), size);
        Responsive(board, P(Top, V(0, -200), size), P(Left, V(36, -60), wide));
        board.AddComponent<CanvasGroup>();
        var show = board.AddComponent<ShowForGame>();
        show.Game = AirType.airBasketball;
        show.Selection = screen;
        ui.Panel(board, size, wide, 44, Color.FromHex("#1E2444"), Color.FromHex("#11142A"));
        var title = ui.Text("Title", board, Top, V(0, -22), V(700, 50), "score.title", 36, Color.FromHex("#FFC83D"), bold: true);
        Responsive(title.GameObject, P(Top, V(0, -22), V(700, 50)), P(Top, V(0, -22), V(320, 50)));

        var ghost = ui.Text("ScoreShadow", board, Top, V(0, -66), V(400, 150), null, 132, new Color(1, 1, 1, 0.22f), bold: true, text: "00");
        ScoreText = ui.Text("ScoreText", board, Top, V(0, -66), V(400, 150), null, 132, Color.White, bold: true, text: "00");
        ghost.GameObject.AddComponent<TextEcho>().Source = ScoreText;
        foreach (var t in new[] { ghost, ScoreText }) Responsive(t.GameObject, P(Top, V(0, -66), V(400, 150)), P(Top, V(0, -66), V(320, 150)));

        var light = ui.Kit.Art.Light; var socket = ui.Kit.Art.Socket;
        void Row(string name, float y, float column, string term, List<GameObject> lights, Color tint)
        {
            var label = ui.Text(name + "Label", board, Bottom, V(-318, y), V(90, 40), term, 22, TextSoft, TextAlign.MiddleLeft, bold: true);
            Responsive(label.GameObject, P(Bottom, V(-318, y), V(90, 40)), P(Top, V(column + 4, -254), V(76, 40)));
            for (int d = 0; d < 10; d++)
            {
                var pos = V(-225 + d * 58, y);
                var upright = V(column, -300 - d * 54);
                string digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var s = ui.At($"{name}Socket{d}", board, Bottom, pos, V(56, 56));
                ui.Image(s, socket);
                var mark = ui.Text($"{name}Mark{d}", board, Bottom, pos + V(0, 1), V(56, 56), null, 24, new Color(1, 1, 1, 0.3f), text: digit);
                var bulb = ui.At($"{name}{d}", board, Bottom, pos, V(56, 56));
                Responsive(s, P(Bottom, pos, V(56, 56)), P(Top, upright, V(56, 56)));
                Responsive(mark.GameObject, P(Bottom, pos + V(0, 1), V(56, 56)), P(Top, upright + V(0, 1), V(56, 56)));
                Responsive(bulb, P(Bottom, pos, V(56, 56)), P(Top, upright, V(56, 56)));
                bulb.AddComponent<CanvasGroup>().Alpha = 0;
                ui.Image(ui.At("Glow", bulb, Centre, Vector2.Zero, V(96, 96)), light, tint);
                ui.Text("Digit", bulb, Centre, V(0, 1), V(56, 56), null, 30, Color.FromHex("#1B1F36"), bold: true, text: digit);
                lights.Add(bulb);
            }
        }
        Row("LightL", 118, -70, "score.tens", LightsTens, Color.FromHex("#FFC83D"));
        Row("LightR", 46, 70, "score.units", LightsUnits, Color.FromHex("#5BE08F"));
    }

    void Caption(UiKit ui, InterfaceManager screen)
    {
        var cap = ui.At("Caption", Canvas, Bottom, V(0, 170), V(1000, 260));
        Responsive(cap, P(Bottom, V(0, 170), V(1000, 260)), ResponsiveRect.At(BottomRight, V(-20, 40), V(1000, 260)));
        // Under the caption and the dots, down to the window's bottom: bright grass, tiles or sky
        // behind them no longer eat their letters.
        // Across the window when tall; when wide, under the caption alone, clear of the score board.
        var scrim = ui.At("Scrim", cap, Bottom, V(0, -200), V(4000, 620));
        Responsive(scrim, P(Bottom, V(0, -200), V(4000, 620)), P(Bottom, V(0, -200), V(1800, 620)));
        ui.Scrim(scrim, 0.6f);
        var title = ui.Shadowed("Title", cap, Top, V(0, 0), V(1000, 90), null, 72, Color.White, new Color(0, 0, 0.05f, 0.45f), V(3, -4), bold: true);
        var hint = ui.Shadowed("Hint", cap, Top, V(0, -92), V(1000, 54), null, 34, new Color(1, 1, 1, 0.92f), new Color(0, 0, 0.05f, 0.5f), V(2, -2));
        var c = cap.AddComponent<GameCaption>();
        c.Selection = screen; c.Title = title; c.Hint = hint; c.FollowsView = true;
        ui.Shadowed("Swipe", cap, Top, V(0, -146), V(1000, 40), "swipe", 30, new Color(1, 1, 1, 0.95f), new Color(0, 0, 0.05f, 0.55f), V(2, -2));

        var dots = ui.At("Dots", cap, Bottom, V(0, 6), V(700, 40));
        var row = dots.AddComponent<LayoutGroup>();
        row.Spacing = 26;
        CountPoint = ui.At("Dot", dots, Centre, Vector2.Zero, V(30, 30));
        ui.Image(CountPoint, ui.Kit.Art.Dot, Color.White);
    }

    /// <summary>Along the bottom, while the in-app simulated watch runs: the keys that drive it.</summary>
    void SimWatchKeys(UiKit ui)
    {
        var holder = ui.Fill("SimWatchLegend", Canvas);
        // Wide screens: along the top, where the stage shows its sky, stretched between the golf button
        // on the left and the gear on the right (they sit 332 and 488 from the edges), clear of both.
        var tall = V(1040, 156);
        var panel = ui.At("Panel", holder, Bottom, V(0, 14), tall);
        Responsive(panel, P(Bottom, V(0, 14), tall), new ResponsiveRect.Placement(TopLeft, TopRight, TopLeft, V(390, -30), V(-390 - 520, 180)));
        ui.Image(ui.Fill("Back", panel), null, new Color(0.03f, 0.04f, 0.09f, 0.55f));
        var text = ui.Text("Keys", panel, Centre, Vector2.Zero, tall - V(40, 16), null, 29, TextSoft);
        Responsive(text.GameObject, P(Centre, Vector2.Zero, tall - V(40, 16)), new ResponsiveRect.Placement(BottomLeft, TopRight, Centre, Vector2.Zero, V(-40, -16)));
        var legend = holder.AddComponent<SimWatchLegend>();
        legend.Panel = panel; legend.Text = text;
        panel.SetActive(false);
    }

    /// <summary>The count-23 jersey and the count-60 snake: invisible until the score board flashes them.</summary>
    void Effects(UiKit ui)
    {
        Score23 = ui.At("Score23", Canvas, Centre, V(0, 60), V(640, 640));
        Score23.AddComponent<CanvasGroup>().Alpha = 0;
        ui.Image(ui.Fill("Burst", Score23, -40), ui.Kit.Art.Burst23);
        ui.Image(ui.Fill("Jersey", Score23, 90), ui.Kit.Art.Jersey);
        ui.Text("Number", Score23, Centre, V(0, -40), V(500, 260), "score.23", 200, Color.White, bold: true);

        Score60 = ui.At("Score60", Canvas, Centre, V(0, 60), V(640, 640));
        Score60.AddComponent<CanvasGroup>().Alpha = 0;
        ui.Image(ui.Fill("Burst", Score60, -40), ui.Kit.Art.Burst60);
        ui.Image(ui.Fill("Snake", Score60, 70), ui.Kit.Art.Snake);
        ui.Text("Number", Score60, Bottom, V(0, 40), V(500, 220), "score.60", 170, Color.White, bold: true);
    }

    /// <summary>
    /// The guide: the task line, the two cross-fading pictures and the how-to line on a card over a
    /// veil. Tall screens stack them, wide screens put the pictures left of the texts.
    /// </summary>
    void GuidePanel(UiKit ui, InterfaceManager screen, TovarkManager game)
    {
        Guide = ui.Fill("Guide", Canvas);
        // A click beside the card, the card's cross or Esc stop the guide as a switch of game does.
        var veil = ui.Veil(Guide, 0.7f);
        UiKit.ClickThrough(veil, game.StopGuide);
        // Wide screens: below the top buttons, pictures left of the texts.
        var tall = V(940, 1300); var wide = V(1560, 790);
        var card = ui.At("Card", Guide, Centre, Vector2.Zero, tall);
        Responsive(card, P(Centre, V(0, 0), tall), P(Centre, V(0, -50), wide));
        ui.Panel(card, tall, wide);

        var art = ui.At("Pictures", card, Top, V(0, -190), V(720, 720));
        Responsive(art, P(Top, V(0, -190), V(720, 720)), P(Left, V(70, 0), V(720, 720)));
        GuideImage1 = ui.Image(ui.Fill("Image1", art), null);
        GuideImage2 = ui.Image(ui.Fill("Image2", art), null, Color.White.WithAlpha(0));
        GuideImage1.PreserveAspect = GuideImage2.PreserveAspect = true;

        var copy = ui.At("Texts", card, Top, V(0, -40), V(860, 150));
        Responsive(copy, P(Top, V(0, -40), V(860, 150)), P(Right, V(-70, 120), V(680, 300)));
        var t1 = ui.Text("Task", copy, Centre, Vector2.Zero, V(860, 150), null, 58, Color.White, bold: true);
        Responsive(t1.GameObject, P(Centre, Vector2.Zero, V(860, 150)), P(Centre, Vector2.Zero, V(680, 300)));
        Guide1 = t1.GameObject.AddComponent<Localize>();

        var how = ui.At("HowTo", card, Bottom, V(0, 170), V(860, 200));
        Responsive(how, P(Bottom, V(0, 170), V(860, 200)), P(Right, V(-70, -110), V(680, 200)));
        var t2 = ui.Text("Line", how, Centre, Vector2.Zero, V(860, 200), null, 42, TextLight);
        Responsive(t2.GameObject, P(Centre, Vector2.Zero, V(860, 200)), P(Centre, Vector2.Zero, V(680, 200)));
        Guide2 = t2.GameObject.AddComponent<Localize>();

        var keys = ui.At("Keys", card, Bottom, V(0, 60), V(860, 100));
        Responsive(keys, P(Bottom, V(0, 60), V(860, 100)), P(BottomRight, V(-70, 70), V(680, 120)));
        var k1 = ui.Text("Line", keys, Centre, Vector2.Zero, V(860, 100), null, 32, Color.FromHex("#FFC83D"));
        Responsive(k1.GameObject, P(Centre, Vector2.Zero, V(860, 100)), P(Centre, Vector2.Zero, V(680, 120)));
        var hint = k1.GameObject.AddComponent<GameCaption>();
        hint.Selection = screen; hint.Hint = k1;
        var (close, _) = ui.Round("GuideClose", card, TopRight, V(-28, -28), ui.Kit.Art.Close, game.StopGuide, 112);
        Guide.AddComponent<KeyPress>().Press(Key.Escape, close);
        Guide.SetActive(false);
    }

    void Completion(UiKit ui)
    {
        var tip = ui.At("CompleteTip", Canvas, Centre, V(0, 40), V(640, 440));
        CompleteTip = tip.AddComponent<CanvasGroup>();
        ui.Panel(tip, V(640, 440), 56);
        ui.Image(ui.At("Check", tip, Top, V(0, -40), V(220, 220)), ui.Kit.Art.Check);
        ui.Text("Text", tip, Bottom, V(0, 50), V(580, 110), "guide.done", 52, Color.White, bold: true);
        tip.SetActive(false);
    }
}
