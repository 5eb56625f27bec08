using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Content.Range;

/// <summary>The course camera: behind and above its ball, eased; the course view puts it back when hidden.</summary>
public sealed class FollowBall : Component
{
    public Rigidbody? Ball;
    public Vector3 Offset = new(0, 3.5f, -9);
    public float Stiffness = 3;

    Vector3 _vel;

    protected override void LateUpdate()
    {
        if (Ball == null) return;
        var p = Ball.Transform.Position;
        Transform.Position = RangeCamera.Damp(Transform.Position, p + Offset, ref _vel, Time.DeltaTime, Stiffness);
        Transform.LookAt(p + new Vector3(0, 0.5f, 8));
    }
}
