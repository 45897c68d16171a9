using System.Runtime.CompilerServices;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game;

/// <summary>
/// Whole-number ids for the atlas's sprites (their place in ordinal name order), for code that
/// keeps sprites by id. -1 is "none".
/// </summary>
public sealed class SpriteIds
{
    static readonly ConditionalWeakTable<SpriteAtlas, SpriteIds> ForAtlas = new();

    readonly string[] _names;
    readonly Dictionary<string, int> _ids;

    SpriteIds(SpriteAtlas atlas)
    {
        _names = atlas.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        _ids = new Dictionary<string, int>(_names.Length, StringComparer.Ordinal);
        for (int i = 0; i < _names.Length; i++) _ids[_names[i]] = i;
    }

    /// <summary>The ids of an atlas, made once per atlas.</summary>
    public static SpriteIds Of(SpriteAtlas atlas) => ForAtlas.GetValue(atlas, a => new SpriteIds(a));

    /// <summary>-1 for an empty name or one the atlas does not hold.</summary>
    public int IdOf(string? name) => !string.IsNullOrEmpty(name) && _ids.TryGetValue(name, out int id) ? id : -1;

    public string? NameOf(int id) => id >= 0 && id < _names.Length ? _names[id] : null;
}
