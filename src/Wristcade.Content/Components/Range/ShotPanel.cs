using System.Globalization;
using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Game.History;
using Wristcade.Game.Range;
using Wristcade.Game.WatchLink;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Range;

/// <summary>
/// The shot panel of a range: this run's shots (or an earlier session's), newest first, with the
/// averages and spread of carry, total and offline, the longest shot, the shots seen from above with
/// the target line and 50-yard arcs, and a histogram of carry. Export writes the shown session as CSV
/// and JSON; History lists earlier sessions and opens any of them. Key T opens and closes it.
/// </summary>
public sealed class ShotPanel : Component
{
    public ShotRecorder? Recorder;
    public IShotSource? Source;
    /// <summary>The panel's root (veil and card), hidden while closed.</summary>
    public GameObject? Root;
    public UIText? Title, Notice, Empty;
    /// <summary>Carry, total, offline and longest, each a value under its label.</summary>
    public UIText[] Stats = [];
    public GameObject? Plot;
    public Vector2 PlotSize;
    public UIImage[] Dots = [];
    public UIImage[] Bars = [];
    public UIText[] BarCounts = [];
    public float BarHeight;
    /// <summary>The table: a header, then rows of cells; in the history each row opens its session.</summary>
    public UIText[] Header = [];
    public UIText[][] Rows = [];
    public Button[] RowButtons = [];
    public UIText? HistoryLabel;
    /// <summary>Where Export writes (the data folder's exports, unless the host says otherwise).</summary>
    public string? ExportFolder;
    public Key ToggleKey = Key.T;

    /// <summary>Yards across the plot's width either side of the target line, and down its height.</summary>
    public const float PlotSideYards = 50, PlotDownYards = 275;
    /// <summary>Carry histogram: bins of this many yards, the last one open-ended.</summary>
    public const float BinYards = 25;
    public const int BinCount = 11;

    ShotSession? _viewing;
    bool _history;
    IReadOnlyList<ShotSessionSummary> _sessions = [];
    int _shownShots = -1;
    int _shownLanguage = -1;

    public bool IsOpen => Root is { ActiveSelf: true };

    /// <summary>The shots the panel shows: an opened earlier session's, or this run's.</summary>
    public IReadOnlyList<ShotRecord> Shown => _viewing?.Shots ?? Recorder?.Shots ?? [];

    public void Toggle() { if (IsOpen) Close(); else Open(); }

    public void Open()
    {
        if (Root == null) return;
        Root.SetActive(true);
        _viewing = null;
        _history = false;
        if (Notice != null) Notice.Text = Recorder is { SaveFailure.Length: > 0 } r ? Format("shots.notsaved", r.SaveFailure) : "";
        Refresh();
    }

    public void Close() => Root?.SetActive(false);

    /// <summary>The table shows earlier sessions (or, pressed again, the session on show).</summary>
    public void ToggleHistory()
    {
        _history = !_history;
        if (_history) _sessions = Recorder?.Store?.List() ?? [];
        Refresh();
    }

    /// <summary>Opens the history's row <paramref name="row"/>: its session takes the panel.</summary>
    public void OpenRow(int row)
    {
        if (!_history || row >= _sessions.Count || Recorder?.Store is not { } store) return;
        var id = _sessions[row].Id;
        // This run's own file is shown live, from memory.
        _viewing = id == store.CurrentId ? null : store.Read(id);
        _history = false;
        Refresh();
    }

    /// <summary>Writes the session on show as CSV and JSON and says where.</summary>
    public void Export()
    {
        var session = _viewing ?? new ShotSession(Recorder?.Store?.CurrentId ?? SessionName(), Recorder?.Started ?? default, Recorder?.Range ?? "", Recorder?.Shots ?? []);
        if (session.Shots.Count == 0) return;
        var folder = ExportFolder ?? Path.Combine(Path.GetDirectoryName(Recorder?.Store?.Folder ?? ShotSessionStore.DefaultFolder()) ?? ".", "exports");
        try
        {
            var (csv, _) = ShotExport.Write(session, folder);
            Log.Info($"shot history: exported {session.Id} to {folder}");
            if (Notice != null) Notice.Text = Format("shots.exported", Path.GetDirectoryName(csv) ?? folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"shot history: export failed: {e.Message}");
            if (Notice != null) Notice.Text = Format("shots.exportfailed", e.Message);
        }
    }

