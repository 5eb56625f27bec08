using Wristcade.Engine.Audio;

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
}
