namespace MakiKitchen.Sound.Synth;

/// <summary>Six dB per octave smoothing; <see cref="High"/> is what the low pass removes.</summary>
public struct OnePole
{
    private float _a, _y;

    public OnePole(float cutoff) : this() => SetCutoff(cutoff);

    public void SetCutoff(float cutoff) => _a = 1f - MathF.Exp(-Dsp.TwoPi * cutoff * Dsp.Dt);

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>Second-order section with the usual cookbook responses, transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float freq, float q = 0.707f) => Make(FilterKind.LowPass, freq, q);
    public static Biquad HighPass(float freq, float q = 0.707f) => Make(FilterKind.HighPass, freq, q);
    /// <summary>Band pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float freq, float q) => Make(FilterKind.BandPass, freq, q);
    public static Biquad Peak(float freq, float q, float gainDb) => Make(FilterKind.Peak, freq, q, gainDb);
    /// <summary>Lifts (or cuts) everything above <paramref name="freq"/> by <paramref name="gainDb"/>.</summary>
    public static Biquad HighShelf(float freq, float gainDb) => Make(FilterKind.HighShelf, freq, 0.707f, gainDb);

    private static Biquad Make(FilterKind kind, float freq, float q, float gainDb = 0)
    {
        var f = new Biquad();
        f.Set(kind, freq, q, gainDb);
        return f;
    }

    /// <summary>Changes the response while keeping the state, for slow sweeps.</summary>
    public void Set(FilterKind kind, float freq, float q, float gainDb = 0)
    {
        freq = Math.Clamp(freq, 10f, Dsp.Rate * 0.45f);
        float w = Dsp.TwoPi * freq * Dsp.Dt;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b1 = 1f - cos; b0 = b2 = b1 / 2f;
                a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha;
                break;
            case FilterKind.HighPass:
                b1 = -(1f + cos); b0 = b2 = (1f + cos) / 2f;
                a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha;
                break;
            case FilterKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1f + alpha; a1 = -2f * cos; a2 = 1f - alpha;
                break;
            case FilterKind.HighShelf:
                float a = MathF.Pow(10f, gainDb / 40f), root = 2f * MathF.Sqrt(a) * MathF.Sin(w) / 2f * MathF.Sqrt(2f);
                b0 = a * ((a + 1f) + (a - 1f) * cos + root);
                b1 = -2f * a * ((a - 1f) + (a + 1f) * cos);
                b2 = a * ((a + 1f) + (a - 1f) * cos - root);
                a0 = (a + 1f) - (a - 1f) * cos + root;
                a1 = 2f * ((a - 1f) - (a + 1f) * cos);
                a2 = (a + 1f) - (a - 1f) * cos - root;
                break;
            default:
                float amp = MathF.Pow(10f, gainDb / 40f);
                b0 = 1f + alpha * amp; b1 = -2f * cos; b2 = 1f - alpha * amp;
                a0 = 1f + alpha / amp; a1 = -2f * cos; a2 = 1f - alpha / amp;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

public enum FilterKind { LowPass, HighPass, BandPass, Peak, HighShelf }

/// <summary>
/// Trapezoidal state-variable filter: stays stable and smooth while its cutoff moves every sample,
/// which is what sweeps (whooshes, squelches, wah) need.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public float Low, Band, High;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff * Dsp.Dt);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Runs one sample; read <see cref="Low"/>, <see cref="Band"/> or <see cref="High"/> afterwards.</summary>
    public void Step(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}
