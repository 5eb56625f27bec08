/*
 * Builds a small golf course in a second physics world beside the front end and checks the view's
 * strokes, stored score, fading panel, line map and landing effects on it. The nested Course class
 * does the building and keeps handles to the objects the tests look at. Tests drive it through
 * input and whole frames, or call the view directly; stepping World alone shows what one 0.02 s
 * physics step does. The score lives in the prefs file, so a restart is played by shutting one
 * Course down and building another on the same path.
 */
using System.Numerics;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;
using Wristcade.Game.Range;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Range;

public class CourseGolfTests
{
    /// <summary>The course-golf view in its own physics world beside the action front end.</summary>
    sealed class Course : IDisposable
    {
        public readonly ManagerScene S;
        /// <summary>
        /// Build fills these fields from within the constructor, so they are set before a test can
        /// reach them.
        /// </summary>
        public GolfManager View = null!;
        public Rigidbody Ball = null!;
        public GameObject Camera = null!, Trail = null!, Grass = null!, Dust = null!;
        public Slider Map = null!;
        public RectTransform Icon = null!;
        public UIText Score = null!;
        public PhysicsWorld World = null!;

        public Course(string? prefs = null, bool golf = true)
        {
            S = new ManagerScene(new ManagerScene.Options { PrefsPath = prefs });
            // All objects are made and wired inside the load scope, which closes before the first
            // frame runs. Golf mode is switched on only after that frame, and gets a frame of its
            // own.
            using (S.Engine.Scene.BeginLoad()) Build();
            S.Step();
            if (golf) { S.Screen.ReactModeUI("airGolf", true); S.Step(); }
        }

        void Build()
        {
            var scene = S.Engine.Scene;
            // The ground and the ball name this world explicitly; they can only meet if both are
            // in the same one.
            World = new PhysicsWorld(S.Engine) { Gravity = new Vector3(0, -BallAero.Gravity, 0) };
            var root = scene.CreateObject("Course");
            // The course stands 500 units to the side, so local and world positions differ: a
            // landing at local x 0 is at world x -500.
            root.Transform.LocalPosition = new Vector3(-500, 0, 0);
            foreach (var (name, tag, z0, z1) in new[] { ("Fairway", GroundTags.Grass, -10f, 150f), ("Path", GroundTags.Ground, 150f, 320f) })
            {
                var g = scene.CreateObject(name, root);
                g.Tag = tag;
                // Each strip is a box one unit thick centred at -0.5, so its top lies at height 0.
                // The grass from -10 to 150 is centred at z 70 with length 160, and the path from
                // 150 to 320 at z 235 with length 170.
                g.Transform.LocalPosition = new Vector3(0, -0.5f, (z0 + z1) / 2);
                g.AddComponent(new BoxCollider { Size = new Vector3(60, 1, z1 - z0), Surface = PhysicsSurface.Fairway, World = World });
            }
            var ball = scene.CreateObject("CourseBall", root);
            // The height equals the ball's radius, so it starts out just touching the ground.
            ball.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            Ball = ball.AddComponent(new Rigidbody { Mass = 0.1f, RollsOnSurfaces = true, World = World });
            ball.AddComponent(new SphereCollider { Radius = 0.2f });
            var golfBall = ball.AddComponent<GolfBall>();
            // The effects are inactive templates: the pool makes copies of them, and the tests
            // count those copies.
            Grass = scene.CreateObject("GrassFx"); Grass.SetActive(false);
            Dust = scene.CreateObject("DustFx"); Dust.SetActive(false);
            golfBall.grassEffect = Grass;
            golfBall.groundEffect = Dust;

            Camera = scene.CreateObject("CourseCamera", root);
            Camera.Transform.LocalPosition = new Vector3(0, 6, -12);
            Trail = scene.CreateObject("Trail", ball);
            var canvas = scene.CreateObject("CourseCanvas");
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Panel", canvas);
            var group = panel.AddComponent<CanvasGroup>();
            Score = scene.CreateObject("Score", panel).AddComponent<UIText>();
            Map = scene.CreateObject("LineMap", panel).AddComponent<Slider>();
            Icon = scene.CreateObject("LineMapBall", panel).AddComponent<RectTransform>();
            // The line map may move the icon only up and down, so the 12 set here must still be
            // there afterwards.
            Icon.AnchoredPosition = new Vector2(12, 0);

            View = root.AddComponent<GolfManager>();
            (View.golfUI, View.ball, View.golfCamera, View.score, View.trailEffect, View.lineMap, View.lineMapBall) =
                (group, Ball, Camera, Score, Trail, Map, Icon);
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// The prefs file gets a folder of its own, which the tests can delete whole.
    /// </summary>
    static string TempPrefs() => Path.Combine(Path.GetTempPath(), $"wc-course-{Guid.NewGuid():N}", "prefs.json");

    [Fact]
    public void ThreeStrokes_SurviveARestart_AndAResetStoresZero()
    {
        var prefs = TempPrefs();
        try
        {
            using (var c = new Course(prefs))
            {
                for (int i = 0; i < 3; i++)
                {
                    c.S.Engine.Input.TapKey(Key.Space);
                    c.S.Step();
                    c.S.Run(9);                      // the ball lands and settles before the next stroke
                }
                Assert.Equal("3", c.Score.Text);
                // The engine is shut down before the second Course opens the same file, so the
                // score has to come from disk.
                c.S.Engine.Shutdown();
            }
            using (var again = new Course(prefs))
            {
                Assert.Equal("3", again.Score.Text);
                // The middle button resets the score, its stored value and the ball's position.
                again.S.Engine.Input.SetMouseButton(2, true);
                again.S.Step();
                Assert.Equal("0", again.Score.Text);
                // The default of -1 tells a stored zero from a key that is missing.
                Assert.Equal(0, again.S.Engine.Prefs.GetInt("golfScore", -1));
                Assert.Equal(again.View.ballPoint, again.Ball.Transform.LocalPosition);
            }
        }
        finally { Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true); }
    }

