using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Content.Range;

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
