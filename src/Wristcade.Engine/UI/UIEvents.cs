using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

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
        foreach (var k in o.ChildList) Visit(k, next, canvasRect, scale, alpha, p, ref top, false);
    }
}
