using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.Languages;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.History;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Range;

/// <summary>
/// The shot history on a range's screen: the Shots and Replay buttons beside the view, the replay's
/// line, a notice when shots cannot be saved, and the shot panel over everything. Tall screens stack
/// the panel's parts; wide ones put the plot and the histogram left of the figures and the table.
/// </summary>
internal static class ShotPanelUi
{
    static Vector2 V(float x, float y) => new(x, y);
    static ResponsiveRect.Placement P(Vector2 anchor, Vector2 pos, Vector2 size) => ResponsiveRect.At(anchor, pos, size);

    static readonly Color Gold = Color.FromHex("#FFC83D");
    static readonly Color Turf = Color.FromHex("#2E5E34");

    const int DotCount = 100, RowCount = 8;
    static readonly Vector2 PlotSize = V(860, 520);
    const float BarHeight = 150;

    /// <summary>
    /// The buttons and the replay line on <paramref name="view"/> (the range's picture), the panel on
    /// <paramref name="canvas"/>. Without a replay only the Shots button; <paramref name="rowWhenWide"/>
    /// puts the buttons in a row low at the left on a wide screen (the range's), else they stay a column.
    /// </summary>
    public static ShotPanel Build(UiKit ui, GameObject canvas, GameObject view, IShotSource source, ShotRecorder recorder, ShotReplay? replay, bool rowWhenWide = true)
    {
        var panel = Panel(ui, canvas, source, recorder);
        ResponsiveRect.Placement Wide(int i) => rowWhenWide ? P(BottomLeft, V(40 + 212 * i, 100), V(200, 96)) : P(Right, V(-30, 40 - 110 * i), V(250, 96));

        // Tall: a column under the course view, above the charge bar. Wide: a row at the bottom left,
        // above the key line, short of the caption's dark band (the course view and the caption take the right side).
        var shots = ui.Pill("ShotsButton", view, Right, V(-24, 40), V(250, 96), "shots.button", panel.Toggle, primary: false);
        Responsive(shots.GameObject, P(Right, V(-24, 40), V(250, 96)), Wide(0));
        if (replay == null) return panel;
        var again = ui.Pill("ReplayButton", view, Right, V(-24, -70), V(250, 96), "shots.replay", () => replay.Play(), primary: false);
        Responsive(again.GameObject, P(Right, V(-24, -70), V(250, 96)), Wide(1));
        var slow = ui.Pill("SlowButton", view, Right, V(-24, -180), V(250, 96), "shots.slow", () => { if (replay.Playing) replay.ToggleSlow(); else replay.Play(slow: true); }, primary: false);
        Responsive(slow.GameObject, P(Right, V(-24, -180), V(250, 96)), Wide(2));

        // Between the tee and the game's caption on a tall screen; under the readout on a wide one.
        var line = ui.At("ReplayLine", view, Bottom, V(0, 470), V(900, 80));
        Responsive(line, P(Bottom, V(0, 470), V(900, 80)), P(Top, V(0, -200), V(900, 80)));
        var group = line.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        ui.Image(ui.Fill("Back", line), null, new Color(0.05f, 0.07f, 0.1f, 0.72f)).CornerRadius = 40;
        var label = ui.Text("Text", line, Centre, Vector2.Zero, V(860, 70), null, 40, Gold, bold: true);
        label.WordWrap = false;
        var l = line.AddComponent<ReplayLabel>();
        (l.Replay, l.Text, l.Group) = (replay, label, group);

        var notice = ui.Text("SaveNotice", view, Bottom, V(0, 130), V(1000, 50), null, 30, Color.FromHex("#FFB4A8"));
        Responsive(notice.GameObject, P(Bottom, V(0, 130), V(1000, 50)), P(BottomRight, V(-40, 30), V(900, 44)));
        notice.GameObject.AddComponent<SaveFailureNotice>().Set(recorder, notice);
        return panel;
    }

