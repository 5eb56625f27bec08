using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

/// <summary>Switches a camera off while a view drawn over it hides it completely (nothing of it would show).</summary>
public sealed class HiddenBehind : Component
{
    public CanvasGroup? Cover;

    protected override void LateUpdate()
    {
        if (Cover != null && GetComponent<Camera>() is { } cam) cam.Enabled = Cover.Alpha < 0.999f;
    }
}
