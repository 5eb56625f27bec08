using System.Runtime.CompilerServices;
using Wristcade.Engine.UI;
using Rect = Wristcade.Engine.UI.Rect;

namespace Wristcade.Desktop.Rendering;

/// <summary>One graphic the painter would draw, as the plan sees it; rectangles in window pixels, top-left origin.</summary>
readonly record struct UiOp(Rect Dst, UiOpKind Kind, ulong Look, double Area)
{
    /// <summary>A plain square fill or a render texture at full opacity: nothing under its rectangle is seen.</summary>
    public bool Opaque { get; init; }
}

enum UiOpKind
{
    /// <summary>Draws only inside its rectangle (pictures, fills): a later opaque graphic can hide it.</summary>
    Boxed,
    /// <summary>May draw outside its rectangle (a text's lines, a slider's handle): never left out.</summary>
    Spilling,
    /// <summary>A render texture: its picture may change from frame to frame, so it is drawn each frame, outside the composed layer.</summary>
    Live,
    /// <summary>Draws nothing this frame (see-through, empty, or a render texture let go).</summary>
    Empty,
}

/// <summary>
/// A frame's UI as a list of graphics in paint order. Finds those a later opaque one hides whole, and
/// digests the graphics shown, one running digest per place in the list, so the first graphics (the
/// ones at the bottom) can be shown from one composed picture while those over them change. The live
/// render textures among the composed ones are drawn first, the picture over them with a clear hole
/// where each lies, so what is painted after a live one still shows over it and what is under it does not.
/// </summary>
sealed class UiLayerPlan
{
    readonly List<UiOp> _ops = new();
    readonly List<bool> _hidden = new();
    readonly List<ulong> _running = new();
    readonly List<double> _area = new();
    readonly List<(int op, Rect r)> _spans = new();
    readonly List<float> _edges = new();
    int _w, _h, _first;

    public int Count => _ops.Count;
    public UiOp this[int i] => _ops[i];

    /// <summary>True when <see cref="Finish"/> found the graphic hidden under a later opaque one (or under the window's cover).</summary>
    public bool Hidden(int op) => op < _first || (op < _hidden.Count && _hidden[op]);

    /// <summary>
    /// A digest of the graphics before <paramref name="count"/> that are shown: everything of those not
    /// live, and where the live ones lie. Equal digests, equal pictures.
    /// </summary>
    public ulong Signature(int count) => _running[Math.Clamp(count, 0, _ops.Count)];

    /// <summary>Pixels the shown graphics before <paramref name="count"/> that are not live write when painted one by one.</summary>
    public double DirectArea(int count) => _area[Math.Clamp(count, 0, _ops.Count)];

    /// <summary>How many of the first graphics can be composed: up to the first live one shown that is see-through (it would blend with the picture).</summary>
    public int Composable { get; private set; }

    public void Begin(int screenW, int screenH)
    {
        _ops.Clear();
        _hidden.Clear();
        _spans.Clear();
        _w = screenW; _h = screenH; _first = 0;
    }

    public int Add(in UiOp op)
    {
        _ops.Add(op);
        return _ops.Count - 1;
    }

    /// <summary>
    /// Where the graphic just added writes, when less than its rectangle or more (a picture's rows that
    /// hold something, a text's lines); a graphic without any writes its rectangle.
    /// </summary>
    public void AddSpan(Rect r) => _spans.Add((_ops.Count - 1, r));

