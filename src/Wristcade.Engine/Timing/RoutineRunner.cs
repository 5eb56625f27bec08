using System.Collections;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Timing;

/// <summary>
/// Runs every timed routine of one engine, in the order they started. A routine runs at once up to its
/// first wait; a wait of one frame (<c>yield return null</c>) always resumes in a later frame than the
/// one it was made in; waits of seconds end in the first frame whose clock reaches their end.
/// </summary>
public sealed class RoutineRunner
{
    // Frame times are floats summed into a double clock: a wait of 0.3 s over three frames of 0.1 s
    // must not miss its frame by a rounding error.
    const double Tolerance = 1e-5;

    readonly GameEngine _engine;
    readonly List<RoutineHandle> _running = new();
    static readonly Predicate<RoutineHandle> s_finished = r => !r.IsRunning;

    internal RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var h = new RoutineHandle { Owner = owner };
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"routine not started: {owner.GameObject.Name} is not shown");
            h.IsRunning = false;
            return h;
        }
        h.Stack.Push(routine);
        _running.Add(h);
        owner.KeepRoutine(h);
        Advance(h);
        return h;
    }

    /// <summary>Stops the routines of one component: costs by how many it runs, not by how many run.</summary>
    internal void StopAll(Component owner) => owner.StopOwnRoutines();

    internal void Resume()
    {
        int frame = _engine.Time.FrameCount;
        // Index loop: routines started while resuming are appended and resume from the next frame.
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || frame <= r.ReadyAfterFrame || !IsDone(r)) continue;
            Advance(r);
        }
        _running.RemoveAll(s_finished);
    }

    bool IsDone(RoutineHandle r)
    {
        var t = _engine.Time;
        if (t.Time + Tolerance < r.WaitUntilTime || t.RealtimeSinceStartup + Tolerance < r.WaitUntilReal) return false;
        if (r.WaitRoutine is { IsRunning: true }) return false;
        if (r.WaitTween is { IsActive: true }) return false;
        if (r.WaitCondition != null)
        {
            try { return r.WaitCondition(); }
            catch (Exception e)
            {
                _engine.Log.Error($"routine of {r.Owner?.GameObject.Name}: wait condition: {e.GetType().Name}: {e.Message}");
                r.Stop();
                return false;
            }
        }
        return true;
    }

    void Advance(RoutineHandle r)
    {
        r.WaitUntilTime = r.WaitUntilReal = double.NegativeInfinity;
        r.WaitRoutine = null;
        r.WaitTween = null;
        r.WaitCondition = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Error($"routine of {r.Owner?.GameObject.Name}: {e.GetType().Name}: {e.Message}");
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!more) { r.Stack.Pop(); continue; }
            r.ReadyAfterFrame = _engine.Time.FrameCount;
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: r.WaitUntilTime = _engine.Time.Time + Finite(w.Seconds); return;
                case WaitForRealSeconds w: r.WaitUntilReal = _engine.Time.RealtimeSinceStartup + Finite(w.Seconds); return;
                case WaitUntil w: r.WaitCondition = w.Condition; return;
                case RoutineHandle h: r.WaitRoutine = h; return;
                case Tween tw: r.WaitTween = tw; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: return; // anything else waits one frame
            }
        }
        if (r.IsRunning) r.Stop();
    }

    // NaN would never end; infinity is a wait for ever, which is what it says.
    static double Finite(float seconds) => float.IsNaN(seconds) ? 0 : seconds;
}
