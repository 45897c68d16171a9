using System.Collections.Concurrent;

namespace MakiKitchen.Sound;

/// <summary>
/// The game's named clips. Each is rendered the first time it is asked for and kept; any thread may ask.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> _index;
    private readonly ClipRecipe[] _recipes;
    private readonly Lazy<PcmClip>[] _clips;

    /// <summary>The full game kit.</summary>
    public SoundBank() : this(ClipCatalog.All) { }

    public SoundBank(IEnumerable<ClipRecipe> recipes)
    {
        _recipes = recipes.ToArray();
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _recipes.Length; i++)
        {
            if (!_index.TryAdd(_recipes[i].Name, i))
                throw new ArgumentException($"Clip name '{_recipes[i].Name}' is used twice.", nameof(recipes));
        }
        _clips = _recipes
            .Select(r => new Lazy<PcmClip>(() => Generate(r), LazyThreadSafetyMode.ExecutionAndPublication))
            .ToArray();
        Names = _recipes.Select(r => r.Name).ToArray();
    }

    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public PcmClip Get(string name) => _clips[IndexOf(name)].Value;

    public bool TryGet(string name, out PcmClip? clip)
    {
        clip = _index.TryGetValue(name, out int i) ? _clips[i].Value : null;
        return clip != null;
    }

    /// <summary>Seconds the clip lasts, known without rendering it.</summary>
    public float LengthOf(string name) => Synth.Dsp.Seconds(RecipeOf(name).SampleCount);

    public bool IsLoop(string name) => RecipeOf(name).Loop;

    public ClipRecipe RecipeOf(string name) => _recipes[IndexOf(name)];

    /// <summary>Renders every clip not yet made, spread over the cores, longest first.</summary>
    public void GenerateAll()
    {
        var order = Enumerable.Range(0, _recipes.Length).OrderByDescending(i => _recipes[i].Length).ToArray();
        Parallel.ForEach(Partitioner.Create(order, loadBalance: true), i => _ = _clips[i].Value);
    }

    private int IndexOf(string name) =>
        _index.TryGetValue(name, out int i)
            ? i
            : throw new KeyNotFoundException($"No clip named '{name}' in the sound bank.");

    private static PcmClip Generate(ClipRecipe recipe)
    {
        float[] raw = recipe.Render(new ClipContext(recipe));
        return new PcmClip(recipe.Name, Mastering.FinishOwned(raw, recipe), recipe.Loop);
    }
}