    static ShotPanel Panel(UiKit ui, GameObject canvas, IShotSource source, ShotRecorder recorder)
    {
        // The holder stays active (its component listens for the key); the panel below it opens and closes.
        var holder = ui.Fill("ShotPanel", canvas);
        var p = holder.AddComponent<ShotPanel>();
        var root = ui.Fill("Panel", holder);
        (p.Recorder, p.Source, p.Root) = (recorder, source, root);
        var veil = ui.Veil(root, 0.72f);
        UiKit.ClickThrough(veil, p.Close);
        var tall = V(1000, 1780); var wide = V(1860, 1000);
        var card = ui.At("Card", root, Centre, Vector2.Zero, tall);
        Responsive(card, P(Centre, Vector2.Zero, tall), P(Centre, V(0, -20), wide));
        ui.Panel(card, tall, wide);

        p.Title = ui.Text("Title", card, TopLeft, V(50, -30), V(800, 70), null, 44, Color.White, TextAlign.MiddleLeft, bold: true);
        var (close, _) = ui.Round("ShotsClose", card, TopRight, V(-24, -24), ui.Kit.Art.Close, p.Close, 104);
        root.AddComponent<KeyPress>().Press(Key.Escape, close);

        // Left column on a wide screen: the plot and the histogram; right: figures, table, buttons.
        var plot = Block(ui, card, "Plot", V(70, -120), V(70, -120), PlotSize + V(0, 50));
        PlotArea(ui, plot, p);
        var hist = Block(ui, card, "Histogram", V(70, -710), V(70, -730), V(860, BarHeight + 110));
        Histogram(ui, hist, p);
        var stats = Block(ui, card, "Stats", V(70, -990), V(960, -120), V(860, 140));
        Stats(ui, stats, p);
        var table = Block(ui, card, "Table", V(70, -1150), V(960, -290), V(860, 44 + RowCount * 50));
        Table(ui, table, p);

        var buttons = Block(ui, card, "Buttons", V(70, -1616), V(960, -760), V(860, 100));
        ui.Pill("Export", buttons, Left, Vector2.Zero, V(400, 96), "shots.export", p.Export);
        var history = ui.Pill("History", buttons, Right, Vector2.Zero, V(400, 96), "shots.history", p.ToggleHistory, primary: false);
        p.HistoryLabel = history.GameObject.FindChild("Label")!.GetComponent<UIText>();
        if (p.HistoryLabel!.GetComponent<Localize>() is { } fixedTerm) fixedTerm.Enabled = false;

        p.Notice = ui.Text("Notice", card, Bottom, V(0, 10), V(900, 50), null, 28, Color.FromHex("#FFD6A0"));
        Responsive(p.Notice.GameObject, P(Bottom, V(0, 10), V(900, 50)), P(BottomRight, V(-70, 40), V(860, 100)));
        p.Empty = ui.Text("Empty", card, Centre, V(0, 0), V(900, 60), null, 36, TextSoft);
        root.SetActive(false);
        return p;
    }

    /// <summary>A part of the card, placed from the card's top-left on either screen shape.</summary>
    static GameObject Block(UiKit ui, GameObject card, string name, Vector2 tall, Vector2 wide, Vector2 size)
    {
        var o = ui.At(name, card, TopLeft, tall, size);
        Responsive(o, P(TopLeft, tall, size), P(TopLeft, wide, size));
        return o;
    }

