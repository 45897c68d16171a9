using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>
/// The mixing bowl station. The ingredients and then the mixer are dragged into the bowl one after
/// another; each one's own trigger component plays its part. This component only announces the
/// scene: it is always active, so the start event goes out once whatever else starts hidden.
/// </summary>
public sealed class Mixing_Main : Component
{
    protected override void Start() => Progression.SendStart(World);
}
