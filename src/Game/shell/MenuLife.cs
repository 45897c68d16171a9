using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// A soft ring that keeps swelling out of the Play button and fading, so the one thing to press
/// is easy to find. It is a copy of the button's picture drawn under it; the button itself keeps
/// its own size and press.
/// </summary>
public sealed class IdlePulse : Component
{
    public float Period = 1.6f;
    public float Growth = 0.3f;
    public float Opacity = 0.45f;

    SpriteRenderer? _picture;
    float _time;

    protected override void Start()
    {
        _picture = GetComponent<SpriteRenderer>();
        Show();
    }

    protected override void LateUpdate()
    {
        _time += World.Time.UnscaledDelta;
        Show();
    }

    void Show()
    {
        float t = _time % Period / Period;
        float eased = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(1f + Growth * eased, 1f + Growth * eased, 1f);
        if (_picture != null) _picture.Color = Color.White.WithAlpha(Opacity * (1f - eased));
    }
}

/// <summary>Bobs an object gently up and down around where it was placed (the menu's sushi on their platter).</summary>
public sealed class IdleBob : Component
{
    public float Height = 0.06f;
    public float Period = 2.4f;
    /// <summary>Where in the cycle it starts, as a fraction of <see cref="Period"/>.</summary>
    public float Phase;

    Vector3 _rest;
    float _time;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        _time += World.Time.UnscaledDelta;
        float wave = MathF.Sin((_time / Period + Phase) * MathF.Tau);
        Transform.LocalPosition = _rest + new Vector3(0f, Height * MathF.Max(0f, wave), 0f);
    }
}

/// <summary>
/// The menu's drawer of extra buttons: each time it opens they slide out from under the toggle to
/// their places, and the toggle turns a quarter while the drawer is open. Only the look moves; the
/// buttons work as soon as they are shown.
/// </summary>
public sealed class MenuDrawer : Component
{
    public Transform? Toggle;
    public float Seconds = 0.25f;

    readonly List<(Transform Button, Vector3 Home)> _buttons = [];
    float _shown;
    float _turn;

    protected override void OnEnable()
    {
        _shown = 0f;
        Place();
    }

    protected override void OnDisable()
    {
        foreach (var (button, rest) in _buttons)
            button.LocalPosition = rest;
        if (Toggle != null) Toggle.LocalRotation = 0f;
        _turn = 0f;
    }

    protected override void LateUpdate()
    {
        float dt = World.Time.UnscaledDelta;
        _shown = MathF.Min(Seconds, _shown + dt);
        _turn = MathF.Min(1f, _turn + dt / Seconds);
        Place();
    }

    void Place()
    {
        // The buttons are made after the drawer; their first places are their homes.
        if (_buttons.Count == 0)
            foreach (var child in Transform.Children)
                _buttons.Add((child, child.LocalPosition));
        float t = Seconds > 0f ? _shown / Seconds : 1f;
        // Out-back: a little past the place, then back.
        const float overshoot = 1.6f;
        float u = t - 1f;
        float eased = 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
        var from = Toggle?.LocalPosition ?? Vector3.Zero;
        foreach (var (button, rest) in _buttons)
        {
            // A button held down keeps its place.
            if (button.GameObject.GetComponent<TappoButton>() is { buttonDown: true }) continue;
            button.LocalPosition = from + (rest - from) * eased;
        }
        if (Toggle != null) Toggle.LocalRotation = -90f * MathF.Min(1f, _turn);
    }
}