    [Theory]
    [InlineData("{\"MT\":\"tovark\",\"airType\":\"golfScore\",\"shotCount\":999}")]
    [InlineData("{\"MT\":\"sync\",\"airType\":\"golfScore\",\"shotCount\":999}")]
    [InlineData("{\"MT\":\"changeAir\",\"airType\":\"golfScore\",\"shotCount\":-5}")]
    public void StoredScore_SurvivesAWatchNamingIt(string text)
    {
        var prefs = TempPrefs();
        try
        {
            using (var c = new Course(prefs))
            {
                c.S.Engine.Input.TapKey(Key.Space);
                c.S.Step();
                c.S.Run(6);
                // The message names the score's prefs key as if it were a game and brings its own
                // count. The one stroke played must stay stored, not 999 or -5.
                c.S.Watch(text);
                Assert.Equal(1, c.S.Engine.Prefs.GetInt("golfScore", -1));
                c.S.Engine.Shutdown();
            }
            using var again = new Course(prefs);
            Assert.Equal("1", again.Score.Text);
        }
        finally { Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true); }
    }

    [Fact]
    public void HoldingThePointer_HidesTheView_LettingGoBringsItBack()
    {
        using var c = new Course();
        // The panel gets half a second to fade in fully before the pointer goes down.
        c.S.Run(0.5f);
        Assert.Equal(1, c.View.golfUI!.Alpha, 3);
        Assert.True(c.Camera.ActiveSelf && c.Trail.ActiveSelf);
        c.S.Engine.Input.SetMouseButton(0, true);
        c.S.Step();
        Assert.False(c.Camera.ActiveSelf);
        Assert.False(c.Trail.ActiveSelf);
        c.S.Run(0.5f);
        // Halfway through the fade the exact value depends on its curve, so the range is wide: it
        // only has to be neither full nor gone.
        Assert.InRange(c.View.golfUI.Alpha, 0.05f, 0.9f);   // fading out over 1 s
        c.S.Run(0.6f);
        Assert.True(c.View.golfUI.Alpha < 0.03f);
        c.S.Engine.Input.SetMouseButton(0, false);
        c.S.Run(0.3f);
        Assert.True(c.View.golfUI.Alpha > 0.85f);             // back in, four times as fast
        Assert.True(c.Camera.ActiveSelf && c.Trail.ActiveSelf);
    }

