/*
 * Synthesises the one-shot cooking sounds from filtered noise, tiny grains and short pitched
 * pings, all added into a buffer sized by the ClipContext. Continuous textures go through
 * Voices.Render or Voices.Swept with callbacks giving the sound or its shape at time t, and
 * separate loops scatter the small events. Render callbacks keep filters, noise and counters in
 * captured variables, so they count on being called once per sample in time order. Layers of one
 * clip often share a local envelope function so that they swell and fade together. The brighter
 * textures end with Soften, which must follow the mixing.
 */
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Clips;

/// <summary>One-shot sounds of the cooking stations.</summary>
internal static class KitchenClips
{
    /// <summary>Rice grains pouring: a dense patter of tiny ticks over a soft rustle.</summary>
    public static float[] PourRice(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        float len = c.Length;
        float Flow(float t) => Env.Swell(t, 0.12f, 0.4f, len);

        const float maxRate = 1100f;
        // Candidates come at the peak rate and each survives with chance flow, so the density
        // follows the envelope: at a flow of 0.5 about half of them sound. Skipped candidates
        // still move t forward.
        for (float t = 0; t < len; t += rng.Gap(1f / maxRate))
        {
            float flow = Flow(t);
            if (!rng.Chance(flow)) continue;
            // Cubing makes loud grains rare: a size of 0.5 gives a level of 0.0975 and a size of 1
            // gives 0.36, before flow scales it.
            float size = rng.Next();
            Voices.Grain(buf, t, rng.Range(0.0006f, 0.0018f), rng.Range(2400f, 7500f), rng.Range(2f, 5f),
                (0.06f + 0.3f * size * size * size) * flow, ref noise);
        }
        var drift = new Drift(rng.NextULong(), 0.07f);
        var bed = new Svf(3200f, 0.7f);
        Voices.Render(buf, 0, len, t =>
        {
            bed.Step(noise.Pink());
            return bed.Band * Flow(t) * (0.5f + 0.5f * drift.Next());
        }, 0.12f);
        return Soften(buf, 9000f);
    }

    /// <summary>Water into a jug: a splashy stream and bubbles whose pitch rises as it fills.</summary>
    public static float[] PourWater(ClipContext c) => Pour(c, bubbleLow: 380f, bubbleHigh: 1350f, bubbleGap: 0.022f,
        bubbleTau: 0.016f, streamCentre: 1400f, streamLevel: 0.22f, glugGap: 0f);

    /// <summary>Milk: a thicker, lower stream with rounder bubbles and gentle glugs from the carton.</summary>
    public static float[] PourMilk(ClipContext c) => Pour(c, bubbleLow: 200f, bubbleHigh: 620f, bubbleGap: 0.04f,
        bubbleTau: 0.028f, streamCentre: 700f, streamLevel: 0.16f, glugGap: 0.17f);

    /// <summary>
    /// Shared by water and milk, which differ only in these numbers. Frequencies are in hertz, gaps
    /// and bubbleTau in seconds, and a glugGap of 0 means no glugs.
    /// </summary>
    private static float[] Pour(ClipContext c, float bubbleLow, float bubbleHigh, float bubbleGap, float bubbleTau,
        float streamCentre, float streamLevel, float glugGap)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        float len = c.Length;
        float Flow(float t) => Env.Swell(t, 0.08f, 0.35f, len);
        // Rises from 1 to 1.4 over the clip and multiplies the stream, bubble and glug pitches, so
        // the vessel seems to fill.
        float Fill(float t) => 1f + 0.4f * t / len;

        var drift = new Drift(rng.NextULong(), 0.05f);
        var svf = new Svf(streamCentre, 0.8f);
        var air = new OnePole(streamCentre * 3f);
        int i = 0;
        Voices.Render(buf, 0, len, t =>
        {
            // Retunes the stream every 32 samples. The drift is read here and again below, so
            // changing the interval also changes how fast it wanders.
            if ((i++ & 31) == 0) svf.Set(streamCentre * Fill(t) * (0.8f + 0.4f * drift.Next()), 0.8f);
            svf.Step(noise.White());
            return air.Low(svf.Band) * Flow(t) * (0.55f + 0.45f * drift.Next());
        }, streamLevel * 2f);

        for (float t = 0.02f; t < len - 0.1f; t += rng.Gap(bubbleGap))
        {
            float flow = Flow(t);
            // Picks the pitch evenly by ratio, not by hertz, so low bubbles are as common as high
            // ones: for water, a draw of 0.5 gives sqrt(380 * 1350), about 716 Hz, before Fill.
            float f = bubbleLow * MathF.Pow(bubbleHigh / bubbleLow, rng.Next()) * Fill(t);
            float tau = bubbleTau * rng.Range(0.6f, 1.4f);
            Voices.Ping(buf, t, f, tau, rng.Range(0.06f, 0.22f) * flow, toFreq: f * rng.Range(1.3f, 1.9f),
                glide: tau * 2.5f, attack: 0.0006f);
        }

