using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>The roll slicing station: the knife does the work; this registers the scene and sends its start event.</summary>
public sealed class Cutting_Scene_Sushi_Main : Component
{
    public static Cutting_Scene_Sushi_Main? _inst;

    protected override void Start()
    {
        if (_inst is not { IsAlive: true }) _inst = this;
        Progression.SendStart(World);
    }
}
