/*
 * Ties the packing scene to its builder, its autoplay and a reset of its static state.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxScene;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_12_Box_Scene()
    {
        Register(SceneTable.BoxScene, BoxSceneBuilder.Build, new Playbook(BoxScenePlaybook.Play));
        GameStatics.RegisterReset(() =>
        {
            Box_Scene_Main._inst = null;
            // Each Box_Coll also zeroes this in Start, so the first item accepted takes number 1.
            Box_Coll.count = 0;
        });
    }
}
