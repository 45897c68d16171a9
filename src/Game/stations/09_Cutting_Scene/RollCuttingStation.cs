using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>The roll slicing station: its builder and how autoplay cuts the nine slices.</summary>
sealed record RollCuttingStation() : Station(SceneTable.RollCutting, RollCuttingBuilder.Build, new Playbook(RollCuttingPlaybook.Play));
