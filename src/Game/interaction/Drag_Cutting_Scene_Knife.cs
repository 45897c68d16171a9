namespace MakiKitchen.Game.Interaction;

/// <summary>The cutting knife: drawn in front of the boards while held, back behind the pieces after.</summary>
public sealed class Drag_Cutting_Scene_Knife : Draggable
{
    public const int HeldOrder = 257;
    public const int RestingOrder = 5;

    protected override void AfterPickUp() => SetSpriteOrder(HeldOrder);
    protected override void AfterUpRaised() => SetSpriteOrder(RestingOrder);
}
