/*
 * Checks how a CameraBrain takes its camera's place and field of view from the shown rig, blends
 * when another rig is shown, and how a rig aims and follows. Each test builds the same scene with
 * Make, changes which rig object is active or moves the target, steps the engine by a chosen time
 * and then reads the camera. A step has to come between a change and its assertion, because the
 * tests read what the frame has worked out.
 */
using System.Numerics;
using Wristcade.Engine.Cameras;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Tests;

public class CameraRigTests
{
    sealed record Fixture(GameEngine Engine, CameraBrain Brain, Camera Camera, CameraRig A, CameraRig B, GameObject Target);

    /// <summary>A camera with a brain over two rigs: A at the origin, B 10 units along x; a target ahead at z = 20.</summary>
    static Fixture Make(float blend = 1)
    {
        var (e, _) = CoreKit.New();
        var target = e.Scene.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 20);
        CameraRig Rig(string name, Vector3 at, float fov)
        {
            var o = e.Scene.CreateObject(name);
            o.Transform.Position = at;
            var r = o.AddComponent<CameraRig>();
            r.FieldOfView = fov;
            return r;
        }
        var a = Rig("a", Vector3.Zero, 40);
        var b = Rig("b", new Vector3(10, 0, 0), 60);
        // B starts hidden, so A is the one rig shown until Switch is called.
        b.GameObject.SetActive(false);
        var cam = e.Scene.CreateObject("cam");
        var camera = cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        brain.Rigs = [a, b];
        brain.BlendTime = blend;
        // This step lets the brain take up A. The first test expects a field of view of 40
        // straight afterwards, though 0.1 s is far less than the 1 s blend, so the first rig is
        // taken without blending.
        e.Step(0.1f);
        return new Fixture(e, brain, camera, a, b, target);
    }

    static void Switch(Fixture f)
    {
        // No step runs between the two calls, so no frame passes with neither rig shown.
        f.A.GameObject.SetActive(false);
        f.B.GameObject.SetActive(true);
    }

    [Fact]
    public void TheShownRig_DrivesTheCamera_AndAChange_BlendsWithEaseInOut_OverTheBlendTime()
    {
        var f = Make();
        Assert.Equal(Vector3.Zero, f.Camera.Transform.Position);
        Assert.Equal(40, f.Camera.FieldOfView);

        Switch(f);
        f.Engine.Step(0.25f);
        // The cubic ease gives 4 · 0.25³ = 0.0625 here, so the camera has gone 0.625 of the 10
        // units.
        float quarter = Easing.Evaluate(Ease.InOutCubic, 0.25f);
        Assert.Equal(10 * quarter, f.Camera.Transform.Position.X, 3);
        Assert.True(quarter < 0.25f);                       // slow to leave
        f.Engine.Step(0.25f);
        Assert.Equal(5, f.Camera.Transform.Position.X, 3);   // half way at half time
        Assert.Equal(50, f.Camera.FieldOfView, 3);
        Assert.True(f.Brain.IsBlending);
        // The steps now add up to 0.25 + 0.25 + 0.5 = 1 s, the whole blend time, so the end values
        // are compared without a tolerance.
        f.Engine.Step(0.5f);
        Assert.Equal(new Vector3(10, 0, 0), f.Camera.Transform.Position);
        Assert.Equal(60, f.Camera.FieldOfView);
        Assert.False(f.Brain.IsBlending);
        Assert.Same(f.B, f.Brain.LiveRig);
    }

    [Fact]
    public void ABlendTimeOfZero_Cuts_AndNoRigShown_LeavesTheCameraWhereItIs()
    {
        var f = Make(blend: 0);
        Switch(f);
        f.Engine.Step(0.01f);
        Assert.Equal(new Vector3(10, 0, 0), f.Camera.Transform.Position);

        // Now both rigs are hidden: LiveRig becomes null, but the camera keeps B's place.
        f.B.GameObject.SetActive(false);
        f.Engine.Step(0.5f);
        Assert.Equal(new Vector3(10, 0, 0), f.Camera.Transform.Position);
        Assert.Null(f.Brain.LiveRig);
    }

    [Fact]
    public void AChangeDuringABlend_LeavesFromWhereTheCameraIs_WithoutAJump()
    {
        var f = Make();
        Switch(f);
        f.Engine.Step(0.5f);
        var mid = f.Camera.Transform.Position;
        // Back to A while half way: the camera starts from the middle, not from B.
        f.B.GameObject.SetActive(false);
        f.A.GameObject.SetActive(true);
        f.Engine.Step(0.01f);
        // After 0.01 s of the new blend the ease has barely begun, so the camera is still near x =
        // 5. A blend that started from B would put it near x = 10.
        Assert.True(Vector3.Distance(mid, f.Camera.Transform.Position) < 0.01f);
        f.Engine.Step(1f);
        Assert.Equal(Vector3.Zero, f.Camera.Transform.Position);
    }

    [Fact]
    public void ARig_LooksAtItsTarget_AndKeepsDoingSo_WhileTheCameraBlendsAway()
    {
        var f = Make();
        f.A.LookAt = f.Target.Transform;
        f.B.LookAt = f.Target.Transform;
        f.Engine.Step(0.1f);
        Assert.True(Vector3.Dot(f.Camera.Transform.Forward, Vector3.UnitZ) > 0.9999f);

        Switch(f);
        f.Target.Transform.Position = new Vector3(10, 0, 20);   // the target moves during the blend
        f.Engine.Step(1.0f);
        // The step lasted the whole blend, so the camera stands at B. The direction is worked out
        // from the camera's actual place, straight along z to the moved target; the target's old
        // place would be about 27 degrees off.
        var toTarget = Vector3.Normalize(new Vector3(10, 0, 20) - f.Camera.Transform.Position);
        Assert.True(Vector3.Dot(f.Camera.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void LookDamping_TrailsAMovingTarget_AndFollow_CarriesTheRigWithItsTarget()
    {
        var f = Make();
        f.A.LookAt = f.Target.Transform;
        f.A.LookDamping = 0.5f;
        f.A.Follow = f.Target.Transform;
        f.A.FollowOffset = new Vector3(0, 2, -12);
        f.Engine.Step(0.1f);
        // Target (0, 0, 20) plus offset (0, 2, -12) gives (0, 2, 8).
        Assert.Equal(new Vector3(0, 2, 8), f.A.Transform.Position);   // a new target is taken at once

        f.Target.Transform.Position = new Vector3(0, 0, 30);
        f.Engine.Step(0.1f);
        // Following has no lag, unlike the aim: 30 - 12 = 18 is reached within one step.
        Assert.Equal(new Vector3(0, 2, 18), f.A.Transform.Position);
        // The aim lags: still short of the target's new place, so the view points down more steeply.
        var toTarget = Vector3.Normalize(new Vector3(0, 0, 30) - f.A.Transform.Position);
        // From (0, 2, 18) the new target lies at a slope of Y ≈ -0.16, its old place at Y ≈ -0.71.
        // A lagging aim falls between them and so has the lower Y.
        Assert.True(f.Camera.Transform.Forward.Y < toTarget.Y - 0.01f);
    }
}
