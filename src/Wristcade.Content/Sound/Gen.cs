namespace Wristcade.Content.Sound;

/// <summary>Sources: tones, noise and struck resonances, each rendered into a new signal.</summary>
public static class Gen
{
    /// <summary>A tone whose frequency follows <paramref name="freq"/> (phase-continuous), band-limited enough for short effects.</summary>
    public static Signal Tone(float seconds, Func<float, float> freq, Wave wave = Wave.Sine, Func<float, float>? amp = null)
    {
        var s = new Signal(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Signal.Dt;
            float f = freq(t);
            phase += f * Signal.Dt;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float dp = f * Signal.Dt;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
                Wave.Saw => 2 * p - 1 - PolyBlep(p, dp),
                _ => (p < 0.5f ? 1f : -1f) + PolyBlep(p, dp) - PolyBlep((p + 0.5f) % 1f, dp),
            };
            s.Data[i] = v * (amp?.Invoke(t) ?? 1);
        }
        return s;
    }

    public static Signal Tone(float seconds, float freq, Wave wave = Wave.Sine, Func<float, float>? amp = null) =>
        Tone(seconds, _ => freq, wave, amp);

    // Softens the jump of saw and square waves so high notes do not alias harshly.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static Signal White(float seconds, Noise rng, Func<float, float>? amp = null)
    {
        var s = new Signal(seconds);
        for (int i = 0; i < s.Length; i++) s.Data[i] = rng.Next() * (amp?.Invoke(i * Signal.Dt) ?? 1);
        return s;
    }

    /// <summary>Noise with a gentler top (-3 dB per octave, by the Voss-McCartney trick).</summary>
    public static Signal Pink(float seconds, Noise rng, Func<float, float>? amp = null)
    {
        var s = new Signal(seconds);
        Span<float> rows = stackalloc float[8];
        float sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int k = System.Numerics.BitOperations.TrailingZeroCount(i + 1);
            if (k < 8) { sum -= rows[k]; rows[k] = rng.Next(); sum += rows[k]; }
            s.Data[i] = (sum + rng.Next()) / 9f * (amp?.Invoke(i * Signal.Dt) ?? 1);
        }
        return s;
    }

    /// <summary>
    /// A struck body: a sum of exponentially decaying partials (frequency, relative level, decay time),
    /// as a rim, a plate or a bell rings.
    /// </summary>
    public static Signal Modes(float seconds, params (float freq, float level, float decay)[] partials)
    {
        // Long enough for the slowest partial to die away (-60 dB), so nothing is cut off mid-ring.
        foreach (var p in partials) seconds = MathF.Max(seconds, 6.9f * p.decay);
        var s = new Signal(seconds);
        foreach (var (f, l, d) in partials)
        {
            float w = 2 * MathF.PI * f * Signal.Dt;
            float k = MathF.Exp(-Signal.Dt / d);
            // Recursive sine: cheap and exact.
            float y1 = 0, y2 = -MathF.Sin(w) * l, c = 2 * MathF.Cos(w);
            float e = 1;
            for (int i = 0; i < s.Length; i++)
            {
                float y = c * y1 - y2;
                y2 = y1; y1 = y;
                s.Data[i] += y * e;
                e *= k;
                if (e < 1e-5f) break;
            }
        }
        return s;
    }

    /// <summary>A train of short impulses at a rate that follows <paramref name="rate"/> (per second), for engines and rattles.</summary>
    public static Signal Pulses(float seconds, Func<float, float> rate, Noise rng, float jitter = 0, Func<float, float>? amp = null)
    {
        var s = new Signal(seconds);
        double phase = 1;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i * Signal.Dt;
            phase += rate(t) * Signal.Dt * (1 + jitter * rng.Next());
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                s.Data[i] = (amp?.Invoke(t) ?? 1) * (0.8f + 0.2f * rng.Next());
            }
        }
        return s;
    }
}
