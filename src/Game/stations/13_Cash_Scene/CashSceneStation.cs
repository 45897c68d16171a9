using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CashScene;

/// <summary>The checkout: its builder and how autoplay pays.</summary>
sealed record CashSceneStation() : Station(SceneTable.CashScene, CashSceneBuilder.Build, new Playbook(CashScenePlaybook.Play));
