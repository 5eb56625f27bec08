namespace Wristcade.Engine.UI;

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

