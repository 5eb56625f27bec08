using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Action;

/// <summary>Hides the object it names when clicked (a tip's "not now" button).</summary>
public sealed class HideOnClick : Component
{
    public GameObject? Target;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.AddListener(() => Target?.SetActive(false));
    }
}
