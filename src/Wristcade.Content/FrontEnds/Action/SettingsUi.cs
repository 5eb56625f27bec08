using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Action;

/// <summary>
/// The settings panel both home screens open from their gear button (and Esc when nothing else is
/// open): volume and mute, where sounds play, fullscreen, language, the ball flight, left-handed golf,
/// the tips again, and forgetting consent and scores behind a confirmation.
/// </summary>
internal static class SettingsUi
{
    static Vector2 V(float x, float y) => new(x, y);
    static ResponsiveRect.Placement P(Vector2 anchor, Vector2 pos, Vector2 size) => ResponsiveRect.At(anchor, pos, size);

    const float RowHeight = 128, LabelSize = 40;

    /// <summary>The gear button on a top bar, at <paramref name="pos"/> from the top right.</summary>
    public static void Gear(UiKit ui, GameObject bar, Vector2 pos, SettingsPanel panel)
    {
        var icon = ui.Kit.Painted("ui/icon/gear", () => Art.UiArt.Gear());
        ui.Round("Settings", bar, TopRight, pos, icon, panel.Open);
    }

    /// <summary>The panel over <paramref name="canvas"/>, hidden; its component is returned.</summary>
    public static SettingsPanel Build(UiKit ui, GameObject canvas, SelectionScreen screen)
    {
        var root = ui.Fill("SettingsPanel", canvas);
        var panel = root.AddComponent<SettingsPanel>();
        panel.Home = screen;
        var veil = ui.Veil(root, 0.7f);
        ClickThrough(veil, panel.Close);

        var tall = V(960, 1250); var wide = V(1560, 740);
        var card = ui.At("Card", root, Centre, Vector2.Zero, tall);
        Responsive(card, P(Centre, Vector2.Zero, tall), P(Centre, V(0, -40), wide));
        ui.Panel(card, tall, wide);
        ui.Text("Title", card, Top, V(0, -40), V(700, 90), "settings.title", 58, Color.White, bold: true);
        ui.Round("SettingsClose", card, TopRight, V(-30, -30), ui.Kit.Art.Close, panel.Close, 108);

        // One column in a tall card; two side by side in a wide one.
        var column = V(880, RowHeight * 4); var half = V(700, RowHeight * 4);
        var first = ui.At("Rows", card, Top, V(0, -160), column);
        Responsive(first, P(Top, V(0, -160), column), P(TopLeft, V(50, -150), half));
        var second = ui.At("MoreRows", card, Top, V(0, -170 - RowHeight * 4), column);
        Responsive(second, P(Top, V(0, -170 - RowHeight * 4), column), P(TopRight, V(-50, -150), half));

        var volumeRow = Row(ui, first, 0, "settings.volume");
        var sliderObj = ui.At("VolumeSlider", volumeRow, Right, V(-250, 0), V(260, 44));
        var slider = sliderObj.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 100; slider.WholeNumbers = true;
        slider.Color = Color.White;
        slider.FillColor = Color.FromHex("#FF8A4C");
        slider.BackColor = new Color(1, 1, 1, 0.3f);
        panel.Volume = slider;
        panel.Mute = Choice(ui, volumeRow, "Mute", "settings.mute", panel.ToggleMute, 220);
        panel.Routing = Choice(ui, Row(ui, first, 1, "settings.routing"), "Routing", "settings.here", panel.ToggleRouting);
        panel.Fullscreen = Choice(ui, Row(ui, first, 2, "settings.fullscreen"), "Fullscreen", "settings.off", panel.ToggleFullscreen);
        panel.Language = Choice(ui, Row(ui, first, 3, "settings.language"), "Language", "settings.english", panel.ToggleLanguage);
        panel.Flight = Choice(ui, Row(ui, second, 0, "settings.flight"), "Flight", "settings.classic", panel.ToggleFlight);
        panel.LeftHanded = Choice(ui, Row(ui, second, 1, "settings.lefthanded"), "LeftHanded", "settings.off", panel.ToggleLeftHanded);
        ui.Pill("TipsAgain", second, Top, V(0, -RowHeight * 2 - 16), V(700, 104), "settings.tips", panel.ShowTipsAgain, primary: false);
        ui.Pill("Forget", second, Top, V(0, -RowHeight * 3 - 8), V(700, 104), "settings.forget", panel.AskToForget, primary: false);

        // The confirmation over the card.
        var confirm = ui.Fill("ForgetConfirm", root);
        ui.Veil(confirm, 0.6f);
        var box = ui.At("Card", confirm, Centre, Vector2.Zero, V(860, 560));
        ui.Panel(box, V(860, 560));
        ui.Text("Ask", box, Top, V(0, -50), V(760, 280), "settings.forget.ask", 42, TextLight);
        ui.Pill("ForgetYes", box, Bottom, V(190, 50), V(340, 116), "settings.forget.yes", panel.Forget);
        ui.Pill("ForgetNo", box, Bottom, V(-190, 50), V(340, 116), "settings.forget.no", panel.CancelForget, primary: false);
        confirm.SetActive(false);
        panel.Confirm = confirm;

        screen.settingsPanel = root;
        root.SetActive(false);
        return panel;
    }

    // A row across its column: its label on the left; its control goes on the right.
    static GameObject Row(UiKit ui, GameObject parent, int index, string term)
    {
        var row = ui.At("Row" + index, parent, Top, V(0, -RowHeight * (index + 0.5f)), V(0, RowHeight), Centre);
        var rt = row.GetComponent<RectTransform>()!;
        rt.AnchorMin = V(0, 1);
        rt.AnchorMax = V(1, 1);
        ui.Text("Label", row, Left, V(0, 0), V(400, RowHeight), term, LabelSize, TextLight, TextAlign.MiddleLeft);
        return row;
    }

    // A pill on the right of a row whose label says the current choice; a click changes it.
    static Localize Choice(UiKit ui, GameObject row, string name, string term, System.Action onClick, float width = 320)
    {
        var b = ui.Pill(name, row, Right, V(0, 0), V(width, 100), term, onClick, primary: false);
        return b.GameObject.GetComponentInChildren<Localize>()!;
    }
}
