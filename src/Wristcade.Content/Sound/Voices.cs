namespace Wristcade.Content.Sound;

/// <summary>Reusable sound parts: each returns a new signal that starts at its own time 0.</summary>
public static class Voices
{
    /// <summary>Air moved by a fast object: band-passed noise whose centre follows <paramref name="centre"/>.</summary>
    public static Signal Whoosh(Noise rng, float seconds, Func<float, float> centre, Func<float, float> env, float q = 1.2f)
    {
        var s = Gen.Pink(seconds, rng);
        Biquad.Apply(s, FilterKind.BandPass, centre, q);
        Biquad.Apply(s, FilterKind.BandPass, centre, q);
        return s.Shape(env);
    }

    /// <summary>A ball hitting a wooden floor: a low drop in pitch with the ball's hollow ring on top.</summary>
    public static Signal Bounce(Noise rng, float level = 1, float pitch = 1)
    {
        var body = Gen.Tone(0.25f, Env.Glide(150 * pitch, 70 * pitch, 0.06f), Wave.Sine, Env.Perc(0.001f, 0.05f));
        var ring = Gen.Modes(0.25f, (310 * pitch, 0.5f, 0.045f), (640 * pitch, 0.2f, 0.03f), (1220 * pitch, 0.1f, 0.02f));
        var tap = Gen.White(0.02f, rng, Env.Perc(0.0005f, 0.003f));
        Biquad.Apply(tap, FilterKind.LowPass, 2500);
        return body.Mix(ring, 0, 0.8f).Mix(tap, 0, 0.5f).Gain(level);
    }

    /// <summary>The net: a falling band of noise (the swish) over a crackle of cords rubbing.</summary>
    public static Signal Net(Noise rng, float seconds = 0.45f, float bright = 1)
    {
        var swish = Whoosh(rng, seconds, Env.Glide(6000 * bright, 2200 * bright, seconds * 0.8f), Env.Perc(0.015f, seconds * 0.28f), 0.9f);
        var grains = new Signal(seconds);
        for (int i = 0; i < grains.Length; i++)
        {
            float t = i * Signal.Dt;
            float density = 0.006f * MathF.Exp(-t / (seconds * 0.35f));
            if ((rng.Next() * 0.5f + 0.5f) < density) grains.Data[i] = rng.Next();
        }
        Biquad.Apply(grains, FilterKind.BandPass, 3500 * bright, 1.5f);
        return swish.Mix(grains, 0, 2.5f);
    }

    /// <summary>A struck steel rim: inharmonic ringing partials over a hard attack.</summary>
    public static Signal Clang(Noise rng, float pitch = 1, float ring = 1)
    {
        var metal = Gen.Modes(1.4f * ring,
            (412 * pitch, 0.6f, 0.55f * ring), (1093 * pitch, 0.45f, 0.38f * ring), (1867 * pitch, 0.35f, 0.27f * ring),
            (2741 * pitch, 0.25f, 0.18f * ring), (3915 * pitch, 0.15f, 0.1f * ring), (5230 * pitch, 0.08f, 0.06f * ring));
        var hit = Gen.White(0.03f, rng, Env.Perc(0.0003f, 0.004f));
        Biquad.Apply(hit, FilterKind.HighPass, 1500);
        return metal.Mix(hit, 0, 0.7f);
    }

    /// <summary>The backboard: a short dull knock of a stiff panel.</summary>
    public static Signal Board(Noise rng)
    {
        var body = Gen.Modes(0.3f, (165, 0.6f, 0.07f), (410, 0.35f, 0.05f), (980, 0.15f, 0.03f));
        var tap = Gen.White(0.03f, rng, Env.Perc(0.0005f, 0.006f));
        Biquad.Apply(tap, FilterKind.LowPass, 1800);
        return body.Mix(tap, 0, 0.6f);
    }

    /// <summary>A gun blast: a wide noise burst that darkens fast, a low boom and an outdoor slap-back.</summary>
    public static Signal Blast(Noise rng, float size = 1, float tail = 1)
    {
        float len = 1.2f * tail + 0.3f;
        var crack = Gen.White(len, rng, Env.Perc(0.0004f, 0.035f * size));
        Biquad.Apply(crack, FilterKind.LowPass, Env.Glide(9000, 900, 0.12f));
        var boom = Gen.Tone(len, Env.Glide(150 / size, 42 / size, 0.15f), Wave.Sine, Env.Perc(0.001f, 0.11f * size));
        boom.Gain(1.6f).Drive(2.5f);
        var snap = Gen.White(0.01f, rng, Env.Perc(0.0001f, 0.0015f));
        var s = crack.Mix(boom, 0, 0.9f).Mix(snap, 0, 0.8f);
        Fx.Echo(s, 0.11f * tail, 0.32f, 4, 1400);
        return Fx.Room(s, 1.4f, 0.35f * tail, 0.5f, 0.9f * tail);
    }

