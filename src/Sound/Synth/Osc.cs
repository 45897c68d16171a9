namespace MakiKitchen.Sound.Synth;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// Waveforms of a phase in cycles [0, 1). Square and saw subtract a polynomial band-limited step at
/// each jump, which removes most of the aliasing that makes naive ones sound gritty.
/// </summary>
public static class Osc
{
    public static float Sine(float phase) => MathF.Sin(Dsp.TwoPi * phase);

    /// <summary>Triangle aligned with the sine (zero at phase 0, rising).</summary>
    public static float Triangle(float phase)
    {
        float p = phase + 0.25f;
        p -= MathF.Floor(p);
        return 1f - 4f * MathF.Abs(p - 0.5f);
    }

    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    public static float Square(float phase, float dt) => Pulse(phase, dt, 0.5f);

    public static float Pulse(float phase, float dt, float width)
    {
        float v = phase < width ? 1f : -1f;
        // Phase measured from the falling edge; kept on the same side of the edge as v even when rounding.
        float shifted = phase - width;
        if (shifted < 0) shifted += 1f;
        return v + Blep(phase, dt) - Blep(shifted, dt);
    }

    public static float Of(Wave wave, float phase, float dt) => wave switch
    {
        Wave.Sine => Sine(phase),
        Wave.Triangle => Triangle(phase),
        Wave.Square => Square(phase, dt),
        _ => Saw(phase, dt),
    };

    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0;
    }
}

/// <summary>A phase accumulator; frequency may change every sample (sweeps, vibrato, FM).</summary>
public struct Oscillator
{
    public double Phase;

    public Oscillator(double phase) => Phase = phase;

    public float Next(Wave wave, float freq)
    {
        float dt = freq * Dsp.Dt;
        float v = Osc.Of(wave, (float)Phase, dt);
        Advance(dt);
        return v;
    }

    public float NextPulse(float freq, float width)
    {
        float dt = freq * Dsp.Dt;
        float v = Osc.Pulse((float)Phase, dt, width);
        Advance(dt);
        return v;
    }

    private void Advance(double dt)
    {
        Phase += dt;
        if (Phase >= 1.0 || Phase < 0) Phase -= Math.Floor(Phase);
    }
}

/// <summary>Two-operator FM: a sine carrier whose phase is pushed by a sine modulator.</summary>
public struct FmPair
{
    private double _carrier, _modulator;

    /// <param name="ratio">Modulator frequency over carrier frequency; non-integer ratios sound bell-like.</param>
    /// <param name="index">Modulation depth in radians; brighter when larger.</param>
    public float Next(float freq, float ratio, float index)
    {
        float mod = MathF.Sin((float)(_modulator * Dsp.TwoPi)) * index;
        float v = MathF.Sin((float)(_carrier * Dsp.TwoPi) + mod);
        _carrier += freq * Dsp.Dt;
        _modulator += freq * ratio * Dsp.Dt;
        if (_carrier >= 1) _carrier -= Math.Floor(_carrier);
        if (_modulator >= 1) _modulator -= Math.Floor(_modulator);
        return v;
    }
}
