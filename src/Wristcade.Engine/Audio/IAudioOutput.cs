namespace Wristcade.Engine.Audio;

/// <summary>What the host's audio output needs from a source.</summary>
public interface IAudioOutput
{
    /// <summary>The source's clip is heard from now (its delay has passed), with its volume, pitch and loop.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>The source is gone: free what the output keeps for it.</summary>
    void Release(AudioSource source) { }
}
