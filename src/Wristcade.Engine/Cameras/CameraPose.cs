using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Cameras;

/// <summary>Where a camera stands, where it looks and how wide it sees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (0..1).</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), Mathx.Lerp(a.FieldOfView, b.FieldOfView, t));
}
