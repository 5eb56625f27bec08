namespace Wristcade.Engine.Timing;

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
