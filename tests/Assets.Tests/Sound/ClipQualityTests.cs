/*
 * Measures the finished 16-bit samples of the game's clips against limits set by each clip's kind.
 * The theories take clip names from SoundBankFixture's static lists and look them up in the one
 * bank that the class fixture has already rendered, so tests must not alter the sample arrays. Pcm
 * supplies level and step sizes, and most level limits are fractions of its full scale. One-shots
 * and loops have separate theories: a one-shot must fade at both ends, while a loop's last sample
 * must lead into its first.
 */
using MakiKitchen.Sound;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Assets.Tests.Sound;

/// <summary>Every clip of the game kit: length, level, clean ends, seamless loops, repeatable renders.</summary>
public sealed class ClipQualityTests(SoundBankFixture kit) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Seconds allowed per kind. Kinds without an arm of their own take the last range, 30 to 64.
    /// </summary>
    private static (float Min, float Max) LengthRange(ClipKind kind) => kind switch
    {
        ClipKind.Ui => (0.03f, 0.3f),
        ClipKind.Particle => (0.1f, 1.5f),
        ClipKind.Jingle => (0.8f, 3f),
        ClipKind.Foley => (0.15f, 2f),
        ClipKind.Ambience => (2f, 10f),
        _ => (30f, 64f),
    };

    [Theory]
    [MemberData(nameof(SoundBankFixture.AllClips), MemberType = typeof(SoundBankFixture))]
    public void Clip_has_the_length_the_bank_announces_within_its_kinds_range(string name)
    {
        PcmClip clip = kit.Bank.Get(name);
        var (min, max) = LengthRange(kit.Bank.RecipeOf(name).Kind);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // The tolerance of 0.0001 s is about four samples at 44100 Hz.
        Assert.Equal(kit.Bank.LengthOf(name), clip.Length, 1e-4f);
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(kit.Bank.IsLoop(name), clip.Loop);
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.AllClips), MemberType = typeof(SoundBankFixture))]
    public void Clip_is_audible_never_clips_and_has_no_offset(string name)
    {
        short[] s = kit.Bank.Get(name).Samples;
        // Widened to int first, because Math.Abs on the short -32768 throws an OverflowException.
        int peak = s.Max(v => Math.Abs((int)v));
        double mean = s.Average(v => (double)v);

        // In sample units: peak below about 31129, RMS above about 328, mean within about 66 of
        // zero.
        Assert.True(peak < Pcm.FullScale * 0.95, $"{name} peaks at {peak}");
        Assert.True(Pcm.Rms(s) > Pcm.FullScale * 0.01, $"{name} is nearly silent (RMS {Pcm.Rms(s):0})");
        Assert.True(Math.Abs(mean) < Pcm.FullScale * 0.002, $"{name} sits off centre by {mean:0}");
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.AllClips), MemberType = typeof(SoundBankFixture))]
    public void Clip_loudness_matches_its_kind(string name)
    {
        PcmClip clip = kit.Bank.Get(name);
        float target = Mastering.TargetDb(kit.Bank.RecipeOf(name).Kind);

        // The window is lopsided: a clip may fall 2 dB short of its target but exceed it by only
        // 0.5 dB.
        Assert.InRange(ClipStats.Of(clip).LoudnessDb, target - 2f, target + 0.5f);
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.OneShots), MemberType = typeof(SoundBankFixture))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        short[] s = kit.Bank.Get(name).Samples;
        // 0.002 of full scale truncates to 65.
        int quiet = (int)(Pcm.FullScale * 0.002);
        int edge = Dsp.Samples(0.0005f);

        Assert.InRange(Math.Abs((int)s[0]), 0, quiet);
        Assert.InRange(Pcm.Step(s[0], s[1]), 0, quiet);
        Assert.InRange(Math.Abs((int)s[^1]), 0, quiet);
        // A loud wave can happen to cross zero on its last sample, so the level over the final
        // half millisecond is checked as well.
        Assert.True(Pcm.Rms(s.AsSpan(s.Length - edge)) < quiet, $"{name} does not fade out");
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.OneShots), MemberType = typeof(SoundBankFixture))]
    public void One_shot_has_died_away_before_it_ends_rather_than_being_cut(string name)
    {
        short[] s = kit.Bank.Get(name).Samples;
        double peak = s.Max(v => Math.Abs((int)v));
        double tail = Pcm.Rms(s.AsSpan(s.Length - Dsp.Samples(0.02f)));

        // -40 dB means the tail's RMS is under a hundredth of the peak. An all-zero tail gives
        // minus infinity, which passes.
        Assert.True(20 * Math.Log10(tail / peak) < -40, $"{name} still rings at {20 * Math.Log10(tail / peak):0} dB in its last 20 ms");
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.LoopClips), MemberType = typeof(SoundBankFixture))]
    public void Loop_starts_near_zero_and_its_seam_is_no_rougher_than_its_body(string name)
    {
        short[] s = kit.Bank.Get(name).Samples;
        // Holds the steps between neighbours inside the clip; the step from last sample to first
        // is left out and judged against them.
        int[] steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Pcm.Step(s[i - 1], s[i]);
        Array.Sort(steps);
        // The 99th percentile, not the maximum, so a few sharp attacks in the body don't excuse a
        // click at the seam.
        int typical = steps[(int)(steps.Length * 0.99)];

        Assert.InRange(Math.Abs((int)s[0]), 0, (int)(Pcm.FullScale * 0.01));
        Assert.InRange(Pcm.Step(s[^1], s[0]), 0, typical);
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.LoopClips), MemberType = typeof(SoundBankFixture))]
    public void Loop_level_changes_no_more_at_the_seam_than_anywhere_else(string name)
    {
        short[] s = kit.Bank.Get(name).Samples;
        // Windows of 100 ms; samples left over after the last whole window are not measured.
        int w = Dsp.Samples(0.1f), windows = s.Length / w;
        // The added 1 keeps the logarithm in Jump finite when a window is silent.
        double[] level = Enumerable.Range(0, windows).Select(k => Pcm.Rms(s.AsSpan(k * w, w)) + 1).ToArray();
        double Jump(int a, int b) => Math.Abs(20 * Math.Log10(level[b] / level[a]));
        double seam = Jump(windows - 1, 0);
        double[] body = Enumerable.Range(1, windows - 1).Select(k => Jump(k - 1, k)).Order().ToArray();
        // The 90th percentile of the jumps inside the loop. A 2 s loop has 20 windows and 19 such
        // jumps, so index 17 is taken.
        double usual = body[(int)(body.Length * 0.9)];

        // 0.05 of the overall RMS is about 26 dB below it.
        Assert.True(level.Min() > Pcm.Rms(s) * 0.05, $"{name} drops out somewhere");
        if (kit.Bank.RecipeOf(name).Kind == ClipKind.Ambience) // the tune has its downbeat at the seam
            Assert.True(seam <= usual, $"{name} jumps {seam:0.0} dB at the seam, {usual:0.0} dB elsewhere");
    }

    [Fact]
    public void Background_tune_lasts_at_least_thirty_seconds_and_loops()
    {
        PcmClip music = kit.Bank.Get(ClipNames.Music);

        Assert.True(music.Loop);
        Assert.True(music.Length >= 30f, $"{music.Length} s");
    }

    [Fact]
    public void A_fresh_bank_renders_every_clip_bit_for_bit_the_same()
    {
        // A separate bank has to render for itself, so this compares two renders and not one
        // cached array with itself.
        var again = new SoundBank();
        again.GenerateAll();

        Assert.All(kit.Bank.Names, name =>
            Assert.True(kit.Bank.Get(name).Samples.AsSpan().SequenceEqual(again.Get(name).Samples), $"{name} differs"));
    }

    [Fact]
    public void Bank_names_are_the_published_constants_in_snake_case()
    {
        // IsLiteral keeps the const fields. Comparing sorted lists fails both for a constant
        // without a clip and for a clip without a constant.
        string[] constants = typeof(ClipNames).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order()
            .ToArray();

        Assert.Equal(constants, kit.Bank.Names.Order().ToArray());
        // Accepts "rice_2" but not "Rice", "2rice" or "rice__2".
        Assert.All(kit.Bank.Names, n => Assert.Matches("^[a-z][a-z0-9]*(_[a-z0-9]+)*$", n));
    }
}
