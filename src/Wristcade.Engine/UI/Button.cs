using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.UI;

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
