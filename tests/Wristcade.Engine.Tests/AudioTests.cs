/*
 * Checks when an AudioSource counts as playing and what it tells its output, without any sound
 * device. Make connects a source to an output that writes down each call, and Run advances the
 * engine in fixed steps. The tests compare the flag and the recorded calls with times counted on
 * the unscaled clock, which stands at 0.05 s after the first step.
 */
using Wristcade.Engine.Audio;
using Wristcade.Engine.Core;

namespace Wristcade.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Keeps calls in order as text. Starts also carry the unscaled time to two decimals, so a test
    /// can tell when a sound began as well as that it did.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource s) => Calls.Add($"play {s.Clip} at {s.Time.UnscaledTime:0.00}");
        public void Stop(AudioSource s) => Calls.Add($"stop {s.Clip}");
        public void Release(AudioSource s) => Calls.Add($"release {s.Clip}");
    }

    const float Dt = 0.05f;

    static (GameEngine engine, AudioSource source, RecordingOutput output) Make(float clipSeconds = 0.5f)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var output = new RecordingOutput();
        engine.AudioOutput = output;
        var source = engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        // Silent samples are enough, as only their number matters: 0.5 s gives 22050.
        source.Clip = new AudioClip("beep", new short[(int)(44100 * clipSeconds)]);
        return (engine, source, output);
    }

    static void Run(GameEngine e, float seconds) => HeadlessRunner.RunFor(e, seconds, Dt);

    [Fact]
    public void PlayingFlag_IsTrueThroughTheDelayAndTheClip_ThenFalse()
    {
        var (engine, source, output) = Make();
        engine.Step(Dt);
        // Asked for at 0.05 s, so the sound is due at 1.05 s and over at 1.55 s. The checks fall
        // at about 0.95, 1.15 and 1.60 s.
        source.PlayDelayed(1f);
        Assert.True(source.IsPlaying);
        Run(engine, 0.9f);
        Assert.True(source.IsPlaying);
        Assert.Empty(output.Calls);              // not heard during the delay
        Run(engine, 0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "play beep at 1.05" }, output.Calls);
        Run(engine, 0.45f);
        Assert.False(source.IsPlaying);          // 1.0 s delay + 0.5 s clip have passed
    }

    [Fact]
    public void Stop_DuringTheDelay_EndsThePlay_AndNothingIsHeard()
    {
        var (engine, source, output) = Make();
        engine.Step(Dt);
        source.PlayDelayed(0.5f);
        Run(engine, 0.2f);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Runs well past 0.55 s, when the cancelled sound would have started.
        Run(engine, 1f);
        Assert.False(source.IsPlaying);
        // Not even a stop is recorded, because the output was never told to play.
        Assert.Empty(output.Calls);
    }

    [Fact]
    public void Stop_WhileHeard_StopsTheOutput_AndAReplayRestartsIt()
    {
        var (engine, source, output) = Make(clipSeconds: 2f);
        engine.Step(Dt);
        source.Play();
        Run(engine, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        // The sound in progress is stopped at once, which gives the second "stop beep". The
        // delayed start isn't in the list, since no step follows.
        source.PlayDelayed(0.3f);               // replaces the play just started
        Assert.Equal(new[] { "play beep at 0.05", "stop beep", "play beep at 0.55", "stop beep" }, output.Calls);
    }

    [Fact]
    public void PausedGameTime_DoesNotHoldSound()
    {
        var (engine, source, _) = Make();
        engine.Step(Dt);
        engine.Time.TimeScale = 0;
        source.Play();
        // Twice the length of the 0.5 s clip, so the flag drops although game time stood still.
        for (int i = 0; i < 20; i++) engine.Step(Dt);   // 1 s of unscaled time
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Copies_KeepSettings_ButNotAPlayInProgress()
    {
        var (engine, source, _) = Make();
        source.Volume = 0.3f; source.Pitch = 1.5f; source.Loop = true;
        engine.Step(Dt);
        source.Play();
        var copy = engine.Scene.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        // The clip is shared by reference between source and copy, not duplicated.
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal((0.3f, 1.5f, true), (copy.Volume, copy.Pitch, copy.Loop));
        Assert.True(source.IsPlaying);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void HiddenOrDestroyedSource_StopsAndIsReleased()
    {
        // No step follows the plays and the clip lasts 3 s, so the flag can only drop because of
        // hiding or destroying, and does so within those calls.
        var (engine, source, output) = Make(clipSeconds: 3f);
        engine.Step(Dt);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        source.Play();
        source.GameObject.Destroy();
        Assert.False(source.IsPlaying);
        // Only the last call is checked: release has to come after whatever the destroy sent
        // before it.
        Assert.Equal("release beep", output.Calls[^1]);
    }
}