    /// <summary>A bullet whining away after a glancing hit.</summary>
    public static Signal Ricochet(Noise rng, float pitch = 1)
    {
        var whine = Gen.Tone(0.6f, t => (3200 - 1700 * t / 0.6f) * pitch * (1 + 0.01f * MathF.Sin(t * 70)), Wave.Sine,
            Env.Points((0, 0), (0.01f, 1), (0.25f, 0.55f), (0.6f, 0)));
        var air = Whoosh(rng, 0.6f, t => 2800 * pitch, Env.Points((0, 0), (0.02f, 0.6f), (0.6f, 0)), 3);
        return whine.Mix(air, 0, 0.6f);
    }

    /// <summary>A thin steel plate struck by a bullet: a bright ding.</summary>
    public static Signal Plate(Noise rng, float pitch = 1)
    {
        var ding = Gen.Modes(1.0f, (870 * pitch, 0.5f, 0.5f), (2310 * pitch, 0.4f, 0.3f), (3977 * pitch, 0.25f, 0.16f), (6120 * pitch, 0.1f, 0.08f));
        var hit = Gen.White(0.02f, rng, Env.Perc(0.0002f, 0.002f));
        return ding.Mix(hit, 0, 0.4f);
    }

    /// <summary>A small mechanical click (hammer, cylinder, latch).</summary>
    public static Signal Click(Noise rng, float pitch = 1)
    {
        var c = Gen.Modes(0.05f, (2900 * pitch, 0.5f, 0.006f), (5100 * pitch, 0.3f, 0.004f), (7600 * pitch, 0.2f, 0.003f));
        var n = Gen.White(0.01f, rng, Env.Perc(0.0001f, 0.001f));
        return c.Mix(n, 0, 0.3f);
    }

    /// <summary>
    /// A whip: the lash sweeps up through the air, then the tip breaks the sound barrier in one sharp
    /// crack; returns the signal and the time of the crack.
    /// </summary>
    public static (Signal s, float crackAt) Whip(Noise rng, float swing = 0.3f, float crackLevel = 1, bool doubleCrack = false)
    {
        float len = swing + 0.7f;
        var lash = Whoosh(rng, len, Env.Glide(250, 3200, swing), Env.Swell(0, swing * 0.9f, swing * 0.1f, 0.05f), 1.4f);
        var s = new Signal(len).Mix(lash, 0, 0.55f);
        void Crack(float at, float level)
        {
            var n = Gen.White(0.05f, rng, Env.Perc(0.0001f, 0.006f));
            Biquad.Apply(n, FilterKind.HighPass, 1200);
            var pop = Gen.Tone(0.02f, Env.Glide(1800, 500, 0.01f), Wave.Sine, Env.Perc(0.0001f, 0.004f));
            var c = n.Mix(pop, 0, 0.7f);
            c.Mix(Gen.White(0.002f, rng), 0, 0.9f);
            s.Mix(c, at, level);
        }
        Crack(swing, crackLevel);
        if (doubleCrack) Crack(swing + 0.075f, crackLevel * 0.6f);
        Fx.Echo(s, 0.085f, 0.25f, 3, 4000);
        return (s, swing);
    }

    /// <summary>A flame blown out: a soft low puff of air.</summary>
    public static Signal Puff(Noise rng, float level = 1)
    {
        var s = Gen.Pink(0.35f, rng, Env.Perc(0.025f, 0.09f));
        Biquad.Apply(s, FilterKind.LowPass, 700);
        Biquad.Apply(s, FilterKind.HighPass, 90);
        return s.Gain(level);
    }

