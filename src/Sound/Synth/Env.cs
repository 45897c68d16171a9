namespace MakiKitchen.Sound.Synth;

/// <summary>Envelopes as pure functions of time since the note began.</summary>
public static class Env
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Perc(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    public static float Exp(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>Smooth hump over [0, length]: zero at both ends, one in the middle.</summary>
    public static float Hann(float t, float length)
    {
        if (t <= 0 || t >= length) return 0;
        return 0.5f - 0.5f * MathF.Cos(Dsp.TwoPi * t / length);
    }

    /// <summary>Smooth rise over <paramref name="rise"/>, hold, then smooth fall over the last <paramref name="fall"/> of <paramref name="length"/>.</summary>
    public static float Swell(float t, float rise, float fall, float length)
    {
        if (t <= 0 || t >= length) return 0;
        if (t < rise) return Smooth(t / rise);
        if (t > length - fall) return Smooth((length - t) / fall);
        return 1f;
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/>, then held.</summary>
    public static float Glide(float t, float from, float to, float time)
    {
        if (time <= 0 || t >= time) return to;
        if (t <= 0) return from;
        return from * MathF.Pow(to / from, t / time);
    }

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}

/// <summary>
/// Attack (linear), decay towards sustain and release (both exponential, given as time constants).
/// A note held for <c>gate</c> seconds rings for about seven release constants after it.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public float At(float t, float gate)
    {
        if (t < 0) return 0;
        if (t <= gate) return Held(t);
        return Held(gate) * MathF.Exp(-(t - gate) / Release);
    }

    public float Duration(float gate) => gate + 7f * Release;

    /// <summary>A per-sample generator of this envelope for a note held <paramref name="gate"/> seconds.</summary>
    public AdsrRun Start(float gate) => new(this, gate);

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}

/// <summary>
/// <see cref="Adsr"/> stepped one sample at a time with a multiply instead of an exponential, for
/// instruments that play hundreds of notes.
/// </summary>
public struct AdsrRun
{
    private readonly float _sustain, _decayStep, _releaseStep;
    private readonly int _attack, _gate;
    private int _i;
    private float _decay, _level;

    public AdsrRun(Adsr shape, float gate)
    {
        _sustain = shape.Sustain;
        _attack = Math.Max(1, Dsp.Samples(shape.Attack));
        _gate = Dsp.Samples(gate);
        _decayStep = MathF.Exp(-Dsp.Dt / shape.Decay);
        _releaseStep = MathF.Exp(-Dsp.Dt / shape.Release);
        _i = 0;
        _decay = 1f;
        _level = 0;
    }

    public float Next()
    {
        int i = _i++;
        if (i >= _gate) return _level *= _releaseStep;
        if (i < _attack) return _level = i / (float)_attack;
        _level = _sustain + (1f - _sustain) * _decay;
        _decay *= _decayStep;
        return _level;
    }
}

/// <summary><see cref="Env.Perc"/> stepped one sample at a time.</summary>
public struct PercRun
{
    private readonly int _attack;
    private readonly float _step;
    private int _i;
    private float _level;

    public PercRun(float attack, float tau)
    {
        _attack = Math.Max(1, Dsp.Samples(attack));
        _step = MathF.Exp(-Dsp.Dt / tau);
        _i = 0;
        _level = 1f;
    }

    public float Next()
    {
        int i = _i++;
        if (i < _attack) return i / (float)_attack;
        float v = _level;
        _level *= _step;
        return v;
    }
}

/// <summary><see cref="Env.Glide"/> stepped one sample at a time.</summary>
public struct GlideRun
{
    private readonly float _to, _step;
    private readonly int _steps;
    private int _i;
    private float _value;

    public GlideRun(float from, float to, float time)
    {
        _to = to;
        _steps = Dsp.Samples(time);
        _step = _steps > 0 ? MathF.Pow(to / from, 1f / _steps) : 1f;
        _value = _steps > 0 ? from : to;
        _i = 0;
    }

    public float Next()
    {
        float v = _value;
        if (++_i < _steps) _value *= _step;
        else _value = _to;
        return v;
    }
}
