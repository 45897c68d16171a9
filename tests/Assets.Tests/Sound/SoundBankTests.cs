/*
 * Drives SoundBank with small hand-made recipes whose render callback counts its runs, so a test
 * can tell a cached clip from a second render. Tone builds such a recipe around a Counter; recipes
 * sharing one counter add up in it. The last tests use recipes that return a wrong length or pure
 * silence, to see what the bank does with a render after the callback.
 */
using MakiKitchen.Sound;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Assets.Tests.Sound;

/// <summary>The bank's contract: lazy, cached, thread-safe, clear about unknown names.</summary>
public sealed class SoundBankTests
{
    private sealed class Counter
    {
        /// <summary>
        /// A field because Interlocked.Increment needs it by reference.
        /// </summary>
        public int Renders;
    }

    private static ClipRecipe Tone(string name, Counter counter, float length = 0.1f, bool loop = false) =>
        new(name, ClipKind.Ui, length, loop, "test tone", c =>
        {
            // Renders may run on several threads, where a plain increment could lose a count and
            // hide a duplicate render.
            Interlocked.Increment(ref counter.Renders);
            var buf = c.NewBuffer();
            Voices.Ping(buf, 0, 440f, 0.02f, 1f);
            return buf;
        });

    [Fact]
    public void Length_and_loop_flag_are_known_without_rendering()
    {
        var counter = new Counter();
        var bank = new SoundBank([Tone("beep", counter, length: 0.25f)]);

        Assert.Equal(0.25f, bank.LengthOf("beep"), 1e-4f);
        Assert.False(bank.IsLoop("beep"));
        Assert.Equal(0, counter.Renders);
    }

    [Fact]
    public void A_clip_is_rendered_once_however_many_threads_ask_at_once()
    {
        var counter = new Counter();
        var bank = new SoundBank([Tone("beep", counter)]);
        var clips = new PcmClip[16];

        // Holds the 16 callers until they have all arrived, so their Get calls collide. The
        // parallelism must not be set below 16, or the barrier would never fill.
        using var start = new Barrier(clips.Length);
        Parallel.For(0, clips.Length, new ParallelOptions { MaxDegreeOfParallelism = clips.Length }, i =>
        {
            start.SignalAndWait();
            clips[i] = bank.Get("beep");
        });

        Assert.Equal(1, counter.Renders);
        // Checks for the same object, not merely equal samples.
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Same(clips[0], bank.Get("beep"));
    }

    [Fact]
    public void Generate_all_renders_each_clip_once()
    {
        var counter = new Counter();
        var bank = new SoundBank([Tone("a", counter), Tone("b", counter), Tone("c", counter)]);

        bank.GenerateAll();
        // The repeat and the Get after it must be served from the cache: three recipes, three
        // renders.
        bank.GenerateAll();
        bank.Get("b");

        Assert.Equal(3, counter.Renders);
    }

    [Fact]
    public void Unknown_names_are_reported_by_name()
    {
        var bank = new SoundBank([Tone("beep", new Counter())]);

        var error = Assert.Throws<KeyNotFoundException>(() => bank.Get("boop"));
        Assert.Contains("boop", error.Message);
        // TryGet answers an unknown name with false and null, where Get and LengthOf throw.
        Assert.False(bank.TryGet("boop", out var missing));
        Assert.Null(missing);
        Assert.False(bank.Contains("boop"));
        Assert.Throws<KeyNotFoundException>(() => bank.LengthOf("boop"));
    }

    [Fact]
    public void Duplicate_names_are_refused()
    {
        var counter = new Counter();

        // Refusal comes from the constructor, before any clip is asked for.
        var error = Assert.Throws<ArgumentException>(() => new SoundBank([Tone("beep", counter), Tone("beep", counter)]));
        Assert.Contains("beep", error.Message);
    }

    [Fact]
    public void A_loop_rendered_to_the_wrong_length_fails_loudly_instead_of_clicking()
    {
        // Ten samples short of the declared second. Rendering is lazy, so the error appears at
        // Get, not at construction.
        var recipe = new ClipRecipe("hum", ClipKind.Ambience, 1f, true, "test", c => new float[c.SampleCount - 10]);
        var bank = new SoundBank([recipe]);

        var error = Assert.Throws<InvalidOperationException>(() => bank.Get("hum"));
        Assert.Contains("hum", error.Message);
    }

    [Fact]
    public void Silence_stays_silence_rather_than_being_amplified()
    {
        var bank = new SoundBank([new ClipRecipe("nothing", ClipKind.Foley, 0.1f, false, "test", c => c.NewBuffer())]);

        // A gain worked out from a level of zero could be infinite, and infinity times zero is
        // NaN.
        Assert.All(bank.Get("nothing").Samples, s => Assert.Equal(0, s));
    }
}
