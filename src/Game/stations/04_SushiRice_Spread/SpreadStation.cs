using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>The rice spreading station: its builder and how autoplay lays the nori and spreads the rice.</summary>
sealed record SpreadStation() : Station(SceneTable.SushiRiceSpread, SpreadBuilder.Build, new Playbook(SpreadPlaybook.Play));
