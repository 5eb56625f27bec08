using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

/// <summary>
/// Lets a camera that films into a view draw only while that view shows: a faded-out view would
/// otherwise be filmed every frame for nothing (the range's, a full-screen picture, costs more than
/// the rest of the frame).
/// </summary>
public sealed class DrawnWhileShown : Component
{
    public CanvasGroup? View;

    protected override void LateUpdate()
    {
        if (View != null && GetComponent<Camera>() is { } cam) cam.Enabled = View.Alpha > 0 && View.GameObject.ActiveInHierarchy;
    }
}
