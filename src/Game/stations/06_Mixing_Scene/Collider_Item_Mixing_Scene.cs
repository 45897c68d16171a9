using System.Numerics;
using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>On an ingredient that goes into the bowl: it drops in, its plate slides away, and the next item comes in.</summary>
public sealed class Collider_Item_Mixing_Scene : Component
{
    /// <summary>The bowl's trigger zone, the only place an item is accepted.</summary>
    public const string BowlZone = "bowl_coll";
    /// <summary>Where each next item comes to rest, under the items' holder.</summary>
    public const float RestX = -1.48f, RestY = 1.76f;

    public string _Game_Object = "";
    public GameObject? Active_Anim;
    public GameObject? Active_Items;
    public GameObject? Egg_Plate;
    public GameObject? Next_item;
    public GameObject? hand;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Item_In(other));

    IEnumerator Item_In(Collider other)
    {
        if (Name != _Game_Object || other.Name != BowlZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        hand?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Active_Anim?.SetActive(true);
        ItemTweens.MoveLocalX(Egg_Plate, -10f, 0.5f);
        var sound = SoundManager_Own.Instance;
        sound?.Part_s();
        sound?.spark_part();
        yield return Wait.Seconds(3.1f);

        sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Celebration_s();
        Active_Items?.SetActive(true);
        ItemTweens.BringIn(this, Next_item, new Vector2(RestX, RestY), 1.5f);
        hand?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
