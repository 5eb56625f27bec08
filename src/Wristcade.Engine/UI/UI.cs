using System.Numerics;

namespace Wristcade.Engine;

/// <summary>
/// The root of a screen-space UI. Layout happens in reference pixels; the canvas scales them to the
/// screen, matching width and height by <see cref="Match"/> (0 width, 1 height). UI coordinates have
/// their origin at the bottom-left, y up, like the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1080;
    public float ReferenceHeight { get; set; } = 1920;
    public float Match { get; set; } = 0.5f;

    /// <summary>Canvases draw from low to high order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = MathF.Log2(Screen.Width / ReferenceWidth), h = MathF.Log2(Screen.Height / ReferenceHeight);
            return MathF.Pow(2, Mathx.Lerp(w, h, Match));
        }
    }

    /// <summary>The canvas rectangle in screen pixels (the whole screen).</summary>
    public Rect ScreenRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>The button that the pointer pressed, until release.</summary>
    internal Button? PressedButton;

    protected internal override void Update() => UIEvents.Process(this);
}

/// <summary>A rectangle: x, y of the bottom-left corner, width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// Placement of a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an anchored position and a size delta, in reference pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span; the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Convenience for rectangles with equal anchors.</summary>
    public Vector2 Size { get => SizeDelta; set => SizeDelta = value; }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Rectangle in the parent's space (reference pixels, origin at the parent's bottom-left).</summary>
    public Rect LocalRect(Rect parent)
    {
        float minX = parent.Width * AnchorMin.X, maxX = parent.Width * AnchorMax.X;
        float minY = parent.Height * AnchorMin.Y, maxY = parent.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Rectangle in screen pixels (bottom-left origin).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = GameObject.GetComponentInParents<Canvas>();
            float s = canvas?.ScaleFactor ?? 1;
            var r = ReferenceRect(canvas, s);
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    Rect ReferenceRect(Canvas? canvas, float scale)
    {
        var parentRt = GameObject.Parent?.GetComponent<RectTransform>();
        Rect parent;
        if (parentRt != null && GameObject.Parent!.GetComponent<Canvas>() == null)
            parent = parentRt.ReferenceRect(canvas, scale);
        else
            parent = canvas != null ? new Rect(0, 0, canvas.Screen.Width / scale, canvas.Screen.Height / scale) : new Rect(0, 0, 1080, 1920);
        var l = LocalRect(parent);
        return new Rect(parent.X + l.X, parent.Y + l.Y, l.Width, l.Height);
    }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something the UI painter draws; a raycast target blocks pointer hits beneath it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour times the opacity of every panel above it.</summary>
    public Color EffectiveColor => Color.WithAlpha(Color.A * CanvasGroup.AlphaOf(GameObject));
}

public sealed class UIText : Graphic
{
    public UIText() => RaycastTarget = false;
    public string Text { get; set; } = "";
    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 40;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
}

public sealed class UIImage : Graphic
{
    public Picture? Picture { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in reference pixels for a plain colour image.</summary>
    public float CornerRadius { get; set; }
}

public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}

/// <summary>An opacity for everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    public static float AlphaOf(GameObject o)
    {
        float a = 1;
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var comps = cur.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && !g.Destroyed) a *= Mathx.Clamp01(g.Alpha);
        }
        return a;
    }

    internal static bool Reachable(GameObject o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.GetComponent<CanvasGroup>() is { } g && (!g.Interactable || !g.BlocksRaycasts)) return false;
        return true;
    }
}

/// <summary>Calls its operations when the pointer is pressed and released over it.</summary>
public sealed class Button : Component
{
    readonly List<Action> _onClick = new();
    public bool Interactable { get; set; } = true;
    public int ClickCount { get; private set; }
    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Calls every operation, as a click does.</summary>
    public void Click()
    {
        ClickCount++;
        foreach (var a in _onClick.ToArray()) a();
    }
}

/// <summary>A value in a range, shown as a bar; the value is always clamped to the range.</summary>
public sealed class Slider : Graphic
{
    float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 1f, 1);
    public Color BackColor { get; set; } = new(1, 1, 1, 0.25f);
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as a fraction of the range.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
}

/// <summary>Places children side by side (horizontal) or one under the other (vertical), in child order.</summary>
public sealed class LayoutGroup : Component
{
    public bool Vertical { get; set; }
    public float Spacing { get; set; }
    public float Padding { get; set; }

    /// <summary>Centre the row (or column) in the parent along the layout axis.</summary>
    public bool Center { get; set; } = true;

    /// <summary>Positions the shown children now.</summary>
    public void Rebuild()
    {
        var items = new List<RectTransform>();
        foreach (var c in GameObject.Children)
            if (c.ActiveSelf && !c.IsDestroyed && c.GetComponent<RectTransform>() is { } rt) items.Add(rt);
        float total = 0;
        foreach (var rt in items) total += Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
        total += Spacing * Math.Max(0, items.Count - 1);
        float cursor = Center ? -total / 2 : Padding;
        foreach (var rt in items)
        {
            float len = Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
            if (Vertical)
            {
                // Top to bottom.
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, Center ? 0.5f : 1f);
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new Vector2(0, -(cursor + len / 2));
            }
            else
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(Center ? 0.5f : 0f, 0.5f);
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = new Vector2(cursor + len / 2, 0);
            }
            cursor += len + Spacing;
        }
    }

    protected internal override void LateUpdate() => Rebuild();
}

/// <summary>Pointer hits on buttons: press and release over the same shown button clicks it.</summary>
internal static class UIEvents
{
    public static void Process(Canvas canvas)
    {
        var input = canvas.Input;
        if (input.GetMouseButtonDown(0)) canvas.PressedButton = HitButton(canvas, input.MousePosition);
        if (input.GetMouseButtonUp(0))
        {
            var pressed = canvas.PressedButton;
            canvas.PressedButton = null;
            if (pressed != null && HitButton(canvas, input.MousePosition) == pressed) pressed.Click();
        }
    }

    /// <summary>The button under the topmost raycast target at a point, or null.</summary>
    public static Button? HitButton(Canvas canvas, Vector2 p)
    {
        Graphic? top = null;
        Visit(canvas.GameObject, p, ref top);
        if (top == null) return null;
        for (var o = top.GameObject; o != null; o = o.Parent)
            if (o.GetComponent<Button>() is { } b) return b.Interactable && b.IsActiveAndEnabled ? b : null;
        return null;
    }

    // Later siblings draw on top, so the last hit in drawing order wins.
    static void Visit(GameObject o, Vector2 p, ref Graphic? top)
    {
        if (!o.ActiveInHierarchy || !CanvasGroup.Reachable(o)) return;
        foreach (var c in o.ComponentList)
            if (c is Graphic g && g.RaycastTarget && g.Enabled && g.EffectiveColor.A > 0.001f
                && o.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(p))
                top = g;
        foreach (var child in o.ChildList) Visit(child, p, ref top);
    }
}

public static class UIExtensions
{
    /// <summary>First component of this type on the object or an ancestor.</summary>
    public static T? GetComponentInParents<T>(this GameObject o) where T : class
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>Fades a panel's opacity.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup g, float alpha, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<float>)g.Engine.Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration, delay, ease).SetTarget(g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Color>)g.Engine.Tweens.To(() => g.Color, v => g.Color = v, to, duration, delay, ease).SetTarget(g);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<Vector3>)t.GameObject.Engine.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, delay, ease).SetTarget(t);

    public static ValueTween<float> FloatTo(this Material m, Engine engine, string property, float to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        (ValueTween<float>)engine.Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration, delay, ease).SetTarget(m);
}
