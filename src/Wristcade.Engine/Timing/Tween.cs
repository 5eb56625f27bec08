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
