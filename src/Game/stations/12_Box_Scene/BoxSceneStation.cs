using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>The packing station: its builder and how autoplay packs the box.</summary>
sealed record BoxSceneStation() : Station(SceneTable.BoxScene, BoxSceneBuilder.Build, new Playbook(BoxScenePlaybook.Play));
