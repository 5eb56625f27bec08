using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Golf;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Cameras;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

// A course's camera rigs and the golf camera that follows the shown one; the map mode's camera.
public static partial class GolfFrontEnd
{
    /// <summary>The camera rigs, their targets and the golf camera that follows the shown rig, filming the course's layer alone.</summary>
    static (GolfRigTargets Targets, Transform[] Rigs, Camera Camera) Cameras(Kit k, GameObject root, Setup s, Course course, int layer)
    {
        var focus = k.Obj("Focus", root);
        var rigs = new List<CameraRig>();
        var rigTransforms = new List<Transform>();
        var targets = root.AddComponent<GolfRigTargets>();
        List<CameraRig> lookFocus = new(), lookBall = new(), follow = new();
        foreach (var name in s.Rigs)
        {
            var rigObj = k.Obj(name, root);
            var rig = rigObj.AddComponent<CameraRig>();
            rig.FieldOfView = s.FieldOfView;
            switch (name)
            {
                case RigStart or RigStartEx:
                    rig.LookDamping = 0.18f;
                    lookFocus.Add(rig);
                    break;
                case RigGreen or RigEnd:
                    rig.FieldOfView = s.FieldOfView - 6;
                    rig.LookDamping = 0.12f;
                    lookBall.Add(rig);
                    break;
                case RigDriving when s.Mode == GolfMode.golfSwing:
                    // Range software's view: behind and above the ball, chasing it down the range.
                    (rig.FollowOffset, rig.FollowDamping, rig.LookAtOffset, rig.LookDamping) = (V(0, 4.5f, -12), 0.5f, V(0, 0, 6), 0.2f);
                    follow.Add(rig);
                    break;
                case RigDriving:
                    // An overview of the hole from high behind the tee.
                    rigObj.Transform.LocalPosition = course.Tee + V(-35, 85, -70);
                    rig.FieldOfView = 55;
                    lookFocus.Add(rig);
                    break;
            }
            rigObj.SetActive(name == s.FirstRig);
            rigs.Add(rig);
            rigTransforms.Add(rigObj.Transform);
        }
        (targets.Focus, targets.Lead, targets.Lift) = (focus.Transform, s.Lead, s.Lift);
        (targets.LookAtFocus, targets.LookAtBall, targets.FollowBall) = (lookFocus.ToArray(), lookBall.ToArray(), follow.ToArray());

        var camObj = k.Obj("Golf Camera", root, course.Tee + V(0, 3, -9));
        var camera = camObj.AddComponent<Camera>();
        (camera.NearClip, camera.FarClip, camera.FogDensity, camera.ClearColor) = (0.1f, 2600, 0.0011f, C("#D6E6F0"));
        camera.CullingMask = (1 << layer) | (1 << MovingLayer(layer));
        var brain = camObj.AddComponent<CameraBrain>();
        brain.Rigs = rigs;
        return (targets, rigTransforms.ToArray(), camera);
    }

    /// <summary>
    /// The map mode's view from straight above: the whole hole, then, drawn over it by a second camera,
    /// what moves (the ball, its trail and marker, the aim line, a large dot for the ball and a wide aim
    /// line), so the hole is drawn once and only what moves is drawn again.
    /// </summary>
    static Camera[] MapCameras(Kit k, GameObject root, HoleLayout hole, int layer, GameObject marker, LineRenderer aim, RawImage image)
    {
        var centre = new Vector3((hole.Min.X + hole.Max.X) / 2, 400, (hole.Min.Y + hole.Max.Y) / 2);
        Camera Above(string name, int mask, float depth)
        {
            var camObj = k.Obj(name, root, centre, V(90, 0, 0));
            var cam = camObj.AddComponent<Camera>();
            (cam.Orthographic, cam.OrthographicSize, cam.NearClip, cam.FarClip) = (true, (hole.Max.Y - hole.Min.Y) / 2 * 0.98f, 1, 800);
            cam.ClearColor = C("#4E8F3A");
            (cam.CullingMask, cam.Depth) = (mask, depth);
            return cam;
        }
        var hole3D = Above("Map Camera", 1 << layer, -0.5f);
        var moving = Above("Map Overlay Camera", (1 << MovingLayer(layer)) | (1 << MapOverlayLayer), -0.45f);
        moving.ClearsTarget = false;
        var fit = image.GetComponent<RenderTextureFit>()!;
        (fit.Camera, fit.Over) = (hole3D, moving);

        var dot = k.Part("MapDot", marker, ModelShapes.Disc(0.5f, 24, "map-dot"), Glow(C("#FF3B30")), V(0, 3, 0), null, V(9, 1, 9));
        dot.Layer = MapOverlayLayer;
        var mapLine = k.Obj("MapLine", root);
        var copy = mapLine.AddComponent<LineRenderer>();
        (copy.Width, copy.Alignment, copy.Color) = (3.2f, LineAlignment.Ground, Color.White.WithAlpha(0.8f));
        mapLine.AddComponent<MirrorLine>().Source = aim;
        mapLine.Layer = MapOverlayLayer;
        return [hole3D, moving];
    }
}
