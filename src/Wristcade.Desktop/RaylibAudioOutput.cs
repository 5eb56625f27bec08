using Raylib_cs;
using Wristcade.Engine.Audio;
using Wristcade.Engine.Services;
using static Raylib_cs.Raylib;

namespace Wristcade.Desktop;

/// <summary>
/// Plays the engine's audio sources on raylib's audio device. Each clip is loaded once; each source
/// gets its own voice of it (a sound alias), so one clip playing on several sources is heard several
/// times at once. Looping sources are restarted when their voice ends.
/// </summary>
sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, (AudioClip clip, Sound voice)> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _looping = new();

    /// <summary>Opens the device; null (with one log line) when there is none.</summary>
    public static RaylibAudioOutput? Open(Log log)
    {
        if (OperatingSystem.IsLinux() && !LinuxSoundPossible())
        {
            // Probing would only fill the console with the sound library's own complaints.
            log.Info("audio: no sound device on this machine; running silent");
            return null;
        }
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioOutput();
        log.Info("audio: no sound device could be opened; running silent");
        return null;
    }

    /// <summary>A sound card, or a sound server's socket, exists.</summary>
    static bool LinuxSoundPossible()
    {
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = LoadSoundFromWave(wave);
        }
        // The device holds its own copy now: one read from the content file lets its samples go.
        clip.Release();
        _clips[clip] = s;
        return s;
    }

    Sound Voice(AudioSource source)
    {
        var clip = source.Clip!;
        if (_voices.TryGetValue(source, out var v))
        {
            if (ReferenceEquals(v.clip, clip)) return v.voice;
            StopSound(v.voice);
            UnloadSoundAlias(v.voice);
        }
        var voice = LoadSoundAlias(ClipSound(clip));
        _voices[source] = (clip, voice);
        return voice;
    }

    public void Play(AudioSource source)
    {
        if (source.Clip == null || source.Clip.SampleCount == 0) return;
        var voice = Voice(source);
        SetSoundVolume(voice, Math.Clamp(source.Volume, 0, 1));
        SetSoundPitch(voice, Math.Clamp(source.Pitch, 0.05f, 8f));
        PlaySound(voice);
        if (source.Loop && !_looping.Contains(source)) _looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var v)) StopSound(v.voice);
    }

    public void Release(AudioSource source)
    {
        _looping.Remove(source);
        if (_voices.Remove(source, out var v))
        {
            StopSound(v.voice);
            UnloadSoundAlias(v.voice);
        }
    }

    /// <summary>Once per frame: restarts looping voices that reached their end.</summary>
    public void Update()
    {
        for (int i = _looping.Count - 1; i >= 0; i--)
        {
            var s = _looping[i];
            if (!s.IsHeard || !s.Loop) { _looping.RemoveAt(i); continue; }
            if (_voices.TryGetValue(s, out var v) && !IsSoundPlaying(v.voice)) PlaySound(v.voice);
        }
    }

    public void Dispose()
    {
        foreach (var (_, voice) in _voices.Values) UnloadSoundAlias(voice);
        foreach (var s in _clips.Values) UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }
}
