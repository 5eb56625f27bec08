using Wristcade.Engine.Audio;

namespace Wristcade.Content.Sound;

/// <summary>
/// The driving range's own clips, synthesized like the action games' (kept apart from their lists):
/// the club's full swing, the putter's tap, and a ball landing on grass or on sand and dirt.
/// </summary>
public sealed class RangeSounds
{
    public AudioClip SwingHit = null!, PutterHit = null!, LandGrass = null!, LandGround = null!;

    public static RangeSounds Build()
    {
        var s = new RangeSounds();
        var jobs = new System.Action[]
        {
            () => s.SwingHit = ActionSounds.Render("range-swing", 0, (rng, _) => Swing(rng)),
            () => s.PutterHit = ActionSounds.Render("range-putt", 0, (rng, _) => Putt(rng)),
            () => s.LandGrass = ActionSounds.Render("range-land-grass", 0, (rng, _) => LandOnGrass(rng)),
            () => s.LandGround = ActionSounds.Render("range-land-ground", 0, (rng, _) => LandOnGround(rng)),
        };
        Parallel.Invoke(jobs);
        return s;
    }

    /// <summary>A driver: the club's whoosh down, the face striking the ball (a hard, bright click with a hollow ring), the air after.</summary>
    static Signal Swing(Noise rng)
    {
        var s = new Signal(1.1f);
        s.Mix(Voices.Whoosh(rng, 0.32f, Env.Glide(300, 1400, 0.3f), Env.Swell(0, 0.26f, 0.01f, 0.05f), 1.3f), 0, 0.45f);
        const float strike = 0.3f;
        var face = Gen.Modes(0.35f, (1650, 0.55f, 0.05f), (2900, 0.4f, 0.03f), (4700, 0.25f, 0.018f), (820, 0.35f, 0.08f));
        var crack = Gen.White(0.02f, rng, Env.Perc(0.0002f, 0.004f));
        Biquad.Apply(crack, FilterKind.HighPass, 1500);
        var thump = Gen.Tone(0.12f, Env.Glide(180, 90, 0.04f), Wave.Sine, Env.Perc(0.001f, 0.03f));
        s.Mix(face, strike, 0.9f).Mix(crack, strike, 1.0f).Mix(thump, strike, 0.5f);
        s.Mix(Voices.Whoosh(rng, 0.5f, Env.Glide(1800, 700, 0.45f), Env.Perc(0.01f, 0.16f), 1.1f), strike + 0.01f, 0.3f);
        return Fx.Room(s, 1.6f, 0.18f, 0.5f);
    }

    /// <summary>A putter: a soft, round tock.</summary>
    static Signal Putt(Noise rng)
    {
        var s = new Signal(0.45f);
        var tock = Gen.Modes(0.3f, (1150, 0.5f, 0.04f), (2380, 0.25f, 0.02f), (560, 0.3f, 0.05f));
        var tap = Gen.White(0.01f, rng, Env.Perc(0.0002f, 0.002f));
        Biquad.Apply(tap, FilterKind.LowPass, 3500);
        s.Mix(tock, 0.005f, 0.8f).Mix(tap, 0.005f, 0.5f);
        return Fx.Room(s, 1.2f, 0.15f, 0.5f);
    }

    /// <summary>A ball dropping into turf: a dull thud and the blades it brushes.</summary>
    static Signal LandOnGrass(Noise rng)
    {
        var s = new Signal(0.5f);
        var thud = Gen.Tone(0.18f, Env.Glide(140, 70, 0.05f), Wave.Sine, Env.Perc(0.001f, 0.035f));
        var brush = Gen.Pink(0.3f, rng, Env.Perc(0.003f, 0.07f));
        Biquad.Apply(brush, FilterKind.BandPass, 2600, 0.8f);
        s.Mix(thud, 0, 1).Mix(brush, 0, 0.5f);
        return s;
    }

    /// <summary>A ball landing in sand or dirt: a thud with grains scattering.</summary>
    static Signal LandOnGround(Noise rng)
    {
        var s = new Signal(0.6f);
        var thud = Gen.Tone(0.15f, Env.Glide(110, 60, 0.04f), Wave.Sine, Env.Perc(0.001f, 0.03f));
        var spray = Gen.White(0.45f, rng, Env.Points((0, 0), (0.01f, 1), (0.12f, 0.3f), (0.45f, 0)));
        Biquad.Apply(spray, FilterKind.BandPass, 5200, 0.7f);
        s.Mix(thud, 0, 1).Mix(spray, 0.005f, 0.35f);
        return s;
    }
}
