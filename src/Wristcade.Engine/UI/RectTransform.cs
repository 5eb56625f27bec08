using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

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

