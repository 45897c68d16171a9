using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>The ingredient cutting station: its builder and how autoplay cuts the four boards.</summary>
sealed record CuttingStation() : Station(SceneTable.CuttingScene, CuttingBuilder.Build, new Playbook(CuttingPlaybook.Play));
