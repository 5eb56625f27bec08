using Wristcade.Engine.Audio;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;

namespace Wristcade.Game.Audio;

/// <summary>
/// The sound pool every game sound goes through: audio sources copied from one template, made when all
/// existing ones are busy and kept for reuse. A source is busy while it plays, the wait before a
/// delayed start included. When the action-game controller sits on the same scene object and routes
/// the sounds to the watch, the pool plays nothing and hands each clip to the host's
/// <see cref="IWatchSoundOutlet"/>, where there is one.
/// </summary>
public class AudioManager : Component
{
    /// <summary>Template: every source of the pool is a copy of it, with its settings.</summary>
    public AudioSource? audioSourceObj;
    /// <summary>Every source made, in the order made; only ever appended to.</summary>
    public List<AudioSource> audioSourceList = new();

    /// <summary>
    /// Most sources the pool makes. A burst of messages can ask for many sounds at once; past this the
    /// sound that started first gives way instead of the pool growing without end.
    /// </summary>
    public const int MaxSources = 64;

    /// <summary>Plays <paramref name="clip"/> now (delay 0) or <paramref name="delay"/> seconds from now.</summary>
    public void PlayAudio(AudioClip? clip, float delay = 0)
    {
        if (GetComponent<TovarkManager>() is { } tovark)
        {
            if (!tovark.phoneAudio)
            {
                // The watch plays the sounds; one that can play the game's own clips is handed them.
                if (clip != null) Engine.Services.Get<IWatchSoundOutlet>()?.Play(clip, delay);
                return;
            }
            if (clip == null) return;
        }
        var source = GetAudioSource();
        source.Clip = clip;
        if (delay == 0) source.Play();
        else source.PlayDelayed(delay);
    }

    /// <summary>True while any source plays this very clip.</summary>
    public bool AudioIsPlaying(AudioClip? clip)
    {
        for (int i = 0; i < audioSourceList.Count; i++)
        {
            var s = audioSourceList[i];
            if (ReferenceEquals(s.Clip, clip) && s.IsPlaying) return true;
        }
        return false;
    }

    /// <summary>Stops every source that holds this clip, playing or not.</summary>
    public void StopAudio(AudioClip? clip)
    {
        for (int i = 0; i < audioSourceList.Count; i++)
        {
            var s = audioSourceList[i];
            if (ReferenceEquals(s.Clip, clip)) s.Stop();
        }
    }

    /// <summary>Stops every playing source, waiting ones too; sources keep their clips.</summary>
    public void StopAllAudio()
    {
        for (int i = 0; i < audioSourceList.Count; i++)
        {
            var s = audioSourceList[i];
            if (s.IsPlaying) s.Stop();
        }
    }

    /// <summary>The oldest free source, else a new copy of the template.</summary>
    AudioSource GetAudioSource()
    {
        for (int i = 0; i < audioSourceList.Count; i++)
            if (!audioSourceList[i].IsPlaying) return audioSourceList[i];

        if (audioSourceList.Count >= MaxSources) return EarliestStarted();

        var source = MakeSource();
        audioSourceList.Add(source);
        return source;
    }

    AudioSource MakeSource()
    {
        AudioSource? source = null;
        if (audioSourceObj != null)
        {
            var template = audioSourceObj.GameObject;
            var copy = Engine.Scene.Instantiate(template, template.Parent);
            copy.SetActive(true);
            source = copy.GetComponent<AudioSource>();
        }
        // Without a template a plain source under the pool will do.
        source ??= Engine.Scene.CreateObject("AudioSource", GameObject).AddComponent<AudioSource>();
        source.Enabled = true;
        return source;
    }

    AudioSource EarliestStarted()
    {
        var pick = audioSourceList[0];
        for (int i = 1; i < audioSourceList.Count; i++)
            if (audioSourceList[i].StartTime < pick.StartTime) pick = audioSourceList[i];
        pick.Stop();
        return pick;
    }
}
