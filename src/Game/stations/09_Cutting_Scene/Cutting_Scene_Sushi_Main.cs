using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>The roll slicing station: the knife does the work; this registers the scene and sends its start event.</summary>
public sealed class Cutting_Scene_Sushi_Main : Component
{
    public static Cutting_Scene_Sushi_Main? _inst => SceneInstance<Cutting_Scene_Sushi_Main>.Live;

    protected override void Start()
    {
        SceneInstance<Cutting_Scene_Sushi_Main>.Claim(this);
        Progression.SendStart(World);
    }
}
