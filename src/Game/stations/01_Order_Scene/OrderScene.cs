/*
 * Registers the order scene's builder and playbook under its scene table name.
 */
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.OrderScene;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    /// <summary>
    /// Without this body the compiler drops calls to the partial method, so the registration
    /// vanishes with no error.
    /// </summary>
    static partial void Add_01_Order_Scene() =>
        Register(SceneTable.OrderScene, OrderSceneBuilder.Build, new Playbook(OrderScenePlaybook.Play));
}
