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

    /// <summary>The slider that the pointer is dragging, until release.</summary>
    internal Slider? DraggedSlider;

    /// <summary>The button under the pointer in the latest frame.</summary>
    internal Button? HoveredButton;

    /// <summary>The canvas rectangle in reference pixels.</summary>
    public Rect ReferenceRect { get { float s = ScaleFactor; return new Rect(0, 0, Screen.Width / s, Screen.Height / s); } }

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

    /// <summary>Breaks lines that are wider than the rectangle (at spaces, or between Chinese characters).</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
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
                if (comps[i] is CanvasGroup { Destroyed: false, Enabled: true } g) a *= Mathx.Clamp01(g.Alpha);
        }
        return a;
    }

    internal static bool Reachable(GameObject o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts)) return false;
        return true;
    }
}

/// <summary>
/// Calls its operations when the pointer is pressed and released over it (both over the same shown,
/// interactable button). The painter tints <see cref="TargetGraphic"/> (by default the graphic on the
/// button's own object) by the state colours.
/// </summary>
public sealed class Button : Component
{
    readonly List<Action> _onClick = new();
    public bool Interactable { get; set; } = true;
    public int ClickCount { get; private set; }
    public void AddListener(Action a) => _onClick.Add(a);
    public void RemoveAllListeners() => _onClick.Clear();

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic that shows the state; null takes the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The pointer is over this button (as of the latest frame).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint of the current state.</summary>
    public Color StateTint =>
        !Interactable || !CanvasGroup.Reachable(GameObject) ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? Target => TargetGraphic ?? GameObject.GetComponent<Graphic>();

    /// <summary>Calls every operation, as a click does.</summary>
    public void Click()
    {
        ClickCount++;
        foreach (var a in _onClick.ToArray()) a();
    }

    protected internal override void OnDisable() { IsHovered = false; IsPressed = false; }
}

/// <summary>
/// A value in a range, shown as a bar with a handle; the value is always clamped to the range (also
/// when the range changes). The pointer drags it while held on it, left (min) to right (max).
/// <see cref="Graphic.Color"/> is the handle's colour.
/// </summary>
public sealed class Slider : Graphic
{
    float _value, _min, _max = 1;
    bool _whole;

    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Value = _value; } }
    public bool Interactable { get; set; } = true;
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 1f, 1);
    public Color BackColor { get; set; } = new(1, 1, 1, 0.25f);
    public event Action<float>? ValueChanged;

    /// <summary>The pointer is dragging this slider.</summary>
    public bool IsDragged { get; internal set; }

    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            // Whole numbers stay inside the range; a range with no whole number in it keeps the plain value.
            if (_whole && MathF.Ceiling(lo) <= MathF.Floor(hi)) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as a fraction of the range; setting it sets the value.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        var handler = ValueChanged;
        ValueChanged = null;
        try { Value = value; } finally { ValueChanged = handler; }
    }

    protected internal override void OnDisable() => IsDragged = false;
}

/// <summary>Places children side by side (horizontal) or one under the other (vertical), in child order.</summary>
public sealed class LayoutGroup : Component
{
    public bool Vertical { get; set; }
    public float Spacing { get; set; }
    public float Padding { get; set; }

    /// <summary>Centre the row (or column) in the parent along the layout axis.</summary>
    public bool Center { get; set; } = true;

    readonly List<RectTransform> _items = new();

    /// <summary>Positions the shown children now, in child order (first child left or at the top).</summary>
    public void Rebuild()
    {
        var items = _items;
        items.Clear();
        // Index loop: this runs every frame and must not allocate an enumerator.
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is { ActiveSelf: true, IsDestroyed: false } c && c.GetComponent<RectTransform>() is { } rt) items.Add(rt);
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
        items.Clear();
    }

    protected internal override void OnCloned(Component source) => _items.Clear();

    protected internal override void LateUpdate() => Rebuild();
}

