/*
 * Keeps clips in a dictionary that Add fills and lookups read, with a second set remembering which
 * misses were logged.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Presentation;

/// <summary>Clips by name, filled by whoever makes the sounds (the synthesiser, tests).</summary>
public sealed class ClipLibrary(ILog? log = null) : IClipLibrary
{
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public int Count => _clips.Count;
    public IEnumerable<string> Names => _clips.Keys;

    public ClipLibrary Add(AudioClip clip)
    {
        // A repeated name replaces the earlier clip.
        _clips[clip.Name] = clip;
        return this;
    }

    /// <summary>
    /// On a miss the out clip is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public AudioClip Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
            return clip;
        // HashSet.Add is true only for a new name, so repeated misses log once.
        if (_warned.Add(name))
            log?.Warning($"Unknown sound \"{name}\": a silent clip is used.");
        // Not stored, so a clip added later under this name is still found.
        return new AudioClip(name, 0f);
    }
}
