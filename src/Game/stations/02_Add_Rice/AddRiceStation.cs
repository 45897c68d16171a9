using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>The rice pot station: its builder and how autoplay fills the pot and cooks.</summary>
sealed record AddRiceStation() : Station(SceneTable.AddRice, AddRiceBuilder.Build, new Playbook(AddRicePlaybook.Play));
