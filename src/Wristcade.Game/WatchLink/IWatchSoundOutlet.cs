using Wristcade.Engine.Audio;

namespace Wristcade.Game.WatchLink;

/// <summary>
/// Where the sound pool hands the clips it does not play because the sounds belong to the watch: a
/// host whose watch can play the game's own clips (the phone page) gets them through the engine's
/// services. Absent where the watch plays sounds of its own. Main thread.
/// </summary>
public interface IWatchSoundOutlet
{
    /// <summary>The clip the pool would have played now (delay 0) or <paramref name="delay"/> seconds from now.</summary>
    void Play(AudioClip clip, float delay);
}
