using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Clips;

/// <summary>Buttons, taps, particle pops and little notifications.</summary>
internal static class InterfaceClips
{
    /// <summary>Round wooden "tock" for ordinary buttons.</summary>
    public static float[] ClickSoft(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        Voices.Ping(buf, 0, 1350f, 0.010f, 0.8f, toFreq: 720f, glide: 0.012f);
        Voices.Ping(buf, 0, 310f, 0.018f, 0.45f, toFreq: 240f, glide: 0.03f);
        Voices.Grain(buf, 0, 0.004f, 3200f, 1.2f, 0.35f, ref noise);
        return buf;
    }

    /// <summary>Bubbly upward "bloop" for big, happy buttons (Play, Next).</summary>
    public static float[] ClickPop(ClipContext c)
    {
        var buf = c.NewBuffer();
        Voices.Ping(buf, 0, 360f, 0.024f, 0.9f, toFreq: 920f, glide: 0.04f, attack: 0.002f);
        Voices.Ping(buf, 0, 720f, 0.018f, 0.22f, Wave.Triangle, toFreq: 1840f, glide: 0.04f, attack: 0.002f);
        return buf;
    }

    /// <summary>Small bright tick for toggles and minor buttons.</summary>
    public static float[] ClickTick(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        Voices.Ping(buf, 0, 2350f, 0.007f, 0.7f);
        Voices.Ping(buf, 0, 3720f, 0.004f, 0.35f);
        Voices.Grain(buf, 0, 0.0025f, 5200f, 1.5f, 0.3f, ref noise);
        return buf;
    }

    /// <summary>Light knock of a finger on a prop.</summary>
    public static float[] Tap(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        Voices.Ping(buf, 0, 820f, 0.012f, 0.7f, toFreq: 700f, glide: 0.02f);
        Voices.Ping(buf, 0, 1930f, 0.005f, 0.25f);
        Voices.Grain(buf, 0, 0.005f, 2400f, 2f, 0.4f, ref noise);
        return buf;
    }

    /// <summary>A bubble popping: the pitch rises as the skin snaps shut.</summary>
    public static float[] PopBubble(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        Voices.Ping(buf, 0, 520f, 0.026f, 0.9f, toFreq: 1650f, glide: 0.05f, attack: 0.0008f);
        Voices.Ping(buf, 0.004f, 1100f, 0.012f, 0.2f, toFreq: 2600f, glide: 0.03f);
        Voices.Grain(buf, 0, 0.003f, 2200f, 0.8f, 0.45f, ref noise);
        return buf;
    }

    /// <summary>A star bursting: a soft pop and two glassy pings a fifth apart.</summary>
    public static float[] PopStar(ClipContext c)
    {
        var buf = c.NewBuffer();
        Voices.Ping(buf, 0, 300f, 0.022f, 0.7f, toFreq: 760f, glide: 0.03f);
        Voices.Strike(buf, 0.03f, Dsp.Midi(88), 0.11f, 0.45f, Voices.Glock, 0.5f);
        Voices.Strike(buf, 0.09f, Dsp.Midi(95), 0.13f, 0.4f, Voices.Glock, 0.4f);
        new Delay(0.075f, 0.3f, 5000f).Apply(buf, 0.25f);
        return buf;
    }

    /// <summary>Glitter: a falling shower of tiny bells on the pentatonic scale, with an airy shimmer.</summary>
    public static float[] Sparkle(ClipContext c)
    {
        var buf = c.NewBuffer();
        var rng = c.Rng();
        var noise = c.Noise();
        int[] scale = [98, 100, 102, 105, 107, 110, 112, 114]; // D7 pentatonic upwards
        float t = 0;
        for (int k = 0; k < 11; k++)
        {
            int step = Math.Clamp(scale.Length - 1 - k * scale.Length / 11 + rng.Int(3) - 1, 0, scale.Length - 1);
            float level = 0.55f * (1f - k / 14f) * rng.Range(0.7f, 1f);
            Voices.Strike(buf, t, Dsp.Midi(scale[step] - 5), rng.Range(0.06f, 0.1f), level, Voices.Glock, 0.25f);
            t += rng.Range(0.028f, 0.055f);
        }
        Voices.Swept(buf, 0, 0.5f, _ => 9000f, x => Env.Hann(x, 0.5f), 0.8f, 0.05f, ref noise, pink: false);
        new Delay(0.09f, 0.35f, 6000f).Apply(buf, 0.3f);
        return buf;
    }

    /// <summary>A two-note "ding-dong" going up: something good happened.</summary>
    public static float[] Chime(ClipContext c)
    {
        var buf = c.NewBuffer();
        Voices.Strike(buf, 0, Dsp.Midi(81), 0.3f, 0.6f, Voices.Glock, 0.35f);
        Voices.Fm(buf, 0, Dsp.Midi(81), 3.5f, 0.9f, 0.3f, 0.06f, 0.12f);
        Voices.Strike(buf, 0.16f, Dsp.Midi(86), 0.32f, 0.6f, Voices.Glock, 0.35f);
        Voices.Fm(buf, 0.16f, Dsp.Midi(86), 3.5f, 0.9f, 0.35f, 0.06f, 0.12f);
        new Reverb(0.5f, 0.5f).Apply(buf, 0.25f);
        return buf;
    }

    /// <summary>Air moving past: panel slides, things flying in.</summary>
    public static float[] Whoosh(ClipContext c)
    {
        var buf = c.NewBuffer();
        var noise = c.Noise();
        float len = c.Length;
        Voices.Swept(buf, 0, len,
            t => t < 0.26f ? Env.Glide(t, 280f, 2400f, 0.26f) : Env.Glide(t - 0.26f, 2400f, 700f, len - 0.26f),
            t => Env.Swell(t, 0.24f, len - 0.26f, len),
            1.1f, 1f, ref noise);
        var body = new float[buf.Length];
        var noise2 = c.Noise(1);
        Voices.Swept(body, 0, len, _ => 700f, t => Env.Swell(t, 0.22f, len - 0.24f, len), 0.7f, 0.18f, ref noise2,
            kind: FilterKind.LowPass);
        Dsp.MixInto(buf, body, 0);
        return buf;
    }
}
