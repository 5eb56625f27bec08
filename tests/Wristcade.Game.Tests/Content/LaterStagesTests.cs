/*
 * Checks that stages whose building is put off end up in the same scene as stages built at once,
 * and that calls reaching an unbuilt stage raise no error. Built makes an engine either way, and
 * Dump turns its scene into text so that one string comparison covers the whole tree. The put-off
 * work advances as the engine is stepped, so each test looks at the unbuilt state before its first
 * Step.
 */
using System.Text;
using Wristcade.Content;
using Wristcade.Content.Action;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Screens;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Content;
public sealed class LaterStagesTests
{
    static GameEngine Built(bool later)
    {
        var e = new GameEngine(new EngineOptions { Seed = 5, LogSinks = [new MemoryLogSink()] });
        // Registered before Build is called, so that the option is already in the services while
        // the front end is made.
        if (later) e.Services.Register(new FrontEndBuildOptions { OutOfViewLater = true });
        SharedContent.OfferAction(e);
        ActionFrontEnd.Build(e);
        return e;
    }

    /// <summary>Every object and component in scene order, hidden ones too.</summary>
    static string Dump(GameEngine e)
    {
        var sb = new StringBuilder();
        void Visit(GameObject o, int depth)
        {
            // The indent records the depth, so an object under another parent changes the text
            // even if its name stays. Animators on direct children of Modes are left out of the
            // comparison; the test checks one of them by reference instead.
            sb.Append(' ', depth).Append(o.Name).Append(':').AppendJoin(',', o.Components.Where(c => c is not Animator || o.Parent?.Name != "Modes").Select(c => c.GetType().Name)).Append('\n');
            foreach (var k in o.Children) Visit(k, depth + 1);
        }
        foreach (var r in e.Scene.Roots) Visit(r, 0);
        return sb.ToString();
    }

    [Fact]
    public void StagesLeftForLater_AreBuiltWithinTheFirstFrames_IntoTheSameSceneAsAtOnce()
    {
        var later = Built(later: true);
        var modes = later.Scene.Find("Modes")!;
        var screen = later.Scene.Find(SceneNames.Manager)!.GetComponent<InterfaceManager>()!;
        var game = later.Scene.Find(SceneNames.Manager)!.GetComponent<TovarkManager>()!;

        // At once: the stage in view; every other entry holds a bare animator, so all seven count.
        Assert.Equal(7, screen.modeCount);
        Assert.NotEmpty(modes.GetChild(0).GetComponentsInChildren<MeshRenderer>(includeHidden: true));
        Assert.All(Enumerable.Range(1, 6), i => Assert.Empty(modes.GetChild(i).GetComponentsInChildren<MeshRenderer>(includeHidden: true)));
        Assert.Same(modes.GetChild(1).GetComponent<Animator>(), game.airRevolver);

        // Matches the type by its name, so after a rename this would be false from the start,
        // which the Assert.True below would catch.
        static bool Pending(GameObject m) => m.Components.Any(c => c.GetType().Name == "LaterStages");
        Assert.True(Pending(modes));
        // The limit of 200 frames, about 3.3 seconds, ends the loop if the work never finishes;
        // the assertion after it then fails.
        for (int i = 0; i < 200 && Pending(modes); i++) later.Step(1f / 60);

        Assert.False(Pending(modes));
        // The scene built at once has run its first frame too (the range makes its ball template then).
        var atOnce = Built(later: false);
        atOnce.Step(1f / 60);
        Assert.Equal(Dump(atOnce), Dump(later));
        Assert.Contains("Hit", game.airRevolver!.Clips.Keys);
        // The manager took its reference before the stage was built, so the build must fill that
        // same animator. Single also fails if a second one was added.
        Assert.Same(modes.GetChild(1).GetComponentsInChildren<Animator>().Single(), game.airRevolver);
    }

    [Fact]
    public void AMotionForAStageNotBuiltYet_IsIgnoredWithoutAnError()
    {
        var e = Built(later: true);
        var game = e.Scene.Find(SceneNames.Manager)!.GetComponent<TovarkManager>()!;
        game.Revolver();
        game.Slap(isLeft: true);
        // No frame has run since Built, so the trigger lands on the bare animator and is recorded
        // there.
        Assert.Equal(["Hit"], game.airRevolver!.FiredTriggers);
        Assert.Empty(((MemoryLogSink)e.Options.LogSinks[0]).Errors);
    }
}
