using System.Numerics;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Timing;

/// <summary>
/// A started tween. Time counts from the frame after it was made (a tween made between frames counts
/// from the next frame); the start value is read when its delay has passed. Tweens on one value are
/// not coordinated: the last writer of a frame wins. The default ease is out-quad.
/// </summary>
public abstract class Tween
{
    // Frame times are floats: an end that is missed by a rounding error is still the end.
    internal const float Tolerance = 1e-5f;

    double _elapsed;
    bool _begun;
    Action? _onComplete;
    Action? _onStart;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }
    public object? Target { get; private set; }

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal int MadeInFrame;
    internal bool InSequence;

    /// <summary>Delay plus duration.</summary>
    public virtual float TotalTime => Delay + Duration;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    /// <summary>Called once when the tween ends; at once if it has ended already (a zero-duration tween).</summary>
    public Tween OnComplete(Action action)
    {
        if (IsComplete) action();
        else _onComplete += action;
        return this;
    }

    /// <summary>Called once when the delay has passed; at once if that happened already.</summary>
    public Tween OnStart(Action action)
    {
        if (_begun) action();
        else _onStart += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value (and completes).</summary>
    public virtual void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Goto(float.MaxValue);
        IsActive = false;
    }

    internal void Step(float dt)
    {
        _elapsed += dt;
        Goto((float)_elapsed);
    }

    /// <summary>Places the tween at <paramref name="t"/> seconds after its start (delay included).</summary>
    internal void Goto(float t)
    {
        if (!IsActive || IsComplete) return;
        if (t + Tolerance < Delay) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
            _onStart?.Invoke();
        }
        float local = MathF.Max(0, t - Delay);
        float p = Duration <= 0 || local + Tolerance >= Duration ? 1 : Mathx.Clamp01(local / Duration);
        Apply(p, p >= 1 ? MathF.Max(local, Duration) : local);
        if (p >= 1 && IsFinished(t - Delay))
        {
            IsComplete = true;
            IsActive = false;
            _onComplete?.Invoke();
        }
    }

    protected virtual bool IsFinished(float localTime) => true;

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Applies progress <paramref name="p"/> in 0..1 (before easing).</summary>
    protected abstract void Apply(float p, float localTime);

    protected float Eased(float p) => Easing.Evaluate(Ease, p);
}

/// <summary>A tween between two values of one kind by getter and setter.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly T _to;
    T _from = default!;
    bool _fromGiven;

    internal ValueTween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
    {
        _get = get; _set = set; _to = to; _lerp = lerp;
        Duration = MathF.Max(0, duration);
    }

    /// <summary>Starts from this value instead of the one read when the tween begins.</summary>
    public ValueTween<T> From(T from) { _from = from; _fromGiven = true; return this; }

    // The same settings as on every tween, keeping the type for chaining.
    public new ValueTween<T> SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new ValueTween<T> SetEase(Ease ease) { base.SetEase(ease); return this; }
    public new ValueTween<T> SetUpdate(bool ignoreTimeScale) { base.SetUpdate(ignoreTimeScale); return this; }
    public new ValueTween<T> SetTarget(object target) { base.SetTarget(target); return this; }
    public new ValueTween<T> OnComplete(Action action) { base.OnComplete(action); return this; }
    public new ValueTween<T> OnStart(Action action) { base.OnStart(action); return this; }

    protected override void Begin() { if (!_fromGiven) _from = _get(); }

    protected override void Apply(float p, float localTime) => _set(p >= 1 ? _to : _lerp(_from, _to, Eased(p)));
}

/// <summary>
/// A tween that runs others at start times of its own. Tweens added to it are run by the sequence
/// only (each keeps its own start delay, counted from its place); killing the sequence kills them. A
/// zero-duration tween made by <see cref="TweenRunner.To(Func{float}, Action{float}, float, float, float, Ease)"/>
/// without delay has applied already when it is added.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float at, Tween tween)> _items = new();
    readonly List<(float at, Action action)> _callbacks = new();
    int _nextCallback;
    float _end, _lastStart;

    public Sequence() => SetEase(Ease.Linear);

    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetUpdate(bool ignoreTimeScale) { base.SetUpdate(ignoreTimeScale); return this; }
    public new Sequence SetTarget(object target) { base.SetTarget(target); return this; }
    public new Sequence OnComplete(Action action) { base.OnComplete(action); return this; }
    public new Sequence OnStart(Action action) { base.OnStart(action); return this; }

    public int Count => _items.Count;

    /// <summary>Adds a tween to start where the sequence ends so far.</summary>
    public Sequence Append(Tween t) => Insert(_end, t);

    /// <summary>Adds a tween to start with the previously added one.</summary>
    public Sequence Join(Tween t) => Insert(_lastStart, t);

    public Sequence AppendInterval(float seconds) { _end += MathF.Max(0, seconds); Duration = _end; return this; }

    public Sequence AppendCallback(Action action) => InsertCallback(_end, action);

    public Sequence InsertCallback(float at, Action action)
    {
        _callbacks.Add((at, action));
        _callbacks.Sort((a, b) => a.at.CompareTo(b.at));
        return this;
    }

    /// <summary>Adds a tween to start <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween t)
    {
        t.InSequence = true;
        _items.Add((at, t));
        _lastStart = at;
        _end = MathF.Max(_end, at + t.TotalTime);
        Duration = _end;
        return this;
    }

    protected override void Begin() { }

    protected override void Apply(float p, float localTime)
    {
        foreach (var (at, t) in _items) t.Goto(localTime - at);
        while (_nextCallback < _callbacks.Count && _callbacks[_nextCallback].at <= localTime)
            _callbacks[_nextCallback++].action();
    }

    protected override bool IsFinished(float localTime)
    {
        foreach (var (_, t) in _items) if (t.IsActive) return false;
        return true;
    }

    public override void Kill(bool complete = false)
    {
        if (!IsActive) return;
        base.Kill(complete);
        foreach (var (_, t) in _items) t.Kill();
    }
}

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
