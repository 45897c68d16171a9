/*
 * Handles the milk's drop on the bowl as one timed routine: a trigger contact starts it, a name
 * check filters it, and waits then space out the pour, the rise and the handover to the next item.
 */
using System.Numerics;
using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>On the milk: poured into the bowl, the milk rises for 3 s, then the next item comes in.</summary>
public sealed class Milk_Collider : Component
{
    public string _Game_Object = "";
    public GameObject? Active_Anim;
    public GameObject? Active_Items;
    public GameObject? Next_item;
    public GameObject? hand;
    public AudioSource? pour_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Milk_In(other));

    IEnumerator Milk_In(Collider other)
    {
        // Any trigger contact starts a routine, so both names must match before the milk is spent.
        if (Name != _Game_Object || other.Name != Collider_Item_Mixing_Scene.BowlZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        pour_s?.Play();
        hand?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Active_Anim?.SetActive(true);
        var sound = SoundManager_Own.Instance;
        sound?.bubble_part();
        sound?.Part_s();
        yield return Wait.Seconds(1.1f);

        Active_Items?.SetActive(true);
        ItemTweens.ScaleXY(Active_Items, 1f, 1f, 3f);
        // Outlasts the 3 s rise by 2 s; with the earlier 1.1 s, the next item starts about 6.1 s
        // after the drop.
        yield return Wait.Seconds(5f);

        pour_s?.Stop();
        SoundManager_Own.Instance?.superb_part();
        // Shares the other ingredients' rest place, so items stop at the same spot.
        ItemTweens.BringIn(this, Next_item, new Vector2(Collider_Item_Mixing_Scene.RestX, Collider_Item_Mixing_Scene.RestY), 1.5f);
        hand?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