    string SessionName() => (Recorder?.Started ?? default).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + (Recorder?.Range ?? "range");

    protected override void Update()
    {
        bool shown = Source?.IsShown ?? false;
        if (!shown) { if (IsOpen) Close(); return; }
        // T opens it unless another panel holds the screen; open, T closes it.
        if (Input.GetKeyDown(ToggleKey) && Engine.Services.Get<IWatchSimulator>()?.IsRunning != true && (IsOpen || Source?.DesktopInputHeld != true)) Toggle();
        if (!IsOpen) return;
        if (_viewing == null && !_history && Recorder != null && Recorder.Shots.Count != _shownShots) Refresh();
        if (Engine.Localization.Version != _shownLanguage) Refresh();
    }

    void Refresh()
    {
        _shownLanguage = Engine.Localization.Version;
        var shots = Shown;
        _shownShots = _viewing == null ? shots.Count : -1;
        if (Title != null)
        {
            var when = _viewing?.Started ?? Recorder?.Started ?? default;
            Title.Text = (_viewing == null ? L("shots.session") : L("shots.earlier")) + "  ·  " + when.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        }
        if (HistoryLabel != null) HistoryLabel.Text = L(_history ? "shots.back" : "shots.history");
        if (Empty != null) Empty.Text = shots.Count == 0 && !_history ? L("shots.none") : "";
        ShowStats(shots);
        ShowPlot(shots);
        ShowHistogram(shots);
        if (_history) ShowSessions(); else ShowTable(shots);
    }

    void ShowStats(IReadOnlyList<ShotRecord> shots)
    {
        if (Stats.Length < 4) return;
        var s = ShotStats.Of(shots);
        string Pm(Spread x) => x.Count == 0 ? "–" : $"{Yd(x.Mean)} ± {Yd(x.StdDev)}";
        Stats[0].Text = Pm(s.Carry);
        Stats[1].Text = Pm(s.Total);
        Stats[2].Text = Pm(s.Offline);
        Stats[3].Text = s.Longest is { } l ? $"{Yd(l.Total)}" : "–";
    }

    void ShowPlot(IReadOnlyList<ShotRecord> shots)
    {
        int n = Math.Min(Dots.Length, shots.Count);
        for (int i = 0; i < Dots.Length; i++)
        {
            var dot = Dots[i];
            if (i >= n) { dot.GameObject.SetActive(false); continue; }
            var shot = shots[shots.Count - 1 - i];
            var p = PlotPoint(shot, PlotSize);
            bool inside = p.X >= 0 && p.X <= PlotSize.X && p.Y >= 0 && p.Y <= PlotSize.Y;
            dot.GameObject.SetActive(inside);
            if (!inside) continue;
            dot.GetComponent<RectTransform>()!.AnchoredPosition = p;
            // The newest shot stands out; older ones fade a little.
            dot.Color = i == 0 ? Color.FromHex("#FFC83D") : Color.White.WithAlpha(MathF.Max(0.45f, 0.95f - i * 0.01f));
        }
    }

    /// <summary>Where a shot rests on the plot, in pixels from its bottom-left: offline across, the rest of the distance up.</summary>
    public static Vector2 PlotPoint(ShotRecord shot, Vector2 size)
    {
        float down = MathF.Sqrt(MathF.Max(0, shot.Total * shot.Total - shot.Offline * shot.Offline));
        return new Vector2(size.X / 2 + shot.Offline / PlotSideYards * (size.X / 2), down / PlotDownYards * size.Y);
    }

