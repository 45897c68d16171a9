namespace MakiKitchen.Game.Interaction;

/// <summary>Drag of the butter scene's tools and pieces.</summary>
public sealed class Drag_Butter_Scene : Draggable { }
