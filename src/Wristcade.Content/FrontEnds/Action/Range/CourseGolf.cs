using System.Numerics;
using Wristcade.Content.Action;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.UI;
using Wristcade.Game;
using Wristcade.Game.Audio;
using Wristcade.Game.Range;
using static Wristcade.Content.Action.Kit;
using static Wristcade.Content.Action.UiKit;

namespace Wristcade.Content.Range;

/// <summary>
/// The simple course-golf view beside the range: a small course 300 yards long in a physics world of
/// its own (fairway and rough tagged "golfGrass", bunkers and a cart path "golfGround", a green with a
/// flag at the end), its ball with landing effects and a trail, a camera that follows the ball into a
/// small picture, and the inset with the line map and the stroke count; <see cref="GolfManager"/> runs it.
/// </summary>
internal static class CourseGolf
{
    public static readonly Vector3 Origin = new(0, 0, -3000);

    public static GolfManager Build(Kit k, UiKit ui, ActionUi view, AudioManager pool, DrivingRange.Assets assets)
    {
        var world = new PhysicsWorld(k.Engine) { Gravity = new Vector3(0, -BallAero.Gravity, 0) };
        var root = k.Obj("CourseGolf", null, Origin);

        // Ground: rough all round, the fairway, a path across it, two bunkers and the green.
        void Plate(string name, string tag, PhysicsSurface surface, Color color, Vector3 at, Vector3 size, float lift)
        {
            var o = k.Part(name, root, Meshes.Box(1), k.Lit(color), at + V(0, -size.Y / 2 + lift, 0), null, size);
            o.Tag = tag;
            o.AddComponent(new BoxCollider { Surface = surface, World = world });
        }
        Plate("Rough", GroundTags.Grass, PhysicsSurface.Rough, C("#3F6E27"), V(0, 0, 150), V(160, 2, 420), 0);
        Plate("Fairway", GroundTags.Grass, PhysicsSurface.Fairway, C("#67A739"), V(0, 0, 140), V(34, 2, 300), 0.01f);
        Plate("Path", GroundTags.Ground, PhysicsSurface.Sand, C("#B8A27A"), V(0, 0, 120), V(34, 2, 4), 0.02f);
        Plate("BunkerLeft", GroundTags.Ground, PhysicsSurface.Sand, C("#E4D3A0"), V(-9, 0, 205), V(8, 2, 10), 0.02f);
        Plate("BunkerRight", GroundTags.Ground, PhysicsSurface.Sand, C("#E4D3A0"), V(10, 0, 262), V(9, 2, 7), 0.02f);
        Plate("Green", GroundTags.Grass, PhysicsSurface.Green, C("#86C957"), V(0, 0, 292), V(26, 2, 22), 0.02f);
        var flag = new ModelBuilder("course-flag");
        flag.Add(k.Cylinder, C("#F4F7FB"), V(0, 1.3f, 296), null, V(0.08f, 2.6f, 0.08f));
        flag.Add(k.Cube, C("#E63946"), V(0.55f, 2.25f, 296), null, V(1f, 0.6f, 0.04f));
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1 : 1, z = i / 2 * 26 + 10;
            flag.Add(k.Cylinder, C("#5B4330"), V(side * (30 + i % 3 * 4), 2.5f, z), null, V(0.8f, 5, 0.8f));
            flag.Add(k.SmallSphere, i % 3 == 0 ? C("#2F5A27") : C("#3A6B2C"), V(side * (30 + i % 3 * 4), 8, z), null, V(9, 8, 9));
        }
        k.Part("Course", root, flag.Build(), k.VertexLit);
        var sky = k.Part("Sky", root, DrivingRange.SkyDome(1500, C("#B4D6F0"), C("#5B97DA")), new Material { Unlit = true, Name = "course-sky" }, V(0, -20, 150));
        // Drawn after the ground and the trees, which hide most of it.
        sky.GetComponent<MeshRenderer>()!.Backdrop = true;

