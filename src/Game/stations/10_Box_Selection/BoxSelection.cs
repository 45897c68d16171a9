/*
 * Registers the box shelf scene with its builder and an autoplay that taps box 3, then 2, leaving
 * 2 chosen.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_10_Box_Selection()
    {
        Register(SceneTable.BoxSelection, BoxSelectionBuilder.Build, new Playbook(ShelfPlaybook.Boxes));
        GameStatics.RegisterReset(() => Box_Selection._inst = null);
    }
}
