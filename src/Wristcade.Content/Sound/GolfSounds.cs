using Wristcade.Engine.Audio;

namespace Wristcade.Content.Sound;

/// <summary>The golf modes' clips, synthesized: club swings through the air, hits, the ball in the cup.</summary>
public sealed class GolfSounds
{
    /// <summary>A full swing that meets no ball.</summary>
    public AudioClip Swing = null!;
    /// <summary>A putt that meets no ball.</summary>
    public AudioClip Putter = null!;
    public AudioClip SwingHit = null!;
    public AudioClip PutterHit = null!;
    /// <summary>The ball drops into the cup.</summary>
    public AudioClip Goal = null!;

    public IEnumerable<AudioClip> All => [Swing, Putter, SwingHit, PutterHit, Goal];

    public static GolfSounds Build()
    {
        var s = new GolfSounds();
        var jobs = new (Action<AudioClip> set, string name, Func<Noise, int, Signal> recipe)[]
        {
            (c => s.Swing = c, "golf-swing", AirSwing),
            (c => s.Putter = c, "golf-putter", AirPutt),
            (c => s.SwingHit = c, "golf-swing-hit", DriveHit),
            (c => s.PutterHit = c, "golf-putter-hit", PuttHit),
            (c => s.Goal = c, "golf-goal", InTheCup),
        };
        var clips = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, j => clips[j] = ActionSounds.Render(jobs[j].name, 0, jobs[j].recipe));
        for (int j = 0; j < jobs.Length; j++) jobs[j].set(clips[j]);
        return s;
    }

    /// <summary>The club's whoosh: rising as it comes down, falling away on the follow-through.</summary>
    static Signal ClubWhoosh(Noise rng, float seconds, float pitch) =>
        Voices.Whoosh(rng, seconds, Env.Points((0, 300 * pitch), (seconds * 0.55f, 1900 * pitch), (seconds, 600 * pitch)),
            Env.Points((0, 0), (seconds * 0.5f, 1), (seconds * 0.62f, 0.7f), (seconds, 0)), 1.4f);

    static Signal AirSwing(Noise rng, int v) => Fx.Room(ClubWhoosh(rng, 0.55f, 1f), 1.6f, 0.12f, 0.5f);

    static Signal AirPutt(Noise rng, int v) =>
        Voices.Whoosh(rng, 0.3f, Env.Glide(250, 700, 0.2f), Env.Swell(0, 0.12f, 0.02f, 0.14f), 1.1f).Gain(0.6f);

    /// <summary>The swing's whoosh, then the driver's bright crack on the ball and the course's open air.</summary>
    static Signal DriveHit(Noise rng, int v)
    {
        const float impact = 0.3f;
        var s = new Signal(1.6f);
        s.Mix(ClubWhoosh(rng, impact + 0.05f, 1.1f), 0, 0.35f);
        var crack = Gen.White(0.05f, rng, Env.Perc(0.0002f, 0.006f));
        Biquad.Apply(crack, FilterKind.HighPass, 1800);
        var ping = Gen.Modes(0.4f, (3150, 0.5f, 0.05f), (4870, 0.35f, 0.035f), (6900, 0.2f, 0.02f), (1480, 0.3f, 0.03f));
        var thump = Gen.Tone(0.12f, Env.Glide(220, 90, 0.05f), Wave.Sine, Env.Perc(0.0005f, 0.03f));
        s.Mix(crack, impact, 1f).Mix(ping, impact, 0.8f).Mix(thump, impact, 0.6f);
        // The ball leaving: a thin whistle falling away.
        s.Mix(Voices.Whoosh(rng, 0.9f, Env.Glide(2600, 1400, 0.9f), Env.Points((0, 0.5f), (0.9f, 0)), 4), impact + 0.02f, 0.12f);
        Fx.Echo(s, 0.16f, 0.25f, 3, 2000);
        return s;
    }

    /// <summary>A putter's soft "tock": a short wooden knock with a little ring of the face.</summary>
    static Signal PuttHit(Noise rng, int v)
    {
        var s = new Signal(0.6f);
        var knock = Gen.Modes(0.3f, (1020, 0.6f, 0.035f), (2350, 0.35f, 0.02f), (3700, 0.15f, 0.012f));
        var tap = Gen.White(0.02f, rng, Env.Perc(0.0003f, 0.003f));
        Biquad.Apply(tap, FilterKind.BandPass, 2800, 1.2f);
        s.Mix(knock, 0.02f, 1f).Mix(tap, 0.02f, 0.6f);
        return Fx.Room(s, 1.1f, 0.1f, 0.5f);
    }

    /// <summary>The ball in the cup: it drops, knocks round the plastic liner a few times and settles.</summary>
    static Signal InTheCup(Noise rng, int v)
    {
        var s = new Signal(1.4f);
        (float at, float level, float pitch)[] knocks = [(0.0f, 1f, 1f), (0.11f, 0.6f, 1.06f), (0.19f, 0.42f, 0.97f), (0.245f, 0.3f, 1.03f), (0.285f, 0.2f, 1f), (0.31f, 0.12f, 1f)];
        foreach (var (at, level, pitch) in knocks)
        {
            var k = Gen.Modes(0.18f, (740 * pitch, 0.6f, 0.03f), (1650 * pitch, 0.4f, 0.018f), (2900 * pitch, 0.2f, 0.01f));
            var t = Gen.White(0.01f, rng, Env.Perc(0.0002f, 0.002f));
            Biquad.Apply(t, FilterKind.LowPass, 4000);
            s.Mix(k, at, level).Mix(t, at, level * 0.5f);
        }
        // The hollow of the cup under it all.
        s.Mix(Gen.Tone(0.5f, 310, Wave.Sine, Env.Perc(0.002f, 0.12f)), 0, 0.35f);
        return Fx.Room(s, 0.8f, 0.2f, 0.4f);
    }
}
