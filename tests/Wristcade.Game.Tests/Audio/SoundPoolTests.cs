/*
 * Checks AudioManager's pool of sound sources: when it reuses one, when it makes another and when
 * it refuses to play. PlayAudio takes the first free source in list order, adds one if none is
 * free, and at MaxSources takes over the one that started first. A source waiting out a delay
 * counts as busy, which is why IsPlaying and IsHeard are checked separately. Sources stay in
 * audioSourceList with their last clip after they finish, so tests identify them by position.
 */
using Wristcade.Engine.Audio;
using Wristcade.Game.Audio;
using Wristcade.Game.Tests.Fixtures;

namespace Wristcade.Game.Tests.Audio;

public class SoundPoolTests
{
    /// <summary>
    /// At 1000 samples per second the array length sets the duration: the default of 0.5 s makes
    /// 500 samples. Each call returns a new clip object, even for a name already used.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(1000 * seconds)], 1000);

    [Fact]
    public void ANewSourceIsMade_OnlyWhenEveryExistingOneIsBusy()
    {
        using var s = new ManagerScene();
        var pool = s.Audio;

        pool.PlayAudio(Clip("a"));
        Assert.Single(pool.audioSourceList);
        Assert.True(pool.audioSourceList[0].IsPlaying);
        Assert.True(pool.audioSourceList[0].GameObject.ActiveSelf); // the copy of a hidden template is shown

        pool.PlayAudio(Clip("b"));
        Assert.Equal(2, pool.audioSourceList.Count);

        // Both clips last 0.5 s, so both sources are free by now. The second still reports "b"
        // because a finished source keeps its clip.
        s.Run(0.6f);
        pool.PlayAudio(Clip("c"));
        Assert.Equal(["c", "b"], s.SourceClips()); // both were free: the first one plays again
    }

    /// <summary>
    /// "Oldest" means lowest position in the list, not the one that has been free longest:
    /// positions 0 and 2 are both free, and 0 is taken.
    /// </summary>
    [Fact]
    public void TheOldestFreeSourceWins()
    {
        using var s = new ManagerScene();
        var pool = s.Audio;
        pool.PlayAudio(Clip("a"));
        pool.PlayAudio(Clip("b"));
        pool.PlayAudio(Clip("c"));
        pool.audioSourceList[0].Stop();
        pool.audioSourceList[2].Stop();

        pool.PlayAudio(Clip("d"));

        Assert.Equal(["d", "b", "c"], s.SourceClips());
        Assert.Equal(3, pool.audioSourceList.Count);
    }

    [Fact]
    public void ADelayedSound_KeepsItsSourceBusy_AndStartsWhenItsDelayRunsOut()
    {
        using var s = new ManagerScene();
        var pool = s.Audio;

        pool.PlayAudio(Clip("throw", 0.2f));
        pool.PlayAudio(Clip("land"), 1.1f);
        s.Run(0.5f); // the throw is over, the landing still waits
        pool.PlayAudio(Clip("next"));

        // The finished throw gave up position 0, while the waiting landing kept position 1
        // although it was still silent.
        Assert.Equal(["next", "land"], s.SourceClips());
        var land = pool.audioSourceList[1];
        Assert.False(land.IsHeard);
        // 0.5 + 0.65 = 1.15 s, just past the 1.1 s delay.
        s.Run(0.65f);
        Assert.True(land.IsHeard);
    }

    [Fact]
    public void OnTheWatchRouting_NothingPlays_AndNoSourceIsMade_ButADelayedSoundAlreadyScheduledStillStarts()
    {
        using var s = new ManagerScene();
        var pool = s.Audio;
        // Scheduled while the phone still plays sound. The routing is consulted when PlayAudio is
        // called, not when the delay runs out.
        pool.PlayAudio(Clip("before"), 0.5f);

        s.Tovark.phoneAudio = false;
        pool.PlayAudio(Clip("now"));
        pool.PlayAudio(Clip("later"), 1f);

        Assert.Single(pool.audioSourceList);
        s.Run(0.55f);
        Assert.True(pool.audioSourceList[0].IsHeard);
    }

