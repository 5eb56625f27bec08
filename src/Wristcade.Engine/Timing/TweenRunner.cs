using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Timing;

/// <summary>Makes and advances the tweens of one engine.</summary>
public sealed class TweenRunner
{
    readonly GameEngine _engine;
    readonly List<Tween> _running = new();
    // Tweens inside a sequence leave this list: their sequence runs them.
    static readonly Predicate<Tween> s_finished = t => !t.IsActive || t.InSequence;

    internal TweenRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    public ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        Add(new ValueTween<float>(get, set, to, duration, Mathx.Lerp), delay, ease);

    public ValueTween<Color> To(Func<Color> get, Action<Color> set, Color to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        Add(new ValueTween<Color>(get, set, to, duration, Color.Lerp), delay, ease);

    public ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        Add(new ValueTween<Vector3>(get, set, to, duration, Vector3.Lerp), delay, ease);

    public ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration, float delay = 0, Ease ease = Ease.OutQuad) =>
        Add(new ValueTween<Quaternion>(get, set, to, duration, Quaternion.Slerp), delay, ease);

    /// <summary>A tween that changes nothing, for waiting inside sequences.</summary>
    public ValueTween<float> Interval(float seconds)
    {
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1, seconds, 0, Ease.Linear);
    }

    /// <summary>Starts an empty sequence; tweens appended to it are run by the sequence, not on their own.</summary>
    public Sequence Sequence()
    {
        var s = new Sequence { MadeInFrame = _engine.Time.FrameCount };
        _running.Add(s);
        return s;
    }

    /// <summary>Applies at once when it has neither delay nor duration.</summary>
    T Add<T>(T t, float delay, Ease ease) where T : Tween
    {
        t.SetDelay(delay).SetEase(ease);
        t.MadeInFrame = _engine.Time.FrameCount;
        if (t.Duration <= 0 && t.Delay <= 0)
        {
            t.Goto(0);
            return t;
        }
        _running.Add(t);
        return t;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Index loop: a completion callback may start tweens.
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && !t.InSequence && Equals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Kills every tween (a scene that is put away takes its tweens with it).</summary>
    public void KillAll()
    {
        // Index loop: killing does not change the list, but a completion elsewhere might add to it.
        for (int i = 0; i < _running.Count; i++) _running[i].Kill();
        _running.Clear();
    }

    internal void Advance()
    {
        var time = _engine.Time;
        int frame = time.FrameCount;
        // Index loop: callbacks may start tweens; those count from the next frame.
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.InSequence || t.MadeInFrame >= frame) continue;
            try { t.Step(t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime); }
            catch (Exception e)
            {
                _engine.Log.Error($"tween on {t.Target ?? "a value"}: {e.GetType().Name}: {e.Message}");
                t.Kill();
            }
        }
        _running.RemoveAll(s_finished);
    }
}
