using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// A push button: a click is a press and a release of the primary pointer on it (the release
/// must still hit this button first). It is picked through a <see cref="BoxCollider"/>: when the
/// object has none, one is added on Awake (or Start, if the graphic arrives later), sized to the
/// graphic (again at Start) and placed as a thin slab <see cref="PickDepth"/> units in front of the object, so
/// the overlay wins over world objects behind it and world colliders of ordinary depth never
/// touch it as triggers.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>How far in front of its object (towards the camera) an added collider sits.</summary>
    public const float PickDepth = 2f;
    const float SlabThickness = 0.1f;

    /// <summary>While held down the button's graphic shows each colour channel times this (<see cref="UiGraphic.ShownColor"/>).</summary>
    public const float PressedShade = 0.82f;

    BoxCollider? _added;

    public UiEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable takes no presses and gives no clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True between an accepted press and its release (the backend may draw it pressed).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The graphic that shows the button; by default the first one on the object or its children.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (UiButton)source;
        Interactable = s.Interactable;
        TargetGraphic = copy.Remap(s.TargetGraphic);
        _added = copy.Remap(s._added);
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<UiGraphic>() ?? GameObject.GetComponentInChildren<UiGraphic>(includeInactive: true);
        EnsureCollider();
    }

    /// <summary>Fits again by the first Update: code outside a scene builder may size the graphic after adding the button.</summary>
    protected internal override void Start()
    {
        TargetGraphic ??= GetComponent<UiGraphic>() ?? GameObject.GetComponentInChildren<UiGraphic>(includeInactive: true);
        EnsureCollider();
        FitCollider();
    }

    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>Sizes the collider this button added to its graphic again (after the graphic changed size).</summary>
    public void FitCollider()
    {
        if (_added is null || TargetGraphic is not { } g)
            return;
        var min = g.LocalMin;
        var size = g.Size;
        var offset = g.GameObject == GameObject ? Vector2.Zero : ToLocal(g.Transform.Position);
        _added.Size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), SlabThickness);
        _added.Center = new Vector3(offset + min + size * 0.5f, -PickDepth);
    }

    Vector2 ToLocal(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    void EnsureCollider()
    {
        if (GetComponent<Collider>() is not null || TargetGraphic is null)
            return;
        _added = GameObject.AddComponent<BoxCollider>();
        _added.IsTrigger = true;
        FitCollider();
    }

    public override void OnPointerDown()
    {
        IsPressed = Interactable && Enabled;
    }

    public override void OnPointerUp()
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && Interactable && Enabled && ReleasedOnThis())
            OnClick.Invoke();
    }

    bool ReleasedOnThis()
    {
        var camera = World.Camera;
        var ray = camera.ScreenPointToRay(World.Pointers.Position);
        return World.Physics.Raycast(ray, camera.RayLength, out var hit) && hit.GameObject == GameObject;
    }
}
