using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>The eating scene: its builder and how autoplay eats the dish, again and then for good.</summary>
sealed record TabToEatStation() : Station(SceneTable.TabToEat, TabToEatBuilder.Build, new Playbook(TabToEatPlaybook.Play));
