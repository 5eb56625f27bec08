/*
 * Filters sound one sample at a time, each output being a weighted sum of the current input and
 * the last two inputs and outputs. Set turns a frequency into the weights and Process applies
 * them, so samples must arrive in order and each stream needs its own instance. The static Apply
 * overloads create one per call, overwrite the signal's data and return that same signal.
 */
namespace Wristcade.Content.Sound;

/// <summary>
/// A second-order filter (the well-known audio cookbook forms). The cutoff may change over time; the
/// coefficients are refreshed every few samples.
/// </summary>
public sealed class Biquad
{
    /// <summary>
    /// Set replaces only the coefficients; the x and y history survives, so a moving cutoff does
    /// not restart the filter.
    /// </summary>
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
        // Keeps w above zero and below pi: the upper limit is 19845 Hz, under half the sample
        // rate.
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
                // Peak lands here. Gain at the centre is A squared: 6 dB gives A = 1.41, a gain of
                // about 2.
                float A = MathF.Pow(10, _gainDb / 40);
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A; a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must shift before the newest are stored, or both history slots would hold
        // the same sample.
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
            // Runs on every 16th sample, about 0.36 ms apart, sparing the trigonometry on the
            // rest.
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
