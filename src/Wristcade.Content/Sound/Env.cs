namespace Wristcade.Content.Sound;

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
