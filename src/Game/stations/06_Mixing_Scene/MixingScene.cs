/*
 * Registers the mixing scene under its table entry, pairing its builder with its autoplay.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.MixingScene;

namespace MakiKitchen.Game;

public static partial class StationScenes
{
    static partial void Add_06_Mixing_Scene() =>
        Register(SceneTable.MixingScene, MixingBuilder.Build, new Playbook(MixingPlaybook.Play));
}
