using System.Runtime.CompilerServices;

namespace MakiKitchen.Sound.Synth;

/// <summary>
/// Small sound makers that mix one event into a buffer at a time in seconds. Clips are built from these.
/// Each returns the index just past the last sample it wrote.
/// </summary>
public static class Voices
{
    /// <summary>Xylophone-like bar: partials at 1, 4 and 10 times the note, the upper ones dying fast.</summary>
    public static readonly Partial[] Mallet = [new(1f, 1f, 1f), new(3.99f, 0.28f, 0.25f), new(9.8f, 0.08f, 0.12f)];

    /// <summary>Glockenspiel-like bar with the inharmonic free-bar modes: bright and toy-like.</summary>
    public static readonly Partial[] Glock = [new(1f, 1f, 1f), new(2.756f, 0.35f, 0.45f), new(5.404f, 0.16f, 0.25f), new(8.933f, 0.06f, 0.15f)];

    /// <summary>Small metal plate or coin: closely spaced inharmonic modes that shimmer against each other.</summary>
    public static readonly Partial[] Coin = [new(1f, 1f, 1f), new(1.594f, 0.6f, 0.8f), new(2.136f, 0.45f, 0.6f), new(2.653f, 0.3f, 0.45f), new(3.156f, 0.2f, 0.3f)];

