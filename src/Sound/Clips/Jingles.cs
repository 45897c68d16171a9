/*
 * Renders the celebration sounds by adding short synthesised notes into one buffer. Each public
 * method takes a fresh buffer from its ClipContext, places notes at times in seconds, runs the
 * reverb last so that it covers the whole mix, and returns the buffer. Brass, Yay and Clap build
 * their sounds sample by sample and add to what is already there, so voices may overlap freely.
 * The random generator is passed by reference and its draws are consumed in sequence, so adding or
 * reordering a draw alters whatever follows it in that clip.
 */
using System.Runtime.CompilerServices;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Clips;

/// <summary>Celebrations, in D major like the background tune so they sit on top of it.</summary>
internal static class Jingles
{
    /// <summary>Quick rising arpeggio that blooms into a ringing chord with glitter on top.</summary>
    public static float[] Arpeggio(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        // MIDI notes of a D major triad climbing two octaves, from D5 to A6.
        int[] run = [74, 78, 81, 86, 90, 93];
        for (int i = 0; i < run.Length; i++)
        {
            float at = i * 0.065f;
            Voices.Strike(buf, at, Dsp.Midi(run[i]), 0.16f, 0.45f, Voices.Mallet, 0.8f);
            Voices.Fm(buf, at, Dsp.Midi(run[i]), 1f, 1.2f, 0.12f, 0.04f, 0.15f);
        }
        // One more step after the run plus 20 ms: 6 * 0.065 + 0.02 = 0.41 s, which leaves about
        // 1.39 s of the 1.8 s clip for the chord to ring.
        float bloom = run.Length * 0.065f + 0.02f;
        foreach (int note in new[] { 86, 90, 93, 98 })
        {
            Voices.Strike(buf, bloom, Dsp.Midi(note), 0.42f, 0.28f, Voices.Glock, 0.45f);
            Voices.Fm(buf, bloom, Dsp.Midi(note), 1f, 0.8f, 0.38f, 0.08f, 0.1f);
        }
        // The random spacing is multiplied by k rather than summed, so the scatter widens with k:
        // the second bell comes 0.04 to 0.07 s after the first, the eighth 0.28 to 0.49 s, and
        // later neighbours can swap places. Levels fall from 0.12 to 0.036.
        for (int k = 0; k < 8; k++)
            Voices.Strike(buf, bloom + 0.05f + k * rng.Range(0.04f, 0.07f), Dsp.Midi(rng.Int(2) == 0 ? 105 : 110),
                0.06f, 0.12f * (1f - k / 10f), Voices.Glock, 0.3f);
        new Reverb(0.55f, 0.45f).Apply(buf, 0.3f);
        return buf;
    }

    /// <summary>"Ta-da!": a short pickup chord and a bright brassy chord that holds, with a sparkle.</summary>
    public static float[] TaDa(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        // A major (A, C sharp, E), the dominant of D, so the held D major chord at 0.16 s sounds
        // like an arrival.
        foreach (int note in new[] { 69, 73, 76 })
            Brass(buf, 0, Dsp.Midi(note), 0.1f, 0.22f, ref rng);
        foreach (int note in new[] { 62, 74, 78, 81, 86 })
            Brass(buf, 0.16f, Dsp.Midi(note), 0.75f, note == 62 ? 0.25f : 0.2f, ref rng);
        // The offset grows with pitch, so the bells roll upwards: note 98 at 0.2 s, 102 at 0.248
        // s, 110 at 0.344 s.
        foreach (int note in new[] { 98, 102, 105, 110 })
            Voices.Strike(buf, 0.2f + (note - 98) * 0.012f, Dsp.Midi(note), 0.12f, 0.1f, Voices.Glock, 0.3f);
        new Reverb(0.6f, 0.45f).Apply(buf, 0.3f);
        return buf;
    }