        // The ball: heavier than a real one, so the view's fixed stroke force sends it a sensible way.
        var ballObj = k.Obj("CourseBall", root, V(0, DrivingRange.BallRadius, 0));
        var ball = ballObj.AddComponent(new Rigidbody { Mass = 0.1f, RollsOnSurfaces = true, World = world });
        ballObj.AddComponent(new SphereCollider { Radius = DrivingRange.BallRadius });
        k.Part("Golf-ball", ballObj, Meshes.Sphere(0.2f, 12, 18, "course-ball"), k.Lit(C("#FBFBF8")));
        var effects = ballObj.AddComponent<GolfBall>();
        effects.groundEffect = k.Scene.Find("DustEffect", includeHidden: true);
        effects.grassEffect = k.Scene.Find("GrassEffect", includeHidden: true);
        var thud = ballObj.AddComponent<LandingSound>();
        (thud.Audio, thud.Grass, thud.Ground) = (pool, assets.Sounds.LandGrass, assets.Sounds.LandGround);

        var trailObj = k.Obj("CourseTrail", root);
        var trail = trailObj.AddComponent<BallTrail>();
        trail.Ball = ball;
        trail.Width = 0.3f;

        var camObj = k.Obj("CourseCamera", root, V(0, 3.5f, -9));
        camObj.Transform.LookAt(Origin + V(0, 0.5f, 8));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.FarClip = 2000;
        cam.ClearColor = DrivingRange.Haze;
        cam.FogDensity = 0.002f;
        cam.Depth = -4;
        // The inset is about 200 x 125 pixels on a phone-sized window: twice that is sharp enough.
        cam.TargetTexture = new RenderTexture(416, 260, 24);
        camObj.AddComponent<FollowBall>().Ball = ball;

        var golf = root.AddComponent<GolfManager>();
        golf.ball = ball;
        golf.golfCamera = camObj;
        golf.trailEffect = trailObj;
        Inset(ui, view, golf, cam.TargetTexture);
        return golf;
    }

    static Vector2 V2(float x, float y) => new(x, y);

    /// <summary>The inset: the course picture, the line map with its ball icon, the stroke count and the keys.</summary>
    static void Inset(UiKit ui, ActionUi view, GolfManager golf, RenderTexture picture)
    {
        var size = V2(440, 470);
        var panel = ui.At("CoursePanel", view.Canvas, TopRight, V2(-40, -380), size);
        // On a wide screen the caption takes the lower right: the inset moves up under the buttons.
        Responsive(panel, ResponsiveRect.At(TopRight, V2(-40, -380), size), ResponsiveRect.At(TopRight, V2(-40, -190), size));
        panel.SetSiblingIndex(2);   // over the range's view, under the carousel's screen
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        ui.Image(ui.Fill("Back", panel), null, new Color(0.05f, 0.08f, 0.11f, 0.72f)).CornerRadius = 30;
        ui.Text("Title", panel, TopLeft, V2(22, -12), V2(200, 40), "course.title", 26, Color.FromHex("#FFC83D"), TextAlign.MiddleLeft, bold: true);
        ui.Text("StrokesLabel", panel, TopRight, V2(-80, -12), V2(200, 40), "course.strokes", 22, new Color(1, 1, 1, 0.75f), TextAlign.MiddleRight);
        var score = ui.Text("Score", panel, TopRight, V2(-18, -8), V2(60, 48), null, 40, Color.White, TextAlign.MiddleRight, bold: true, text: "0");
        var shot = ui.At("Picture", panel, Top, V2(0, -58), V2(408, 255));
        var raw = shot.AddComponent<RawImage>();
        raw.Texture = picture;
        raw.RaycastTarget = false;

        // The line map: the way along the course, with the ball riding over it at its height.
        var map = ui.At("LineMap", panel, Bottom, V2(0, 62), V2(380, 26));
        var slider = map.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.Interactable, slider.RaycastTarget) = (0, 1, false, false);
        slider.FillColor = Color.FromHex("#8BE36B");
        slider.Color = new Color(1, 1, 1, 0);
        var rider = ui.At("Rider", panel, BottomLeft, V2(30, 47), V2(0, 0));
        var follower = rider.AddComponent<SliderFollower>();
        (follower.Slider, follower.Width) = (slider, 380);
        var icon = ui.At("LineMapBall", rider, BottomLeft, V2(0, 28.1f), V2(26, 26), new Vector2(0.5f, 0.5f));
        ui.Image(icon, ui.Kit.Art.Dot, Color.White);
        ui.Text("Keys", panel, Bottom, V2(0, 6), V2(420, 34), "course.keys", 21, new Color(1, 1, 1, 0.8f));

        golf.golfUI = group;
        golf.score = score;
        golf.lineMap = slider;
        golf.lineMapBall = icon.GetComponent<RectTransform>();
    }
}