    /// <summary>A tone with an exponential pitch glide and a percussive envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Ping(float[] buf, float at, float freq, float tau, float gain,
        Wave wave = Wave.Sine, float attack = 0.001f, float toFreq = 0, float glide = 0.05f, float length = 0)
    {
        float len = length > 0 ? length : attack + tau * 7f;
        var pitch = new GlideRun(freq, toFreq > 0 ? toFreq : freq, glide);
        var env = new PercRun(attack, tau);
        var (start, first, end) = Span(buf, at, len);
        int n = Dsp.Samples(len), fade = Dsp.Samples(0.005f);
        double phase = 0;
        for (int i = 0; i < end - start; i++)
        {
            float f = pitch.Next(), dt = f * Dsp.Dt;
            float v = Osc.Of(wave, (float)phase, dt) * env.Next();
            if (i > n - fade) v *= Env.Smooth((n - i) / (float)fade);
            if (i >= first) buf[start + i] += v * gain;
            phase += dt;
            if (phase >= 1.0) phase -= 1.0;
        }
        return end;
    }

    /// <summary>
    /// A struck resonator: a sum of decaying sines at <paramref name="modes"/> of the note. Each mode is a
    /// rotating, shrinking phasor, which costs a few multiplies a sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Strike(float[] buf, float at, float freq, float tau, float gain, Partial[] modes,
        float brightness = 1f, float attack = 0.0008f)
    {
        float len = attack + tau * 7f;
        int last = 0, ramp = Math.Max(1, Dsp.Samples(attack));
        foreach (var m in modes)
        {
            float f = freq * m.Ratio;
            if (f > Dsp.Rate * 0.42f) continue;
            double amp = gain * (m.Ratio == 1f ? m.Amplitude : m.Amplitude * brightness);
            float mtau = tau * m.Decay;
            var (start, first, end) = Span(buf, at, MathF.Min(len, attack + mtau * 7f));
            double w = 2.0 * Math.PI * f / Dsp.Rate, r = Math.Exp(-1.0 / (mtau * Dsp.Rate));
            double cr = Math.Cos(w) * r, ci = Math.Sin(w) * r;
            double re = amp, im = 0;
            for (int i = 0; i < end - start; i++)
            {
                if (i >= first) buf[start + i] += (float)(i < ramp ? im * i / ramp : im);
                double nre = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nre;
            }
            last = Math.Max(last, end);
        }
        return last;
    }

    /// <summary>Two-operator FM note: the modulation index fades faster than the note, so it mellows as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Fm(float[] buf, float at, float freq, float ratio, float index, float tau, float indexTau,
        float gain, float attack = 0.002f)
    {
        var fm = new FmPair();
        var env = new PercRun(attack, tau);
        var depth = new PercRun(0, indexTau);
        var (start, first, end) = Span(buf, at, attack + tau * 7f);
        for (int i = 0; i < end - start; i++)
        {
            float v = fm.Next(freq, ratio, index * depth.Next()) * env.Next();
            if (i >= first) buf[start + i] += v * gain;
        }
        return end;
    }

    /// <summary>
    /// Plucked string (a noise burst circulating in a tuned, damped delay line). <paramref name="gate"/>
    /// is how long it rings freely; after it the string is muted over <paramref name="mute"/> seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(float[] buf, float at, float freq, float gate, float gain, ulong seed,
        float brightness = 0.5f, float sustain = 0.996f, float mute = 0.06f)
    {
        float period = Dsp.Rate / freq;
        int n = Math.Max(2, (int)MathF.Floor(period - 0.6f));
        float frac = period - n - 0.5f;
        float c = (1f - frac) / (1f + frac);
        var line = new float[n];
        var noise = new Noise(seed);
        var tone = new OnePole(400f + 8000f * brightness);
        for (int i = 0; i < n; i++) line[i] = tone.Low(noise.White() * 0.7f + Osc.Triangle(i / (float)n) * 0.5f);
        float mean = line.Average();
        for (int i = 0; i < n; i++) line[i] -= mean;

        int pos = 0;
        float last = 0, apIn = 0, apOut = 0;
        float len = gate + mute;
        var (start, first, end) = Span(buf, at, len);
        int ring = Dsp.Samples(gate), total = Dsp.Samples(len), fade = Dsp.Samples(mute);
        for (int i = 0; i < end - start; i++)
        {
            float x = line[pos];
            float y = 0.5f * (x + last) * (i < ring ? sustain : sustain * 0.985f);
            last = x;
            float ap = c * y + apIn - c * apOut;
            apIn = y;
            apOut = ap;
            line[pos] = ap;
            if (++pos == n) pos = 0;
            if (i > total - fade) x *= Env.Smooth((total - i) / (float)fade);
            if (i >= first) buf[start + i] += x * gain;
        }
        return end;
    }

    /// <summary>A short windowed burst of band-passed noise: one grain of rice, one crackle, one shaker tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Grain(float[] buf, float at, float length, float centre, float q, float gain, ref Noise noise)
    {
        var bp = Biquad.BandPass(centre, q);
        int start = Dsp.Samples(at), n = Dsp.Samples(length);
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            float v = bp.Process(noise.White());
            if ((uint)j < (uint)buf.Length) buf[j] += v * Env.Hann(i * Dsp.Dt, length) * gain;
        }
        return Math.Clamp(start + n, 0, buf.Length);
    }

    /// <summary>
    /// Noise through a moving band pass (or low pass): whooshes, hisses and swishes. The cutoff and level
    /// are functions of time since the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Swept(float[] buf, float at, float length, Func<float, float> cutoff, Func<float, float> level,
        float q, float gain, ref Noise noise, bool pink = true, FilterKind kind = FilterKind.BandPass)
    {
        const int block = 16; // curves are read once a block; the level is interpolated in between
        var svf = new Svf(cutoff(0), q);
        int start = Dsp.Samples(at), n = Dsp.Samples(length);
        float from = level(0), to = from;
        for (int i = 0; i < n; i++)
        {
            int phase = i % block;
            if (phase == 0)
            {
                float t = i * Dsp.Dt;
                svf.Set(cutoff(t), q);
                from = to;
                to = level(MathF.Min(t + block * Dsp.Dt, length));
            }
            svf.Step(pink ? noise.Pink() : noise.White());
            float v = kind switch
            {
                FilterKind.LowPass => svf.Low,
                FilterKind.HighPass => svf.High,
                _ => svf.Band,
            };
            int j = start + i;
            if ((uint)j < (uint)buf.Length) buf[j] += v * (from + (to - from) * phase / block) * gain;
        }
        return Math.Clamp(start + n, 0, buf.Length);
    }

    /// <summary>Runs <paramref name="sample"/> (given time since the event) for each sample the event covers.</summary>
    public static int Render(float[] buf, float at, float length, Func<float, float> sample, float gain = 1f)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(Dsp.Samples(length), buf.Length - start);
        for (int i = Math.Max(0, -start); i < n; i++) buf[start + i] += sample(i * Dsp.Dt) * gain;
        return Math.Clamp(start + n, 0, buf.Length);
    }

    /// <summary>Where an event lands in the buffer: first sample index, the part cut off before 0, and the end.</summary>
    private static (int Start, int First, int End) Span(float[] buf, float at, float length)
    {
        int start = Dsp.Samples(at);
        int end = Math.Min(buf.Length, start + Dsp.Samples(length));
        return (start, Math.Max(0, -start), Math.Max(end, start));
    }

    /// <summary>Goes from 1 to 0 over the last <paramref name="fade"/> seconds of <paramref name="length"/>.</summary>
    public static float EndFade(float t, float length, float fade = 0.005f) =>
        t >= length - fade ? Env.Smooth((length - t) / fade) : 1f;
}

/// <summary>One mode of a struck object: frequency ratio, level and decay relative to the fundamental's.</summary>
public readonly record struct Partial(float Ratio, float Amplitude, float Decay);
