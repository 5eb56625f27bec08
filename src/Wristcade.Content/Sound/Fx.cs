namespace Wristcade.Content.Sound;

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
