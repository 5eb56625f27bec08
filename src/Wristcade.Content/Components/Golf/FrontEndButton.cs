using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Screens;

namespace Wristcade.Content.Golf;

/// <summary>A button that leads to another front end; hidden where the host offers no way to change.</summary>
public sealed class FrontEndButton : Component
{
    public string Target = "";

    protected override void Awake()
    {
        if (Engine.Services.Get<IFrontEndHost>() is not { } host)
        {
            GameObject.SetActive(false);
            return;
        }
        GetComponent<Button>()?.AddListener(() => host.Show(Target));
    }
}
