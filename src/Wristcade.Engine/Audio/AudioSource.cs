using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Audio;

/// <summary>
/// Plays a clip now or after a delay. <see cref="IsPlaying"/> is the engine's own: true from the call
/// through the delay and the clip's length, false after <see cref="Stop"/> or the end, so game logic
/// is the same with or without a sound device. Sound runs on unscaled time, as a sound device does:
/// pausing the game (time scale 0) neither holds a delay nor stretches a clip. Copies keep the
/// settings (clip, volume, pitch, loop) but not a play in progress.
/// </summary>
public sealed class AudioSource : Component
{
    double _startAt = double.PositiveInfinity, _endAt = double.NegativeInfinity;
    bool _heard;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Number of plays started so far (tests).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => Enabled && !Destroyed && Clip != null && (Loop ? _endAt > _startAt : Time.UnscaledTime < _endAt);

    /// <summary>Unscaled time at which the current play is heard (after its delay).</summary>
    public double StartTime => _startAt;

    public void Play() => PlayDelayed(0);

    public void PlayDelayed(float delay)
    {
        if (Clip == null) return;
        delay = MathF.Max(0, float.IsFinite(delay) ? delay : 0);
        // A new play replaces the one in progress, also while it waits out its delay.
        if (_heard) Engine.AudioOutput?.Stop(this);
        _startAt = Time.UnscaledTime + delay;
        _endAt = Loop ? double.PositiveInfinity : _startAt + Clip.Length / MathF.Max(0.01f, Pitch);
        _heard = false;
        PlayCount++;
        if (delay <= 0) StartOutput();
    }

    public void Stop()
    {
        bool wasHeard = _heard;
        _startAt = double.PositiveInfinity;
        _endAt = double.NegativeInfinity;
        _heard = false;
        if (wasHeard) Engine.AudioOutput?.Stop(this);
    }

    void StartOutput()
    {
        _heard = true;
        Engine.AudioOutput?.Play(this);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (!_heard && Time.UnscaledTime >= _startAt && Time.UnscaledTime < _endAt) StartOutput();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Engine.AudioOutput?.Release(this);

    /// <summary>Whether the output was told to play the current play (its delay has passed).</summary>
    public bool IsHeard => _heard && IsPlaying;

    protected internal override void OnCloned(Component source)
    {
        _startAt = double.PositiveInfinity;
        _endAt = double.NegativeInfinity;
        _heard = false;
        PlayCount = 0;
    }
}
