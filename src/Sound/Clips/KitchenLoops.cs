using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Clips;

/// <summary>
/// Steady sounds that play for as long as something cooks. Each renders a little past its length and
/// folds that into the head, so it repeats without a seam.
/// </summary>
internal static class KitchenLoops
{
    private const float Overlap = 0.3f;

    /// <summary>A gas flame: low breathy roar, soft hiss and irregular crackles with the odd snap.</summary>
    public static float[] FireCrackle(ClipContext c)
    {
        var (buf, len) = Extended(c);
        var rng = c.Rng();
        var noise = c.Noise();
        var roar = new OnePole(320f);
        var rumble = Biquad.HighPass(90f, 0.7f);
        var breath = new Drift(rng.NextULong(), 0.35f);
        var hissBand = new Svf(1300f, 0.5f);
        var flicker = new Drift(rng.NextULong(), 0.12f);
        Voices.Render(buf, 0, len, t =>
        {
            float low = rumble.Process(roar.Low(noise.Brown())) * (0.5f + 0.5f * breath.Next());
            hissBand.Step(noise.Pink());
            return low * 0.45f + hissBand.Band * 0.12f * (0.4f + 0.6f * flicker.Next());
        });
        for (float t = 0; t < len; t += rng.Gap(0.075f))
        {
            int count = rng.Chance(0.15f) ? 3 + rng.Int(4) : 1;
            for (int k = 0; k < count; k++)
            {
                float size = rng.Next();
                Voices.Grain(buf, t + k * rng.Range(0.003f, 0.009f), rng.Range(0.0008f, 0.003f),
                    rng.Range(1400f, 6000f), rng.Range(1f, 2f), 0.12f + 0.4f * size * size, ref noise);
            }
            if (rng.Chance(0.06f)) Voices.Ping(buf, t, rng.Range(600f, 900f), 0.004f, 0.3f);
        }
        return Loops.Crossfade(KitchenClips.Soften(buf, 9000f), c.SampleCount);
    }

    /// <summary>The rice cooker on the boil: many small bubbles, the odd big blub and a rattling lid.</summary>
    public static float[] CookerBubble(ClipContext c)
    {
        var (buf, len) = Extended(c);
        var rng = c.Rng();
        var noise = c.Noise();
        var simmer = new OnePole(260f);
        var rumble = Biquad.HighPass(80f, 0.7f);
        var swell = new Drift(rng.NextULong(), 0.6f);
        Voices.Render(buf, 0, len, t => rumble.Process(simmer.Low(noise.Brown())) * (0.4f + 0.6f * swell.Next()), 0.5f);
        for (float t = 0; t < len; t += rng.Gap(0.045f))
        {
            bool big = rng.Chance(0.1f);
            float f = big ? rng.Range(100f, 160f) : 170f * MathF.Pow(4f, rng.Next());
            float tau = big ? 0.06f : rng.Range(0.015f, 0.05f);
            Voices.Ping(buf, t, f, tau, big ? 0.45f : rng.Range(0.1f, 0.35f), toFreq: f * rng.Range(1.3f, 2f),
                glide: tau * 2f, attack: 0.0008f);
            if (big) Voices.Grain(buf, t + tau * 2f, 0.004f, 1000f, 1.5f, 0.12f, ref noise);
        }
        for (float t = 0.7f; t < len - 0.2f; t += rng.Range(1.2f, 2f))
        {
            int ticks = 2 + rng.Int(2);
            for (int k = 0; k < ticks; k++)
                Voices.Strike(buf, t + k * rng.Range(0.04f, 0.07f), rng.Range(2100f, 2500f), 0.012f, 0.06f, Voices.Coin, 0.6f);
        }
        return Loops.Crossfade(buf, c.SampleCount);
    }

    /// <summary>
    /// The mixing machine: a motor hum with a whine and a blade wobble. Every tone completes whole cycles
    /// in the loop, so the tonal part repeats exactly; only the airy noise needs cross-fading.
    /// </summary>
    public static float[] MixerWhirr(ClipContext c)
    {
        int n = c.SampleCount;
        float len = c.Length;
        float Cycles(float hz) => MathF.Round(hz * len) / len;
        float motor = Cycles(118f), blade = Cycles(19f), wobble = Cycles(1f / len);
        var tone = new float[n];
        var hum = new Oscillator();
        var whine = new Oscillator();
        var lp = new Svf(1500f, 0.8f);
        for (int i = 0; i < 3 * n; i++) // spin up the filter so the kept lap is already steady
        {
            float t = (i % n) * Dsp.Dt;
            float wob = 1f + 0.15f * MathF.Sin(Dsp.TwoPi * wobble * t);
            float rot = 0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * blade * t);
            lp.Step(hum.Next(Wave.Saw, motor) * 0.6f + Osc.Square((float)(motor * t % 1.0), motor * Dsp.Dt) * 0.2f);
            float v = lp.Low * rot * wob + whine.Next(Wave.Sine, motor * 8f) * 0.04f * wob;
            if (i >= 2 * n) tone[i - 2 * n] = v;
        }

        var (air, airLen) = Extended(c);
        var noise = c.Noise();
        var band = new Svf(650f, 0.7f);
        Voices.Render(air, 0, airLen, t =>
        {
            band.Step(noise.Pink());
            return band.Band * (0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * blade * t));
        }, 0.35f);
        float[] airLoop = Loops.Crossfade(air, n);
        for (int i = 0; i < n; i++) tone[i] += airLoop[i];
        return tone;
    }

    /// <summary>Something frying: a bright hiss bed, a dense fizz of tiny bursts and occasional spits.</summary>
    public static float[] Sizzle(ClipContext c)
    {
        var (buf, len) = Extended(c);
        var rng = c.Rng();
        var noise = c.Noise();
        var hp = Biquad.HighPass(2200f);
        var lp = Biquad.LowPass(8500f);
        var breath = new Drift(rng.NextULong(), 0.25f);
        Voices.Render(buf, 0, len, t => lp.Process(hp.Process(noise.White())) * (0.6f + 0.4f * breath.Next()), 0.16f);
        for (float t = 0; t < len; t += rng.Gap(1f / 380f))
        {
            float size = rng.Next();
            Voices.Grain(buf, t, rng.Range(0.0003f, 0.0012f), rng.Range(2500f, 8000f), 1.5f,
                0.45f * size * size * size, ref noise);
        }
        for (float t = 0; t < len; t += rng.Gap(0.3f))
            Voices.Grain(buf, t, rng.Range(0.002f, 0.004f), rng.Range(1500f, 3000f), 1.5f, rng.Range(0.25f, 0.45f), ref noise);
        return Loops.Crossfade(KitchenClips.Soften(buf, 10000f), c.SampleCount);
    }

    private static (float[] Buffer, float Length) Extended(ClipContext c)
    {
        int n = c.SampleCount + Dsp.Samples(Overlap);
        return (new float[n], Dsp.Seconds(n));
    }
}
