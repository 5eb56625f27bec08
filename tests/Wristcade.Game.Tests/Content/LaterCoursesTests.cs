using System.Numerics;
using System.Text;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Physics;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.Golf;
using Wristcade.Game.Screens;
using Wristcade.Game.Settings;
using Wristcade.Game.Tests.Fixtures;
using static Wristcade.Game.Golf.AirGolfManager;

namespace Wristcade.Game.Tests.Content;

/// <summary>The golf front end as the desktop builds it: the dioramas and courses out of view come after the first frames.</summary>
public sealed class LaterCoursesTests
{
    static (GameEngine engine, AirGolfInterfaceManager screen) Built(bool later)
    {
        var e = new GameEngine(new EngineOptions { Seed = 8, LogSinks = [new MemoryLogSink()], ScreenWidth = 540, ScreenHeight = 960 });
        if (later) e.Services.Register(new FrontEndBuildOptions { OutOfViewLater = true });
        e.Localization.SetLanguage("en");
        SharedContent.OfferGolf(e);
        GolfFrontEnd.Build(e);
        var screen = e.Scene.Find(SceneNames.Manager)!.GetComponent<AirGolfInterfaceManager>()!;
        foreach (var tip in new[] { screen.startTip, screen.openWatchTip, screen.privacyTip }) tip!.SetActive(false);
        return (e, screen);
    }

    static bool Pending(GameEngine e) => e.Scene.Find(SceneNames.Manager)!.Components.Any(c => c.GetType().Name == "LaterCourses");

    /// <summary>Every object with its components, hidden ones too (what shows moves with the dioramas' clips).</summary>
    static string Dump(GameEngine e)
    {
        var sb = new StringBuilder();
        void Visit(GameObject o, int depth)
        {
            sb.Append(' ', depth).Append(o.Name).Append(':').AppendJoin(',', o.Components.Select(c => c.GetType().Name)).Append('\n');
            foreach (var k in o.Children) Visit(k, depth + 1);
        }
        foreach (var r in e.Scene.Roots) Visit(r, 0);
        return sb.ToString();
    }

