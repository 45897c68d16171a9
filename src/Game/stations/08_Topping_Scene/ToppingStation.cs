using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>The topping station: its builder and how autoplay tops, sauces and rolls the sheet.</summary>
sealed record ToppingStation() : Station(SceneTable.ToppingScene, ToppingBuilder.Build, new Playbook(ToppingPlaybook.Play));
