using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Action;

/// <summary>Clicks a button when a key goes down, while the button can be reached (a panel's Esc).</summary>
public sealed class KeyPress : Component
{
    readonly List<(Key key, Button button)> _keys = new();

    public KeyPress Press(Key key, Button button)
    {
        _keys.Add((key, button));
        return this;
    }

    protected override void Update()
    {
        foreach (var (key, button) in _keys)
            if (Input.GetKeyDown(key) && button.IsActiveAndEnabled && button.Interactable) button.Click();
    }
}
