/*
 * Pins down the rotation and hierarchy rules of transforms: Euler angles in degrees, parent and
 * child poses, reparenting and LookAt. The angle tests convert to a quaternion and back through
 * Mathx, while the others place objects in a fresh scene and compare world and local values. Near
 * and SameRotation do the comparing with a tolerance, because float rotations seldom come out
 * exact.
 */
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Tests;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// ignored.
    /// </summary>
    static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f, $"{a} vs {b}");

    /// <summary>
    /// Pitch stays inside -90 to 90 here. Beyond that, another set of angles describes the same
    /// rotation and the numbers would not come back as given.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, 10)]
    [InlineData(89, 10, 350)]
    [InlineData(-89.5f, 359, 1)]
    [InlineData(10, -170, -45)]
    [InlineData(45, 0, 180)]
    public void EulerAngles_RoundTrip_ToTheSameAnglesInZeroTo360(float x, float y, float z)
    {
        var q = Mathx.FromEuler(new Vector3(x, y, z));
        var back = Mathx.ToEuler(q);
        Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 2e-3f);
        SameRotation(q, Mathx.FromEuler(back));
    }

    /// <summary>
    /// With pitch at 90 or -90 (270 is the same), yaw and roll turn about one axis and can be
    /// traded for each other. So the rotations are compared and not the angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 40)]
    [InlineData(90, 120, 75)]
    [InlineData(270, 10, 10)]
    [InlineData(89.9f, 20, 30)]
    [InlineData(-89.99f, 200, 300)]
    public void EulerAngles_AtGimbalLock_StillGiveTheSameRotation(float x, float y, float z)
    {
        var q = Mathx.FromEuler(new Vector3(x, y, z));
        SameRotation(q, Mathx.FromEuler(Mathx.ToEuler(q)));
    }

    static float Wrap(float a)
    {
        // The % of a negative number is negative in C#, hence the added turn: -30 gives -30, then
        // 330.
        float w = ((a % 360) + 360) % 360;
        // An angle a hair below zero would land just under 360, far from the 0 it is compared
        // with.
        return w >= 359.9995f ? 0 : w;
    }

    /// <summary>
    /// Without rotation, forward is +z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw turns forward towards +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch turns forward down
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward
    public void EulerAngles_TurnForwardTheUsualWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var (e, _) = CoreKit.New();
        var t = e.Scene.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void ChildTransform_IsRelativeToItsParent_ForPositionRotationAndScale()
    {
        var (e, _) = CoreKit.New();
        var parent = e.Scene.CreateObject("parent");
        var child = e.Scene.CreateObject("child", parent);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // Scale first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), a yaw of 90
        // turns it to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        Near(new Vector3(1, 2, 1), child.Transform.Position);
        Near(new Vector3(0, 180, 0), child.Transform.EulerAngles, 1e-2f);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(1, 4, 3);
        // The way back: (1, 4, 3) less the parent's position is (0, 2, 0), the yaw leaves it
        // alone, and halving gives (0, 1, 0).
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        // The child must undo the parent's yaw of 90. That is -90, reported as 270.
        Near(new Vector3(0, 270, 0), child.Transform.LocalEulerAngles, 1e-2f);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Reparenting_KeepsTheWorldPose_OnlyWhenAskedTo()
    {
        var (e, _) = CoreKit.New();
        var a = e.Scene.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var o = e.Scene.CreateObject("o");
        o.Transform.LocalPosition = new Vector3(0, 1, 0);

        o.SetParent(a, worldPositionStays: true);
        Near(new Vector3(0, 1, 0), o.Transform.Position);
        SameRotation(Quaternion.Identity, o.Transform.Rotation);

        var p = e.Scene.CreateObject("p");
        // By default the local pose is kept: p sat at the origin, so it lands on its parent.
        p.SetParent(a);
        Near(new Vector3(10, 0, 0), p.Transform.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndIgnoresADegenerateOne()
    {
        var (e, _) = CoreKit.New();
        var t = e.Scene.CreateObject("cam").Transform;
        t.LocalPosition = new Vector3(0, 0, -10);
        t.LookAt(new Vector3(5, 0, -10));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The target is the object's own position, which gives no direction, so the old rotation
        // stays.
        t.LookAt(t.Position);
        Near(Vector3.UnitX, t.Forward);
        SameRotation(Quaternion.Identity, Transform.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Forward runs along up, so their cross product is zero and normalising it would give NaN.
        Assert.True(float.IsFinite(Transform.LookRotation(Vector3.UnitY, Vector3.UnitY).W));
    }
}
