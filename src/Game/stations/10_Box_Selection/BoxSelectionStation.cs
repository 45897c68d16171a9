using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxSelection;

/// <summary>The box shelf: its builder and how autoplay chooses a box.</summary>
sealed record BoxSelectionStation() : Station(SceneTable.BoxSelection, BoxSelectionBuilder.Build, new Playbook(ShelfPlaybook.Boxes));
