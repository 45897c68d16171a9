using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// A sprite id with its atlas size and pivot resolved once per change, plus optional overrides.
/// Shared by sprite renderers, masks and UI images.
/// </summary>
internal struct SpriteSlot
{
    string? _id;
    Vector2? _size;
    Vector2? _pivot;
    SpriteInfo _info;
    SpriteAtlas? _resolvedFrom;

    public string? Id
    {
        readonly get => _id;
        set
        {
            if (string.Equals(_id, value, StringComparison.Ordinal))
                return;
            _id = value;
            _resolvedFrom = null;
        }
    }

    public readonly bool HasSizeOverride => _size.HasValue;
    public readonly bool HasPivotOverride => _pivot.HasValue;

    public void SetSize(Vector2? size) => _size = size;
    public void SetPivot(Vector2? pivot) => _pivot = pivot;

    /// <summary>The override if set, else the atlas size; zero when there is no sprite at all.</summary>
    public Vector2 Size(World? world, Vector2 whenNoSprite) =>
        _size ?? (_id is null ? whenNoSprite : Resolve(world).Size);

    public Vector2 Pivot(World? world) =>
        _pivot ?? (_id is null ? SvgManifest.DefaultPivot : Resolve(world).Pivot);

    SpriteInfo Resolve(World? world)
    {
        var atlas = world?.Presentation.Atlas;
        if (atlas is null)
            return new SpriteInfo(_id!, SpriteAtlas.PlaceholderSize, SvgManifest.DefaultPivot);
        if (!ReferenceEquals(atlas, _resolvedFrom))
        {
            _info = atlas.Resolve(_id!, world!.Log);
            _resolvedFrom = atlas;
        }
        return _info;
    }
}