    static void PlotArea(UiKit ui, GameObject block, ShotPanel p)
    {
        ui.Text("Caption", block, TopLeft, V(0, 0), V(860, 44), "shots.plot", 30, TextSoft, TextAlign.MiddleLeft, bold: true);
        var area = ui.At("Area", block, BottomLeft, Vector2.Zero, PlotSize);
        ui.Image(area, null, Turf).CornerRadius = 18;
        var centre = PlotSize.X / 2;
        // The target line, up the middle.
        ui.Image(ui.At("TargetLine", area, BottomLeft, V(centre - 2, 0), V(4, PlotSize.Y), V(0, 0)), null, Color.White.WithAlpha(0.55f));
        // Arcs every 50 yards, as dots where the distance from the tee is that many yards.
        for (int yards = 50; yards <= SwingScale.Full; yards += 50)
        {
            for (int i = -40; i <= 40; i++)
            {
                float a = i / 40f * MathF.PI / 2;
                var at = ShotPanel.PlotPoint(new ShotRecord(default, 0, ShotSource.watch, 0, yards, 0, yards * MathF.Sin(a), Vector3.Zero, ""), PlotSize);
                if (at.X < 3 || at.X > PlotSize.X - 3 || at.Y > PlotSize.Y - 3) continue;
                ui.Image(ui.At("Arc", area, BottomLeft, at, V(4, 4), V(0.5f, 0.5f)), null, Color.White.WithAlpha(0.35f)).CornerRadius = 2;
            }
            float y = yards / ShotPanel.PlotDownYards * PlotSize.Y;
            ui.Text("Arc" + yards, area, BottomLeft, V(centre + 10, y - 36), V(90, 34), null, 28, Color.White.WithAlpha(0.75f), TextAlign.MiddleLeft, text: yards.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        ui.Image(ui.At("Tee", area, BottomLeft, V(centre, 0), V(18, 18), V(0.5f, 0.5f)), null, Gold).CornerRadius = 9;
        p.Plot = area;
        p.PlotSize = PlotSize;
        p.Dots = new UIImage[DotCount];
        for (int i = 0; i < DotCount; i++)
        {
            var dot = ui.At("Dot" + i, area, BottomLeft, Vector2.Zero, V(16, 16), V(0.5f, 0.5f));
            p.Dots[i] = ui.Image(dot, null, Color.White);
            p.Dots[i].CornerRadius = 8;
            dot.SetActive(false);
        }
        // The newest dot on top of the older ones.
        p.Dots[0].GameObject.SetAsLastSibling();
    }

    static void Histogram(UiKit ui, GameObject block, ShotPanel p)
    {
        ui.Text("Caption", block, TopLeft, V(0, 0), V(860, 44), "shots.histogram", 30, TextSoft, TextAlign.MiddleLeft, bold: true);
        const float barWidth = 860f / ShotPanel.BinCount;
        p.BarHeight = BarHeight;
        p.Bars = new UIImage[ShotPanel.BinCount];
        p.BarCounts = new UIText[ShotPanel.BinCount];
        ui.Image(ui.At("Base", block, BottomLeft, V(0, 40), V(860, 3)), null, Color.White.WithAlpha(0.5f));
        for (int i = 0; i < ShotPanel.BinCount; i++)
        {
            float x = i * barWidth;
            var bar = ui.At("Bar" + i, block, BottomLeft, V(x + 6, 43), V(barWidth - 12, 0), V(0, 0));
            p.Bars[i] = ui.Image(bar, null, Color.FromHex("#7FC8F8"));
            p.Bars[i].CornerRadius = 6;
            p.BarCounts[i] = ui.Text("Count" + i, block, BottomLeft, V(x, 47), V(barWidth, 32), null, 28, Color.White);
            p.BarCounts[i].GetComponent<RectTransform>()!.Pivot = V(0, 0);
            if (i % 2 == 0)
                ui.Text("From" + i, block, BottomLeft, V(x - 10, 0), V(barWidth + 20, 36), null, 28, TextSoft,
                    text: i == ShotPanel.BinCount - 1 ? $"{i * ShotPanel.BinYards:0}+" : $"{i * ShotPanel.BinYards:0}");
        }
    }

    static void Stats(UiKit ui, GameObject block, ShotPanel p)
    {
        string[] terms = ["range.carry", "range.total", "shots.col.offline", "shots.longest"];
        p.Stats = new UIText[terms.Length];
        for (int i = 0; i < terms.Length; i++)
        {
            float x = i * 215;
            ui.Text("Label" + i, block, TopLeft, V(x, 0), V(215, 40), terms[i], 28, Gold, bold: true);
            p.Stats[i] = ui.Text("Value" + i, block, TopLeft, V(x, -44), V(215, 56), null, 34, Color.White, bold: true, text: "–");
            p.Stats[i].WordWrap = false;
        }
        ui.Text("Note", block, TopLeft, V(0, -104), V(860, 36), "shots.spread", 28, TextSoft);
    }

    static readonly float[] ColumnX = [0, 90, 270, 400, 560, 720];
    static readonly float[] ColumnW = [80, 170, 120, 150, 150, 140];

    static void Table(UiKit ui, GameObject block, ShotPanel p)
    {
        p.Header = new UIText[ColumnX.Length];
        for (int c = 0; c < ColumnX.Length; c++)
        {
            p.Header[c] = ui.Text("Head" + c, block, TopLeft, V(ColumnX[c], 0), V(c == 0 ? 300 : ColumnW[c], 40), null, 28, Gold, c <= 1 ? TextAlign.MiddleLeft : TextAlign.MiddleRight, bold: true);
            p.Header[c].WordWrap = false;
        }
        p.Rows = new UIText[RowCount][];
        p.RowButtons = new Button[RowCount];
        for (int r = 0; r < RowCount; r++)
        {
            var row = ui.At("Row" + r, block, TopLeft, V(0, -44 - r * 50), V(860, 48));
            var back = ui.Image(ui.Fill("Back", row), null, Color.White.WithAlpha(r % 2 == 0 ? 0.06f : 0.0f), blocks: true);
            back.CornerRadius = 8;
            int index = r;
            p.RowButtons[r] = UiKit.ClickThrough(back, () => p.OpenRow(index));
            p.Rows[r] = new UIText[ColumnX.Length];
            for (int c = 0; c < ColumnX.Length; c++)
            {
                p.Rows[r][c] = ui.Text("Cell" + c, row, Left, V(ColumnX[c], 0), V(c == 1 ? 300 : ColumnW[c], 48), null, 30, r == 0 ? Color.White : TextLight,
                    c <= 1 ? TextAlign.MiddleLeft : TextAlign.MiddleRight);
                p.Rows[r][c].WordWrap = false;
            }
        }
    }
}

/// <summary>A line on the range while its shots are not being saved (a full disk, a folder that cannot be written).</summary>
public sealed class SaveFailureNotice : Component
{
    ShotRecorder? _recorder;
    UIText? _text;
    string _shown = "";
    int _language = -1;

    public void Set(ShotRecorder recorder, UIText text) => (_recorder, _text) = (recorder, text);

    protected override void LateUpdate()
    {
        if (_recorder == null || _text == null) return;
        var why = _recorder.SaveFailure;
        if (why == _shown && _language == Engine.Localization.Version) return;
        (_shown, _language) = (why, Engine.Localization.Version);
        _text.Text = why.Length == 0 ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.Localization.Get("shots.notsaved"), why);
    }
}
