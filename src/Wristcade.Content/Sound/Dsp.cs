namespace Wristcade.Content.Sound;

/// <summary>
/// A mono float signal at 44.1 kHz that sound recipes are built in: voices render into it, effects
/// process it in place, and <see cref="ToPcm"/> turns the finished mix into 16-bit samples.
/// </summary>
public sealed class Signal
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    public Signal(float seconds) : this((int)MathF.Ceiling(MathF.Max(0, seconds) * Rate)) { }

    public Signal(int samples) => Data = new float[Math.Max(1, samples)];

    public float[] Data { get; }
    public int Length => Data.Length;
    public float Seconds => Data.Length / (float)Rate;

    public static int ToIndex(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Mixes <paramref name="other"/> in, starting at <paramref name="at"/> seconds; what runs past the end is cut.</summary>
    public Signal Mix(Signal other, float at = 0, float gain = 1)
    {
        int o = ToIndex(at);
        for (int i = 0; i < other.Length; i++)
        {
            int j = o + i;
            if (j < 0) continue;
            if (j >= Length) break;
            Data[j] += other.Data[i] * gain;
        }
        return this;
    }

    public Signal Gain(float g)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
        return this;
    }

    /// <summary>Multiplies by an envelope given as a function of time in seconds.</summary>
    public Signal Shape(Func<float, float> env)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= env(i * Dt);
        return this;
    }

    /// <summary>Soft saturation: louder parts round off instead of clipping.</summary>
    public Signal Drive(float amount)
    {
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * amount) * norm;
        return this;
    }

    public float Peak()
    {
        float p = 0;
        foreach (var v in Data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public float Rms()
    {
        double s = 0;
        foreach (var v in Data) s += v * v;
        return (float)Math.Sqrt(s / Data.Length);
    }

    /// <summary>The loudness of the loudest stretch of <paramref name="window"/> seconds (RMS).</summary>
    public float LoudestRms(float window = 0.3f)
    {
        int n = Math.Clamp(ToIndex(window), 1, Length);
        double sum = 0, best = 0;
        for (int i = 0; i < Length; i++)
        {
            sum += Data[i] * Data[i];
            if (i >= n) sum -= Data[i - n] * Data[i - n];
            if (i >= n - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / n);
    }

    /// <summary>
    /// Brings a clip whose loudest stretch is quieter than <paramref name="targetRms"/> up toward it,
    /// rounding off the peaks that would pass full scale (a crack stays sharp, its body gets heard),
    /// then scales the peak to <paramref name="peak"/>.
    /// </summary>
    public Signal Level(float targetRms, float peak, float maxBoost = 3)
    {
        Normalize(peak);
        float rms = LoudestRms();
        if (rms > 1e-6f && rms < targetRms)
        {
            Gain(MathF.Min(maxBoost, targetRms / rms));
            for (int i = 0; i < Data.Length; i++)
            {
                float x = Data[i], a = MathF.Abs(x);
                // Above the knee, peaks bend smoothly toward 1.
                if (a > peak) Data[i] = MathF.CopySign(peak + (1 - peak) * MathF.Tanh((a - peak) / (1 - peak)), x);
            }
        }
        return Normalize(peak);
    }

    /// <summary>Scales so that the loudest sample sits at <paramref name="peak"/> (full scale 1).</summary>
    public Signal Normalize(float peak = 0.85f)
    {
        float p = Peak();
        return p < 1e-9f ? this : Gain(peak / p);
    }

    /// <summary>Short linear fades at both ends so the clip starts and stops without a click.</summary>
    public Signal Declick(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(Length, ToIndex(inSeconds)), b = Math.Min(Length, ToIndex(outSeconds));
        for (int i = 0; i < a; i++) Data[i] *= i / (float)a;
        for (int i = 0; i < b; i++) Data[Length - 1 - i] *= i / (float)b;
        return this;
    }

    /// <summary>Cuts trailing near-silence (below -70 dB of the peak), keeping a short tail.</summary>
    public Signal Trim(float keepSeconds = 0.02f)
    {
        float limit = Peak() * 0.0003f;
        int end = Length - 1;
        while (end > 0 && MathF.Abs(Data[end]) < limit) end--;
        int n = Math.Min(Length, end + 1 + ToIndex(keepSeconds));
        if (n >= Length) return this;
        var s = new Signal(n);
        Array.Copy(Data, s.Data, n);
        return s;
    }

    public short[] ToPcm()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Data[i] * 32767f), -32767, 32767);
        return pcm;
    }
}

/// <summary>Seeded white noise (xorshift), so every render of a recipe is the same.</summary>
public sealed class Noise(uint seed)
{
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in lo..hi.</summary>
    public float Range(float lo, float hi) => lo + (Next() * 0.5f + 0.5f) * (hi - lo);

    /// <summary>A stable seed for a named recipe.</summary>
    public static uint SeedOf(string name, int variant)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        h ^= (uint)variant * 0x9E3779B1u;
        return h == 0 ? 1 : h;
    }
}

public enum FilterKind { LowPass, HighPass, BandPass, Peak }

