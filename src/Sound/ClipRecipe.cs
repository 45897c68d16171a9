using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound;

/// <summary>What a clip is for; each kind has its own loudness target so the game's sounds sit together.</summary>
public enum ClipKind { Ui, Particle, Jingle, Foley, Ambience, Music }

/// <summary>
/// How to make one clip. <see cref="Length"/> is exact: the finished clip has that many seconds of
/// samples (rounded to a sample), so its length is known before it is generated.
/// </summary>
/// <param name="SeamWindow">For loops: how far before the natural loop point (seconds) the start may move to
/// land on a quiet zero crossing; null lets it move anywhere.</param>
public sealed record ClipRecipe(
    string Name,
    ClipKind Kind,
    float Length,
    bool Loop,
    string Purpose,
    Func<ClipContext, float[]> Render,
    float? SeamWindow = null)
{
    public int SampleCount => Dsp.Samples(Length);
}

/// <summary>Handed to a renderer: how long to make the clip and where its randomness comes from.</summary>
public sealed class ClipContext
{
    public ClipContext(ClipRecipe recipe)
    {
        Name = recipe.Name;
        Length = Dsp.Seconds(recipe.SampleCount);
        SampleCount = recipe.SampleCount;
    }

    public string Name { get; }
    public float Length { get; }
    public int SampleCount { get; }

    public float[] NewBuffer() => new float[SampleCount];

    /// <summary>Seeded from the clip's name, so renders repeat; distinct streams for independent parts.</summary>
    public Rng Rng(int stream = 0) => new(Synth.Rng.SeedFrom(Name, stream));

    public Noise Noise(int stream = 0) => new(Synth.Rng.SeedFrom(Name, 1000 + stream));
}
