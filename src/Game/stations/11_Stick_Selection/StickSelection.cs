/*
 * Ties the chopstick shelf's scene entry to its builder and autoplay, and hands GameStatics a
 * callback for the shelf's static state.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;
using MakiKitchen.Game.Stations.StickSelection;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_11_Stick_Selection()
    {
        Register(SceneTable.StickSelection, StickSelectionBuilder.Build, new Playbook(_ => ShelfPlaybook.Play("Stick_", 1, 4)));
        GameStatics.RegisterReset(() => Stick_Selection._inst = null);
    }
}
