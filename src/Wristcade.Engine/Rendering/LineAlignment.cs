namespace Wristcade.Engine.Rendering;

/// <summary>Which way a line's width runs.</summary>
public enum LineAlignment
{
    /// <summary>A strip turned toward the camera: the same width from every side.</summary>
    View,
    /// <summary>A band lying flat: its width runs level, across the line (an aim line over the ground).</summary>
    Ground,
}
