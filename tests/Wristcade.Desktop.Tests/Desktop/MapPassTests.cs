/*
 * Runs the real golf front end without a window and checks that its split into a still picture and
 * a moving overlay holds. Build sets up the screen, Run steps the engine, and Of gathers what is
 * shown and takes a camera's PassSignature. A test then plays many frames: the still camera's
 * signature must not change while the overlay's does, until something that should renew the still
 * picture happens. Both cameras of a pair draw to the same target.
 */
using Wristcade.Content;
using Wristcade.Desktop.Rendering;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;
using Wristcade.Game.Tests.Fixtures;
using Camera = Wristcade.Engine.Rendering.Camera;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>
/// The golf front end's pictures drawn in two passes, on the real scene: the course map's hole and the
/// carousel's dioramas drawn once, what moves drawn over them.
/// </summary>
public sealed class MapPassTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine and the two lists are
    /// not shared between tests.
    /// </summary>
    readonly GameEngine _e = new(new EngineOptions { Seed = 8, LogSinks = [new MemoryLogSink()], ScreenWidth = 540, ScreenHeight = 960 });
    readonly List<MeshRenderer> _opaque = new();
    readonly List<LineRenderer> _lines = new();

    // What the renderer walks: every shown, enabled mesh and line.
    void Collect()
    {
        _opaque.Clear(); _lines.Clear();
        void Walk(GameObject o)
        {
            // A hidden object ends the walk here, so its children are left out with it.
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer { Enabled: true, Mesh: not null, Material: not null } r) _opaque.Add(r);
                else if (c is LineRenderer { Enabled: true } l) _lines.Add(l);
            }
            foreach (var k in o.Children) Walk(k);
        }
        foreach (var o in _e.Scene.Roots) Walk(o);
    }

    /// <summary>
    /// The lists are gathered anew on each call, since stepping the engine can show, hide or add
    /// objects. The predicate calls no shader clock-driven, so the time passed in does not change
    /// the signature by itself.
    /// </summary>
    ulong Of(Camera cam)
    {
        Collect();
        var rt = cam.TargetTexture!;
        return PassSignature.Of(PassSignature.Start, cam, rt.Width, rt.Height, null, _opaque, _lines, _ => false, _e.Time.Time, false, _e.Time.FrameCount);
    }

    /// <summary>
    /// Steps are a fixed 1/60 s, so 90 frames are 1.5 s of play however fast the test runs.
    /// </summary>
    void Run(int frames) { for (int i = 0; i < frames; i++) _e.Step(1f / 60); }

    AirGolfInterfaceManager Build()
    {
        _e.Localization.SetLanguage("en");
        SharedContent.OfferGolf(_e);
        GolfFrontEnd.Build(_e);
        var screen = _e.Scene.Find(SceneNames.Manager)!.GetComponent<AirGolfInterfaceManager>()!;
        Run(1);
        foreach (var tip in new[] { screen.startTip, screen.openWatchTip, screen.privacyTip }) tip!.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Hidden objects are searched too, so a camera is found even while its object is switched off.
    /// </summary>
    Camera Named(string name) => _e.Scene.Find(name, includeHidden: true)!.GetComponent<Camera>()!;

    [Fact]
    public void TheDioramas_AreTheSameWhileTheirLoopsRun_AndOnlyWhatTheLoopsMoveIsDrawnOverThem_UntilTheCarouselTurns()
    {
        var screen = Build();
        var still = Named("Carousel Camera");
        var over = Named("Carousel Moving Camera");
        foreach (int mode in new[] { 0, 3 })
        {
            screen.SetMode(mode);
            Run(90);
            Assert.Same(still.TargetTexture, over.TargetTexture);
            ulong picture = Of(still);
            // A set keeps distinct signatures only, so its count tells how many different pictures
            // the overlay had. More than 30 in 120 frames leaves room for loops that rest or
            // repeat.
            var moved = new HashSet<ulong>();
            for (int f = 0; f < 120; f++)
            {
                Run(1);
                Assert.True(picture == Of(still), $"mode {mode}, frame {f}: the still picture changed");
                moved.Add(Of(over));
            }
            Assert.True(moved.Count > 30, $"mode {mode}: what moves changed in {moved.Count} of 120 frames");
        }
        ulong before = Of(still);
        // Shifting the camera stands in for the carousel's turn. It shows that the steady
        // signature above was not simply blind to the view.
        still.Transform.Position += new System.Numerics.Vector3(0.5f, 0, 0);
        Assert.NotEqual(before, Of(still));
    }

    [Fact]
    public void WhileTheBallFlies_TheHoleIsTheSame_AndOnlyWhatIsDrawnOverItChanges_UntilTheWindowsSizeDoes()
    {
        var screen = Build();
        screen.SetMode(3);
        Run(60);
        var hole = Named("Map Camera");
        var over = Named("Map Overlay Camera");
        Assert.Same(hole.TargetTexture, over.TargetTexture);
        // The overlay must not clear the shared target, or it would wipe the hole drawn there
        // before it.
        Assert.True(hole.ClearsTarget && !over.ClearsTarget, "the cameras over the hole keep its picture");

        // The same index as the mode set above, so the hit goes to the golf game on screen.
        var golf = screen.airGolfManagers[3];
        // The flag flutters on: over the hole, not in it.
        ulong still = Of(hole);
        Run(20);
        Assert.Equal(still, Of(hole));

        golf.WatchHit(232);
        var overs = new HashSet<ulong>();
        int flying = 0;
        // Ends when the game is ready again, or after 240 frames, which is 4 s. Frames outside the
        // flight are stepped but not compared.
        for (int f = 0; f < 240 && golf.golfState != AirGolfManager.GolfState.ready; f++)
        {
            Run(1);
            if (golf.golfState != AirGolfManager.GolfState.fly) continue;
            flying++;
            Assert.Equal(still, Of(hole));
            overs.Add(Of(over));
        }
        // Without this floor, a hit that never took off would pass, as the checks inside the loop
        // would not have run.
        Assert.True(flying > 60, $"the ball flew {flying} frames");
        Assert.True(overs.Count > flying / 2, $"the ball's dot moved in {overs.Count} of {flying} frames");

        // A new window size makes the map a new picture, so the hole is drawn again.
        var before = hole.TargetTexture!;
        // The old target is kept in a variable first, because the camera holds another one after
        // the resize. The few frames that follow give the screen time to replace it and release
        // the old one.
        _e.Screen.SetSize(1920, 1080);
        Run(3);
        Assert.True(before.IsReleased, $"{before.Width}x{before.Height} kept, now {hole.TargetTexture!.Width}x{hole.TargetTexture.Height}");
        Assert.NotEqual(still, Of(hole));
    }
}
