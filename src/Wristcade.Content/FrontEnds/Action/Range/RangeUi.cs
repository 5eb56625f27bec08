using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Range;

/// <summary>
/// The range's screen, low in the canvas so the carousel's caption, dots and buttons stay on top:
/// the view (<c>golfImage</c>, the range camera's picture, fading with the selection), and on it the
/// distance list, the shot readout, the charge bar and the key line.
/// </summary>
internal static class RangeUi
{
    static Vector2 V(float x, float y) => new(x, y);

    public static void Build(UiKit ui, ActionUi view, GolfManager1 range)
    {
        var k = ui.Kit;
        var canvas = view.Canvas;
        var image = ui.At("RangeView", canvas, Centre, Vector2.Zero, V(1080, 1920));
        // Right above the shade: everything of the carousel's screen is painted over it.
        image.SetSiblingIndex(1);
        image.AddComponent<CanvasGroup>().Alpha = 0;
        var raw = image.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        image.AddComponent<FullHeight>().Canvas = canvas.GetComponent<Canvas>();
        range.golfImage = raw;

        range.distanceTexts = DistanceList(ui, image);
        Readout(ui, image, range);
        Charge(ui, image, range);
        // The key line stands over the caption's dark band (drawn right after the caption), fading with the view.
        var keysLayer = ui.Fill("RangeKeys", canvas);
        if (canvas.FindChild("Caption") is { } caption) keysLayer.SetSiblingIndex(caption.SiblingIndex + 1);
        var layerGroup = keysLayer.AddComponent<CanvasGroup>();
        layerGroup.Alpha = 0;
        keysLayer.AddComponent<FollowsAlpha>().Set(image.GetComponent<CanvasGroup>()!, layerGroup);
        var keys = ui.Text("Keys", keysLayer, Bottom, V(0, 70), V(1040, 44), "range.keys", 30, new Color(1, 1, 1, 0.95f));
        Responsive(keys.GameObject, ResponsiveRect.At(Bottom, V(0, 70), V(1040, 44)), ResponsiveRect.At(BottomLeft, V(40, 30), V(900, 44)));
        // The simulated watch's keys take this line's place on a tall screen while they show.
        keys.GameObject.AddComponent<CanvasGroup>();
        keys.GameObject.AddComponent<GivesWayToLegend>();
    }

    /// <summary>
    /// Four entries in a column; the column is turned upside down (vertical scale -1) because the range
    /// scales every entry with a negative vertical factor: together they read the right way up, with the
    /// newest distance on top.
    /// </summary>
    static CanvasGroup[] DistanceList(UiKit ui, GameObject parent)
    {
        ui.Text("ListTitle", parent, TopLeft, V(70, -380), V(460, 44), "range.list", 28, new Color(1, 1, 1, 0.9f), TextAlign.MiddleCenter, bold: true);
        var column = ui.At("DistanceList", parent, TopLeft, V(70, -425), V(460, 480));
        column.Transform.LocalScale = new Vector3(1, -1, 1);
        var layout = column.AddComponent<LayoutGroup>();
        layout.Vertical = true;
        var entries = new CanvasGroup[4];
        for (int i = 0; i < 4; i++)
        {
            var entry = ui.At("Distance" + i, column, Centre, Vector2.Zero, V(460, 120));
            entries[i] = entry.AddComponent<CanvasGroup>();
            entries[i].Alpha = 0;
            entry.Transform.LocalScale = new Vector3(1, -1, 1);
            var shadow = ui.Text("Shadow", entry, Centre, V(4, -5), V(460, 120), null, 116, new Color(0, 0.05f, 0, 0.45f), bold: true, text: "0");
            var text = ui.Text("DistanceText", entry, Centre, Vector2.Zero, V(460, 120), null, 116, Color.White, bold: true, text: "0");
            text.WordWrap = shadow.WordWrap = false;
            shadow.GameObject.AddComponent<TextEcho>().Source = text;
        }
        return entries;
    }

    static void Readout(UiKit ui, GameObject parent, GolfManager1 range)
    {
        var size = V(940, 170);
        var card = ui.At("ShotReadout", parent, Top, V(0, -190), size);
        // A wide screen has room between the top buttons, clear of the range beyond the tee.
        Responsive(card, ResponsiveRect.At(Top, V(0, -190), size), ResponsiveRect.At(Top, V(0, -16), size));
        var group = card.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        ui.Image(ui.Fill("Back", card), null, new Color(0.05f, 0.09f, 0.12f, 0.6f)).CornerRadius = 36;
        var r = card.AddComponent<ShotReadout>();
        r.Range = range; r.Group = group;
        UIText Column(string name, string term, float x)
        {
            ui.Text(name + "Label", card, Top, V(x, -14), V(300, 40), term, 28, Color.FromHex("#FFC83D"), bold: true);
            var value = ui.Text(name, card, Top, V(x - 20, -50), V(220, 100), null, 80, Color.White, TextAlign.MiddleRight, bold: true, text: "0");
            ui.Text(name + "Unit", card, Top, V(x + 137, -76), V(80, 60), "range.yd", 34, new Color(1, 1, 1, 0.8f), TextAlign.MiddleLeft);
            return value;
        }
        r.Carry = Column("Carry", "range.carry", -300);
        r.Total = Column("Total", "range.total", 0);
        r.Apex = Column("Apex", "range.apex", 300);
    }

    static void Charge(UiKit ui, GameObject parent, GolfManager1 range)
    {
        var bar = ui.At("ChargeBar", parent, Bottom, V(0, 660), V(720, 130));
        var group = bar.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        ui.Image(ui.At("Track", bar, Bottom, V(0, 10), V(720, 44)), null, new Color(0.05f, 0.08f, 0.1f, 0.7f)).CornerRadius = 22;
        var fill = ui.At("Fill", bar, BottomLeft, V(0, 10), V(0, 44));
        ui.Image(fill, null, Color.FromHex("#FF9A3C")).CornerRadius = 22;
        var label = ui.Text("Label", bar, Top, V(0, 0), V(720, 60), null, 40, Color.White, bold: true);
        var c = bar.AddComponent<ChargeBar>();
        (c.Range, c.Group, c.Fill, c.Label, c.FullWidth) = (range, group, fill.GetComponent<RectTransform>(), label, 720);
    }
}
