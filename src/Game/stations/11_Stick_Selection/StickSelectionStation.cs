using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;

namespace MakiKitchen.Game.Stations.StickSelection;

/// <summary>The chopstick shelf: its builder and how autoplay chooses a pair.</summary>
sealed record StickSelectionStation() : Station(SceneTable.StickSelection, StickSelectionBuilder.Build,
    new Playbook(_ => ShelfPlaybook.Play("Stick_", 1, 4)));
