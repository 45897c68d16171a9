using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>Drag of the rice pot scene's plates and bottle.</summary>
public sealed class Drag_Add_Rice_Scene : Draggable { }