    /// <summary>
    /// A twin-cylinder motorbike engine: firing pulses at <paramref name="fire"/> per second through
    /// exhaust resonances, a rough saw body and exhaust hiss, driven hard.
    /// </summary>
    public static Signal Engine(Noise rng, float seconds, Func<float, float> fire, Func<float, float> throttle, float rough = 1)
    {
        var pulses = Gen.Pulses(seconds, fire, rng, 0.08f * rough);
        // Each firing rings the pipe.
        var pipe = new Signal(pulses.Length);
        Array.Copy(pulses.Data, pipe.Data, pulses.Length);
        var a = new Signal(pulses.Length); Array.Copy(pulses.Data, a.Data, pulses.Length);
        var b = new Signal(pulses.Length); Array.Copy(pulses.Data, b.Data, pulses.Length);
        Biquad.Apply(pipe, FilterKind.LowPass, t => 180 + 4 * fire(t), 2.0f);
        Biquad.Apply(a, FilterKind.BandPass, t => 420 + 2 * fire(t), 4f);
        Biquad.Apply(b, FilterKind.BandPass, 1250, 3f);
        var body = Gen.Tone(seconds, t => fire(t) * 0.5f, Wave.Saw);
        Biquad.Apply(body, FilterKind.LowPass, t => 3 * fire(t) + 80);
        var hiss = Gen.White(seconds, rng);
        Biquad.Apply(hiss, FilterKind.BandPass, t => 1500 + 15 * fire(t), 0.8f);
        var s = new Signal(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Signal.Dt;
            float th = throttle(t);
            s.Data[i] = pipe.Data[i] * 6f + a.Data[i] * 10f * th + b.Data[i] * 5f * th
                      + body.Data[i] * (0.25f + 0.25f * th) + hiss.Data[i] * 0.12f * th * th;
        }
        s.Drive(1.8f + 1.2f * rough);
        Biquad.Apply(s, FilterKind.LowPass, 5500);
        Biquad.Apply(s, FilterKind.HighPass, 35);
        return s;
    }

    /// <summary>An unburnt-fuel pop in the exhaust.</summary>
    public static Signal Backfire(Noise rng, float level = 1)
    {
        var n = Gen.White(0.15f, rng, Env.Perc(0.0005f, 0.018f));
        Biquad.Apply(n, FilterKind.LowPass, 1600);
        var thump = Gen.Tone(0.15f, Env.Glide(110, 55, 0.05f), Wave.Sine, Env.Perc(0.001f, 0.04f));
        return n.Mix(thump, 0, 1.2f).Drive(2).Gain(level);
    }

    /// <summary>An electronic warning beep (two tones, square, softened).</summary>
    public static Signal Beep(float seconds, float freq)
    {
        var s = Gen.Tone(seconds, freq, Wave.Square, Env.Swell(0, 0.005f, seconds - 0.015f, 0.01f));
        return Biquad.Apply(s, FilterKind.LowPass, 4000);
    }

    /// <summary>An open hand on skin: a sharp bright smack with a little body.</summary>
    public static Signal Slap(Noise rng, float bright = 1, float weight = 1)
    {
        var n = Gen.White(0.2f, rng, Env.Perc(0.0003f, 0.022f));
        Biquad.Apply(n, FilterKind.BandPass, 1900 * bright, 0.55f);
        var hi = Gen.White(0.05f, rng, Env.Perc(0.0001f, 0.004f));
        Biquad.Apply(hi, FilterKind.HighPass, 3500);
        var body = Gen.Tone(0.2f, Env.Glide(210 * weight, 95 * weight, 0.04f), Wave.Sine, Env.Perc(0.0008f, 0.035f));
        var s = n.Mix(hi, 0, 0.8f).Mix(body, 0, 0.6f * weight);
        return Fx.Room(s, 0.5f, 0.18f, 0.6f);
    }

    /// <summary>
    /// A dog's voice: a buzzy source gliding through <paramref name="pitch"/> (Hz over time), shaped by
    /// a mouth's formants and an envelope, with breath noise.
    /// </summary>
    public static Signal Dog(Noise rng, float seconds, Func<float, float> pitch, Func<float, float> env, float formantShift = 1, float breath = 0.25f, float growl = 0.3f)
    {
        var src = Gen.Tone(seconds, t => pitch(t) * (1 + 0.012f * rng.Next()), Wave.Saw);
        var noise = Gen.White(seconds, rng);
        // A rough throat: the voice flutters in loudness a few dozen times a second.
        var flutter = Gen.Pulses(seconds, _ => 38, rng, 0.3f);
        Biquad.Apply(flutter, FilterKind.LowPass, 60);
        float fl = MathF.Max(1e-6f, flutter.Peak());
        for (int i = 0; i < src.Length; i++)
            src.Data[i] = (src.Data[i] + noise.Data[i] * breath) * (1 - growl + growl * flutter.Data[i] / fl);
        src.Drive(1.4f);
        Signal Formant(float f, float q, int passes, float level)
        {
            var x = new Signal(src.Length);
            Array.Copy(src.Data, x.Data, src.Length);
            for (int p = 0; p < passes; p++) Biquad.Apply(x, FilterKind.BandPass, f * formantShift, q);
            return x.Gain(level);
        }
        var s = new Signal(src.Length)
            .Mix(Formant(720, 2.5f, 2, 1f)).Mix(Formant(1450, 3f, 2, 0.7f)).Mix(Formant(2650, 4f, 2, 0.3f));
        Biquad.Apply(s, FilterKind.LowPass, 4200);
        return s.Shape(env);
    }

