using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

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

    public override void OnPointerDown()
    {
        offset = Transform.Position - PointerWorldPoint();
        GameManager.Instance.is_old_position = Transform.Position;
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
        Transform.Position = GameManager.Instance.is_old_position;
        RaiseUp();
        AfterUpRaised();
    }

    /// <summary>Right after the pick-up point is stored, before <see cref="ActionDownEvent"/>.</summary>
    protected virtual void AfterPickUp() { }

    /// <summary>Right after <see cref="ActionDownEvent"/>.</summary>
    protected virtual void AfterDownRaised() { }

    /// <summary>After the object is back and <see cref="ActionUpEvent"/> was raised.</summary>
    protected virtual void AfterUpRaised() { }
}
