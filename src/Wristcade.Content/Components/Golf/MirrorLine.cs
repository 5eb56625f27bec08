using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Golf;

/// <summary>Draws another line's points again (a wider copy on the map), every frame after they were set.</summary>
public sealed class MirrorLine : Component
{
    public LineRenderer? Source;

    LineRenderer? _line;

    protected override void Awake() => _line = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (_line == null || Source == null) return;
        _line.StartPoint = Source.StartPoint + new System.Numerics.Vector3(0, 2, 0);
        _line.EndPoint = Source.EndPoint + new System.Numerics.Vector3(0, 2, 0);
        _line.UseWorldSpace = Source.UseWorldSpace;
    }
}
