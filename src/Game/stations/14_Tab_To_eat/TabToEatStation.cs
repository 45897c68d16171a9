using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxScene;
using MakiKitchen.Game.Stations.StickSelection;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>The eating scene: its builder, how autoplay eats the dish, again and then for good, and that only the chosen box and pair are drawn.</summary>
sealed record TabToEatStation() : Station(SceneTable.TabToEat, TabToEatBuilder.Build, new Playbook(TabToEatPlaybook.Play),
    NotDrawn: _ => [.. DishStyles.OtherBoxes(GameManager.Instance.Box),
        .. DishStyles.Others(StickSelectionBuilder.StickCount, Stick_Selection.Chosen_Stick, j => [StickSelectionBuilder.Pair(j)])]);
