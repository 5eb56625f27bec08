using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Rendering;

/// <summary>
/// A straight line between two points, drawn in the 3D view with a width in world units. Points are
/// in the object's local space unless <see cref="UseWorldSpace"/>.
/// </summary>
public sealed class LineRenderer : Component
{
    public Vector3 StartPoint { get; set; }
    public Vector3 EndPoint { get; set; }
    public bool UseWorldSpace { get; set; }
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public int PositionCount => 2;

    /// <summary>Sets point 0 (start) or 1 (end).</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if (index == 0) StartPoint = point;
        else if (index == 1) EndPoint = point;
        else throw new ArgumentOutOfRangeException(nameof(index), "a line has points 0 and 1");
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => StartPoint,
        1 => EndPoint,
        _ => throw new ArgumentOutOfRangeException(nameof(index), "a line has points 0 and 1"),
    };

    /// <summary>The two points in world space.</summary>
    public (Vector3 Start, Vector3 End) WorldPoints =>
        UseWorldSpace ? (StartPoint, EndPoint)
                      : (Transform.TransformPoint(StartPoint), Transform.TransformPoint(EndPoint));
}
