namespace Wristcade.Engine.Timing;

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
