using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>The order station: its builder and how autoplay orders.</summary>
sealed record OrderSceneStation() : Station(SceneTable.OrderScene, OrderSceneBuilder.Build, new Playbook(OrderScenePlaybook.Play));
