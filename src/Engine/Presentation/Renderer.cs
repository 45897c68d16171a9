using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Something drawn in the world pass (sprites, particle systems). The backend draws them in
/// <see cref="PresentationRegistry.WorldDrawOrder"/>: by <see cref="SortingOrder"/>, then farther
/// (greater world z) first, then in creation order.
/// A renderer is in the registry exactly while it is enabled and its object is active.
/// </summary>
public abstract class Renderer : Component
{
    // Only the kinds the backend knows how to draw.
    private protected Renderer() { }

    /// <summary>Creation order among all presentation components, for stable draw-order ties.</summary>
    public long CreationIndex { get; private set; } = -1;

    public virtual int SortingOrder { get; set; }

    /// <summary>Runs when added; subclasses that override it call this first.</summary>
    protected internal override void Awake()
    {
        if (CreationIndex < 0)
            CreationIndex = World.Presentation.NextCreationIndex();
    }

    protected internal override void OnEnable() => World.Presentation.Register(this);
    protected internal override void OnDisable() => World.Presentation.Unregister(this);
}

public enum MaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>
/// A sprite drawn at its transform. The local rectangle spans <see cref="LocalMin"/> to
/// <see cref="LocalMax"/> (y up, pivot at the origin); <see cref="FlipX"/> mirrors it about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    SpriteSlot _slot;

    /// <summary>Sprite id (the SVG file name without extension); null draws nothing.</summary>
    public string? Sprite
    {
        get => _slot.Id;
        set
        {
            if (string.Equals(_slot.Id, value, StringComparison.Ordinal)) return;
            _slot.Id = value;
            if (Awoken && IsAlive) World.Trace?.SpriteChanged(GameObject, value);
        }
    }

    /// <summary>Size in world units: the atlas size unless set here (<see cref="ResetSize"/> goes back to it).</summary>
    public Vector2 Size
    {
        get => _slot.Size(World, Vector2.Zero);
        set => _slot.SetSize(value);
    }

    public Vector2 Pivot
    {
        get => _slot.Pivot(World);
        set => _slot.SetPivot(value);
    }

    public bool HasSizeOverride => _slot.HasSizeOverride;
    public void ResetSize() => _slot.SetSize(null);
    public void ResetPivot() => _slot.SetPivot(null);

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>
    /// World units the sprite is drawn raised by, over a soft shadow of itself where it rests (a held
    /// item); 0 draws it as it is. Only the drawing changes: the transform, collider and bounds stay.
    /// </summary>
    public float Lift { get; set; }

    /// <summary>Which masks affect this sprite when it interacts with masks.</summary>
    public int MaskGroup { get; set; }

    /// <summary>Bottom-left corner of the unflipped rectangle in local units.</summary>
    public Vector2 LocalMin => -Pivot * Size;
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (SpriteRenderer)source;
        _slot = s._slot;
        SortingOrder = s.SortingOrder;
        Color = s.Color;
        FlipX = s.FlipX;
        FlipY = s.FlipY;
        MaskInteraction = s.MaskInteraction;
        MaskGroup = s.MaskGroup;
        Lift = s.Lift;
    }
}

/// <summary>
/// A sprite-shaped mask. Sprites of the same <see cref="MaskGroup"/> whose interaction is
/// inside/outside are shown only inside/outside the union of the enabled masks of that group.
/// </summary>
public sealed class SpriteMask : Component
{
    SpriteSlot _slot;

    public long CreationIndex { get; private set; } = -1;

    public string? Sprite
    {
        get => _slot.Id;
        set => _slot.Id = value;
    }

    public Vector2 Size
    {
        get => _slot.Size(World, Vector2.Zero);
        set => _slot.SetSize(value);
    }

    public Vector2 Pivot
    {
        get => _slot.Pivot(World);
        set => _slot.SetPivot(value);
    }

    public int MaskGroup { get; set; }

    public Vector2 LocalMin => -Pivot * Size;
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    protected internal override void Awake()
    {
        if (CreationIndex < 0)
            CreationIndex = World.Presentation.NextCreationIndex();
    }

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (SpriteMask)source;
        _slot = s._slot;
        MaskGroup = s.MaskGroup;
    }

    protected internal override void OnEnable() => World.Presentation.Masks.Add(this);
    protected internal override void OnDisable() => World.Presentation.Masks.Remove(this);
}
