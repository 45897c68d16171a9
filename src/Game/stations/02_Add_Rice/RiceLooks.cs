using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// Moves <c>Full_Bg</c> along with its closing zoom, so the finished pot ends up near the middle of
/// the screen and whole, with the lamp and the knob in view, while the kitchen still covers the
/// screen. It follows the scale the zoom gives (the zoom itself is the scene's): at scale 1 the
/// room is at <see cref="Rest"/>, at <see cref="ZoomScale"/> at <see cref="Zoomed"/>.
/// </summary>
public sealed class ZoomPivot : Component
{
    public Vector3 Rest;
    public Vector3 Zoomed;
    public float ZoomScale = 1.5f;

    protected override void LateUpdate()
    {
        float t = Math.Clamp((Transform.LocalScale.X - 1f) / (ZoomScale - 1f), 0f, 1f);
        if (t <= 0f) return;
        Transform.Position = Vector3.Lerp(Rest, Zoomed, t);
    }
}

/// <summary>The stove knob looks switched off (greyed) while it cannot be turned yet; armed or burning, it shows its colours.</summary>
public sealed class KnobLook : Component
{
    static readonly Color Locked = new(0.62f, 0.62f, 0.66f, 1f);

    public SpriteRenderer? Knob;
    public GameObject? Flame;
    TappoButton? _button;

    protected override void Start()
    {
        _button = GetComponent<TappoButton>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (Knob == null) return;
        bool locked = _button is { Enabled: false } && Flame is { ActiveSelf: false };
        Knob.Color = locked ? Locked : Color.White;
    }
}

/// <summary>Fades sprites in as a watched object travels from one local x to another (only their colour changes).</summary>
public sealed class FadeInAway : Component
{
    public Transform? Watched;
    public float From;
    public float To;
    public List<SpriteRenderer> Sprites = [];

    protected override void Start() => LateUpdate();

    protected override void LateUpdate()
    {
        if (Watched == null || To == From) return;
        float t = Math.Clamp((Watched.LocalPosition.X - From) / (To - From), 0f, 1f);
        // Only once the watched object is well on its way.
        float alpha = Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f);
        foreach (var sprite in Sprites) sprite.Color = Color.White.WithAlpha(alpha);
    }
}
