using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Overlay element drawn after every world sprite, placed by its transform in world units (a canvas
/// that follows the camera). Drawn by <see cref="SortingOrder"/>, then in creation order
/// (<see cref="PresentationRegistry.UiDrawOrder"/>). In the registry while enabled and active.
/// </summary>
public abstract class UiGraphic : Component
{
    // Only the kinds the backend knows how to draw.
    private protected UiGraphic() { }

    public long CreationIndex { get; private set; } = -1;
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The colour it is drawn in: <see cref="Color"/>, darkened by <see cref="UiButton.PressedShade"/>
    /// while a button on its object is held down and shows itself through this graphic.
    /// </summary>
    public Color ShownColor
    {
        get
        {
            var c = Color;
            if (GameObject.TryGetComponent<UiButton>(out var button) && button.IsPressed
                && (button.TargetGraphic is null || ReferenceEquals(button.TargetGraphic, this)))
                c = c with { R = c.R * UiButton.PressedShade, G = c.G * UiButton.PressedShade, B = c.B * UiButton.PressedShade };
            return c;
        }
    }

    /// <summary>The element's rectangle in world units before the transform's scale.</summary>
    public abstract Vector2 Size { get; set; }

    /// <summary>Where the transform sits in the rectangle, as fractions (x from left, y from bottom).</summary>
    public abstract Vector2 Pivot { get; set; }

    public Vector2 LocalMin => -Pivot * Size;
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    /// <summary>Runs when added; subclasses that override it call this first.</summary>
    protected internal override void Awake()
    {
        if (CreationIndex < 0)
            CreationIndex = World.Presentation.NextCreationIndex();
    }

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (UiGraphic)source;
        SortingOrder = s.SortingOrder;
        Color = s.Color;
    }

    protected internal override void OnEnable() => World.Presentation.Ui.Add(this);
    protected internal override void OnDisable() => World.Presentation.Ui.Remove(this);
}

/// <summary>
/// An image, optionally cut off from the right: only the left <see cref="FillAmount"/> of it shows
/// (bars, timers). Without a sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    SpriteSlot _slot;
    float _fill = 1f;

    public string? Sprite
    {
        get => _slot.Id;
        set => _slot.Id = value;
    }

    /// <summary>
    /// A picture made at run time, shown in place of the sprite while set: fitted whole inside
    /// <see cref="Size"/>, centred, never stretched.
    /// </summary>
    public RuntimeImage? Image { get; set; }

    /// <summary>The atlas size unless set here; 1x1 with neither.</summary>
    public override Vector2 Size
    {
        get => _slot.Size(World, Vector2.One);
        set => _slot.SetSize(value);
    }

    public override Vector2 Pivot
    {
        get => _slot.Pivot(World);
        set => _slot.SetPivot(value);
    }

    public void ResetSize() => _slot.SetSize(null);

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        base.CopyFrom(source, copy);
        var s = (UiImage)source;
        _slot = s._slot;
        _fill = s._fill;
    }

    /// <summary>Shown fraction from the left edge, always within 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label laid out in its <see cref="Size"/> box by <see cref="Alignment"/>.</summary>
public sealed class UiText : UiGraphic
{
    Vector2 _size = new(4f, 1f);
    Vector2 _pivot = new(0.5f, 0.5f);

    public string Text { get; set; } = "";

    /// <summary>Line height in world units (72 design px = 1 unit).</summary>
    public float FontSize { get; set; } = 0.5f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Outline drawn around the glyphs when its alpha is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in world units.</summary>
    public float OutlineWidth { get; set; } = 0.05f;

    public override Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public override Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        base.CopyFrom(source, copy);
        var s = (UiText)source;
        _size = s._size;
        _pivot = s._pivot;
        Text = s.Text;
        FontSize = s.FontSize;
        Alignment = s.Alignment;
        OutlineColor = s.OutlineColor;
        OutlineWidth = s.OutlineWidth;
    }
}
