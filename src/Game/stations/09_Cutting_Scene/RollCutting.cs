/*
 * Registers the roll cutting scene under its scene-table entry, pairing the builder with a
 * playbook that drags through nine lines.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.RollCutting;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_09_Cutting_Scene()
    {
        Register(SceneTable.RollCutting, RollCuttingBuilder.Build, new Playbook(RollCuttingPlaybook.Play));
        GameStatics.RegisterReset(() => Cutting_Scene_Sushi_Main._inst = null);
    }
}
