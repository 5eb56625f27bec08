/*
 * Runs the complete golf front end without a window and checks what a player would meet: readable
 * texts, mode switching, putts that drop, the guide, the pin distance and the aim line.
 * BuiltGolfFrontEnd builds the scene, hides the tips and lets the balls settle, and the tests then
 * drive it through mouse and key input, SetMode or WatchHit. Time moves only when the engine is
 * stepped, so input set by a test takes effect in the next step. Modes are numbered 0 driving, 1
 * putting, 2 training and 3 map, the same as the index into Golf.
 */
using System.Numerics;
using System.Reflection;
using Wristcade.Content;
using Wristcade.Engine.Core;
using Wristcade.Engine.Platform;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.UI;
using Wristcade.Engine.Languages;
using Wristcade.Game.Audio;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Content;
/// <summary>The golf front end as the desktop builds it, started, with the tips out of the way.</summary>
public sealed class BuiltGolfFrontEnd : IDisposable
{
    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public AirGolfInterfaceManager Screen { get; }
    public AirGolfManager[] Golf => Screen.airGolfManagers;

    public BuiltGolfFrontEnd(int width = 540, int height = 960, int seed = 8)
    {
        Engine = new GameEngine(new EngineOptions { Seed = seed, LogSinks = [Log], ScreenWidth = width, ScreenHeight = height });
        // No consent stored: the watch bridge stays shut.
        Engine.Localization.SetLanguage("en");
        SharedContent.OfferGolf(Engine);
        GolfFrontEnd.Build(Engine);
        Engine.Step(1f / 60);
        Screen = Engine.Scene.Find(SceneNames.Manager)!.GetComponent<AirGolfInterfaceManager>()!;
        Screen.startTip!.SetActive(false);
        Screen.openWatchTip!.SetActive(false);
        Screen.privacyTip!.SetActive(false);
        // The balls settle on their tees and lies.
        HeadlessRunner.RunFor(Engine, 1);
    }

    public void Run(float seconds) => HeadlessRunner.RunFor(Engine, seconds);

    /// <summary>
    /// Counts game time, not real time, in steps of a sixtieth of a second. The condition is asked
    /// before each step and once more at the end, so a caller may also use it to track values along
    /// the way, as the putting tests do.
    /// </summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        double end = Engine.Time.Time + seconds;
        while (Engine.Time.Time < end && !done()) Engine.Step(1f / 60);
        return done();
    }

    public void Dispose() { }
}

public sealed class GolfFrontEndTests
{
    [Fact]
    public void NoText_IsUnder14PixelsAt540x960_OnEitherFrontEnd()
    {
        using var golf = new BuiltGolfFrontEnd();
        using var action = new BuiltFrontEnd();
        foreach (var engine in new[] { golf.Engine, action.Engine })
            foreach (var canvas in engine.Scene.FindAll<Canvas>(includeHidden: true))
                foreach (var text in canvas.GameObject.GetComponentsInChildren<UIText>(includeHidden: true))
                {
                    // The size on screen is the font size times the canvas factor times the
                    // vertical scale of each object between text and canvas. A 20 pixel font with
                    // a canvas factor of 0.5 under a parent scaled 1.5 comes to 15 pixels and
                    // passes.
                    float scale = canvas.ScaleFactor;
                    for (var o = text.GameObject; o != null && o != canvas.GameObject; o = o.Parent) scale *= MathF.Abs(o.Transform.LocalScale.Y);
                    Assert.True(text.FontSize * scale >= 14, $"{text.GameObject.Name} ({text.Text}): {text.FontSize * scale:F1} px");
                }
    }

