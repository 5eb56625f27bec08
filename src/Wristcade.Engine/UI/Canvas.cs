using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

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
