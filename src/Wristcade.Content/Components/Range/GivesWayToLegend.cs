using Wristcade.Content.Action;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

/// <summary>
/// A line along the bottom of a tall screen that the simulated watch's key panel would cover: it
/// fades out while the panel shows there (on a wide screen the panel is at the top and the line stays).
/// </summary>
public sealed class GivesWayToLegend : Component
{
    SimWatchLegend? _legend;

    protected override void LateUpdate()
    {
        _legend ??= Engine.Scene.FindFirst<SimWatchLegend>();
        if (GetComponent<CanvasGroup>() is not { } group) return;
        bool covered = _legend?.Panel is { ActiveSelf: true } && Screen.Height > Screen.Width;
        group.Alpha = covered ? 0 : 1;
    }
}

/// <summary>Keeps a canvas group's opacity at another's: a part drawn elsewhere in the canvas fades with its view.</summary>
public sealed class FollowsAlpha : Component
{
    CanvasGroup? _source, _target;

    public void Set(CanvasGroup source, CanvasGroup target) => (_source, _target) = (source, target);

    protected override void LateUpdate()
    {
        if (_source != null && _target != null && _target.Alpha != _source.Alpha) _target.Alpha = _source.Alpha;
    }
}