    /// <summary>Arpeggio up, a party horn and a small crowd of cartoon voices cheering "yay" over clapping.</summary>
    public static float[] Cheer(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        int[] run = [74, 78, 81, 86];
        for (int i = 0; i < run.Length; i++)
            Voices.Strike(buf, i * 0.06f, Dsp.Midi(run[i]), 0.15f, 0.35f, Voices.Mallet, 0.8f);

        // Start, pitch and length differ per voice so that seven copies sound like a crowd. The
        // latest possible end is 0.34 + 1.05 = 1.39 s, well inside the 2.2 s clip.
        for (int v = 0; v < 7; v++)
            Yay(buf, 0.22f + rng.Range(0f, 0.12f), rng.Range(330f, 470f), rng.Range(0.8f, 1.05f), 0.09f, ref rng);

        // Stopping 0.15 s early leaves room for the last clap, which lasts at most 0.08 s. The
        // fade falls in a straight line from 1 at 0.28 s to 0 here.
        float clapsEnd = c.Length - 0.15f;
        for (float t = 0.28f; t < clapsEnd; t += rng.Gap(0.035f))
        {
            float fade = 1f - (t - 0.28f) / (clapsEnd - 0.28f);
            Clap(buf, t, 0.22f * fade * rng.Range(0.5f, 1f), rng.Range(900f, 1700f), rng.NextULong());
        }
        new Reverb(0.55f, 0.5f).Apply(buf, 0.25f);
        return buf;
    }

    /// <summary>Playful hop up and back with a bouncy bass: "ready for another bite?"</summary>
    public static float[] EatAgain(ClipContext c)
    {
        var buf = c.NewBuffer();
        (float at, int note, float tau)[] tune = [(0f, 81, 0.1f), (0.11f, 78, 0.1f), (0.22f, 81, 0.1f), (0.36f, 86, 0.3f)];
        foreach (var (at, note, tau) in tune)
        {
            Voices.Strike(buf, at, Dsp.Midi(note), tau, 0.45f, Voices.Mallet, 0.9f);
            Voices.Fm(buf, at, Dsp.Midi(note), 2f, 0.7f, tau * 0.8f, 0.03f, 0.12f);
        }
        // The bass starts a fifth above D3 and drops onto it, about 220 Hz to 147 Hz. The second
        // one lands with the tune's last note at 0.36 s.
        Voices.Ping(buf, 0, Dsp.Midi(50) * 1.5f, 0.09f, 0.35f, Wave.Triangle, toFreq: Dsp.Midi(50), glide: 0.05f);
        Voices.Ping(buf, 0.36f, Dsp.Midi(50) * 1.5f, 0.14f, 0.4f, Wave.Triangle, toFreq: Dsp.Midi(50), glide: 0.05f);
        foreach (int note in new[] { 98, 105, 110 })
            Voices.Strike(buf, 0.4f + (note - 98) * 0.008f, Dsp.Midi(note), 0.1f, 0.08f, Voices.Glock, 0.3f);
        new Reverb(0.45f, 0.5f).Apply(buf, 0.2f);
        return buf;
    }

