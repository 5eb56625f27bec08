using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

/// <summary>Something the UI painter draws; a raycast target blocks pointer hits beneath it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour times the opacity of every panel above it.</summary>
    public Color EffectiveColor => Color.WithAlpha(Color.A * CanvasGroup.AlphaOf(GameObject));
}
