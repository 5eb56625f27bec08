using Wristcade.Engine.Core;
using Wristcade.Engine.UI;

namespace Wristcade.Desktop.Rendering;

/// <summary>How a UI graphic lies over the window.</summary>
enum CoverKind
{
    /// <summary>It leaves some of what is under it to be seen.</summary>
    None,
    /// <summary>It hides the whole window: nothing painted or drawn before it is seen.</summary>
    Opaque,
    /// <summary>
    /// A render texture shown pixel for pixel over the whole window, untinted and not smoothed: its
    /// cameras can draw straight into the window for the same picture.
    /// </summary>
    Direct,
}

/// <summary>Decides whether a UI graphic covers the window, from what the painter would draw.</summary>
static class WindowCover
{
    /// <summary>
    /// <paramref name="dst"/> is the graphic's rectangle in window pixels (top-left origin),
    /// <paramref name="color"/> its colour with tints and panel opacities applied.
    /// </summary>
    public static CoverKind Of(Graphic g, Rect dst, Color color, int screenW, int screenH, bool smoothing)
    {
        if (color.A < 0.999f) return CoverKind.None;
        bool covers = dst.X <= 0.5f && dst.Y <= 0.5f && dst.X + dst.Width >= screenW - 0.5f && dst.Y + dst.Height >= screenH - 0.5f;
        if (!covers) return CoverKind.None;
        switch (g)
        {
            // A render texture's pictures are opaque: the cameras keep their alpha at 1.
            case RawImage { Texture: { IsReleased: false } t }:
                bool exact = t.Width == screenW && t.Height == screenH
                    && MathF.Abs(dst.X) < 1 && MathF.Abs(dst.Y) < 1
                    && MathF.Abs(dst.Width - screenW) < 1 && MathF.Abs(dst.Height - screenH) < 1;
                bool white = color.R >= 0.999f && color.G >= 0.999f && color.B >= 0.999f;
                return exact && white && !smoothing ? CoverKind.Direct : CoverKind.Opaque;
            // A plain rectangle with square corners; a picture may have see-through pixels.
            case UIImage { Picture: null, CornerRadius: <= 0 }:
                return CoverKind.Opaque;
            default:
                return CoverKind.None;
        }
    }
}