    /// <summary>Brass-like note: a saw through a low pass that opens quickly and settles, with a late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(float[] buf, float at, float freq, float hold, float gain, ref Rng rng)
    {
        var osc = new Oscillator(rng.Next());
        var osc2 = new Oscillator(rng.Next());
        var svf = new Svf(800f, 0.8f);
        // Within 0.2 percent of true pitch, so at 440 Hz the two saws differ by at most 0.88 Hz
        // and beat slowly instead of sounding out of tune.
        float detune = 1f + rng.Range(-0.002f, 0.002f);
        var shape = new Adsr(0.02f, 0.12f, 0.75f, 0.12f);
        var env = shape.Start(hold);
        var blare = new PercRun(0.03f, 0.12f);
        // Trims the note at the end of the buffer. If it would start beyond the end, n is negative
        // and the loop does not run.
        int start = Dsp.Samples(at), n = Math.Min(Dsp.Samples(shape.Duration(hold)), buf.Length - start);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            float vib = 1f + 0.004f * Env.Smooth((t - 0.2f) / 0.2f) * MathF.Sin(Dsp.TwoPi * 5.5f * t);
            float f = freq * vib, level = env.Next(), open = blare.Next();
            // Retuning every 16 samples saves work, and i = 0 is included, so the constructor's
            // 800 Hz never colours the sound. Both envelopes are stepped outside this test because
            // they must advance on every sample.
            if ((i & 15) == 0) svf.Set(600f + 3200f * open + 900f * level, 0.9f);
            svf.Step(0.5f * (osc.Next(Wave.Saw, f) + osc2.Next(Wave.Saw, f * detune)));
            buf[start + i] += svf.Low * level * gain;
        }
    }

    /// <summary>A child-like "yay": a buzzy glottal tone with a rise-and-fall pitch through moving vowel formants.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Yay(float[] buf, float at, float pitch, float length, float gain, ref Rng rng)
    {
        var osc = new Oscillator(rng.Next());
        var f1 = new Svf(900f, 5f);
        var f2 = new Svf(1800f, 7f);
        var f3 = new Svf(3300f, 8f);
        float vibRate = rng.Range(5f, 7f), vibPhase = rng.Next();
        var air = new Noise(rng.NextULong());
        int start = Dsp.Samples(at), n = Math.Min(Dsp.Samples(length), buf.Length - start);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt, x = t / length;
            // Pitch starts at 1, peaks near 1.24 about a third of the way in and ends at 0.88: a
            // 400 Hz voice rises to roughly 497 Hz and falls to 352 Hz. The Min holds the sine at
            // its zero after x = 0.625, where it would otherwise go negative.
            float contour = 1f + 0.28f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.6f)) - 0.12f * x;
            float f = pitch * contour * (1f + 0.012f * Osc.Sine(vibPhase + vibRate * t));
            if ((i & 15) == 0)
            {
                float vowel = Env.Smooth(x * 1.8f); // "ya" opening into "ay"
                // As vowel goes from 0 to 1 the first formant falls from 1000 to 580 Hz while the
                // second climbs from 1500 to 2600 Hz, which turns the "ya" into "ay".
                f1.Set(1000f - 420f * vowel, 5f);
                f2.Set(1500f + 1100f * vowel, 7f);
                f3.Set(3300f + 300f * vowel, 8f);
            }
            float src = osc.Next(Wave.Saw, f) + 0.15f * air.White();
            f1.Step(src);
            f2.Step(src);
            f3.Step(src);
            float voice = f1.Band + 0.6f * f2.Band + 0.25f * f3.Band;
            buf[start + i] += voice * Env.Swell(t, 0.06f, 0.35f, length) * gain;
        }
    }

    /// <summary>One hand clap: a few noise bursts milliseconds apart, like the hollow of the hands ringing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Clap(float[] buf, float at, float gain, float colour, ulong seed)
    {
        var bp = Biquad.BandPass(colour, 1.4f);
        var noise = new Noise(seed);
        var hit1 = new PercRun(0.0005f, 0.002f);
        var hit2 = new PercRun(0.0005f, 0.002f);
        var hit3 = new PercRun(0.0005f, 0.009f);
        int second = Dsp.Samples(0.008f), third = Dsp.Samples(0.016f);
        int start = Dsp.Samples(at), n = Math.Min(Dsp.Samples(0.08f), buf.Length - start);
        for (int i = 0; i < n; i++)
        {
            // The later envelopes are first stepped at 8 ms and 16 ms, so each begins its attack
            // there. Stepping them from the start would merge the three bursts into one.
            float bursts = hit1.Next() + (i >= second ? 0.7f * hit2.Next() : 0) + (i >= third ? 0.9f * hit3.Next() : 0);
            buf[start + i] += bp.Process(noise.White()) * bursts * gain;
        }
    }
}
