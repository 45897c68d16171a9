using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>On the nori sheet: laid on the tray, it shows there, its plate leaves and the first spreading spoon comes in.</summary>
public sealed class Trey_Coll_Spread_Scene : Component
{
    /// <summary>The tray's trigger zone.</summary>
    public const string TrayZone = "Trey_Coll";

    /// <summary>Must equal the name of this item's object.</summary>
    public string _Game_Object = "";
    public GameObject? Active_Item;
    public GameObject? Move_Item;
    public GameObject? Spoon;
    public GameObject? Hand;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Place(other));

    IEnumerator Place(Collider other)
    {
        if (Name != _Game_Object || other.Name != TrayZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        Hand?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Active_Item?.SetActive(true);
        SoundManager_Own.Instance.StarsAndCheer();
        ItemTweens.MoveLocalXY(Spoon, -1.61f, 0.68f, 1f);
        yield return Wait.Seconds(0.3f);

        ItemTweens.MoveLocalX(Move_Item, 10f, 0.5f);
        yield return Wait.Seconds(0.9f);

        SoundManager_Own.Instance?.end_part();
        Hand?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
