/*
 * Registers the rice pot station's builder and autoplay under its scene, together with a reset for
 * the static state its play leaves behind.
 */
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Game.Stations.SushiRiceSpread;
using MakiKitchen.Game.Stations.ToppingScene;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_02_Add_Rice()
    {
        Register(SceneTable.AddRice, AddRiceBuilder.Build, new Playbook(AddRicePlaybook.Play));
        // Static fields outlive the scene that set them; uncleared, they would carry old counts
        // and references to earlier components into the next run.
        GameStatics.RegisterReset(() =>
        {
            Add_Rice_Main._inst = null;
            Noori_Coll.count = 0;
            // The drags' own counter, and the two scenes the drags reach into.
            Drag_Generic.count = 0;
            Rice_Nuri_Spread_Main._inst = null;
            Topping_Scene_Main._inst = null;
        });
    }
}
