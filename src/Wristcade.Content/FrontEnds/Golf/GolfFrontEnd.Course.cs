using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Golf;
using Wristcade.Content.Procedural;
using Wristcade.Content.Sound;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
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

        var (body, sight) = TeeBall(k, root, s, course);
        var (light, line) = MarkerAndAimLine(k, root, s, course, marker);
        var fx = HitEffect(k, root);
        var (targets, rigs, camera) = Cameras(k, root, s, course, layer);
        sight.Camera = camera;
        var g = Controller(root, s, course, view, sounds, body, light, line, fx, targets, rigs, camera);

        var sw = root.AddComponent<GolfViewSwitch>();
        (sw.Controller, sw.View, sw.Cameras, sw.Ground) = (g, view.Root, [camera], course.Land);
        if (view.Map is { } mapImage) sw.Slow = MapCameras(k, root, hole, layer, light, line, mapImage);
        SetLayer(root, layer, except: MapOverlayLayer);
        // What moves by itself (the ball and what follows it, the fluttering flag) is drawn over the map's still hole.
        foreach (var moves in new[] { body.GameObject, light, line.GameObject, fx, course.Flag.FindChild("Cloth")! })
            SetLayer(moves, MovingLayer(layer), except: MapOverlayLayer);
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

    /// <summary>Puts an object and everything below it on a layer (objects already on <paramref name="except"/> stay).</summary>
    static void SetLayer(GameObject o, int layer, int except = -1)
    {
        if (o.Layer != except) o.Layer = layer;
        foreach (var c in o.Children) SetLayer(c, layer, except);
    }
}
