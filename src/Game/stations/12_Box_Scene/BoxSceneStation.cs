using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>The packing station: its builder, how autoplay packs the box, and that only the chosen box is drawn.</summary>
sealed record BoxSceneStation() : Station(SceneTable.BoxScene, BoxSceneBuilder.Build, new Playbook(BoxScenePlaybook.Play),
    NotDrawn: _ => DishStyles.OtherBoxes(GameManager.Instance.Box));
