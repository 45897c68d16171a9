using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// On the food: a press turns the pointer into a world point and has this food's bite placer put
/// a bite there. The system cursor is left alone: on the desktop it is the player's pointer.
/// </summary>
public sealed class EatScript : Component
{
    /// <summary>Only z is used: the depth of the tap's world point in front of the camera.</summary>
    public Vector3 screenPoint;
    /// <summary>The world point of the last tap.</summary>
    public Vector3 offset;
    [Optional] public FinalScene? fsScript;

    /// <summary>Raised after each tap.</summary>
    public event Action? ActionDownEvent;

    protected override void Awake()
    {
        // Each food has its own placer, made with it (a copied food makes its own too).
        fsScript = World.CreateObject("FinalScene").AddComponent<FinalScene>();
    }

    public override void OnPointerDown()
    {
        var pointer = World.Pointers.Position;
        var p = World.Camera.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z));
        offset = p;
        fsScript?.AddMask(p.X, p.Y);
        ActionDownEvent?.Invoke();
    }
}