    /// <summary>
    /// Rectangles of whole pixels that hold all the first <paramref name="count"/> graphics write (not the
    /// live ones): strips across the window, each as wide as what lies in it, with a pixel to spare
    /// around each graphic for its filtered edges. The picture is shown through these alone.
    /// </summary>
    public void Strips(int count, List<Rect> into)
    {
        into.Clear();
        _edges.Clear();
        int spanAt = 0;
        // Each graphic's spans, or its rectangle, grown to whole pixels; kept in the list's tail.
        int tail = _spans.Count;
        for (int i = _first; i < Math.Min(count, _ops.Count); i++)
        {
            while (spanAt < tail && _spans[spanAt].op < i) spanAt++;
            if (Hidden(i) || _ops[i].Kind == UiOpKind.Live) continue;
            bool any = false;
            for (int k = spanAt; k < tail && _spans[k].op == i; k++) { AddPixels(_spans[k].r); any = true; }
            if (!any) AddPixels(_ops[i].Dst);
        }
        for (int k = tail; k < _spans.Count; k++) { _edges.Add(_spans[k].r.Y); _edges.Add(_spans[k].r.Y + _spans[k].r.Height); }
        _edges.Sort();
        for (int e = 0; e + 1 < _edges.Count; e++)
        {
            float y0 = _edges[e], y1 = _edges[e + 1];
            if (y1 <= y0) continue;
            float x0 = float.MaxValue, x1 = float.MinValue;
            for (int k = tail; k < _spans.Count; k++)
            {
                var r = _spans[k].r;
                if (r.Y < y1 && r.Y + r.Height > y0) { x0 = Math.Min(x0, r.X); x1 = Math.Max(x1, r.X + r.Width); }
            }
            if (x1 <= x0) continue;
            if (into.Count > 0 && into[^1] is var last && last.X == x0 && last.Width == x1 - x0 && last.Y + last.Height == y0)
                into[^1] = last with { Height = y1 - last.Y };
            else into.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
        }
        _spans.RemoveRange(tail, _spans.Count - tail);
    }

    void AddPixels(Rect r)
    {
        float x0 = Math.Max(0, MathF.Floor(r.X) - 1), y0 = Math.Max(0, MathF.Floor(r.Y) - 1);
        float x1 = Math.Min(_w, MathF.Ceiling(r.X + r.Width) + 1), y1 = Math.Min(_h, MathF.Ceiling(r.Y + r.Height) + 1);
        if (x1 > x0 && y1 > y0) _spans.Add((int.MaxValue, new Rect(x0, y0, x1 - x0, y1 - y0)));
    }

    /// <summary>Works the figures out; graphics before <paramref name="first"/> lie under what covers the window.</summary>
    public void Finish(int first)
    {
        _first = Math.Max(0, first);
        _hidden.Clear();
        for (int i = 0; i < _ops.Count; i++) _hidden.Add(false);
        for (int i = _first; i < _ops.Count; i++)
        {
            var op = _ops[i];
            if (op.Kind == UiOpKind.Empty) { _hidden[i] = true; continue; }
            if (op.Kind == UiOpKind.Spilling) continue;
            var seen = Clip(op.Dst);
            if (seen.Width <= 0 || seen.Height <= 0) { _hidden[i] = true; continue; }
            for (int j = i + 1; j < _ops.Count; j++)
                if (_ops[j].Opaque && Inside(seen, _ops[j].Dst)) { _hidden[i] = true; break; }
        }

        _running.Clear();
        _area.Clear();
        var s = new Digest(Digest.Start);
        s.Add(_w); s.Add(_h); s.Add(_first);
        double area = 0;
        Composable = _ops.Count;
        for (int i = 0; i < _ops.Count; i++)
        {
            _running.Add(s.Value);
            _area.Add(area);
            if (Hidden(i)) continue;
            var op = _ops[i];
            s.Add(i);
            s.Add((int)op.Kind);
            s.Add(op.Dst.X); s.Add(op.Dst.Y); s.Add(op.Dst.Width); s.Add(op.Dst.Height);
            if (op.Kind == UiOpKind.Live)
            {
                if (!op.Opaque && Composable == _ops.Count) Composable = i;
                continue;
            }
            s.Add(op.Look);
            area += op.Area;
        }
        _running.Add(s.Value);
        _area.Add(area);
    }

    Rect Clip(Rect r)
    {
        float x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y), x1 = Math.Min(_w, r.X + r.Width), y1 = Math.Min(_h, r.Y + r.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Inside(Rect a, Rect b) =>
        a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height;
}

/// <summary>How the UI is put on the window this frame.</summary>
enum UiLayerUse
{
    /// <summary>Each graphic painted into the window, as it changes.</summary>
    Direct,
    /// <summary>The first graphics painted into the layer picture, which is then shown; the rest painted over it.</summary>
    Compose,
    /// <summary>The layer picture made before shown again (nothing in it changed); the rest painted over it.</summary>
    Reuse,
}

/// <summary>
/// Chooses from frame to frame how much of the UI is shown from a picture. The first graphics that
/// stayed the same for <see cref="SteadyFrames"/> frames are composed once and shown from then on,
/// until something among them changes; what changes all the time (a fade, a count) is painted over
/// the picture, or, when nothing under it holds still, the whole UI is painted as before, so it never
/// pays for the picture too. Only graphics that write clearly more than the picture's one screen are
/// worth a picture.
/// </summary>
sealed class UiLayerCache
{
    public const int SteadyFrames = 3;
    /// <summary>Screens the graphics must write, painted one by one, for their picture to pay.</summary>
    public const double WorthScreens = 1.15;
    /// <summary>Screens more that a longer run of steady graphics must write to be worth composing again.</summary>
    public const double RecomposeScreens = 0.5;