    [Fact]
    public void WithoutTheActionGameController_EveryClipPlays()
    {
        using var s = new ManagerScene();
        var other = s.Engine.Scene.CreateObject("GolfSounds");
        var pool = other.AddComponent<AudioManager>();
        s.Tovark.phoneAudio = false; // another object's routing does not apply

        pool.PlayAudio(Clip("swing"));

        Assert.True(pool.audioSourceList.Single().IsPlaying);
    }

    [Fact]
    public void AnAbsentClip_PlaysNothing()
    {
        using var s = new ManagerScene();
        s.Audio.PlayAudio(null);
        s.Audio.PlayAudio(null, 1);
        Assert.Empty(s.Audio.audioSourceList);
    }

    [Fact]
    public void AudioIsPlaying_AsksForTheVeryClip_AndWhetherItStillPlays()
    {
        using var s = new ManagerScene();
        var a = Clip("a");
        // Same name but a different object: the pool compares clips by reference, so this one must
        // not count as playing.
        var sameName = Clip("a");
        s.Audio.PlayAudio(Clip("other"));
        s.Audio.PlayAudio(a);

        Assert.True(s.Audio.AudioIsPlaying(a));
        Assert.False(s.Audio.AudioIsPlaying(sameName));
        s.Run(0.6f);
        Assert.Equal("a", s.Audio.audioSourceList[1].Clip!.Name); // still held
        Assert.False(s.Audio.AudioIsPlaying(a));
    }

    [Fact]
    public void StopAllAudio_StopsSoundingAndWaitingSounds_AndKeepsSourcesAndClips()
    {
        using var s = new ManagerScene();
        var pool = s.Audio;
        pool.PlayAudio(Clip("a"));
        pool.PlayAudio(Clip("b"), 1f);

        pool.StopAllAudio();
        // Goes past the 1 s delay of "b". Had its start not been cancelled, it would be sounding
        // now, from 1 s to 1.5 s.
        s.Run(1.1f);

        Assert.Equal(["a", "b"], s.SourceClips());
        Assert.All(pool.audioSourceList, src => Assert.False(src.IsPlaying));
        Assert.False(pool.audioSourceList[1].IsHeard);
    }

    /// <summary>
    /// The clip is held by two sources, one sounding and one still waiting, and both must stop.
    /// Stopping a clip that no source holds changes nothing.
    /// </summary>
    [Fact]
    public void StopAudio_StopsEverySourceThatHoldsTheClip()
    {
        using var s = new ManagerScene();
        var a = Clip("a");
        s.Audio.PlayAudio(a);
        s.Audio.PlayAudio(a, 0.2f);
        s.Audio.PlayAudio(Clip("b"));

        s.Audio.StopAudio(a);
        s.Audio.StopAudio(Clip("nobody"));

        Assert.Equal([false, false, true], s.Audio.audioSourceList.Select(x => x.IsPlaying));
    }

    [Fact]
    public void ABurstBeyondThePoolsSize_TakesTheSourceThatStartedFirst()
    {
        using var s = new ManagerScene();
        for (int i = 0; i < AudioManager.MaxSources; i++)
        {
            // Clips of 5 s keep the whole pool busy until the late one comes. The step after each
            // gives the sources different start times, so it is clear which started first.
            s.Audio.PlayAudio(Clip($"c{i}", 5f));
            s.Step();
        }

        s.Audio.PlayAudio(Clip("late", 5f));

        Assert.Equal(AudioManager.MaxSources, s.Audio.audioSourceList.Count);
        Assert.Equal("late", s.Audio.audioSourceList[0].Clip!.Name);
        Assert.True(s.Audio.audioSourceList[0].IsPlaying);
    }

    /// <summary>
    /// The template is optional: with none set, the pool builds a source of its own that plays just
    /// the same.
    /// </summary>
    [Fact]
    public void WithoutATemplate_APlainSourceServes()
    {
        using var s = new ManagerScene();
        s.Audio.audioSourceObj = null;
        s.Audio.PlayAudio(Clip("a"));
        Assert.True(s.Audio.audioSourceList.Single().IsPlaying);
    }
}
