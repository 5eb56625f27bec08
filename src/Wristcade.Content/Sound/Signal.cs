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
