using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Sound;

namespace MakiKitchen.Game;

/// <summary>What the scene builders draw on: sprite sizes, the sound clips and the game's settings.</summary>
public sealed class GameContent
{
    public GameContent(SpriteAtlas atlas, IClipLibrary clips, GameSettings? settings = null)
    {
        Atlas = atlas;
        Clips = clips;
        Settings = settings ?? GameSettings.Defaults;
    }

    public SpriteAtlas Atlas { get; }
    public IClipLibrary Clips { get; }
    public GameSettings Settings { get; }

    /// <summary>
    /// The real content: the atlas from <paramref name="artFolder"/> (found up the tree when null),
    /// the synthesised clips of <paramref name="sounds"/> and the settings from the data folder.
    /// </summary>
    public static GameContent Load(EngineServices services, string? artFolder = null, SoundBank? sounds = null, SpriteAtlas? atlas = null,
        GameSettings? settings = null)
    {
        atlas ??= SpriteAtlas.Load(artFolder ?? FindArtFolder() ?? "assets/art", services.Log);
        var clips = new SoundBankClips(sounds ?? new SoundBank(), services.Log);
        return new GameContent(atlas, clips, settings ?? GameSettings.Load(services.Data, services.Log));
    }

    /// <summary>The art folder next to the program or up the tree from it or the working folder; null when none.</summary>
    public static string? FindArtFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "art");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}

/// <summary>
/// The sound bank's clips as engine clips. Lengths come from the recipes, so nothing is rendered
/// until a backend asks for the samples (the payload, made on first use of each clip).
/// </summary>
public sealed class SoundBankClips : IClipLibrary
{
    readonly SoundBank _bank;
    readonly ILog? _log;
    readonly bool _withSamples;
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <param name="withSamples">Attach the rendered samples as the payload; off for headless runs, which never play them.</param>
    public SoundBankClips(SoundBank bank, ILog? log = null, bool withSamples = false)
    {
        _bank = bank;
        _log = log;
        _withSamples = withSamples;
    }

    public SoundBank Bank => _bank;

    public AudioClip Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (!_bank.Contains(name))
        {
            _log?.Warning($"Unknown sound \"{name}\": a silent clip is used.");
            clip = new AudioClip(name, 0f);
        }
        else
        {
            clip = new AudioClip(name, _bank.LengthOf(name), _withSamples ? _bank.Get(name) : null);
        }
        _clips[name] = clip;
        return clip;
    }
}