    readonly List<ulong> _previous = new();
    int _steadyBefore;
    ulong _made;
    bool _hasMade;

    /// <summary>True while a picture is made and may be shown again.</summary>
    public bool HasPicture => _hasMade;

    /// <summary>How many of the first graphics the picture holds (with <see cref="UiLayerUse.Compose"/> or <see cref="UiLayerUse.Reuse"/>).</summary>
    public int Count { get; private set; }

    public UiLayerUse Decide(UiLayerPlan plan, double screenPixels)
    {
        // The graphics that held still for the last three frames: each frame's common start with the one
        // before, and the one before that.
        int n = plan.Count, same = 0;
        if (_previous.Count > 0)
            while (same < n && same + 1 < _previous.Count && _previous[same + 1] == plan.Signature(same + 1)) same++;
        int steady = Math.Min(Math.Min(same, _steadyBefore), plan.Composable);
        _steadyBefore = same;
        _previous.Clear();
        for (int k = 0; k <= n; k++) _previous.Add(plan.Signature(k));

        bool valid = _hasMade && Count <= n && plan.Signature(Count) == _made;
        double worth = WorthScreens * screenPixels;
        if (valid && !(steady > Count && plan.DirectArea(steady) - plan.DirectArea(Count) >= RecomposeScreens * screenPixels && plan.DirectArea(steady) >= worth))
            return UiLayerUse.Reuse;
        if (steady > 0 && plan.DirectArea(steady) >= worth)
        {
            Count = steady;
            _made = plan.Signature(steady);
            _hasMade = true;
            return UiLayerUse.Compose;
        }
        return UiLayerUse.Direct;
    }

    /// <summary>The picture is gone (the window changed size, or it was let go): made again when next wanted.</summary>
    public void Forget() => _hasMade = false;
}

/// <summary>What a graphic draws, as a digest: two graphics in the same place with the same digest draw the same pixels.</summary>
static class UiLook
{
    /// <summary>
    /// <paramref name="color"/> is the graphic's colour with tints and panel opacities applied,
    /// <paramref name="scale"/> the canvas's pixels per reference pixel, <paramref name="textScale"/> a text's,
    /// <paramref name="alpha"/> the panels' opacity, <paramref name="fontVersion"/> the font atlas's.
    /// </summary>
    public static ulong Of(Graphic g, Wristcade.Engine.Core.Color color, float scale, float textScale, float alpha, int fontVersion)
    {
        var s = new Digest(Digest.Start);
        s.Add(color);
        switch (g)
        {
            case UIImage img:
                s.Add(img.Picture is { } p ? RuntimeHelpers.GetHashCode(p) : 0);
                s.Add(img.Picture?.Version ?? 0);
                s.Add(img.PreserveAspect);
                s.Add(img.CornerRadius * scale);
                break;
            case UIText t:
                s.Add(t.Text.GetHashCode(StringComparison.Ordinal)); s.Add(t.Text.Length);
                s.Add(t.FontSize * textScale); s.Add((int)t.Alignment); s.Add(t.Bold); s.Add(t.WordWrap);
                s.Add(t.LineSpacing); s.Add(fontVersion);
                break;
            case Slider sl:
                s.Add(sl.NormalizedValue); s.Add(sl.IsDragged); s.Add(sl.BackColor); s.Add(sl.FillColor); s.Add(alpha);
                break;
        }
        return s.Value;
    }
}

/// <summary>A 64-bit running digest (FNV-1a over the values' bits).</summary>
struct Digest(ulong start)
{
    public const ulong Start = 14695981039346656037UL;
    public ulong Value = start;
    public void Add(int v) { Value = (Value ^ (uint)v) * 1099511628211UL; }
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(ulong v) { Add((int)v); Add((int)(v >> 32)); }
    public void Add(bool v) => Add(v ? 1 : 0);
    public void Add(Wristcade.Engine.Core.Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
}