    /// <summary>Frames until <paramref name="done"/>: the courses' meshes are made on workers, which a busy test run may keep waiting.</summary>
    static void StepUntil(GameEngine e, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            e.Step(1f / 60);
            Thread.Sleep(1);
        }
    }

    static void Steps(GameEngine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.Step(1f / 60);
    }

    [Fact]
    public void CoursesLeftForLater_AreBuiltWithinTheFirstFrames_IntoTheSameSceneAsAtOnce()
    {
        var (later, screen) = Built(later: true);
        // At once: the range in view; the other modes have no controller yet, and their views show nothing.
        Assert.NotNull(screen.airGolfManagers[0]);
        Assert.All(screen.airGolfManagers.Skip(1), Assert.Null);
        Assert.Null(later.Scene.Find("Putting", includeHidden: true));
        // The carousel's other dioramas likewise, each entry counted by its bare animator.
        var modes = later.Scene.Find("Modes")!;
        Assert.Equal(4, screen.modeCount);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Empty(modes.GetChild(i).GetComponentsInChildren<MeshRenderer>(includeHidden: true)));

        StepUntil(later, () => !Pending(later));
        Assert.False(Pending(later));
        // The last one's first frame (it makes its ball's template then).
        Steps(later, 2);
        Assert.All(screen.airGolfManagers, Assert.NotNull);
        Assert.Equal([true, false, false, false], screen.airGolfManagers.Select(g => g.active));

        var (atOnce, _) = Built(later: false);
        Steps(atOnce, 10);
        Assert.Equal(Dump(atOnce), Dump(later));
        // The later cameras follow the left-handed setting like the first ones.
        GameSettings.Of(later).LeftHanded = true;
        later.Step(1f / 60);
        Assert.All(later.Scene.FindAll<Camera>(includeHidden: true).Where(c => c.GameObject.Name == "Golf Camera"), c => Assert.True(c.MirrorX));
    }

    [Fact]
    public void AModePickedStraightAfterReady_IsSwitchedOnWhenItsCourseIsThere_AndItsPuttRollsOnItsGreen()
    {
        var (e, screen) = Built(later: true);
        e.Step(1f / 60);
        // Picked before its course exists: nothing is played meanwhile.
        screen.ReactModeUI(GolfModeNames.Putter, fromWatch: true);
        Assert.All(screen.airGolfManagers.Where(g => g != null), g => Assert.False(g.active));
        screen.WatchHit(40);

        StepUntil(e, () => screen.airGolfManagers[1] != null);
        var g = screen.airGolfManagers[1];
        Assert.NotNull(g);
        // Its cameras wait for its view switch's first frame rather than film it for nothing in the frame it came.
        var camera = g.GameObject.GetComponentsInChildren<Camera>(includeHidden: true).Single(c => c.GameObject.Name == "Golf Camera");
        Assert.False(camera.Enabled);
        Steps(e, 2);
        Assert.True(g.active);
        Assert.True(camera.Enabled);
        Assert.True(e.Scene.Find("View1", includeHidden: true)!.ActiveSelf);
        var tee = g.ball!.Transform.Position;
        Steps(e, 60);
        Assert.True(Vector3.Distance(tee, g.ball.Transform.Position) < 0.3f, $"the ball stays on its lie: {tee} -> {g.ball.Transform.Position}");

        Assert.Equal(GolfState.ready, g.golfState);
        g.WatchHit(40);
        Assert.Equal(GolfState.fly, g.golfState);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600 && g.ball.Velocity.Length() > 0.01f || i < 10; i++)
        {
            e.Step(1f / 60);
            lowest = MathF.Min(lowest, g.ball.Transform.Position.Y);
        }
        Assert.True(lowest > tee.Y - 1.5f, $"the putt stays on the green (lowest {lowest}, tee {tee.Y})");
        Assert.True(Vector3.Distance(tee, g.ball.Transform.Position) > 1, "the putt rolled");
    }

    [Theory]
    [InlineData(60)]     // a short chip lands near the tee
    [InlineData(245)]    // a full drive down the range
    public void ASwingStraightAfterReady_LandsOnTheRangesGround_ThoughItWasStillJoining_AtASlowMachinesPace(float yards)
    {
        var (e, screen) = Built(later: true);
        e.Step(1f / 60);
        var g = screen.airGolfManagers[0];
        var ground = g.GameObject.GetComponentsInChildren<MeshCollider>().Where(c => c.Gradual).ToList();
        Assert.Contains(ground, c => c.Joining);
        var tee = g.ball!.Transform.Position;
        g.WatchHit(yards);
        // The drive leaves one frame after the swing.
        Steps(e, 2);
        Assert.Equal(GolfState.fly, g.golfState);
        // Ten frames a second: the ball comes down in fewer frames than the ground takes to join at its pace.
        for (int i = 0; i < 200 && (i < 10 || g.ball.Velocity.Length() > 0.05f); i++) e.Step(0.1f);
        var rest = g.ball.Transform.Position;
        Assert.True(Vector3.Distance(tee, rest) > yards * 0.5f, $"it flew: {tee} -> {rest}");
        Assert.All(ground, c => Assert.False(c.Joining));
        // On the range's ground, not through it onto the land out to the horizon below.
        Assert.True(g.ball.CurrentWorld!.GroundBelow(rest + new Vector3(0, 30, 0), 60, out var hit));
        Assert.True(rest.Y >= hit.Point.Y, $"it rests on {hit.Collider.GameObject.Name} at {hit.Point.Y}, not below at {rest.Y}");
    }

    static List<MeshCollider> Ground(AirGolfManager g) => g.GameObject.GetComponentsInChildren<MeshCollider>().Where(c => c.Gradual).ToList();

    [Fact]
    public void GroundOfCoursesOutOfPlay_WaitsOutOfThePhysicsWorld_UntilItsEntryIsNextToTheCard()
    {
        var (e, screen) = Built(later: true);
        StepUntil(e, () => !Pending(e));
        Steps(e, 300);
        var g = screen.airGolfManagers;
        Assert.All(Ground(g[0]), c => Assert.False(c.Joining));
        // The entry next to the card (putting) joins a little each step from the start; those further wait.
        StepUntil(e, () => Ground(g[1]).All(c => !c.Joining));
        Assert.All(Ground(g[1]), c => Assert.False(c.Joining));
        Assert.All(g.Skip(2), m => Assert.Contains(Ground(m), c => c.Joining && c.Waits));

        // The putting entry brought into the card: the training course next to it joins, the map's still waits.
        e.Scene.Find("Modes")!.Transform.LocalPosition = new Vector3(-1 * CarouselDrag.EntrySpacing, 0, 0);
        StepUntil(e, () => Ground(g[2]).All(c => !c.Joining));
        Assert.All(Ground(g[2]), c => Assert.False(c.Joining));
        // The carousel springs back to the selected entry: the map's was never next to the card.
        Assert.Contains(Ground(g[3]), c => c.Waits);
    }

    public enum GroundBefore { Waited, PartlyJoined, Joined }

    /// <summary>Where a shot made at once after picking the mode comes to rest, with the course's ground out of the world until then, partly in, or all in since its build.</summary>
    static (Vector3 tee, Vector3 rest) RestAfterPicking(string mode, float yards, GroundBefore before)
    {
        var (e, screen) = Built(later: true);
        StepUntil(e, () => !Pending(e));
        int entry = GolfModeNames.All.ToList().IndexOf(mode);
        var g = screen.airGolfManagers[entry];
        // The entry next to the first card joins from the start; those further wait.
        if (entry > 1) Assert.Contains(Ground(g), c => c.Waits);
        // As every course's ground was before it waited: all of it in the world from the start.
        if (before == GroundBefore.Joined) foreach (var c in Ground(g)) c.JoinNow();
        // The ball settles on its lie alike in each.
        Steps(e, 120);
        if (before == GroundBefore.PartlyJoined)
        {
            // Its entry a moment in the card: some of its ground joins, a slice at a time.
            e.Scene.Find("Modes")!.Transform.LocalPosition = new Vector3(-entry * CarouselDrag.EntrySpacing, 0, 0);
            Steps(e, 2);
            if (entry > 1) Assert.Contains(Ground(g), c => c.Joining);
        }
        screen.ReactModeUI(mode, fromWatch: true);
        Steps(e, 2);
        Assert.True(g.active);
        Assert.All(Ground(g), c => Assert.False(c.Joining));
        var tee = g.ball!.Transform.Position;
        g.WatchHit(yards);
        for (int f = 0; f < 1200 && (f < 10 || g.ball.Velocity.Length() > 0.01f); f++) e.Step(1f / 60);
        return (tee, g.ball.Transform.Position);
    }

    [Theory]
    [InlineData(GolfModeNames.Putter, 12f)]
    [InlineData(GolfModeNames.Training, 150f)]
    [InlineData(GolfModeNames.Map, 230f)]
    public void AShotStraightAfterPickingAMode_WhoseGroundWaited_LandsWhereItDidWithTheGroundJoinedBefore(string mode, float yards)
    {
        var joined = RestAfterPicking(mode, yards, GroundBefore.Joined);
        Assert.True(Vector3.Distance(joined.tee, joined.rest) > yards * 0.1f, $"{mode}: the shot went ({joined})");
        var waited = RestAfterPicking(mode, yards, GroundBefore.Waited);
        var partly = RestAfterPicking(mode, yards, GroundBefore.PartlyJoined);
        // The same place to a hair: the order the triangles joined the world's tree in moves it by a float's last bits.
        Assert.Equal(joined.tee, waited.tee);
        Assert.True(Vector3.Distance(joined.rest, waited.rest) < 0.001f, $"{mode}: {waited.rest} after waiting, {joined.rest} joined before");
        Assert.True(Vector3.Distance(joined.rest, partly.rest) < 0.001f, $"{mode}: {partly.rest} partly joined, {joined.rest} joined before");
    }
}
