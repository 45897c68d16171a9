/*
 * Registers the butter scene with its builder and autoplay, and hands GameStatics a reset callback
 * that puts the static butter piece count back to 0.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.ButterMaking;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_03_Butter_Making()
    {
        Register(SceneTable.ButterMaking, ButterBuilder.Build, new Playbook(ButterPlaybook.Play));
        GameStatics.RegisterReset(() =>
        {
            Butter_Scene_MAin._inst = null;
            Butter_Add_Coll.count = 0;
        });
    }
}