    [Fact]
    public void Panel_ComesToRestAtItsTarget_WithoutANewFadeEveryFrameForEver()
    {
        using var c = new Course();
        c.S.Run(3);
        // The comparison is exact, without a tolerance: a fade that only creeps towards 1 would
        // fail here, and the tween count below would show one that keeps being restarted.
        Assert.Equal(1f, c.View.golfUI!.Alpha);
        c.S.Step();
        Assert.Equal(0, c.S.Engine.Tweens.Count);
    }

    [Fact]
    public void AnotherGame_HidesTheView_AndPutsTheCameraBack()
    {
        using var c = new Course();
        // The camera is moved away first; otherwise its return to the start point could not be
        // seen.
        c.Camera.Transform.LocalPosition = new Vector3(3, 9, 40);   // moved by whatever follows the ball
        c.S.Screen.ReactModeUI("airWhip", true);
        c.S.Step();
        Assert.False(c.Camera.ActiveSelf);
        Assert.Equal(c.View.cameraStartPoint, c.Camera.Transform.LocalPosition);
        c.S.Engine.Input.TapKey(Key.Space);
        c.S.Step();
        Assert.Equal("0", c.Score.Text);                            // no strokes while it is down
    }

    [Theory]
    [InlineData(150, 0, 0.5f, 28.1f)]
    [InlineData(30, 10, 0.1f, 78.1f)]
    [InlineData(300, 20, 1f, 128.1f)]
    [InlineData(60, 35, 0.2f, 128.1f)]
    [InlineData(0, -3, 0f, 28.1f)]
    public void LineMap_ShowsTheWayAlongTheCourseAndTheHeight(float z, float up, float map, float iconY)
    {
        using var c = new Course();
        c.Ball.Transform.LocalPosition = c.View.ballPoint + new Vector3(0, up, z);
        // The map is the way along the course divided by 300, so 150 gives 0.5. The icon starts at
        // 28.1 and rises 5 per unit of height up to 128.1: a height of 10 gives 78.1, 35 stops at
        // 128.1 and -3 stays at 28.1.
        c.View.UpdateLineMapUI();
        Assert.Equal(map, c.Map.Value, 4);
        Assert.Equal(new Vector2(12, iconY), c.Icon.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.61f, false)]
    public void Stroke_CountsOnTheGround_AndIsIgnoredInTheAir(float height, bool counts)
    {
        using var c = new Course();
        c.World.Enabled = false;                    // hold the ball where it is put
        c.Ball.Transform.LocalPosition = c.View.ballPoint + new Vector3(0, height, 0);
        // A height of 0.6 above the start point still counts as on the ground, 0.61 does not. The
        // ignored stroke must leave both the score and the ball's speed alone.
        c.View.Hit(10, true);
        Assert.Equal(counts ? "1" : "0", c.Score.Text);
        // The force of the stroke acts only in a physics step, so the world is switched on again
        // for exactly one.
        c.World.Enabled = true;
        c.World.Step(0.02f);
        Assert.Equal(counts ? 20 : 0, c.Ball.Velocity.Z, 0.2f);   // 10 × 10 / 0.1 × 0.02 s
    }