    void ShowHistogram(IReadOnlyList<ShotRecord> shots)
    {
        var counts = ShotStats.CarryHistogram(shots, BinYards, Bars.Length);
        int max = Math.Max(1, counts.Max());
        for (int i = 0; i < Bars.Length; i++)
        {
            var rt = Bars[i].GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, counts[i] == 0 ? 0 : MathF.Max(6, counts[i] / (float)max * BarHeight));
            if (i < BarCounts.Length)
            {
                BarCounts[i].Text = counts[i] == 0 ? "" : counts[i].ToString(CultureInfo.InvariantCulture);
                BarCounts[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(BarCounts[i].GetComponent<RectTransform>()!.AnchoredPosition.X, rt.AnchoredPosition.Y + rt.SizeDelta.Y + 4);
            }
        }
    }

    static readonly string[] TableTerms = ["shots.col.n", "shots.col.from", "shots.col.swing", "range.carry", "range.total", "shots.col.offline"];

    void ShowTable(IReadOnlyList<ShotRecord> shots)
    {
        for (int c = 0; c < Header.Length; c++) Header[c].Text = L(TableTerms[c]);
        for (int r = 0; r < Rows.Length; r++)
        {
            var cells = Rows[r];
            RowButtons[r].Interactable = false;
            if (r >= shots.Count) { foreach (var cell in cells) cell.Text = ""; continue; }
            int number = shots.Count - r;
            var s = shots[number - 1];
            cells[0].Text = number.ToString(CultureInfo.InvariantCulture);
            cells[1].Text = L("shots.from." + s.Source);
            cells[2].Text = WholeText.F0(s.Yards);
            cells[3].Text = Yd(s.Carry);
            cells[4].Text = Yd(s.Total);
            cells[5].Text = Side(s.Offline);
        }
    }

    void ShowSessions()
    {
        foreach (var h in Header) h.Text = "";
        if (Header.Length > 0) Header[0].Text = L("shots.earlierlist");
        for (int r = 0; r < Rows.Length; r++)
        {
            var cells = Rows[r];
            foreach (var cell in cells) cell.Text = "";
            RowButtons[r].Interactable = r < _sessions.Count;
            if (r >= _sessions.Count) continue;
            var s = _sessions[r];
            cells[0].Text = (r + 1).ToString(CultureInfo.InvariantCulture);
            cells[1].Text = s.Started.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
            cells[3].Text = s.Shots == 1 ? L("shots.count1") : Format("shots.count", s.Shots);
            cells[4].Text = Format("shots.avgcarry", Yd(s.AverageCarry));
        }
        if (_sessions.Count == 0 && Rows.Length > 0) Rows[0][1].Text = L("shots.nohistory");
    }

    /// <summary>Offline as golfers read it: "3.2 R", "1.0 L", "0.0".</summary>
    public static string Side(float offline)
    {
        float r = MathF.Round(offline, 1);
        return r == 0 ? "0.0" : Yd(MathF.Abs(r)) + (r > 0 ? " R" : " L");
    }

    static string Yd(float v) => (float.IsFinite(v) ? v : 0).ToString("0.0", CultureInfo.InvariantCulture);
    string L(string term) => Engine.Localization.Get(term);
    string Format(string term, object arg) => string.Format(CultureInfo.InvariantCulture, L(term), arg);
}

/// <summary>What a replay shows on the range: a line while it plays, saying its speed and that Space pauses.</summary>
public sealed class ReplayLabel : Component
{
    public ShotReplay? Replay;
    public UIText? Text;
    public CanvasGroup? Group;
    (bool playing, float speed, bool paused, int language) _shown = (false, 0, false, -1);

    protected override void LateUpdate()
    {
        if (Replay == null || Text == null) return;
        var now = (Replay.Playing, Replay.Speed, Replay.Paused, Engine.Localization.Version);
        if (now == _shown) return;
        _shown = now;
        if (Group != null) Group.Alpha = Replay.Playing ? 1 : 0;
        var loc = Engine.Localization;
        Text.Text = loc.Get(Replay.Paused ? "shots.replay.paused" : Replay.Speed < 1 ? "shots.replay.slow" : "shots.replay.normal");
    }
}
