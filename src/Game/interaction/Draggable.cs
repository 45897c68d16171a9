using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Interaction;

/// <summary>
/// What every drag component shares: the object follows the pointer while it is held and goes
/// back to where it was picked up on release. Nothing is completed by the drag itself; stations
/// react to the held object's collider touching their targets. A station that removes the
/// component while it is held ends the drag without the return (the removed component gets no
/// release), so the object stays where the station put it.
/// <para>The pick-up point lives in <see cref="GameManager.is_old_position"/>: one pointer drags one
/// object at a time.</para>
/// </summary>
public abstract class Draggable : Component
{
    /// <summary>Only z is read: the depth in front of the camera at which the pointer becomes a world point.</summary>
    public Vector3 screenPoint;

    /// <summary>Object position minus the pointer's world point, taken at pointer-down.</summary>
    public Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    /// <summary>The pointer's screen position at depth <see cref="screenPoint"/>.z, through the scene camera.</summary>
    protected Vector3 PointerWorldPoint()
    {
        var screen = World.Pointers.Position;
        return World.Camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, screenPoint.Z));
    }

    /// <summary>Drawing order of the object's own sprite (none: nothing happens).</summary>
    protected void SetSpriteOrder(int order)
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = order;
    }

    protected void RaiseDown() => ActionDownEvent?.Invoke();
    protected void RaiseMove() => ActionMoveEvent?.Invoke();
    protected void RaiseUp() => ActionUpEvent?.Invoke();

    /// <summary>How high a held object is drawn over its shadow (world units; the drawing only).</summary>
    public const float HeldLift = 0.12f;

    readonly List<SpriteRenderer> _lifted = [];

    public override void OnPointerDown()
    {
        offset = Transform.Position - PointerWorldPoint();
        GameManager.Instance.is_old_position = Transform.Position;
        PickUpFeel(true);
        AfterPickUp();
        RaiseDown();
        AfterDownRaised();
    }

    public override void OnPointerDrag()
    {
        Transform.Position = PointerWorldPoint() + offset;
        RaiseMove();
    }

    public override void OnPointerUp()
    {
        PickUpFeel(false);
        Transform.Position = GameManager.Instance.is_old_position;
        RaiseUp();
        AfterUpRaised();
    }

    // A drag that ends without a release (the component removed or hidden while held) puts the look back too.
    protected override void OnDisable() => Lift(false);

    protected override void OnDestroy() => Lift(false);

    /// <summary>
    /// What every pick-up feels like, for a member with a pick-up of its own (the spreading tool):
    /// lifted and heard when picked up, set down when released.
    /// </summary>
    protected void PickUpFeel(bool held)
    {
        Lift(held);
        if (held) World.FindComponent<PickUpSound>()?.Play();
    }

    /// <summary>Held objects are drawn raised over a shadow of themselves, with whatever they carry.</summary>
    void Lift(bool held)
    {
        foreach (var sprite in _lifted) sprite.Lift = 0f;
        _lifted.Clear();
        if (!held) return;
        _lifted.AddRange(GameObject.GetComponentsInChildren<SpriteRenderer>());
        foreach (var sprite in _lifted) sprite.Lift = HeldLift;
    }

    /// <summary>Right after the pick-up point is stored, before <see cref="ActionDownEvent"/>.</summary>
    protected virtual void AfterPickUp() { }

    /// <summary>Right after <see cref="ActionDownEvent"/>.</summary>
    protected virtual void AfterDownRaised() { }

    /// <summary>After the object is back and <see cref="ActionUpEvent"/> was raised.</summary>
    protected virtual void AfterUpRaised() { }
}
