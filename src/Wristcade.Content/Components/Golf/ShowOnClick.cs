using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Golf;

/// <summary>Shows the object it names when clicked (a help button opening its panel).</summary>
public sealed class ShowOnClick : Component
{
    public GameObject? Target;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.AddListener(() => Target?.SetActive(true));
    }
}