    [Fact]
    public void TheMapFromAbove_DrawsEveryThirdFrame_OnlyInTheMapMode_AndNeverWithoutItsPicture()
    {
        using var s = new BuiltGolfFrontEnd();
        var map = s.Engine.Scene.Find("Map Camera", includeHidden: true)!.GetComponent<Camera>()!;
        var drawn = new List<int>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                s.Engine.Step(1f / 60);
                // Checked on each frame, the ones around a mode change included, where the camera
                // could be on before it has its picture.
                Assert.True(!map.Enabled || map.TargetTexture != null, "drawn with no picture to draw into");
                if (map.Enabled) drawn.Add(s.Engine.Time.FrameCount);
            }
        }
        Frames(10);
        Assert.Empty(drawn);
        s.Screen.SetMode(3);
        Frames(30);
        // Thirty frames at one in three give ten, with one either way for where the count stands
        // when the mode changes.
        Assert.InRange(drawn.Count, 9, 11);
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.Equal(3, p.Second - p.First));
        s.Screen.SetMode(2);
        // Cleared after the mode change, so the check below sees just the frames that follow it.
        drawn.Clear();
        Frames(10);
        Assert.Empty(drawn);
    }

    [Fact]
    public void TheScene_HasFourControllersInModeOrder_WithEveryReference_TheDrivingOneActive_AndOneCourseDrawn()
    {
        using var s = new BuiltGolfFrontEnd();
        Assert.Equal([GolfMode.golfSwing, GolfMode.golfPutter, GolfMode.golfTraining, GolfMode.golfMap], s.Golf.Select(g => g.golfMode));
        Assert.Equal([true, false, false, false], s.Golf.Select(g => g.active));
        Assert.Equal(4, s.Screen.modeCount);
        Assert.Same(s.Screen.guideObj, s.Engine.Scene.Find("Guide", includeHidden: true));
        // Fields that some modes leave empty. Reflection checks the other public reference fields,
        // so a new one must be filled in all four modes or be named here.
        string[] optional = ["balls", "greenLandCollider", "parText", "swing", "putter", "putterHit", "swingHit", "goal"];
        foreach (var g in s.Golf)
        {
            foreach (var f in typeof(AirGolfManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.FieldType.IsValueType && !optional.Contains(f.Name)) Assert.True(f.GetValue(g) != null, $"{g.GameObject.Name}.{f.Name} is empty");
            // Named as optional above, yet each of the four controllers must have it.
            Assert.NotNull(g.swingHit);
            Assert.Equal(GolfState.ready, g.golfState);
            Assert.Equal((540, 960), (g.golfCamera!.TargetTexture!.Width, g.golfCamera.TargetTexture.Height));
            Assert.Same(s.Engine.Scene.Find(SceneNames.Manager)!.GetComponent<AudioManager>(), g.audioManager);
        }
        Assert.Equal(["PAR 2", "PAR 4", "PAR 5"], s.Golf.Skip(1).Select(g => g.parText!.Text));
        // Both sides are sorted, because the set of cameras matters and their order does not.
        Assert.Equal(GolfScene.RigNames.OrderBy(n => n), s.Golf[2].cameras.Select(c => c.GameObject.Name).OrderBy(n => n));
        Assert.NotNull(s.Golf[2].greenLandCollider);
        Assert.Equal([true, false, false, false], s.Golf.Select(g => g.golfCamera!.Enabled));
        Assert.Empty(s.Log.Errors);

        // A swipe to the left brings the putting mode: its view and camera alone.
        s.Engine.Input.MousePosition = new Vector2(400, 500);
        // The press and the release need a step each, or the drag of 100 pixels to the left would
        // never be seen as one.
        s.Engine.Input.SetMouseButton(0, true);
        s.Engine.Step(1f / 60);
        s.Engine.Input.MousePosition = new Vector2(300, 500);
        s.Engine.Input.SetMouseButton(0, false);
        s.Engine.Step(1f / 60);
        // One frame more for the change of mode to reach the views and cameras.
        s.Engine.Step(1f / 60);
        Assert.Equal([false, true, false, false], s.Golf.Select(g => g.active));
        Assert.Equal([false, true, false, false], s.Golf.Select(g => g.golfCamera!.Enabled));
        Assert.True(s.Golf[1].golfImage!.GameObject.ActiveInHierarchy);
        Assert.False(s.Golf[0].golfImage!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, 3.0f)]    // the practice green, cup cut out of it
    [InlineData(1, 6.2f)]
    [InlineData(1, 7.9f)]    // the farthest the putt is sized by the distance, across the slope
    [InlineData(2, 5.0f)]    // the training green, its landing surface switched off near the hole
    [InlineData(2, 5.8f)]    // these two stopped short of the cup once
    [InlineData(2, 6.2f)]
    [InlineData(2, 1.2f)]
    [InlineData(3, 6.2f)]    // the map green
    public void APuttOnTheRealGreen_DropsIntoTheCup_AndIsHoled(int mode, float from)
    {
        using var s = new BuiltGolfFrontEnd();
        s.Screen.SetMode(mode);
        var g = s.Golf[mode];
        var hole = g.winPoint!.Position;
        var tee = g.ball!.Transform.Position;
        // The height is left out so that the direction is level, and the ball is moved along the
        // ground and not up or down the slope.
        var toHole = Vector3.Normalize(new Vector3(hole.X - tee.X, 0, hole.Z - tee.Z));
        // The ball is put the given distance short of the hole on the line from the tee, 0.6 above
        // the hole's height, and then has 1.5 seconds to drop and come to rest.
        g.ball.Transform.Position = hole - toHole * from + new Vector3(0, 0.6f, 0);
        s.Run(1.5f);
        // A hit is played from the ready state; during a flight it would just bring the wait
        // notice.
        g.golfState = GolfState.ready;
        // This is the first counted stroke, so holing it scores 1: against par 2 that is -1, a
        // birdie, and against par 4 it is -3, a double eagle.
        g.WatchHit(mode == 1 ? 40 : 20);
        Assert.Equal(GolfState.fly, g.golfState);
        float lowest = float.MaxValue, nearest = float.MaxValue;
        var near = Vector3.Zero;
        Assert.True(s.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, g.ball.Transform.Position.Y);
            if (Vector3.Distance(g.ball.Transform.Position, hole) < nearest) { nearest = Vector3.Distance(g.ball.Transform.Position, hole); near = g.ball.Transform.Position - hole; }
            return g.golfState == GolfState.win;
        }, 15), $"passes the hole at {near} at the nearest, rests at {g.ball.Transform.Position - hole}");
        // The win state alone could come from passing close by. Dropping below the hole's own
        // height shows that the ball went in.
        Assert.True(lowest < hole.Y, "the ball went down into the cup");
        // A hole in one on the map's par 5 has no name to show.
        if (mode != 3) Assert.Equal(mode == 1 ? "-1\nBIRDIE" : "-3\nDOUBLE EAGLE", g.resultText!.Text);
    }

    [Fact]
    public void OnThePracticeGreen_AShortHoldOfTheTestSwing_MakesAShortPutt()
    {
        using var s = new BuiltGolfFrontEnd();
        s.Screen.SetMode(1);
        var g = s.Golf[1];
        var start = g.ball!.Transform.Position;
        // The right button held down is the test swing. It is struck on release, and a quarter of
        // a second counts as a short hold.
        s.Engine.Input.SetMouseButton(1, true);
        s.Run(0.25f);
        s.Engine.Input.SetMouseButton(1, false);
        s.Engine.Step(1f / 60);
        Assert.Equal(GolfState.fly, g.golfState);
        float farthest = 0;
        // Follows the farthest point and not the resting place, since the ball may roll back down
        // the slope. It ends when the ball is all but still or after ten seconds.
        s.RunUntil(() => { farthest = MathF.Max(farthest, Vector3.Distance(start, g.ball.Transform.Position)); return g.ball.Velocity.Length() < 0.01f; }, 10);
        Assert.InRange(farthest, 2, 8);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void TheCourseMapsInset_LeavesTheLastSwingsPlateClear(int width, int height)
    {
        using var s = new BuiltGolfFrontEnd(width, height);
        s.Screen.SetMode(3);
        s.Run(0.2f);
        Rect At(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        var map = s.Engine.Scene.FindAll<RectTransform>(includeHidden: true).Single(r => r.GameObject.Name == "MapInset" && r.GameObject.ActiveInHierarchy).GameObject;
        var plate = map.Parent!.FindChild("LastSwing")!.FindChild("Plate")!;
        Rect a = At(map), b = At(plate);
        // Two rectangles overlap when they do so on both axes. Edges that just touch are allowed:
        // with one ending at x = 100 and the other starting there, 100 < 100 is false.
        Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"the map {a} covers the last swing {b} at {width}x{height}");
    }

}