    [Fact]
    public void Drive_IsAPlainForceAlongZAndUp_APuttAlongZOnly()
    {
        using var c = new Course();
        c.View.Hit(10, false);
        c.World.Step(0.02f);
        // 10 × 10 for one 0.02 s step on a 0.1 mass: 20 units/s.
        Assert.Equal(20, c.Ball.Velocity.Z, 0.2f);
        // Gravity pulls during the same step, so the upward speed may end a little below the 20
        // along the course.
        Assert.InRange(c.Ball.Velocity.Y, 19, 20.1f);
        // The ball needs time to come down and settle, as a stroke in the air would be ignored.
        c.S.Run(12);
        c.View.Hit(10, true);
        float y = c.Ball.Transform.LocalPosition.Y;
        c.World.Step(0.02f);
        Assert.Equal(20, c.Ball.Velocity.Z, 0.2f);
        Assert.InRange(c.Ball.Velocity.Y, -0.3f, 0.3f);
        Assert.Equal(y, c.Ball.Transform.LocalPosition.Y, 1);
    }

    [Theory]
    [InlineData(GroundTags.Grass, -1.9f, null)]
    [InlineData(GroundTags.Grass, -2f, "GrassFx")]
    [InlineData(GroundTags.Ground, -6f, "DustFx")]
    [InlineData("Untagged", -6f, null)]
    public void LandingEffect_ByTagAndFall_AtTheTouchedPoint_ForFiveSeconds(string tag, float fall, string? effect)
    {
        using var c = new Course();
        // With the world off, neither gravity nor contact changes the speed set here, so the frame
        // reads exactly the given fall.
        c.World.Enabled = false;
        c.Ball.Velocity = new Vector3(0, fall, 3);
        c.S.Step();                                 // the frame reads the ball's velocity
        var golfBall = c.Ball.GetComponent<GolfBall>()!;
        // The landing is reported directly, which leaves tag, point and speed under the test's
        // control. A fall of 2 is enough for an effect and 1.9 is not, and the tag picks which
        // one.
        golfBall.Landed(tag, new Vector3(1, 2, 3));
        var spawned = new[] { c.Grass, c.Dust }.Select(t => (t.Name, n: c.S.Engine.Pool.MadeCount(t))).Where(x => x.n > 0).ToList();
        if (effect == null) { Assert.Empty(spawned); return; }
        Assert.Equal((effect, 1), Assert.Single(spawned));
        // The template of the same name is inactive and hidden objects are not asked for, so this
        // finds the copy.
        var fx = c.S.Engine.Scene.Find(effect)!;
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.Position);
        // The two runs end at 4.9 s and 5.1 s, on either side of the five seconds the effect
        // lasts.
        c.S.Run(4.9f);
        Assert.True(fx.ActiveSelf);
        c.S.Run(0.2f);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void RealLanding_OnTheTaggedGround_MakesItsEffectWhereTheBallMeetsIt()
    {
        using var c = new Course();
        // The ball is dropped from 8 units with no sideways speed, so it meets the ground at the
        // same z of 100, well short of the path at 150.
        c.Ball.Transform.LocalPosition = new Vector3(0, 8, 100);   // above the grass part of the course
        c.S.Run(2);
        // The first landing and the first bounce back are both hard enough.
        Assert.InRange(c.S.Engine.Pool.MadeCount(c.Grass), 1, 2);
        var fx = c.S.Engine.Scene.Find("GrassFx")!;
        // The point is in world coordinates: the course's offset of -500, the ground's top at 0
        // and the z of the drop.
        Assert.Equal(new Vector3(-500, 0, 100), fx.Transform.Position, new Vec(0.05f));
        Assert.Equal(0, c.S.Engine.Pool.MadeCount(c.Dust));
    }

    /// <summary>
    /// Treats two points as equal when they lie within the tolerance of each other. Such points can
    /// differ in every coordinate, so the hash is one constant; a hash of the coordinates would
    /// tell equal points apart.
    /// </summary>
    sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
