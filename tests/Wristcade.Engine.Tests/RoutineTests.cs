/*
 * Checks when routines, which are plain iterators driven by the engine, run, wait, end and get
 * stopped. Setup gives an engine, its log and a started host component; a test starts iterators on
 * the host, steps the engine by hand and compares the noted frame numbers or journal lines. Two
 * rules explain most of the expected counts: StartRoutine runs the iterator up to its first wait
 * at once, and a one-frame wait is resumed in the following step. A routine started between steps
 * therefore has one entry more than the steps taken since.
 */
using System.Collections;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// The step lets the host start before a test uses it, so tests begin with frame 1 behind them.
    /// </summary>
    static (GameEngine e, MemoryLogSink log, Host host) Setup()
    {
        var (e, log) = CoreKit.New();
        var host = e.Scene.CreateObject("host").AddComponent<Host>();
        e.Step(CoreKit.Dt);
        return (e, log, host);
    }

    /// <summary>Notes the frame number each time it runs, one frame wait at a time.</summary>
    static IEnumerator EveryFrame(GameEngine e, List<int> frames)
    {
        // Never ends by itself, so when the list stops growing, the engine has stopped the
        // routine.
        while (true)
        {
            frames.Add(e.Time.FrameCount);
            yield return null;
        }
    }

    public enum StartedFrom { BetweenFrames, Update, AnotherRoutine }

    sealed class Starter : Component
    {
        public Action? Once;
        /// <summary>
        /// The action is cleared after its call, so it runs in a single frame and does not start a
        /// new routine in each later Update.
        /// </summary>
        protected internal override void Update() { Once?.Invoke(); Once = null; }
    }

    /// <summary>
    /// Starts the same routine from three places in the frame. Wherever it begins, its second entry
    /// must come one frame later; resuming it again in the starting frame would show as a repeated
    /// number.
    /// </summary>
    [Theory]
    [InlineData(StartedFrom.BetweenFrames)]
    [InlineData(StartedFrom.Update)]
    [InlineData(StartedFrom.AnotherRoutine)]
    public void OneFrameWait_ResumesInNextFrame_NeverTheSame(StartedFrom from)
    {
        var (e, _, host) = Setup();
        var frames = new List<int>();
        var starter = host.GameObject.AddComponent<Starter>();
        e.Step(CoreKit.Dt); // frame 2: the starter starts
        switch (from)
        {
            case StartedFrom.BetweenFrames: host.StartRoutine(EveryFrame(e, frames)); break;
            case StartedFrom.Update: starter.Once = () => host.StartRoutine(EveryFrame(e, frames)); break;
            // Then waits one frame first, so the inner start happens while the engine is resuming
            // routines, the case where a new one could easily be run twice.
            case StartedFrom.AnotherRoutine: host.StartRoutine(Then(() => host.StartRoutine(EveryFrame(e, frames)))); break;
        }
        e.Steps(3);
        int first = frames[0];
        // A start between frames gives four entries and the others three, hence the cut to the
        // first three.
        Assert.Equal([first, first + 1, first + 2], frames.Take(3));
        // Between frames the count is still 2 and the routine runs at once. The other two act in
        // the next step, which is frame 3.
        Assert.Equal(from == StartedFrom.BetweenFrames ? 2 : 3, first);
    }

    static IEnumerator Then(Action a)
    {
        yield return null;
        a();
    }

    /// <summary>
    /// For the second row the times add up to 0.016, 0.516, 0.716 and 1.016, so a wait of 1 ends in
    /// the fourth frame. A wait of 0 still takes one frame, and a long frame ends a short wait
    /// without carrying the rest over.
    /// </summary>
    [Theory]
    [InlineData(0.3f, new[] { 0.1f, 0.1f, 0.1f, 0.1f }, 3)]
    [InlineData(1.0f, new[] { 0.016f, 0.5f, 0.2f, 0.3f, 0.1f }, 4)]
    [InlineData(1.0f, new[] { 0.4f, 0.6f, 0.1f }, 2)]
    [InlineData(0.05f, new[] { 1.0f, 0.1f }, 1)]
    [InlineData(0.0f, new[] { 0.1f, 0.1f }, 1)]
    [InlineData(0.5f, new[] { 1f / 60, 1f / 30, 0.25f, 1f / 60, 0.2f, 0.01f }, 5)]
    public void WaitOfSeconds_ResumesInFirstFrameThatReachesIt_UnderUnevenFrameTimes(float seconds, float[] frameTimes, int resumeFrame)
    {
        var (e, _, host) = Setup();
        int startFrame = e.Time.FrameCount;
        // Stays at -1 if the wait does not end within the given frames, which no row expects.
        int resumedIn = -1;
        host.StartRoutine(Wait(new WaitForSeconds(seconds), () => resumedIn = e.Time.FrameCount - startFrame));
        foreach (var dt in frameTimes) e.Step(dt);
        Assert.Equal(resumeFrame, resumedIn);
    }

    /// <summary>
    /// Yields the given object once, then calls the action, so the call marks the moment the wait
    /// ended.
    /// </summary>
    static IEnumerator Wait(object wait, Action after)
    {
        yield return wait;
        after();
    }

    [Fact]
    public void WaitOfSeconds_CountsScaledTime_WhileRealSecondsIgnorePause()
    {
        var (e, _, host) = Setup();
        bool game = false, real = false;
        host.StartRoutine(Wait(new WaitForSeconds(1), () => game = true));
        host.StartRoutine(Wait(new WaitForRealSeconds(1), () => real = true));
        e.Time.TimeScale = 0;
        // 1.5 real seconds pass while scaled time stands still, so just the real wait can end.
        e.Steps(3, 0.5f);
        Assert.True(real);
        Assert.False(game);
        e.Time.TimeScale = 0.5f;
        // At half speed a step of 0.5 adds 0.25: three make 0.75, still short, and the fourth
        // reaches 1.
        e.Steps(3, 0.5f);
        Assert.False(game);
        e.Step(0.5f);
        Assert.True(game);
    }

    [Fact]
    public void StopByHandle_StopsThatInstanceOnly_WhileAnotherInstanceKeepsRunning()
    {
        var (e, _, host) = Setup();
        var a = new List<int>();
        var b = new List<int>();
        var first = host.StartRoutine(EveryFrame(e, a));
        var second = host.StartRoutine(EveryFrame(e, b));
        e.Steps(2);
        // The first list has its entry from the start and two from the steps. The second goes on
        // to 1 + 5 = 6, so stopping goes by handle and not by the iterator method they share.
        host.StopRoutine(first);
        e.Steps(3);
        Assert.Equal(3, a.Count);
        Assert.Equal(6, b.Count);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal(1, e.Routines.Count);
    }

    [Fact]
    public void RoutineWaitingForAnother_ResumesInTheFrameItEnds_NotBefore()
    {
        var (e, _, host) = Setup();
        var journal = new List<string>();
        var inner = host.StartRoutine(Counted(e, journal, "inner", 2));
        // Yielding a handle waits for a routine that is already running on its own, unlike
        // yielding an iterator.
        host.StartRoutine(Wait(inner, () => journal.Add($"outer@{e.Time.FrameCount}")));
        e.Steps(4);
        // The starting frame is read from the first journal line, so the expected lines hold
        // whatever number Setup ends on.
        int f = journal.Count > 0 ? int.Parse(journal[0].Split('@')[1]) : 0;
        Assert.Equal([$"inner@{f}", $"inner@{f + 1}", $"inner@{f + 2}", $"outer@{f + 2}"], journal);
    }

    /// <summary>
    /// Writes one line more than it waits: with 2 waits it notes frames f, f + 1 and f + 2, and
    /// ends in the last of them.
    /// </summary>
    static IEnumerator Counted(GameEngine e, List<string> journal, string name, int waits)
    {
        for (int i = 0; ; i++)
        {
            journal.Add($"{name}@{e.Time.FrameCount}");
            if (i == waits) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Hiding ends routines for good, whether the object itself or a parent is hidden. Showing it
    /// again must not revive them.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    public void Routines_StopWhenTheirObjectIsHiddenOrDestroyed_AndStayStopped(string how)
    {
        var (e, log, host) = Setup();
        var parent = e.Scene.CreateObject("parent");
        host.GameObject.SetParent(parent);
        var frames = new List<int>();
        var h = host.StartRoutine(EveryFrame(e, frames));
        e.Steps(2);
        switch (how)
        {
            case "hide": host.GameObject.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            default: host.GameObject.Destroy(); break;
        }
        e.Steps(2);
        // Both are shown again as either may have been hidden. The count must remain at 3: the
        // entry at the start and two steps.
        if (how != "destroy") { host.GameObject.SetActive(true); parent.SetActive(true); }
        e.Steps(2);
        Assert.Equal(3, frames.Count);
        Assert.False(h.IsRunning);

        // A hidden object cannot start one: the handle comes back stopped, with one error line.
        var o = e.Scene.CreateObject("hidden");
        var c = o.AddComponent<Host>();
        o.SetActive(false);
        Assert.False(c.StartRoutine(EveryFrame(e, frames)).IsRunning);
        // The single line comes from the refused start, so stopping routines by hiding or
        // destroying is not reported as an error.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void DisablingTheComponent_KeepsItsRoutinesRunning()
    {
        var (e, _, host) = Setup();
        var frames = new List<int>();
        host.StartRoutine(EveryFrame(e, frames));
        // Disabling the component, unlike hiding its object, leaves its routines alone: one entry
        // at the start and two from the steps.
        host.Enabled = false;
        e.Steps(2);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void ExceptionInRoutine_StopsItWithOneErrorLine_OthersGoOn()
    {
        var (e, log, host) = Setup();
        var frames = new List<int>();
        var bad = host.StartRoutine(Throws());
        host.StartRoutine(EveryFrame(e, frames));
        e.Steps(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(4, frames.Count);
        // The line has to name the object and carry the exception's message, so that the source
        // can be found from the log.
        Assert.Single(log.Errors, l => l.Contains("routine of host") && l.Contains("bad step"));
    }

    static IEnumerator Throws()
    {
        // The wait moves the exception out of StartRoutine and into a later step, where the engine
        // resumes the routine.
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void NestedRoutineAndWaitUntil_RunInsideTheirRoutine()
    {
        var (e, _, host) = Setup();
        bool go = false;
        var journal = new List<string>();
        host.StartRoutine(Outer(journal, () => go));
        // Three steps are ample for the inner iterator's one wait to end; after that the condition
        // holds the routine back.
        e.Steps(3);
        Assert.Equal(["inner", "waiting"], journal);
        go = true;
        e.Step(CoreKit.Dt);
        Assert.Equal(["inner", "waiting", "done"], journal);
    }

    static IEnumerator Outer(List<string> journal, Func<bool> go)
    {
        // Yielding a bare iterator runs it as part of this routine, and the lines below wait until
        // it has finished.
        yield return Inner(journal);
        journal.Add("waiting");
        yield return new WaitUntil(go);
        journal.Add("done");
    }

    static IEnumerator Inner(List<string> journal)
    {
        journal.Add("inner");
        yield return null;
    }
}
