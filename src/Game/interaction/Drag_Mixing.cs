namespace MakiKitchen.Game.Interaction;

/// <summary>Drag of the mixing scenes' ingredients and tools.</summary>
public sealed class Drag_Mixing : Draggable { }