/// <summary>
/// A second-order filter (the well-known audio cookbook forms). The cutoff may change over time; the
/// coefficients are refreshed every few samples.
/// </summary>
public sealed class Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
    readonly FilterKind _kind;
    readonly float _q, _gainDb;

    public Biquad(FilterKind kind, float freq, float q = 0.707f, float gainDb = 0)
    {
        _kind = kind; _q = q; _gainDb = gainDb;
        Set(freq);
    }

    public void Set(float freq)
    {
        freq = Math.Clamp(freq, 10f, Signal.Rate * 0.45f);
        float w = 2 * MathF.PI * freq / Signal.Rate, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * _q);
        float b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            case FilterKind.BandPass:
                // Constant 0 dB peak gain.
                b0 = alpha; b1 = 0; b2 = -alpha; a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha; break;
            default:
                float A = MathF.Pow(10, _gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>Filters a whole signal in place, with the cutoff as a function of time.</summary>
    public static Signal Apply(Signal s, FilterKind kind, Func<float, float> freq, float q = 0.707f, float gainDb = 0)
    {
        var f = new Biquad(kind, freq(0), q, gainDb);
        var d = s.Data;
        for (int i = 0; i < d.Length; i++)
        {
            if ((i & 15) == 0) f.Set(freq(i * Signal.Dt));
            d[i] = f.Process(d[i]);
        }
        return s;
    }

    public static Signal Apply(Signal s, FilterKind kind, float freq, float q = 0.707f, float gainDb = 0)
    {
        var f = new Biquad(kind, freq, q, gainDb);
        var d = s.Data;
        for (int i = 0; i < d.Length; i++) d[i] = f.Process(d[i]);
        return s;
    }
}

/// <summary>Envelope shapes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Perc(float attack, float decay, float start = 0) => t =>
    {
        t -= start;
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    };

    /// <summary>Rise, hold, fall, all linear; smooth (raised cosine) edges.</summary>
    public static Func<float, float> Swell(float start, float rise, float hold, float fall) => t =>
    {
        t -= start;
        if (t < 0) return 0;
        if (t < rise) return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / rise);
        t -= rise;
        if (t < hold) return 1;
        t -= hold;
        if (t < fall) return 0.5f + 0.5f * MathF.Cos(MathF.PI * t / fall);
        return 0;
    };

    /// <summary>Piecewise linear through (time, value) points; flat outside.</summary>
    public static Func<float, float> Points(params (float t, float v)[] pts) => t =>
    {
        if (t <= pts[0].t) return pts[0].v;
        for (int i = 1; i < pts.Length; i++)
            if (t <= pts[i].t)
            {
                float span = pts[i].t - pts[i - 1].t;
                float p = span <= 0 ? 1 : (t - pts[i - 1].t) / span;
                return pts[i - 1].v + (pts[i].v - pts[i - 1].v) * p;
            }
        return pts[^1].v;
    };

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static Func<float, float> Glide(float from, float to, float time, float start = 0) => t =>
    {
        float p = Math.Clamp((t - start) / time, 0, 1);
        return from * MathF.Pow(to / from, p);
    };
}

public enum Wave { Sine, Triangle, Saw, Square }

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

/// <summary>Effects that need state over time.</summary>
public static class Fx
{
    /// <summary>
    /// A small room: a few feedback delays mixed in at <paramref name="wet"/>; the tail falls by 60 dB
    /// in <paramref name="decay"/> seconds.
    /// </summary>
    public static Signal Room(Signal s, float size = 1, float wet = 0.25f, float damping = 0.4f, float decay = 0.5f)
    {
        int[] lens = [1557, 1617, 1491, 1422];
        var dry = (float[])s.Data.Clone();
        var outp = new float[s.Length];
        foreach (var l0 in lens)
        {
            int l = Math.Max(8, (int)(l0 * size));
            var buf = new float[l];
            int p = 0;
            float lp = 0, fb = MathF.Pow(10, -3f * l / Signal.Rate / MathF.Max(0.05f, decay));
            for (int i = 0; i < s.Length; i++)
            {
                float y = buf[p];
                lp = y * (1 - damping) + lp * damping;
                buf[p] = dry[i] + lp * fb;
                p = (p + 1) % l;
                outp[i] += y;
            }
        }
        for (int i = 0; i < s.Length; i++) s.Data[i] = dry[i] + outp[i] * wet / lens.Length;
        return s;
    }

    /// <summary>One echo at <paramref name="delay"/> seconds with <paramref name="repeats"/> repeats, each <paramref name="feedback"/> quieter.</summary>
    public static Signal Echo(Signal s, float delay, float feedback, int repeats = 3, float lowPass = 3000)
    {
        var src = (float[])s.Data.Clone();
        var tap = new Signal(s.Length);
        Array.Copy(src, tap.Data, src.Length);
        Biquad.Apply(tap, FilterKind.LowPass, lowPass);
        float g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
        {
            int o = Signal.ToIndex(delay * r);
            for (int i = 0; i + o < s.Length; i++) s.Data[i + o] += tap.Data[i] * g;
        }
        return s;
    }
}
