/*
 * Drives an Animator through fixed steps and checks the pose of the objects it moves, the clip it
 * reports and the triggers it records. Make builds a small model with a one-second clip behind the
 * trigger "Hit" and an idle clip that turns a different object. The tests then call SetTrigger,
 * let Run advance the engine and compare positions with values read off the keyframes.
 */
using System.Numerics;
using Wristcade.Engine.Animation;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Twenty steps make a second, so the key at 0.5 s is reached after ten.
    /// </summary>
    const float Dt = 0.05f;

    static (GameEngine engine, Animator animator, GameObject arm) Make() => Make(new MemoryLogSink());

    /// <summary>
    /// Builds Model &gt; Body &gt; Arm with the animator on Model; the track paths "Body/Arm" and
    /// "Body" are relative to that object. Pass a log sink to read the warnings afterwards.
    /// </summary>
    static (GameEngine engine, Animator animator, GameObject arm) Make(MemoryLogSink log)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogSinks = [log] });
        var model = engine.Scene.CreateObject("Model");
        var arm = engine.Scene.CreateObject("Arm", engine.Scene.CreateObject("Body", model));
        // Same as the clip's first key, and the position the arm must have again once the clip is
        // over.
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var animator = model.AddComponent<Animator>();
        // "Hit" is the trigger name given to SetTrigger, while CurrentClip reports the clip's own
        // name, "hit". The arm's height goes from 0 to 2 at 0.5 s and back to 1 at 1 s, so the
        // clip ends away from the rest pose.
        animator.AddClip("Hit", new AnimationClip("hit",
            new AnimationTrack("Body/Arm", TrackProperty.Position,
                new Keyframe(0, new Vector3(1, 0, 0)), new Keyframe(0.5f, new Vector3(1, 2, 0), Ease.Linear), new Keyframe(1f, new Vector3(1, 1, 0), Ease.Linear)),
            new AnimationTrack("Body/Arm", TrackProperty.Scale,
                new Keyframe(0, Vector3.One), new Keyframe(1f, new Vector3(2, 2, 2), Ease.Linear))));
        // Turns only Body, so the arm's local position and scale are left for the hit clip and the
        // return to rest to decide.
        animator.Idle = new AnimationClip("idle",
            new AnimationTrack("Body", TrackProperty.Rotation, new Keyframe(0, Vector3.Zero), new Keyframe(2f, new Vector3(0, 90, 0), Ease.Linear)));
        return (engine, animator, arm);
    }

    static void Run(GameEngine e, float seconds) => HeadlessRunner.RunFor(e, seconds, Dt);

    [Fact]
    public void Trigger_PlaysItsClip_ThenReturnsToRestPoseAndIdle()
    {
        var (engine, animator, arm) = Make();
        engine.Step(Dt);
        Assert.Equal("idle", animator.CurrentClip);
        Assert.True(animator.IsInIdle);

        animator.SetTrigger("Hit");
        // No step lies between the trigger and this check: the clip changes within SetTrigger.
        Assert.Equal("hit", animator.CurrentClip);
        Run(engine, 0.5f);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 2);   // the key at 0.5 s
        // Halfway from 1 to 2 in the one-second scale track.
        Assert.Equal(1.5f, arm.Transform.LocalScale.X, 2);
        Assert.False(animator.IsInIdle);

        // Brings the total to 1.1 s, just past the clip's end.
        Run(engine, 0.6f);
        Assert.True(animator.IsInIdle);
        Assert.Equal("idle", animator.CurrentClip);
        // The last keys left height 1 and scale 2, and idle has no track for the arm, so these
        // values show that the pose was restored.
        Assert.Equal(new Vector3(1, 0, 0), arm.Transform.LocalPosition);
        Assert.Equal(Vector3.One, arm.Transform.LocalScale);
    }

    [Fact]
    public void Retrigger_RestartsTheClip_FromItsStart()
    {
        var (engine, animator, arm) = Make();
        engine.Step(Dt);
        animator.SetTrigger("Hit");
        Run(engine, 0.8f);
        animator.SetTrigger("Hit");
        // At 0.8 s the height was 1.4; it is back at 0 before any step has run.
        Assert.Equal(new Vector3(1, 0, 0), arm.Transform.LocalPosition);
        Run(engine, 0.25f);
        // 0.25 s after the restart is halfway to the key of height 2. Without the restart the clip
        // would have passed its end at 1.05 s.
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Trigger_WithNoClip_IsRecordedAndIgnored_WithOneWarningPerName()
    {
        var log = new MemoryLogSink();
        var (engine, animator, arm) = Make(log);
        engine.Step(Dt);
        animator.SetTrigger("Miss");
        animator.SetTrigger("Hit");
        animator.SetTrigger("HitLeftEar");
        animator.SetTrigger("Miss");
        // Unknown names and repeats are recorded too, in the order they were fired.
        Assert.Equal(new[] { "Miss", "Hit", "HitLeftEar", "Miss" }, animator.FiredTriggers);
        Assert.Equal("hit", animator.CurrentClip);   // the unknown ones changed nothing
        Run(engine, 0.5f);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 2);
        var warnings = log.Lines.Where(l => l.StartsWith("WARN ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, warnings.Length);   // a known name says nothing, a repeated one says it once
        Assert.Single(warnings, l => l.Contains("Miss") && l.Contains("Model"));
        Assert.Single(warnings, l => l.Contains("HitLeftEar"));
    }

    [Fact]
    public void Copy_AnimatesItsOwnChildren()
    {
        var (engine, animator, arm) = Make();
        engine.Step(Dt);
        // Copied after the original has run a step, so the copy must find its own Body and Arm and
        // not keep using the original's.
        var copy = engine.Scene.Instantiate(animator.GameObject).GetComponent<Animator>()!;
        var copyArm = copy.GameObject.Find("Body/Arm")!;
        engine.Step(Dt);
        copy.SetTrigger("Hit");
        Run(engine, 0.5f);
        Assert.Equal(2f, copyArm.Transform.LocalPosition.Y, 2);
        // Only idle plays on the original, which doesn't move its arm.
        Assert.Equal(0f, arm.Transform.LocalPosition.Y, 2);
        Assert.Empty(animator.FiredTriggers);
        Assert.Equal(new[] { "Hit" }, copy.FiredTriggers);
    }
}