/// <summary>The golf front end in play: swings from the tee, the guide, the texts, the driving mode, the pin distance and the aim line.</summary>
public sealed class GolfFrontEndPlayTests
{
    [Theory]
    [InlineData(2, 540, 960)]
    [InlineData(2, 1280, 720)]
    [InlineData(3, 540, 960)]
    public void AFullSwingFromTheTee_StaysInTheStartView_WithTheGroundWhereItLandsAboveTheCard(int mode, int width, int height)
    {
        using var s = new BuiltGolfFrontEnd(width, height);
        s.Screen.SetMode(mode);
        s.Run(0.5f);
        var g = s.Golf[mode];
        var cam = g.golfCamera!;
        var card = s.Engine.Scene.Find("Carousel")!.GetComponent<RectTransform>()!.ScreenRect;
        // The share of the screen's height hidden by the card, if it crosses the middle column,
        // where the ball flies. A card reaching up to 288 of 960 covers 0.3, so the landing must
        // show above -1 + 2 x 0.3 = -0.4. A card off to one side covers nothing.
        float covered = card.X < width / 2f && card.XMax > width / 2f ? card.YMax / height : 0;
        // Where a point shows on the view's height, -1 (bottom) to 1 (top).
        float Row(Vector3 p)
        {
            var local = cam.Transform.InverseTransformPoint(p);
            // The height is divided by half the view's height at that depth; PI / 360 turns the
            // full angle in degrees into half of it in radians. With a 60 degree view, a point 10
            // ahead and 2.89 up gives about 0.5.
            return local.Y / (local.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360));
        }
        g.WatchHit(245);
        int frames = 0;
        // Ends when the start camera hands over, when the flight is over, or after ten seconds.
        for (int f = 0; f < 600 && g.golfState == GolfState.fly && g.GetCamera("vcamStart")!.GameObject.ActiveSelf; f++)
        {
            s.Engine.Step(1f / 60);
            // The camera eases after its aim: judge it once it has followed the launch.
            if (f < 30 || g.ball!.Velocity.Y < -5) continue;
            frames++;
            Assert.InRange(Row(g.ball.Transform.Position), -1f, 0.9f);
            Assert.True(Row(g.calculateDropPoint) > -1 + 2 * covered, $"frame {f}: the landing is under the card");
        }
        // Without this count the test would pass even if the start view ended at once and no frame
        // was judged.
        Assert.True(frames > 60, "the start view was not shown for the climb");
    }

    public static TheoryData<string> GuideClosers => new() { "its cross", "a click beside the card", "Esc", "Let's play" };

    [Theory, MemberData(nameof(GuideClosers))]
    public void TheGuide_OpensFromTheHelpButton_AndCloses(string how)
    {
        using var s = new BuiltGolfFrontEnd();
        var input = s.Engine.Input;
        Button Named(string name) => s.Engine.Scene.FindAll<Button>(includeHidden: true).Single(b => b.GameObject.Name == name);
        void ClickOn(string button)
        {
            // The click goes to the button's place on the screen, as a player's would, so
            // something lying over the button could catch it.
            input.Click(0, Named(button).GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            s.Engine.Step(1f / 60);
        }
        ClickOn("Help");
        Assert.True(s.Screen.guideObj!.ActiveSelf);
        s.Engine.Step(1f / 60);
        switch (how)
        {
            case "its cross": ClickOn("GuideClose"); break;
            case "Let's play": ClickOn("Ok"); break;
            // A point in the screen's corner, outside the guide's card.
            case "a click beside the card": input.Click(0, new Vector2(12, 12)); s.Engine.Step(1f / 60); break;
            default: input.TapKey(Key.Escape); s.Engine.Step(1f / 60); break;
        }
        s.Run(0.1f);
        Assert.False(s.Screen.guideObj.ActiveSelf);
        Assert.Equal([true, false, false, false], s.Golf.Select(g => g.active));   // the click reached nothing below
    }

    [Fact]
    public void EveryGolfText_HasEnglishAndChinese()
    {
        var terms = Wristcade.Content.Golf.GolfTexts.Terms;
        // The two languages must also differ, which catches an English text copied over as the
        // Chinese one.
        Assert.All(terms, t => Assert.True(t.en.Length > 0 && t.zh.Length > 0 && t.zh != t.en, t.term));
        Assert.Contains(terms, t => t.term == "golf.wait");
        Assert.Equal(terms.Length, terms.Select(t => t.term).Distinct().Count());
    }

    [Fact]
    public void EveryLocalisedTextOfTheBuiltFrontEnd_HasBothLanguages()
    {
        using var s = new BuiltGolfFrontEnd();
        s.Run(2);   // the courses and dioramas built after ready are in by then
        var table = s.Engine.Localization.Table;
        var terms = s.Engine.Scene.FindAll<Localize>(includeHidden: true).Select(l => l.Term).Where(t => t.Length > 0).Distinct().ToList();
        // A known term shows that the search found the texts; an empty list would pass the loop
        // below unnoticed.
        Assert.Contains("shots.button", terms);
        foreach (var t in terms)
            Assert.True(table.TryGet(t, "en", out _) && table.TryGet(t, "zh", out _), $"term {t}");
    }

    [Fact]
    public void TheDrivingMode_AfterAMiddleClick_ShowsItsOwnView_WithTheNewBallOnTheMatInSight()
    {
        using var s = new BuiltGolfFrontEnd();
        var g = s.Golf[0];
        g.WatchHit(200);
        s.Run(3);
        // The middle button brings a new ball while the view still follows the last drive.
        s.Engine.Input.SetMouseButton(2, true);
        s.Engine.Step(1f / 60);
        s.Engine.Input.SetMouseButton(2, false);
        s.Run(3);
        Assert.Equal([RigDriving], g.cameras.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        var cam = g.golfCamera!;
        var local = cam.Transform.InverseTransformPoint(g.ball!.Transform.Position);
        Assert.True(local.Z > 0 && local.Z < 30, $"the ball on the mat is {local} from the camera");
        // Sideways offset over depth: 0.5 is about 27 degrees to either side of the camera's axis.
        Assert.InRange(MathF.Abs(local.X / local.Z), 0, 0.5f);
    }

    [Fact]
    public void OnTheRealHoles_ThePinDistanceShows_AndASwingInFlight_BringsTheWaitNotice()
    {
        using var s = new BuiltGolfFrontEnd();
        foreach (int mode in new[] { 2, 3 })
        {
            s.Screen.SetMode(mode);
            var g = s.Golf[mode];
            s.Run(0.2f);
            Assert.Equal(g.PinYards + " YDS", g.pinText!.Text);
            // The bounds follow each hole's par: 360 to 385 yards for the par 4, 490 to 525 for
            // the par 5.
            Assert.InRange(g.PinYards, mode == 2 ? 360 : 490, mode == 2 ? 385 : 525);
            g.WatchHit(150);
            s.Run(0.5f);
            // The second hit comes while the first ball is in the air, so it must not count: the
            // score stays at 1 and the notice shows, then goes away by itself.
            g.WatchHit(150);
            Assert.True(g.waitNotice!.ActiveInHierarchy);
            Assert.Equal("1", g.scoreText!.Text);
            s.Run(1.2f);
            Assert.False(g.waitNotice.ActiveSelf);
        }
    }

    [Fact]
    public void TheAimLine_LiesOnTheGroundInPieces_FromTheBallAsFarAsTheHole_UpThePuttingGreensSlope()
    {
        using var s = new BuiltGolfFrontEnd();
        s.Screen.SetMode(1);
        s.Run(0.2f);
        var g = s.Golf[1];
        var drawn = g.line!.GameObject.GetComponent<Wristcade.Content.Golf.GroundLine>()!;
        Assert.False(g.line.Enabled);                          // the pieces draw it
        var pieces = drawn.Pieces;
        // Compared without height, because the pieces are laid on the ground while the line they
        // replace need not be.
        Assert.Equal(Horizontal(g.line.StartPoint), Horizontal(pieces[0].StartPoint));
        Assert.Equal(Horizontal(g.line.EndPoint), Horizontal(pieces[^1].EndPoint));
        float rise = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i].EndPoint;
            // The end of each piece sits at the ground's height there plus a fixed lift, to three
            // decimals.
            Assert.Equal(drawn.Height!(new Vector2(p.X, p.Z)) + drawn.Lift, p.Y, 3);
            if (i > 0) Assert.Equal(pieces[i - 1].EndPoint, pieces[i].StartPoint);
            rise = MathF.Max(rise, MathF.Abs(p.Y - pieces[0].StartPoint.Y));
        }
        // On level ground the height checks above would prove little, so the line has to rise or
        // fall by more than 0.05 somewhere.
        Assert.True(rise > 0.05f, "the green rises or falls along the line");
    }

    static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);
}