/// <summary>
/// Pointer hits on a canvas, in the canvas's Update. The topmost shown raycast target under the pointer
/// (later siblings draw on top) decides: the button or slider it belongs to takes the pointer.
/// A button clicks when the pointer is released over the same button it went down on. Hidden objects,
/// disabled graphics, panels at opacity 0 and panels that block no raycasts are never hit; a graphic's
/// own colour does not matter (a transparent image is a hit area). Nested canvases handle their own.
/// </summary>
internal static class UIEvents
{
    public static void Process(Canvas canvas)
    {
        var input = canvas.Input;
        var p = input.MousePosition;
        var top = TopGraphic(canvas, p);
        var hovered = ButtonOf(top);

        if (canvas.HoveredButton != hovered)
        {
            if (canvas.HoveredButton != null) canvas.HoveredButton.IsHovered = false;
            canvas.HoveredButton = hovered;
        }
        if (hovered != null) hovered.IsHovered = true;

        if (input.GetMouseButtonDown(0))
        {
            canvas.PressedButton = hovered;
            if (hovered != null) hovered.IsPressed = true;
            var slider = SliderOf(top);
            if (slider != null)
            {
                canvas.DraggedSlider = slider;
                slider.IsDragged = true;
            }
        }

        if (canvas.DraggedSlider is { } dragged)
        {
            if (dragged.IsActiveAndEnabled && dragged.Interactable && (input.GetMouseButton(0) || input.GetMouseButtonUp(0) || input.GetMouseButtonDown(0)))
            {
                var r = dragged.GameObject.GetComponent<RectTransform>()?.ScreenRect;
                if (r is { Width: > 0 } rect) dragged.NormalizedValue = (p.X - rect.X) / rect.Width;
            }
            if (!input.GetMouseButton(0) || !dragged.IsActiveAndEnabled)
            {
                dragged.IsDragged = false;
                canvas.DraggedSlider = null;
            }
        }

        if (input.GetMouseButtonUp(0))
        {
            var pressed = canvas.PressedButton;
            canvas.PressedButton = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                if (hovered == pressed) pressed.Click();
            }
        }
    }

    /// <summary>The button under the topmost raycast target at a point, or null.</summary>
    public static Button? HitButton(Canvas canvas, Vector2 p) => ButtonOf(TopGraphic(canvas, p));

    static Button? ButtonOf(Graphic? top)
    {
        if (top == null) return null;
        for (var o = top.GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b) return b.Interactable && b.IsActiveAndEnabled ? b : null;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    static Slider? SliderOf(Graphic? top)
    {
        if (top == null) return null;
        for (var o = top.GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Slider>() is { } s) return s.Interactable && s.IsActiveAndEnabled ? s : null;
            if (o.GetComponent<Button>() != null || o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    public static Graphic? TopGraphic(Canvas canvas, Vector2 p)
    {
        if (!canvas.IsActiveAndEnabled) return null;
        Graphic? top = null;
        float s = canvas.ScaleFactor;
        Visit(canvas.GameObject, canvas.ReferenceRect, canvas.ReferenceRect, s, 1f, p, ref top, isRoot: true);
        return top;
    }

    // Rectangles are worked out top-down in reference pixels, as RectTransform.ScreenRect does.
    static void Visit(GameObject o, Rect parentRect, Rect canvasRect, float scale, float alpha, Vector2 p, ref Graphic? top, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isRoot && o.GetComponent<Canvas>() != null) return;
        Rect? own = null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { Destroyed: false, Enabled: true } g)
            {
                if (!g.Interactable || !g.BlocksRaycasts) return;
                alpha *= Mathx.Clamp01(g.Alpha);
            }
        }
        if (alpha <= 0.001f) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && !isRoot)
        {
            var l = rt.LocalRect(parentRect);
            own = new Rect(parentRect.X + l.X, parentRect.Y + l.Y, l.Width, l.Height);
        }
        if (own is { } r)
        {
            var screen = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            if (screen.Contains(p))
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic { RaycastTarget: true, Enabled: true, Destroyed: false } gr) top = gr;
        }
        var next = isRoot ? canvasRect : own ?? canvasRect;
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], next, canvasRect, scale, alpha, p, ref top, false);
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
