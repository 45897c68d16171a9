using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>Drag of the butter scene's tools and pieces.</summary>
public sealed class Drag_Butter_Scene : Draggable { }
