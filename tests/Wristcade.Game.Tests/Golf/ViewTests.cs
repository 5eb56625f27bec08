/*
 * Checks which camera rig a golf controller shows, where it places its rigs, and how its render
 * texture follows the screen size. A rig counts as shown while its game object is active, so tests
 * set a starting view by switching objects and compare ShownRigs after stepping. View changes made
 * by the controller happen within frames, and a start view takes two: placed in one, shown in the
 * next. The "GolfGamera set as" log lines tell of changes that the final view alone would not
 * reveal.
 */
using System.Numerics;
using Wristcade.Engine.UI;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Golf;

public class ViewTests
{
    const int Swing = 0, Putter = 1, Training = 2;

    /// <summary>
    /// Switches the rigs directly, without asking the controller for a view. A name that matches no
    /// rig hides them all.
    /// </summary>
    static void Show(GolfScene s, int mode, string rig)
    {
        foreach (var r in s.Golf[mode].cameras) r.GameObject.SetActive(r.GameObject.Name == rig);
    }

    [Theory]
    [InlineData(10f, 0f, 2f, 3f, 5f, 15f, 3f, -2f)]   // ball east of the hole: side points south
    [InlineData(0f, 10f, 2f, 3f, 5f, 2f, 3f, 15f)]    // ball north of the hole
    [InlineData(0f, 0f, 2f, 3f, 5f, 0f, 3f, 0f)]      // above the hole: no level direction, only the height
    public void AStartRig_IsPlacedBehindTheBall_AwayFromTheHole(float bx, float bz, float ox, float oy, float oz, float x, float y, float z)
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        g.winPoint!.Position = Vector3.Zero;
        g.ball!.Transform.Position = new Vector3(bx, 0, bz);
        var rig = g.GetCamera(RigStart)!;
        // The offset is (side, up, back), with back running from the hole through the ball. For
        // the ball at (10, 0, 0), back is +x and side is -z, so (2, 3, 5) gives x = 10 + 5, y = 3,
        // z = -2.
        g.SetRoundGolfCamera(rig, new Vector3(ox, oy, oz));
        Assert.Equal(new Vector3(x, y, z), rig.Position);
        g.SetRoundGolfCameraGreen(rig, new Vector3(ox, oy, oz));
        Assert.Equal(new Vector3(x, y, z), rig.Position);
    }

    [Fact]
    public void TheEndRig_IsPlacedAroundThePredictedLandingPoint()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        g.winPoint!.Position = Vector3.Zero;
        // The landing point takes the ball's place in the sum. It lies 20 toward -z from the hole,
        // so back is -z and side is -x: x = -4, y = 6, z = -20 - 10 = -30.
        g.calculateDropPoint = new Vector3(0, 0, -20);
        var rig = g.GetCamera(RigEnd)!;
        g.SetRoundGolfCameraDrop(rig, new Vector3(4, 6, 10));
        Assert.Equal(new Vector3(-4, 6, -30), rig.Position);
    }

    [Fact]
    public void GetCamera_FindsARigByName_ElseTheFirstRig()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        Assert.Equal(RigEnd, g.GetCamera(RigEnd)!.GameObject.Name);
        // An unknown name gives a rig rather than null, so a misspelt name shows up as the wrong
        // view and not as an exception.
        Assert.Same(g.cameras[0], g.GetCamera("no such rig"));
    }

    [Fact]
    public void AfterAStop_TheExStartRigIsPlacedAndShownAFrameLater_AndThePlainOneHiddenInTheSameStep()
    {
        using var s = new GolfScene();
        var g = s.Golf[Training];
        // The start view alternates between two rigs, so the one shown now decides that the next
        // stop brings RigStartEx.
        Show(s, Training, RigStart);
        g.golfState = GolfState.fly;
        g.stopTimer = g.stopTimeMax;   // the next slow frame stops the ball
        s.Step();
        Assert.Equal(GolfState.ready, g.golfState);
        Assert.Equal([RigStart], s.ShownRigs(Training));   // placed, not yet shown
        var ex = g.GetCamera(RigStartEx)!;
        var placed = ex.Position;
        // The hole lies ahead on +z, so 6 back from it is -6 in z, with 2 up and nothing to the
        // side.
        Assert.Equal(g.ball!.Transform.Position + new Vector3(0, 2, -6), placed);
        s.Step();
        Assert.Equal([RigStartEx], s.ShownRigs(Training));
        Assert.Contains("GolfGamera set as vcamStartEx", s.Log.Lines);

        // The next stop goes back to the plain rig.
        g.golfState = GolfState.fly;
        // The first step must stop the ball and place the rig, the second shows it. No timer is
        // set again here; the fly state is enough.
        s.Step();
        s.Step();
        Assert.Equal([RigStart], s.ShownRigs(Training));
    }

    [Fact]
    public void TheGreenAndEndViews_NeverReplaceEachOther_AndARequestForTheShownRigChangesNothing()
    {
        using var s = new GolfScene(new() { HoleDistance = 150 });
        s.Activate(Training);
        var g = s.Golf[Training];
        Show(s, Training, RigGreen);
        // With another view showing, a swing this far past the hole brings the end rig; here the
        // green rig must hold its place.
        g.WatchHit(230);                 // flies past the hole: would ask for the end view
        s.RunUntil(() => g.golfState == GolfState.ready, 20);
        // The whole flight's log is searched, because a view that came and went would be missed by
        // looking at the rigs at the end.
        Assert.DoesNotContain(s.Log.Lines, l => l == "GolfGamera set as vcamEnd");
        Assert.DoesNotContain(s.Log.Lines, l => l == "GolfGamera set as vcamGreen");
    }

    [Fact]
    public void TheDrivingRig_ShowsAtOnce_HidingAllOthers_AndStaysTheDrivingModesViewThroughTheResets()
    {
        using var s = new GolfScene();
        s.Activate(Swing);
        var g = s.Golf[Swing];
        Show(s, Swing, RigGreen);
        g.WatchHit(100);
        // One step is enough for this rig, unlike the start views, which are placed a frame before
        // they show.
        s.Step();                        // the drive asks for the driving view
        Assert.Equal([RigDriving], s.ShownRigs(Swing));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("vcamDriving", StringComparison.Ordinal));

        // A controller with only the driving rig, as the driving mode has: the resets' start view is that rig.
        var driving = g.GetCamera(RigDriving)!;
        // With a single rig left, GetCamera's fallback to the first one answers a request for any
        // start view with the driving rig. It has to be fetched before the array is replaced.
        g.cameras = [driving];
        s.MiddleClick();
        s.Step();
        Assert.Equal([RigDriving], s.ShownRigs(Swing));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains(RigStartEx, StringComparison.Ordinal));
    }

    [Fact]
    public void TheRenderTexture_FollowsTheScreen_AndIsMadeOnlyWhenItsSizeChanged()
    {
        using var s = new GolfScene();
        var g = s.Golf[Putter];
        var first = g.golfCamera!.TargetTexture!;
        Assert.Equal((1080, 1920), (first.Width, first.Height));
        Assert.Equal(0, first.DepthBits);
        Assert.Same(first, g.golfImage!.Texture);
        s.Step();
        // The same instance after a frame without a size change: nothing was made anew.
        Assert.Same(first, g.golfCamera.TargetTexture);
        Assert.DoesNotContain("ResizeImage", s.Log.Lines);

        s.Engine.Screen.SetSize(1920, 1080);
        s.Step();
        var next = g.golfCamera.TargetTexture!;
        Assert.Equal((1920, 1080), (next.Width, next.Height));
        // The image has to move to the new texture in the same step, since the old one is
        // released.
        Assert.Same(next, g.golfImage.Texture);
        Assert.True(first.IsReleased);
        Assert.Equal(4, s.Log.Lines.Count(l => l == "ResizeImage"));    // once per controller
        var rt = g.golfImage.GetComponent<RectTransform>()!;
        // ScreenRect is in screen pixels while SizeDelta is in canvas units, so the height is
        // divided by the canvas scale first. The width is then 1.78 times that height at 1920 by
        // 1080.
        float height = rt.ScreenRect.Height / g.golfImage.GameObject.GetComponentInParents<Canvas>()!.ScaleFactor;
        Assert.Equal(1920f / 1080f * height, rt.SizeDelta.X, 2);
        Assert.Equal(new Vector2(1920, 1080), g.screenRect);
        // A further frame at the new size must add no fifth line.
        s.Step();
        Assert.Equal(4, s.Log.Lines.Count(l => l == "ResizeImage"));
    }
}
