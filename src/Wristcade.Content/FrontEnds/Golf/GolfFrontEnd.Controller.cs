using Wristcade.Content.Golf;
using Wristcade.Content.Sound;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.Golf;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

// The golf controller on a course's root, given the course's parts, the view, the sounds and the mode's tuning.
public static partial class GolfFrontEnd
{
    /// <summary>The golf controller on the course's root, wired to the parts made before it.</summary>
    static AirGolfManager Controller(GameObject root, Setup s, Course course, GolfView view, GolfSounds sounds, Rigidbody body, GameObject light,
        LineRenderer line, GameObject fx, GolfRigTargets targets, Transform[] rigs, Camera camera)
    {
        var g = root.AddComponent<AirGolfManager>();
        targets.Controller = g;
        g.golfMode = s.Mode;
        g.golfState = GolfState.ready;
        g.ball = body;
        g.winPoint = course.Hole;
        g.scoreText = view.Score;
        g.scoreText.Text = "0";
        g.flyDistance = view.Distance;
        g.pinText = view.Pin;
        g.waitNotice = view.Notice;
        g.cameras = rigs;
        g.greenLandCollider = course.GreenLand;
        g.line = line;
        g.par = s.Par;
        g.parText = s.Mode == GolfMode.golfSwing ? null : view.Par;
        g.StartOffset = s.StartOffset;
        g.EndOffset = s.EndOffset;
        g.ballLight = light.Transform;
        g.golfImage = view.Image;
        g.golfCamera = camera;
        // The launch makes a swing shown as D yards go D yards, so the prediction is D itself.
        g.calCutRatio = 0;
        g.hitEffect = fx;
        (g.swing, g.putter, g.putterHit, g.swingHit, g.goal) = (sounds.Swing, sounds.Putter, sounds.PutterHit, sounds.SwingHit, sounds.Goal);
        g.resultText = view.Result;
        if (s.Mode == GolfMode.golfPutter)
        {
            // On a green every swing is a putt, a fifth of its yards: a half-second hold of the test
            // swing (50 yards) rolls about 10, a watch swing of 100 about 20.
            g.swingDistance = SwingScale.Full;
            g.putterForceBuff = 0.2f;
        }

        // The first view stands behind the ball on the tee before any reset places one.
        if (g.GetCamera(s.FirstRig) is { } first && s.FirstRig != RigDriving) g.SetRoundGolfCamera(first, s.StartOffset);
        return g;
    }
}
