using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>Drag of the box packing scene's pieces.</summary>
public sealed class Drag_Box_Scene : Draggable { }