        // The guard is essential: with a gap of 0 the loop below would never advance t and never
        // end.
        if (glugGap > 0)
        {
            for (float t = 0.1f; t < len - 0.3f; t += glugGap * rng.Range(0.85f, 1.15f))
            {
                float f = rng.Range(170f, 210f) * Fill(t);
                Voices.Ping(buf, t, f, 0.035f, 0.3f * Flow(t), toFreq: f * 2.1f, glide: 0.06f, attack: 0.004f);
            }
        }
        return Soften(buf, 8000f);
    }

    /// <summary>Three shakes of the salt bottle, each a plastic tick and a spray of grains.</summary>
    public static float[] SaltShake(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        foreach (float shake in new[] { 0f, 0.22f, 0.44f })
        {
            Voices.Grain(buf, shake, 0.0025f, 2900f, 3f, 0.45f, ref noise);
            Voices.Ping(buf, shake, 1750f, 0.004f, 0.12f);
            for (int g = 0; g < 22; g++)
            {
                // Multiplying two draws crowds the grains just after the tick: 0.04 and 0.5 give
                // 0.02 s. No grain starts later than 0.074 s after its shake, so the spray is over
                // before the next shake at 0.22 s.
                float at = shake + 0.004f + rng.Range(0f, 0.07f) * rng.Next();
                Voices.Grain(buf, at, rng.Range(0.0005f, 0.0014f), rng.Range(4000f, 9000f), 1.6f,
                    rng.Range(0.05f, 0.22f), ref noise);
            }
        }
        return Soften(buf, 12000f);
    }

    /// <summary>The knob turning with a plastic clack, then two igniter ticks.</summary>
    public static float[] StoveClick(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        Voices.Ping(buf, 0, 1150f, 0.006f, 0.45f);
        Voices.Ping(buf, 0, 260f, 0.016f, 0.35f, toFreq: 200f, glide: 0.02f);
        Voices.Grain(buf, 0, 0.006f, 1800f, 1.5f, 0.5f, ref noise);
        foreach (float tick in new[] { 0.1f, 0.18f })
        {
            Voices.Grain(buf, tick, 0.0016f, 4500f, 2.5f, 0.8f, ref noise);
            Voices.Ping(buf, tick, 3100f, 0.004f, 0.25f);
            Voices.Ping(buf, tick, 5300f, 0.003f, 0.15f);
        }
        return buf;
    }

    /// <summary>Gas catching: a soft "fwoomp" that opens up and settles into a flutter.</summary>
    public static float[] GasWhoosh(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        float len = c.Length;
        // The filter opens from 180 to 1500 Hz in 80 ms, then closes to 450 Hz by the end. The 17
        // Hz sine moves the level 25 percent up and down for the flutter, and the end fade avoids
        // a click.
        Voices.Swept(buf, 0, len,
            t => t < 0.08f ? Env.Glide(t, 180f, 1500f, 0.08f) : Env.Glide(t - 0.08f, 1500f, 450f, len - 0.08f),
            t => Env.Perc(t, 0.05f, 0.25f) * (1f + 0.25f * MathF.Sin(Dsp.TwoPi * 17f * t)) * Voices.EndFade(t, len, 0.1f),
            0.8f, 1.2f, ref noise, kind: FilterKind.LowPass);
        Voices.Ping(buf, 0.01f, 110f, 0.09f, 0.45f, toFreq: 60f, glide: 0.12f, attack: 0.02f);
        return buf;
    }

    /// <summary>Steam escaping under a lid: a soft-edged hiss that swells and fades.</summary>
    public static float[] SteamHiss(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        float len = c.Length;
        var hp = Biquad.HighPass(2500f, 0.6f);
        var bp = Biquad.BandPass(5000f, 1.2f);
        var lp = Biquad.LowPass(8000f);
        var drift = new Drift(rng.NextULong(), 0.09f);
        Voices.Render(buf, 0, len, t =>
        {
            // One noise sample feeds both filters, so the band around 5 kHz reinforces the same
            // hiss instead of adding a second one.
            float w = noise.White();
            float hiss = lp.Process(hp.Process(w) * 0.6f + bp.Process(w));
            return hiss * Env.Swell(t, 0.1f, 0.55f, len) * (0.8f + 0.2f * drift.Next());
        });
        return buf;
    }

    /// <summary>Knife through a vegetable onto the wooden board: a crisp edge and a hollow knock.</summary>
    public static float[] KnifeChop(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        Partial[] board = [new(1f, 1f, 1f), new(2.32f, 0.5f, 0.55f), new(4.25f, 0.25f, 0.3f)];
        // Six grains scattered over the first 12 ms are the blade passing through. The edge
        // follows at 12 ms and the board's knock at 14 ms, so the order in time tells the story.
        for (int g = 0; g < 6; g++)
            Voices.Grain(buf, rng.Range(0f, 0.012f), 0.0012f, rng.Range(1800f, 4200f), 2f, 0.18f, ref noise);
        Voices.Grain(buf, 0.012f, 0.003f, 5200f, 1f, 0.35f, ref noise);
        Voices.Strike(buf, 0.014f, 230f, 0.035f, 0.65f, board);
        Voices.Grain(buf, 0.014f, 0.014f, 1000f, 1.2f, 0.6f, ref noise);
        return buf;
    }

    /// <summary>A spoon spreading rice or sauce: two soft strokes, a little moist and grainy.</summary>
    public static float[] SpreadScrape(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        float len = c.Length;
        // Two humps joined at 0.36 s, the second at 85 percent and ending 10 ms before the clip
        // does. The clip must be longer than 0.37 s for the second to have any width.
        float Stroke(float t) => Env.Hann(t, 0.36f) + 0.85f * Env.Hann(t - 0.36f, len - 0.37f);
        var svf = new Svf(900f, 1.2f);
        var grit = new Drift(rng.NextULong(), 0.004f);
        var lp = Biquad.LowPass(3500f);
        int i = 0;
        Voices.Render(buf, 0, len, t =>
        {
            float s = Stroke(t);
            if ((i++ & 15) == 0) svf.Set(700f + 900f * s, 1.2f);
            svf.Step(noise.Pink());
            return lp.Process(svf.Band * s * (0.6f + 0.8f * grit.Next()));
        });
        // Moist pops take their level from the stroke at that moment, so they nearly vanish in the
        // lull between strokes.
        for (int k = 0; k < 7; k++)
        {
            float at = rng.Range(0.05f, len - 0.1f);
            float f = rng.Range(300f, 520f);
            Voices.Ping(buf, at, f, 0.006f, 0.06f * Stroke(at), toFreq: f * 1.5f, glide: 0.015f);
        }
        return buf;
    }

    /// <summary>Squeezing the sauce bottle: a bubbly wet squelch, then a drop landing with a "blop".</summary>
    public static float[] SauceSqueeze(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        const float squeeze = 0.42f;
        var svf = new Svf(400f, 4f);
        var flutter = new Drift(rng.NextULong(), 0.012f);
        int i = 0;
        // The squelch runs 50 ms past the squeeze, to 0.47 s, so its tail overlaps the drop that
        // starts at 0.42 s. The same length is passed to Swell, which keeps the fade in step with
        // the end.
        Voices.Render(buf, 0, squeeze + 0.05f, t =>
        {
            if ((i++ & 15) == 0) svf.Set(Env.Glide(t, 350f, 1100f, squeeze), 4f);
            float f = flutter.Next();
            svf.Step(noise.Pink());
            // Squaring the flutter deepens its swings, for a bubbly stutter: 0.5 gives a factor of
            // 0.525 and 1 gives 1.2.
            return svf.Band * Env.Swell(t, 0.04f, 0.14f, squeeze + 0.05f) * (0.3f + 0.9f * f * f);
        }, 0.9f);
        Voices.Ping(buf, squeeze, 220f, 0.04f, 0.5f, toFreq: 540f, glide: 0.06f, attack: 0.003f);
        return Soften(buf, 6000f);
    }

    /// <summary>The bamboo mat rolling the sushi over: a short rising swish with a papery rustle.</summary>
    public static float[] RollSwish(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        float len = c.Length;
        Voices.Swept(buf, 0, len, t => Env.Glide(t, 650f, 2600f, len), t => Env.Swell(t, 0.15f, 0.26f, len),
            0.9f, 1f, ref noise);
        // The rustle reuses the swish's swell, so both peak together. Starting at least 0.1 s
        // before the end leaves each grain time to die away.
        for (int k = 0; k < 14; k++)
        {
            float at = rng.Range(0.05f, len - 0.1f);
            Voices.Grain(buf, at, rng.Range(0.001f, 0.003f), rng.Range(2000f, 4500f), 2f,
                0.12f * Env.Swell(at, 0.15f, 0.26f, len), ref noise);
        }
        return buf;
    }

    /// <summary>Takes the harsh top off a bright texture.</summary>
    internal static float[] Soften(float[] buf, float cutoff)
    {
        // Filters in place and returns the same array. The filter carries state from sample to
        // sample, so it has to run forwards through the whole buffer, and anything mixed in later
        // stays bright.
        var lp = Biquad.LowPass(cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.Process(buf[i]);
        return buf;
    }
}
