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
}

/// <summary>
/// A frame's UI as a list of graphics in paint order. Finds those a later opaque one hides whole, and
/// whether the rest can be shown from one composed picture: the live render textures drawn first, the
/// picture of everything else over them, with a clear hole where each live one lies, so what is
/// painted after a live one still shows over it and what is under it does not.
/// </summary>
sealed class UiLayerPlan
{
    readonly List<UiOp> _ops = new();
    readonly List<bool> _hidden = new();
    int _w, _h, _first;

    public int Count => _ops.Count;
    public UiOp this[int i] => _ops[i];

    /// <summary>True when <see cref="Finish"/> found the graphic hidden under a later opaque one (or under the window's cover).</summary>
    public bool Hidden(int op) => op < _first || (op < _hidden.Count && _hidden[op]);

    /// <summary>A digest of everything shown that is not live, and of where the live ones lie.</summary>
    public ulong Signature { get; private set; }

    /// <summary>Pixels the shown graphics that are not live write when painted one by one.</summary>
    public double DirectArea { get; private set; }

    /// <summary>True when every live graphic shown is opaque, so the rest can be composed apart from them.</summary>
    public bool Composable { get; private set; }

    public void Begin(int screenW, int screenH)
    {
        _ops.Clear();
        _hidden.Clear();
        _w = screenW; _h = screenH; _first = 0;
    }

    public int Add(in UiOp op)
    {
        _ops.Add(op);
        return _ops.Count - 1;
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
            if (op.Kind == UiOpKind.Spilling) continue;
            var seen = Clip(op.Dst);
            if (seen.Width <= 0 || seen.Height <= 0) { _hidden[i] = true; continue; }
            for (int j = i + 1; j < _ops.Count; j++)
                if (_ops[j].Opaque && Inside(seen, _ops[j].Dst)) { _hidden[i] = true; break; }
        }

        var s = new Digest(Digest.Start);
        s.Add(_w); s.Add(_h);
        double area = 0;
        bool composable = true;
        for (int i = _first; i < _ops.Count; i++)
        {
            if (_hidden[i]) continue;
            var op = _ops[i];
            s.Add((int)op.Kind);
            s.Add(op.Dst.X); s.Add(op.Dst.Y); s.Add(op.Dst.Width); s.Add(op.Dst.Height);
            if (op.Kind == UiOpKind.Live) { composable &= op.Opaque; continue; }
            s.Add(op.Look);
            area += op.Area;
        }
        Signature = s.Value;
        DirectArea = area;
        Composable = composable;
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
    /// <summary>The graphics painted into the layer picture, which is then shown.</summary>
    Compose,
    /// <summary>The layer picture made before shown again: nothing in it changed.</summary>
    Reuse,
}

/// <summary>
/// Chooses from frame to frame between painting the UI and showing a picture of it. A UI that stayed
/// the same for <see cref="SteadyFrames"/> frames is composed once and shown from then on, until
/// something in it changes; one that changes all the time (a fade, a count) is painted as before,
/// so it never pays for the picture too. Only a UI that writes clearly more than the picture's one
/// screen is worth a picture.
/// </summary>
sealed class UiLayerCache
{
    public const int SteadyFrames = 3;
    /// <summary>Screens a UI must write, painted graphic by graphic, for its picture to pay.</summary>
    public const double WorthScreens = 1.15;

    ulong _seen, _made;
    int _steady;
    bool _hasSeen, _hasMade;

    /// <summary>True while a picture is made and may be shown again.</summary>
    public bool HasPicture => _hasMade;

    public UiLayerUse Decide(UiLayerPlan plan, double screenPixels) =>
        Decide(plan.Composable && plan.DirectArea >= WorthScreens * screenPixels, plan.Signature);

    public UiLayerUse Decide(bool worth, ulong signature)
    {
        if (!worth) { _hasSeen = false; _steady = 0; return UiLayerUse.Direct; }
        if (_hasMade && signature == _made) return UiLayerUse.Reuse;
        if (_hasSeen && signature == _seen) _steady++;
        else { _seen = signature; _hasSeen = true; _steady = 1; }
        if (_steady < SteadyFrames) return UiLayerUse.Direct;
        _made = signature;
        _hasMade = true;
        return UiLayerUse.Compose;
    }

    /// <summary>The picture is gone (the window changed size, or it was let go): made again when next wanted.</summary>
    public void Forget() => _hasMade = false;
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
