using System.Numerics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Golf;

/// <summary>Sets its object's height each frame to the ground below it (in its parent's space) plus a lift, so a marker lies on rolling ground.</summary>
public sealed class StickToGround : Component
{
    /// <summary>The ground's height at a point of the parent's x-z plane.</summary>
    public Func<Vector2, float>? Height;
    public float Lift = 0.06f;

    protected override void LateUpdate()
    {
        if (Height == null) return;
        var p = Transform.LocalPosition;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
        Transform.LocalPosition = new Vector3(p.X, Height(new Vector2(p.X, p.Z)) + Lift, p.Z);
    }
}
