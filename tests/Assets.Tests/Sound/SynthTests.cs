/*
 * Tests the synth's parts on their own: limiter, loop joins, mastering, oscillators, filters,
 * seeded noise and the WAV writer. Inputs come from seeded noise or an oscillator, so each run
 * sees the same samples. Results are held against a clone of the input, a plain reference version
 * of the limiter, or figures known from theory. Limit and TurnToQuietCrossing change the array
 * they are given, so the clone must be taken before the call.
 */
using MakiKitchen.Sound;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Assets.Tests.Sound;

/// <summary>Building blocks whose guarantees the clips rely on.</summary>
public sealed class SynthTests
{
    /// <summary>
    /// Starts a new generator on each call, so equal arguments give equal arrays.
    /// </summary>
    private static float[] Noise(int n, ulong seed, float level)
    {
        var noise = new Noise(seed);
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = noise.White() * level;
        return x;
    }

    [Fact]
    public void Limiter_holds_the_ceiling_on_spiky_input_without_flipping_any_sample()
    {
        float[] x = Noise(20000, 7, 0.3f);
        // The stride is odd, so the parity of i alternates and so do the signs: +3 at 100, -3 at
        // 1097.
        for (int i = 100; i < x.Length; i += 997) x[i] = i % 2 == 0 ? 3f : -3f;
        float[] original = (float[])x.Clone();

        Mastering.Limit(x, 0.89f, circular: false);

        // The margin covers rounding when a sample is multiplied by its gain.
        Assert.True(Dsp.Peak(x) <= 0.89f + 1e-6f);
        for (int i = 0; i < x.Length; i++) Assert.True(x[i] * original[i] >= 0, $"sample {i} changed sign");
        // A spike of 3 needs a gain of about 0.30. At a rise of about 1/66 per sample the ramp
        // before it spans some 47 samples, so the one at index 100 reaches back to about 53.
        Assert.Equal(original[50], x[50]); // far from any spike: untouched
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 3f)]
    [InlineData(true, 1.2f)] // spikes just over the ceiling: short ramps
    [InlineData(true, 40f)] // far over: the longest ramps there are
    public void Limiter_on_a_long_clip_gives_the_gains_of_both_whole_clip_passes(bool circular, float spike)
    {
        // Spikes all along, at every distance from wherever the work is split, and at the very start
        // and end, so a loop's ramps cross its seam.
        float[] x = Noise(200_000, 11, 0.3f);
        for (int at = 0; at < x.Length; at += 1499)
            x[at] = at % 2 == 0 ? spike : -spike;
        x[^1] = spike;
        float[] expected = (float[])x.Clone();
        ReferenceLimit(expected, 0.89f, circular);

        Mastering.Limit(x, 0.89f, circular);

        // Exact equality of floats: reordering the arithmetic in either limiter can break this
        // even if the sound is the same.
        Assert.Equal(expected, x);
    }

    /// <summary>The limiter's two passes over the whole clip, each twice round for a loop.</summary>
    private static void ReferenceLimit(float[] x, float ceiling, bool circular)
    {
        int n = x.Length;
        var g = new float[n];
        // The gain that puts a sample right on the ceiling, 0.89 / 3 = 0.297 for a spike of 3, and
        // 1 for samples already under it.
        for (int i = 0; i < n; i++) g[i] = MathF.Abs(x[i]) > ceiling ? ceiling / MathF.Abs(x[i]) : 1f;
        // The most the gain may change per sample: about 1/66 in the approach to a spike, about
        // 1/2205 in the recovery after it.
        float attack = 1f / Dsp.Samples(0.0015f), release = 1f / Dsp.Samples(0.05f);
        // A second lap carries a ramp that reaches one end of a loop on across the seam; a single
        // lap would stop it there.
        int laps = circular ? 2 : 1;
        // Runs backwards, so a low gain spreads to the samples before it and the level is already
        // down when the spike arrives.
        for (int k = laps * n - 2; k >= 0; k--) g[k % n] = MathF.Min(g[k % n], g[(k + 1) % n] + attack);
        // Runs forwards over the result of the backward pass. Both passes only take minimums, so
        // no gain rises above the one that holds the ceiling.
        for (int k = 1; k < laps * n; k++) g[k % n] = MathF.Min(g[k % n], g[(k - 1) % n] + release);
        for (int i = 0; i < n; i++) x[i] *= g[i];
    }

    [Fact]
    public void Cross_faded_loop_runs_from_its_last_sample_into_what_followed_it()
    {
        // 4410 samples hold 13.7 cycles of 137 Hz, so the bare loop would jump at its seam. The
        // 441 extra samples are the wave's true continuation and get faded into the start.
        int loop = 4410, overlap = 441;
        var osc = new Oscillator();
        var rendered = new float[loop + overlap];
        for (int i = 0; i < rendered.Length; i++) rendered[i] = osc.Next(Wave.Sine, 137f);

        float[] looped = Loops.Crossfade(rendered, loop, equalPower: false);

        Assert.Equal(loop, looped.Length);
        // The fade touches the start only, so the last sample stays exact.
        Assert.Equal(rendered[loop - 1], looped[^1]);
        Assert.Equal(rendered[loop], looped[0], 0.01f);
    }

    [Fact]
    public void Wrapped_loop_keeps_every_sample_of_the_render()
    {
        float[] rendered = Noise(1500, 3, 0.5f);

        float[] looped = Loops.Wrap(rendered, 1000);

        // The 500 samples past the loop's end are added onto its start, so the total stays the
        // same and sample 1200 lands on 200. The tolerance allows for a different order of float
        // additions.
        Assert.Equal(rendered.Sum(), looped.Sum(), 1e-3f);
        Assert.Equal(rendered[200] + rendered[1200], looped[200], 1e-6f);
    }

    [Fact]
    public void Turning_a_loop_to_a_quiet_crossing_only_rotates_it()
    {
        var osc = new Oscillator(0.3);
        var x = new float[5000];
        // 441 Hz repeats every 100 samples. The slow swell makes the periods differ, so the search
        // below finds the true shift and not an earlier twin.
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next(Wave.Sine, 441f) * (1.2f + MathF.Sin(i * 0.002f));

        float[] turned = Loops.StartAtQuietCrossing(x);
        int shift = Array.IndexOf(x, turned[0]);

        Assert.True(shift > 0);
        for (int i = 0; i < x.Length; i++) Assert.Equal(x[(shift + i) % x.Length], turned[i]);
        Assert.True(MathF.Abs(turned[0]) < 0.05f && MathF.Abs(turned[^1]) < 0.05f);

        // Turned in place, it comes to the same samples and no other buffer holds them.
        float[] inPlace = (float[])x.Clone();
        Loops.TurnToQuietCrossing(inPlace);
        Assert.Equal(turned, inPlace);
    }

    [Fact]
    public void Mastering_a_render_leaves_it_as_it_was()
    {
        var loop = new ClipRecipe("hum", ClipKind.Ambience, 0.5f, true, "test", c => Noise(c.SampleCount, 5, 0.4f));
        // Renders 300 samples more than declared, so Finish also meets a one-shot whose buffer is
        // longer than its recipe says.
        var shot = new ClipRecipe("tick", ClipKind.Ui, 0.1f, false, "test", c => Noise(c.SampleCount + 300, 6, 0.9f));
        foreach (var recipe in new[] { loop, shot })
        {
            float[] raw = recipe.Render(new ClipContext(recipe));
            float[] original = (float[])raw.Clone();

            short[] first = Mastering.Finish(raw, recipe);

            Assert.Equal(original, raw);
            // A second pass over the same buffer would differ if the first had altered it.
            Assert.Equal(first, Mastering.Finish(raw, recipe));
            Assert.Equal(first, new SoundBank([recipe]).Get(recipe.Name).Samples); // the bank's own steps work in place
        }
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    public void Oscillators_stay_in_range_and_average_to_zero(Wave wave)
    {
        var osc = new Oscillator();
        var x = new float[44100];
        // One second of 441 Hz is a whole number of cycles, so no partial cycle shifts the mean.
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next(wave, 441f);

        Assert.True(Dsp.Peak(x) < 1.2f);
        Assert.True(MathF.Abs(Dsp.Mean(x)) < 0.01f);
        // Ideal RMS is 0.71 for a sine, 0.58 for triangle and saw, and 1 for a square.
        Assert.True(Dsp.Rms(x) > 0.5f);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 100f, 0f)]
    [InlineData(FilterKind.LowPass, 10000f, -43f)] // a little steeper than analogue near the top
    [InlineData(FilterKind.HighPass, 100f, -40f)]
    [InlineData(FilterKind.HighPass, 10000f, 0f)]
    [InlineData(FilterKind.BandPass, 1000f, 0f)]
    [InlineData(FilterKind.BandPass, 100f, -20f)]
    [InlineData(FilterKind.HighShelf, 50f, 0f)]
    [InlineData(FilterKind.HighShelf, 15000f, 4f)]
    public void Biquad_passes_and_stops_where_its_response_says(FilterKind kind, float freq, float expectedDb)
    {
        // With the corner at 1000 Hz, the 100 Hz cases lie a decade below it: a second-order
        // high-pass loses 40 dB there, the band-pass 20 dB.
        var filter = kind switch
        {
            FilterKind.LowPass => Biquad.LowPass(1000f),
            FilterKind.HighPass => Biquad.HighPass(1000f),
            FilterKind.BandPass => Biquad.BandPass(1000f, 1f),
            _ => Biquad.HighShelf(1000f, 4f),
        };
        var osc = new Oscillator();
        var y = new float[44100];
        for (int i = 0; i < y.Length; i++) y[i] = filter.Process(osc.Next(Wave.Sine, freq));

        // Skips the first half second while the filter settles. The input sine has an RMS of the
        // square root of 0.5, so the ratio is the filter's gain.
        float gainDb = Dsp.ToDb(Dsp.Rms(y.AsSpan(22050)) / MathF.Sqrt(0.5f));
        Assert.InRange(gainDb, expectedDb - 2f, expectedDb + 2f);
    }

    [Fact]
    public void Seeded_noise_repeats_and_seeds_differ()
    {
        Assert.Equal(Noise(100, 42, 1f), Noise(100, 42, 1f));
        Assert.NotEqual(Noise(100, 42, 1f), Noise(100, 43, 1f));
        Assert.Equal(Rng.SeedFrom("sizzle"), Rng.SeedFrom("sizzle"));
        Assert.NotEqual(Rng.SeedFrom("sizzle"), Rng.SeedFrom("sizzle", 1));
    }

    [Fact]
    public void Wav_file_is_canonical_16_bit_mono()
    {
        var clip = new PcmClip("t", [0, 1000, -1000, short.MaxValue], loop: false);
        using var stream = new MemoryStream();

        Wav.Write(stream, clip);
        byte[] b = stream.ToArray();

        // A 44-byte header and four samples of two bytes each. The data length at offset 40 must
        // therefore be 8, and the third sample starts 4 bytes into the data.
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));   // PCM
        Assert.Equal(1, BitConverter.ToInt16(b, 22));   // mono
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        Assert.Equal(-1000, BitConverter.ToInt16(b, 44 + 4));
    }
}