    public static Signal Bark(Noise rng, float pitch = 1) =>
        Dog(rng, 0.22f, Env.Points((0, 480 * pitch), (0.04f, 640 * pitch), (0.16f, 380 * pitch)),
            Env.Points((0, 0), (0.012f, 1), (0.07f, 0.75f), (0.2f, 0)), 1, 0.7f, 0.5f);

    public static Signal Yelp(Noise rng, float pitch = 1) =>
        Dog(rng, 0.3f, Env.Points((0, 900 * pitch), (0.06f, 1450 * pitch), (0.28f, 780 * pitch)),
            Env.Points((0, 0), (0.015f, 1), (0.18f, 0.6f), (0.3f, 0)), 1.25f, 0.15f);

    public static Signal Whimper(Noise rng, float pitch = 1) =>
        Dog(rng, 0.75f, t => (980 - 260 * t) * pitch * (1 + 0.035f * MathF.Sin(t * 2 * MathF.PI * 7)),
            Env.Points((0, 0), (0.05f, 0.8f), (0.35f, 0.55f), (0.75f, 0)), 1.4f, 0.08f);

    /// <summary>A plastic disc touching down on grass: a soft thud and blades brushing.</summary>
    public static Signal GrassLanding(Noise rng, float level = 1)
    {
        var thud = Gen.Tone(0.2f, Env.Glide(120, 65, 0.05f), Wave.Sine, Env.Perc(0.002f, 0.05f));
        var soft = Gen.Pink(0.2f, rng, Env.Perc(0.002f, 0.04f));
        Biquad.Apply(soft, FilterKind.LowPass, 600);
        var skid = Gen.White(0.5f, rng, Env.Points((0, 0), (0.03f, 1), (0.45f, 0)));
        Biquad.Apply(skid, FilterKind.HighPass, 2200);
        var rustle = new Signal(0.5f);
        for (int i = 0; i < rustle.Length; i++)
            if ((rng.Next() * 0.5f + 0.5f) < 0.004f * (1 - i / (float)rustle.Length)) rustle.Data[i] = rng.Next();
        Biquad.Apply(rustle, FilterKind.BandPass, 4000, 1);
        return new Signal(0.6f).Mix(thud, 0, 0.9f).Mix(soft, 0, 1.2f).Mix(skid, 0.02f, 0.05f).Mix(rustle, 0.02f, 1.2f).Gain(level);
    }

    /// <summary>A hard plastic knock (a disc on pavement, teeth on a rim).</summary>
    public static Signal PlasticKnock(Noise rng, float pitch = 1, float level = 1)
    {
        var k = Gen.Modes(0.12f, (720 * pitch, 0.5f, 0.025f), (1830 * pitch, 0.35f, 0.015f), (3260 * pitch, 0.2f, 0.009f));
        var n = Gen.White(0.01f, rng, Env.Perc(0.0002f, 0.002f));
        Biquad.Apply(n, FilterKind.HighPass, 800);
        return k.Mix(n, 0, 0.5f).Gain(level);
    }

    /// <summary>A disc settling on a hard floor: knocks that come faster and softer until it lies flat.</summary>
    public static Signal Settle(Noise rng, float seconds = 0.7f)
    {
        var s = new Signal(seconds + 0.15f);
        float t = 0, gap = 0.09f, level = 0.5f;
        while (t < seconds && level > 0.02f)
        {
            s.Mix(PlasticKnock(rng, 1.15f + 0.1f * rng.Next(), level), t);
            t += gap; gap *= 0.82f; level *= 0.88f;
        }
        return s;
    }
}
