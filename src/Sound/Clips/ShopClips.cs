/*
 * Builds short one-shot sounds by layering voices (pings, grains, struck partials, filtered noise)
 * into a fresh buffer at fixed times in seconds. The noise source, and the random generator where
 * there is one, is a running stream shared by the layers of a clip, so adding or moving a draw
 * changes what later voices receive. Mastering afterwards scales a clip to a target loudness, so
 * the levels here matter mainly against one another.
 */
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Clips;

/// <summary>The customer, the shop and the table.</summary>
internal static class ShopClips
{
    /// <summary>A soft cartoon footstep: heel thump, a padded "pat" that small speakers carry, toe and a little scuff.</summary>
    public static Func<ClipContext, float[]> Footstep(float pitch, float scuff) => c =>
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        // The tonal layers and the pats are multiples of pitch, so one number moves the whole
        // step: at 100 the heel glides from 100 to 60 Hz and its pat sits at 550 Hz.
        Voices.Ping(buf, 0, pitch, 0.03f, 0.6f, toFreq: pitch * 0.6f, glide: 0.04f, attack: 0.003f);
        Voices.Grain(buf, 0.001f, 0.014f, pitch * 5.5f, 1.3f, 1.1f, ref noise);
        Voices.Ping(buf, 0.002f, pitch * 3.6f, 0.009f, 0.22f, toFreq: pitch * 3f, glide: 0.01f);
        Voices.Ping(buf, 0.045f, pitch * 1.3f, 0.02f, 0.35f, toFreq: pitch * 0.8f, glide: 0.03f, attack: 0.003f);
        Voices.Grain(buf, 0.046f, 0.01f, pitch * 7f, 1.3f, 0.22f, ref noise);
        // The scuff sweeps from 1000 to 500 Hz whatever the pitch; only its level comes from the
        // caller.
        Voices.Swept(buf, 0.005f, 0.12f, t => Env.Glide(t, 1000f, 500f, 0.12f), t => Env.Perc(t, 0.006f, 0.025f),
            0.7f, scuff, ref noise, kind: FilterKind.LowPass);
        return buf;
    };

    /// <summary>A coin landing on the counter, bouncing a few times and spinning down.</summary>
    public static float[] CoinDrop(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        const float ring = 2350f;
        (float at, float level)[] bounces = [(0f, 1f), (0.16f, 0.55f), (0.27f, 0.36f), (0.345f, 0.24f), (0.395f, 0.15f)];
        foreach (var (at, level) in bounces)
        {
            // Level also sets the ring, so later bounces are shorter as well as softer: 0.15 at
            // level 1, 0.065 at level 0.15.
            Voices.Strike(buf, at, ring * rng.Range(0.99f, 1.01f), 0.05f + 0.1f * level, 0.5f * level, Voices.Coin, 0.8f);
            Voices.Grain(buf, at, 0.0015f, 7000f, 1.5f, 0.3f * level, ref noise);
        }
        float gap = 0.03f, t = 0.43f, amp = 0.12f;
        // The shrinking gap ends the spin: from 0.03 s at 0.86 a turn it passes 0.006 after 11
        // strikes, the last near 0.6 s. The length test stops a shorter clip sooner.
        while (t < c.Length - 0.08f && gap > 0.006f)
        {
            Voices.Strike(buf, t, ring * rng.Range(0.97f, 1.03f), 0.02f, amp, Voices.Coin, 0.7f);
            t += gap;
            gap *= 0.86f;
            amp *= 0.92f;
        }
        return buf;
    }

    /// <summary>"Ka-ching": the key clunk, a bright bell and the drawer rolling out to a stop with coins inside.</summary>
    public static float[] CashDrawer(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        Partial[] bell = [new(1f, 1f, 1f), new(2.32f, 0.4f, 0.6f), new(4.25f, 0.2f, 0.4f), new(6.63f, 0.1f, 0.25f)];

        Voices.Ping(buf, 0, 180f, 0.02f, 0.5f, toFreq: 120f, glide: 0.03f);
        Voices.Grain(buf, 0, 0.008f, 1200f, 1.5f, 0.4f, ref noise);
        Voices.Grain(buf, 0, 0.002f, 3500f, 1.5f, 0.3f, ref noise);

        Voices.Strike(buf, 0.05f, Dsp.Midi(98), 0.32f, 0.5f, bell, brightness: 0.6f);
        // Four semitones above the first bell and struck with it, so the two sound as a major
        // third.
        Voices.Strike(buf, 0.05f, Dsp.Midi(102), 0.28f, 0.32f, bell, brightness: 0.6f);

        const float rollStart = 0.12f, rollEnd = 0.5f;
        var rumble = new OnePole(300f);
        // Here t counts from the start of the voice, so the swell is given the roll's duration,
        // 0.38 s, not its end time.
        Voices.Render(buf, rollStart, rollEnd - rollStart,
            t => rumble.Low(noise.Brown()) * Env.Swell(t, 0.05f, 0.08f, rollEnd - rollStart), 0.5f);
        // Ticks fall 28 a second, which gives 11 between 0.12 s and about 0.48 s, all before the
        // stop.
        for (float t = rollStart; t < rollEnd; t += 1f / 28f)
            Voices.Grain(buf, t, 0.0015f, 2500f, 3f, 0.12f, ref noise);

        Voices.Ping(buf, rollEnd, 140f, 0.04f, 0.7f, toFreq: 90f, glide: 0.05f, attack: 0.002f);
        Voices.Grain(buf, rollEnd, 0.01f, 900f, 1f, 0.5f, ref noise);
        // The coins scatter 0.01 to 0.08 s after the drawer stops, in random order.
        for (int k = 0; k < 4; k++)
            Voices.Strike(buf, rollEnd + 0.01f + rng.Range(0f, 0.07f), rng.Range(3000f, 4200f), 0.05f, 0.1f, Voices.Coin, 0.6f);
        return buf;
    }

    /// <summary>The checkout scanner's friendly beep.</summary>
    public static float[] ScannerBeep(ClipContext c)
    {
        var buf = c.NewBuffer();
        var env = new Adsr(0.003f, 0.05f, 0.8f, 0.012f);
        const float gate = 0.12f, freq = 1760f;
        var osc = new Oscillator();
        var over = new Oscillator();
        // Rendering for the envelope's duration, not just the gate, leaves room for the release.
        Voices.Render(buf, 0, env.Duration(gate),
            t => (osc.Next(Wave.Sine, freq) + 0.12f * over.Next(Wave.Sine, freq * 2f)) * env.At(t, gate));
        return buf;
    }

    /// <summary>Biting into a crisp roll: a dense crunch with a low munch, then a smaller second crunch.</summary>
    public static float[] BiteCrunch(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        foreach (var (at, level) in new[] { (0f, 1f), (0.2f, 0.6f) })
        {
            for (int g = 0; g < 90; g++)
            {
                // Multiplying two random draws crowds the grains towards the bite's start; dt
                // stays within 0.08 s, so the fade factor below never drops under 0.2.
                float dt = 0.08f * rng.Next() * rng.Next();
                float size = rng.Next();
                Voices.Grain(buf, at + dt, rng.Range(0.0005f, 0.0025f), rng.Range(1200f, 6000f), rng.Range(1f, 3f),
                    level * (0.1f + 0.5f * size * size) * (1f - dt / 0.1f), ref noise);
            }
            // A new filter for each crunch keeps the first one's state out of the second.
            var munch = new OnePole(350f);
            Voices.Render(buf, at, 0.1f, t => munch.Low(noise.Brown()) * Env.Perc(t, 0.005f, 0.04f), 0.6f * level);
        }
        return KitchenClips.Soften(buf, 9000f);
    }
}
