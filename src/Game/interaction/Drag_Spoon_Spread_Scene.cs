namespace MakiKitchen.Game.Interaction;

/// <summary>The spreading spoon: drawn in front while held, like the knife.</summary>
public sealed class Drag_Spoon_Spread_Scene : Draggable
{
    protected override void AfterPickUp() => SetSpriteOrder(Drag_Cutting_Scene_Knife.HeldOrder);
    protected override void AfterUpRaised() => SetSpriteOrder(Drag_Cutting_Scene_Knife.RestingOrder);
}
