/*
 * Checks how tweens move values over time, alone and in sequences, and how they end: by finishing,
 * by Kill or by a throwing setter. A tween gets a getter and a setter over a local variable, the
 * test steps the engine by hand, and the variable shows where the tween stands. Most of the timing
 * rules rest on the order within a frame: routines resume before tweens advance, and a tween made
 * during a frame waits for the next one. Steps of 0.25 and 0.5 are exact in binary, so end times
 * are met without rounding.
 */
using System.Collections;
using System.Numerics;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void Tweens_ReachTheirEndValuesExactly_AndCountFromTheNextFrame_WithOutQuadByDefault()
    {
        var (e, _) = CoreKit.New();
        float f = 2;
        var c = Color.Clear;
        var v = Vector3.One;
        var tf = e.Tweens.To(() => f, x => f = x, 10f, 1f);
        e.Tweens.To(() => c, x => c = x, new Color(1, 0.5f, 0.25f, 1), 1f);
        e.Tweens.To(() => v, x => v = x, new Vector3(3, -1, 7), 1f, ease: Ease.InOutCubic);

        e.Step(0.25f);
        // 2 + 8 * 0.4375 = 5.5; a linear tween would be at 4.
        Assert.Equal(2 + 8 * (1 - 0.75f * 0.75f), f, 4);   // out-quad at a quarter
        e.Steps(3, 0.25f);
        // No tolerance here: the last step must set the end value itself, not a rounded
        // interpolation.
        Assert.Equal(10f, f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), c);
        Assert.Equal(new Vector3(3, -1, 7), v);
        Assert.True(tf.IsComplete);
        // Finished tweens leave the manager's count.
        Assert.Equal(0, e.Tweens.Count);
    }

    sealed class MakesTweenInUpdate : Component
    {
        public float Value;
        public Tween? Made;
        /// <summary>
        /// ??= makes the tween in the first Update only; later frames leave it running.
        /// </summary>
        protected internal override void Update() => Made ??= Tweens.To(() => Value, x => Value = x, 1, 1, ease: Ease.Linear);
    }

    [Fact]
    public void TweenMadeDuringAFrame_DoesNotMoveInThatFrame()
    {
        var (e, _) = CoreKit.New();
        var m = e.Scene.CreateObject("m").AddComponent<MakesTweenInUpdate>();
        e.Step(0.5f);
        Assert.NotNull(m.Made);
        // Had the frame of its making counted, the value would be 0.5 by now.
        Assert.Equal(0, m.Value);
        e.Step(0.5f);
        Assert.Equal(0.5f, m.Value, 5);
    }

    [Fact]
    public void StartDelay_HoldsTheValue_ThenReadsTheStartValueWhenTheDelayEnds()
    {
        var (e, _) = CoreKit.New();
        float f = 0;
        bool started = false;
        e.Tweens.To(() => f, x => f = x, 10, 1, delay: 0.5f, ease: Ease.Linear).OnStart(() => started = true);
        e.Step(0.25f);
        f = 4; // someone else moves the value during the delay
        e.Step(0.25f);
        Assert.True(started);
        Assert.Equal(4, f);
        e.Step(0.5f);
        // Halfway from 4 to 10. With the start value read at creation, it would be 5.
        Assert.Equal(7, f, 4);
        e.Step(0.5f);
        Assert.Equal(10, f);
    }

    /// <summary>
    /// The columns follow the test's parameters: at, a, c, b, d. The tweens are linear from 0 to 1,
    /// so a value is also the share of the tween that is done.
    /// </summary>
    public static TheoryData<float, float, float, float, float> SequenceTimeline => new()
    {
        // time: a (0..1), c (joined with b: 1.5..2), b (delay 0.5 after its slot at 1.5: 2..3), d (inserted 0.25..0.5)
        { 0.25f, 0.25f, 0, 0, 0 },
        { 0.5f, 0.5f, 0, 0, 1 },
        { 1.0f, 1, 0, 0, 1 },
        { 1.5f, 1, 0, 0, 1 },
        { 1.75f, 1, 0.5f, 0, 1 },
        { 2.0f, 1, 1, 0, 1 },
        { 2.5f, 1, 1, 0.5f, 1 },
        { 3.0f, 1, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(SequenceTimeline))]
    public void Sequence_AppendJoinInsertAndIntervals_RunAtTheirTimes(float at, float a, float c, float b, float d)
    {
        var (e, _) = CoreKit.New();
        float va = 0, vb = 0, vc = 0, vd = 0;
        Tween T(Func<float> get, Action<float> set, float dur, float delay = 0) => e.Tweens.To(get, set, 1, dur, delay, Ease.Linear);
        var seq = e.Tweens.Sequence()
            .Append(T(() => va, x => va = x, 1))
            .AppendInterval(0.5f)
            .Append(T(() => vb, x => vb = x, 1, delay: 0.5f))
            .Join(T(() => vc, x => vc = x, 0.5f))
            .Insert(0.25f, T(() => vd, x => vd = x, 0.25f));
        Assert.Equal(3f, seq.Duration, 5);

        // Whole steps of 0.25 s: at 1.75 makes seven.
        for (int i = 0; i < (int)MathF.Round(at / 0.25f); i++) e.Step(0.25f);
        Assert.Equal((a, c, b, d), (Round(va), Round(vc), Round(vb), Round(vd)));
        Assert.Equal(at >= 3f, seq.IsComplete);
    }

    /// <summary>
    /// Tuples compare exactly, so float noise is rounded away first.
    /// </summary>
    static float Round(float v) => MathF.Round(v, 4);

    [Fact]
    public void Sequence_OfColourFlash_EndsTransparentAfterItsTotalTime()
    {
        var (e, _) = CoreKit.New();
        var c = new Color(1, 1, 1, 0);
        var seq = e.Tweens.Sequence()
            .Append(e.Tweens.To(() => c, x => c = x, new Color(1, 1, 1, 1), 0.25f))
            .Append(e.Tweens.To(() => c, x => c = x, new Color(1, 1, 1, 0), 1f));
        e.Step(0.25f);
        Assert.Equal(1, c.A);
        // Ten steps of 0.1 may miss a full second by a rounding error; the sequence must end at
        // exactly 0 all the same.
        for (int i = 0; i < 10; i++) e.Step(0.1f);
        Assert.Equal(0, c.A);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void ZeroDuration_AppliesAtOnce_AndStillReportsCompletion()
    {
        var (e, _) = CoreKit.New();
        float f = 0, g = 0;
        bool done = false;
        // The value is set inside To, so the tween is over before OnComplete is attached. The
        // callback must still run.
        var t = e.Tweens.To(() => f, x => f = x, 5, 0).OnComplete(() => done = true);
        Assert.Equal(5, f);
        Assert.True(done);
        Assert.False(t.IsActive);

        e.Tweens.To(() => g, x => g = x, 5, 0, delay: 0.5f);
        e.Step(0.25f);
        Assert.Equal(0, g);
        // With a delay, the value jumps in the step in which the delay runs out.
        e.Step(0.25f);
        Assert.Equal(5, g);
    }

    [Fact]
    public void Kill_StopsWhereItIs_OrJumpsToTheEnd_AndKillsASequencesTweens()
    {
        var (e, _) = CoreKit.New();
        float a = 0, b = 0, s = 0;
        var ta = e.Tweens.To(() => a, x => a = x, 1, 1, ease: Ease.Linear);
        var tb = e.Tweens.To(() => b, x => b = x, 1, 1, ease: Ease.Linear).SetTarget("panel");
        var inner = e.Tweens.To(() => s, x => s = x, 1, 1, ease: Ease.Linear);
        // The interval uses up 0.25 s of the coming 0.5 s step, so inner gets only the other 0.25
        // s.
        var seq = e.Tweens.Sequence().AppendInterval(0.25f).Append(inner);
        e.Step(0.5f);
        ta.Kill();
        // Kill by target returns how many tweens it hit; complete moves b from 0.5 to its end
        // value.
        Assert.Equal(1, e.Tweens.Kill("panel", complete: true));
        seq.Kill();
        // A further step proves that none of the killed tweens still moves.
        e.Step(0.5f);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(1, b);
        Assert.Equal(0.25f, s, 4);
        Assert.False(inner.IsActive);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void RoutineWaitingOnATween_ResumesInTheFrameAfterItEndsOrIsKilled()
    {
        var (e, _) = CoreKit.New();
        var host = e.Scene.CreateObject("h").AddComponent<Host>();
        float f = 0, g = 0;
        var ends = e.Tweens.To(() => f, x => f = x, 1, 0.5f);
        // Ten seconds is far longer than the test, so only Kill can end this one.
        var killed = e.Tweens.To(() => g, x => g = x, 1, 10f);
        var journal = new List<string>();
        host.StartRoutine(Await(ends, () => journal.Add("ends")));
        host.StartRoutine(Await(killed, () => journal.Add("killed")));
        e.Steps(2, 0.25f);
        Assert.True(ends.IsComplete);
        Assert.Empty(journal); // routines resume before tweens advance
        e.Step(0.25f);
        Assert.Equal(["ends"], journal);
        killed.Kill();
        e.Step(0.25f);
        Assert.Equal(["ends", "killed"], journal);
    }

    /// <summary>
    /// Waits for the tween, then runs the callback, which marks the frame in which the routine
    /// resumed.
    /// </summary>
    static IEnumerator Await(Tween t, Action after)
    {
        yield return t;
        after();
    }

    [Fact]
    public void IgnoringTimeScale_KeepsMovingWhilePaused()
    {
        var (e, _) = CoreKit.New();
        float scaled = 0, unscaled = 0;
        e.Tweens.To(() => scaled, x => scaled = x, 1, 1, ease: Ease.Linear);
        e.Tweens.To(() => unscaled, x => unscaled = x, 1, 1, ease: Ease.Linear).SetUpdate(true);
        // Step still gets 0.5 s; a scale of 0 turns that into no game time, but SetUpdate(true)
        // makes a tween follow the unscaled time.
        e.Time.TimeScale = 0;
        e.Step(0.5f);
        Assert.Equal((0f, 0.5f), (scaled, unscaled));
    }

    [Fact]
    public void ThrowingSetter_KillsThatTweenWithOneErrorLine()
    {
        var (e, log) = CoreKit.New();
        float ok = 0;
        var bad = e.Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1, 1);
        e.Tweens.To(() => ok, x => ok = x, 1, 1);
        // The setter throws in the first step. The second step shows that the dead tween isn't
        // called again, so one error line remains, and that the other tween goes on.
        e.Steps(2, 0.25f);
        Assert.False(bad.IsActive);
        Assert.True(ok > 0);
        Assert.Single(log.Errors, l => l.Contains("gone"));
    }
}
