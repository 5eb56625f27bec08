using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Art;
using Wristcade.Content.Golf;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Cameras;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Golf;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Content;

// One course of the golf front end: its ball, marker, aim line, hit effect, cameras and controller; the range's mat and the map mode's camera.
public static partial class GolfFrontEnd
{
    static AirGolfManager Course(Kit k, Setup s, int index, Picture turf, Picture marker, GolfSounds sounds, GolfView view, CourseShapes shapes)
    {
        int layer = 2 + index;
        var hole = s.Hole;
        var root = k.Obj(s.Name, null, V(CourseSpacing * (index + 1), 0, 0));
        // How its ground joins the physics world was chosen with its shapes (at once, or a little each step).
        var course = CourseBuilder.Build(k, root, hole, shapes, turf);
        if (s.Mode == GolfMode.golfSwing) DrivingMat(k, root, hole);

        // The ball on the tee, with its flight, its drawn ball and a trail.
        var ball = k.Obj("Ball", root, course.Tee + V(0, s.Mode == GolfMode.golfSwing ? 0.29f : 0.21f, 0));
        var body = Range.DrivingRange.BallBody(ball);
        var visual = k.Part("Golf-ball", ball, k.Sphere, k.Lit(C("#FBFBF8")), Vector3.Zero, null, V(0.4f, 0.4f, 0.4f));
        var sight = ball.AddComponent<BallSight>();
        sight.Visual = visual.Transform;
        var trail = k.Obj("Trail", ball);
        var pieces = new LineRenderer[14];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = k.Obj($"Piece{i}", trail).AddComponent<LineRenderer>();
            (piece.UseWorldSpace, piece.Width, piece.Color, piece.Enabled) = (true, 0.22f, Color.White.WithAlpha(0.7f), false);
            pieces[i] = piece;
        }
        sight.Trail = pieces;

        // The marker under the ball, lying on the ground, and the aim line to the hole.
        var light = k.Part("BallLight", root, ModelShapes.Disc(0.9f, 32, "marker"), new Material { Texture = marker, Color = new Color(1, 0.96f, 0.62f, 0.95f), Unlit = true, Name = "marker" },
            course.Tee + V(0, 0.06f, 0));
        light.AddComponent<StickToGround>().Height = hole.Height;
        var lineObj = k.Obj("AimLine", root);
        var line = lineObj.AddComponent<LineRenderer>();
        (line.Width, line.Alignment, line.Color) = (s.Mode == GolfMode.golfPutter ? 0.1f : 0.28f, LineAlignment.Ground, Color.White.WithAlpha(0.45f));
        // The controller sets this line; pieces laid on the ground draw it.
        line.Enabled = false;
        var onGround = lineObj.AddComponent<GroundLine>();
        (onGround.Source, onGround.Height, onGround.Pieces) = (line, hole.Height, new LineRenderer[AimLinePieces]);
        for (int i = 0; i < AimLinePieces; i++)
        {
            var piece = k.Obj($"Piece{i}", lineObj).AddComponent<LineRenderer>();
            (piece.Width, piece.Alignment, piece.Color) = (line.Width, LineAlignment.Ground, line.Color);
            onGround.Pieces[i] = piece;
        }

        // The hit effect: turf and sparkle thrown up at a shot, and at the cup when the ball drops.
        var fx = k.Obj("HitEffect", root);
        var fxColors = new[] { C("#5FA548"), C("#8FD46A"), C("#FFFFFF"), C("#FFC83D"), C("#6B4A2E") };
        for (int i = 0; i < 16; i++)
            k.Part($"Bit{i}", fx, i % 3 == 0 ? k.Cube : k.SmallSphere, k.Lit(fxColors[i % fxColors.Length]), Vector3.Zero, V(i * 23, i * 41, 0), V(0.16f, 0.16f, 0.16f));
        fx.AddComponent<HitBurst>();
        fx.SetActive(false);

        // Camera rigs and the golf camera that follows the shown one.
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
        camera.CullingMask = 1 << layer;
        var brain = camObj.AddComponent<CameraBrain>();
        brain.Rigs = rigs;
        sight.Camera = camera;

        // The golf controller on the course's root.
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
        g.cameras = rigTransforms.ToArray();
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

        var sw = root.AddComponent<GolfViewSwitch>();
        (sw.Controller, sw.View, sw.Cameras, sw.Ground) = (g, view.Root, [camera], course.Land);
        if (view.Map is { } mapImage) sw.Slow = [MapCamera(k, root, hole, light, line, mapImage)];
        SetLayer(root, layer, except: MapOverlayLayer);
        return g;
    }

    /// <summary>The range's hitting mat with a tee peg under the ball.</summary>
    static void DrivingMat(Kit k, GameObject root, HoleLayout hole)
    {
        var at = hole.TeePoint;
        var mat = k.Obj("Mat", root, at + V(0, 0.04f, -0.4f));
        var m = new ModelBuilder("range-mat");
        m.Add(ModelShapes.RoundedBox(V(2.4f, 0.08f, 1.8f), 0.03f, 2), C("#2E7D32"), Vector3.Zero);
        m.Add(ModelShapes.RoundedBox(V(2.1f, 0.02f, 1.5f), 0.01f, 2), C("#43A047"), V(0, 0.045f, 0));
        m.Add(k.Cylinder, C("#FFFFFF"), V(0, 0.08f, 0.4f), null, V(0.05f, 0.1f, 0.05f));
        k.Part("Body", mat, m.Build(), k.VertexLit);
        mat.AddComponent(new BoxCollider { Size = V(2.4f, 0.08f, 1.8f), Surface = PhysicsSurface.Hard });
    }

    /// <summary>The map mode's view from straight above: the whole hole, a large dot for the ball and a wide aim line.</summary>
    static Camera MapCamera(Kit k, GameObject root, HoleLayout hole, GameObject marker, LineRenderer aim, RawImage image)
    {
        var centre = new Vector3((hole.Min.X + hole.Max.X) / 2, 400, (hole.Min.Y + hole.Max.Y) / 2);
        var camObj = k.Obj("Map Camera", root, centre, V(90, 0, 0));
        var cam = camObj.AddComponent<Camera>();
        (cam.Orthographic, cam.OrthographicSize, cam.NearClip, cam.FarClip) = (true, (hole.Max.Y - hole.Min.Y) / 2 * 0.98f, 1, 800);
        cam.ClearColor = C("#4E8F3A");
        cam.CullingMask = (1 << (2 + 3)) | (1 << MapOverlayLayer);
        cam.Depth = -0.5f;
        image.GetComponent<RenderTextureFit>()!.Camera = cam;

        var dot = k.Part("MapDot", marker, ModelShapes.Disc(0.5f, 24, "map-dot"), Glow(C("#FF3B30")), V(0, 3, 0), null, V(9, 1, 9));
        dot.Layer = MapOverlayLayer;
        var mapLine = k.Obj("MapLine", root);
        var copy = mapLine.AddComponent<LineRenderer>();
        (copy.Width, copy.Alignment, copy.Color) = (3.2f, LineAlignment.Ground, Color.White.WithAlpha(0.8f));
        mapLine.AddComponent<MirrorLine>().Source = aim;
        mapLine.Layer = MapOverlayLayer;
        return cam;
    }

    /// <summary>Puts an object and everything below it on a layer (objects already on <paramref name="except"/> stay).</summary>
    static void SetLayer(GameObject o, int layer, int except = -1)
    {
        if (o.Layer != except) o.Layer = layer;
        foreach (var c in o.Children) SetLayer(c, layer, except);
    }
}
