/*
 * Adds single notes and drum hits of a tune into a caller's buffer and returns how far each one
 * reaches. Lead, Bass and Hat step envelopes, glides, oscillators and filters in their own sample
 * loops; the others hand their settings to Voices. Oscillator, filter and envelope state is built
 * afresh in each call, so no note depends on the one before.
 */
using System.Runtime.CompilerServices;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Music;

/// <summary>The background tune's instruments. Each writes one note into a scratch buffer from sample 0.</summary>
internal static class Band
{
    /// <summary>Toy lead: a narrow pulse and a triangle through a softly closing low pass, with a small scoop up into each note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(float[] buf, float freq, float gate)
    {
        var shape = new Adsr(0.006f, 0.15f, 0.55f, 0.07f);
        var env = shape.Start(gate);
        var scoop = new GlideRun(freq * 0.985f, freq, 0.025f);
        var bright = new PercRun(0, 0.12f);
        var pulse = new Oscillator();
        var tri = new Oscillator();
        var svf = new Svf(2500f, 0.8f);
        // Seven release constants after the gate the level is about 0.1% of its value at release.
        // A gate of 0.2 s gives 0.69 s, or 30429 samples, unless the buffer is shorter.
        int n = Math.Min(buf.Length, Dsp.Samples(shape.Duration(gate)));
        int vibratoFrom = Dsp.Samples(0.12f), vibratoRamp = Dsp.Samples(0.15f);
        double lfo = 0;
        for (int i = 0; i < n; i++)
        {
            // Pitch stays steady for 0.12 s, then vibrato eases in over 0.15 s. Smooth clamps its
            // input, so the depth stays at 0.25% from there on.
            float depth = i < vibratoFrom ? 0 : 0.0025f * Env.Smooth((i - vibratoFrom) / (float)vibratoRamp);
            float f = scoop.Next() * (1f + depth * MathF.Sin((float)lfo));
            lfo += Dsp.TwoPi * 5.5 * Dsp.Dt;
            float b = bright.Next();
            // Set computes a tangent, so the cutoff moves only every 16 samples. After the first
            // block it falls from about 4490 Hz towards 2000 Hz.
            if ((i & 15) == 0) svf.Set(2000f + 2500f * b, 0.8f);
            svf.Step(0.45f * pulse.NextPulse(f, 0.3f) + 0.7f * tri.Next(Wave.Triangle, f));
            buf[i] += svf.Low * env.Next();
        }
        return n;
    }

    /// <summary>Round bass that bounces down into pitch, with a little saw edge so small speakers carry it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(float[] buf, float freq, float gate)
    {
        var shape = new Adsr(0.004f, 0.09f, 0.4f, 0.045f);
        var env = shape.Start(gate);
        var bounce = new GlideRun(freq * 1.12f, freq, 0.03f);
        var sine = new Oscillator();
        var saw = new Oscillator();
        var lp = new OnePole(700f);
        int n = Math.Min(buf.Length, Dsp.Samples(shape.Duration(gate)));
        for (int i = 0; i < n; i++)
        {
            float f = bounce.Next();
            float v = sine.Next(Wave.Sine, f) + 0.35f * lp.Low(saw.Next(Wave.Saw, f));
            buf[i] += v * env.Next();
        }
        return n;
    }

    public static int ChordNote(float[] buf, float freq, float gate, ulong seed) =>
        Voices.Pluck(buf, 0, freq, gate, 1f, seed, brightness: 0.55f, sustain: 0.993f, mute: 0.07f);

    public static int Bell(float[] buf, float freq) => Voices.Strike(buf, 0, freq, 0.18f, 1f, Voices.Glock, 0.4f);

    public static int Kick(float[] buf)
    {
        int end = Voices.Ping(buf, 0, 150f, 0.08f, 1f, toFreq: 52f, glide: 0.06f, attack: 0.002f);
        // Both pings start at sample 0; the later end is returned so neither is cut short.
        return Math.Max(end, Voices.Ping(buf, 0, 900f, 0.003f, 0.15f));
    }

    public static int Clap(float[] buf, ulong seed)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(1500f, 1.2f);
        int end = Voices.Render(buf, 0, 0.25f, t =>
        {
            // Perc is zero for negative times, so the shifted copies wait their turn: bursts at 0,
            // 7 and 14 ms, the last with a longer tail.
            float bursts = Env.Perc(t, 0.0005f, 0.002f) + 0.7f * Env.Perc(t - 0.007f, 0.0005f, 0.002f)
                         + Env.Perc(t - 0.014f, 0.0005f, 0.03f);
            // The lambda captures the filter variable itself, so this struct's state carries over
            // between samples.
            return bp.Process(noise.White()) * bursts;
        });
        return Math.Max(end, Voices.Ping(buf, 0, 240f, 0.02f, 0.25f, toFreq: 200f, glide: 0.02f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hat(float[] buf, ulong seed, float tau)
    {
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(7000f, 0.7f);
        var env = new PercRun(0.001f, tau);
        // One envelope length: with tau 0.03 this is 0.212 s, or 9349 samples.
        int n = Math.Min(buf.Length, Dsp.Samples(tau * 7f + 0.002f));
        for (int i = 0; i < n; i++) buf[i] += hp.Process(noise.White()) * env.Next();
        return n;
    }

    public static int Shaker(float[] buf, ulong seed)
    {
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(5500f, 0.7f);
        // The hump spans the whole render, so the noise starts and ends at silence.
        return Voices.Render(buf, 0, 0.05f, t => hp.Process(noise.White()) * Env.Hann(t, 0.05f));
    }

    public static int Tom(float[] buf, float freq) =>
        Voices.Ping(buf, 0, freq * 1.4f, 0.09f, 1f, toFreq: freq, glide: 0.05f, attack: 0.002f);
}
