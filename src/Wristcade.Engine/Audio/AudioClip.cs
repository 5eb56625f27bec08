namespace Wristcade.Engine.Audio;

/// <summary>
/// A sound: mono 16-bit PCM samples at a sample rate. One read from a file (<see cref="Reloadable"/>) holds
/// its samples only while something wants them: an output that made its own copy lets them go (<see cref="Release"/>).
/// </summary>
public sealed class AudioClip
{
    short[]? _samples;
    readonly Func<short[]>? _read;
    readonly Lock _gate = new();

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    AudioClip(string name, int sampleCount, Func<short[]> read, int sampleRate)
    {
        Name = name;
        _read = read;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="read"/> gives when first wanted, and again after <see cref="Release"/>;
    /// it must give the same <paramref name="sampleCount"/> samples every time.
    /// </summary>
    public static AudioClip Reloadable(string name, int sampleCount, Func<short[]> read, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, sampleCount, read, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>How many samples it has (known without reading them).</summary>
    public int SampleCount { get; }

    public short[] Samples
    {
        get
        {
            if (_samples is { } s) return s;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var read = _read!();
                if (read.Length != SampleCount)
                    throw new InvalidOperationException($"{Name} read {read.Length} samples where it has {SampleCount}");
                return _samples = read;
            }
        }
    }

    /// <summary>True when its samples can be let go and read again.</summary>
    public bool CanReload => _read != null;

    /// <summary>Lets the samples of a <see cref="CanReload"/> clip go (read again when wanted); otherwise does nothing.</summary>
    public void Release()
    {
        if (_read == null) return;
        lock (_gate) _samples = null;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    public object? HostData { get; set; }

    public override string ToString() => Name;
}
