using Wristcade.Engine;

namespace Wristcade.Content.Procedural;

/// <summary>Short interface sounds synthesized in code (mono, 16-bit, 44.1 kHz).</summary>
public static class Tones
{
    const int Rate = 44100;

    /// <summary>A soft click: a falling sine blip with a touch of noise at its start.</summary>
    public static AudioClip Click(string name = "click", float pitch = 1f)
    {
        int n = (int)(Rate * 0.09f);
        var s = new short[n];
        uint seed = 0x9E3779B9u;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float freq = pitch * (1400 - 600 * MathF.Min(1, t / 0.05f));
            phase += 2 * Math.PI * freq / Rate;
            seed = seed * 1664525u + 1013904223u;
            float noise = ((seed >> 9) / (float)(1 << 23) - 0.5f) * 2;
            float env = MathF.Exp(-t * 55) * MathF.Min(1, t / 0.002f);
            float v = (float)Math.Sin(phase) * env * 0.55f + noise * MathF.Exp(-t * 400) * 0.25f;
            s[i] = (short)(Math.Clamp(v, -1, 1) * short.MaxValue);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A bell-like tone of a frequency and length, with a soft attack and a long decay.</summary>
    public static AudioClip Chime(float frequency = 880, float seconds = 0.6f, string name = "chime")
    {
        int n = Math.Max(1, (int)(Rate * seconds));
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.005f) * MathF.Exp(-t * 6 / seconds);
            float v = MathF.Sin(2 * MathF.PI * frequency * t) * 0.5f
                    + MathF.Sin(2 * MathF.PI * frequency * 2.01f * t) * 0.2f * MathF.Exp(-t * 8)
                    + MathF.Sin(2 * MathF.PI * frequency * 3.02f * t) * 0.08f * MathF.Exp(-t * 14);
            s[i] = (short)(Math.Clamp(v * env, -1, 1) * short.MaxValue * 0.8f);
        }
        return new AudioClip(name, s, Rate);
    }
}
