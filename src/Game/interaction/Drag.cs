namespace MakiKitchen.Game.Interaction;

/// <summary>The plain drag: follows the pointer, returns to its pick-up point on release.</summary>
public sealed class Drag : Draggable { }
