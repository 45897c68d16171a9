using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>On the water jug: poured into the pan, the water rises, the butter comes in, then the knife.</summary>
public sealed class Water_Jug_Coll : Component
{
    public const string ItemName = "water_Jug";

    public GameObject? Anim_Object;
    public GameObject? Scale_item;
    public GameObject? Next_item;
    public GameObject? knife;
    public AudioSource? pour_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Water_In(other));

    IEnumerator Water_In(Collider other)
    {
        if (Name != ItemName || other.Name != ButterItems.PanZone)
        {
            yield return Wait.Seconds(1f);
            yield break;
        }
        var main = Butter_Scene_MAin._inst;
        pour_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        main?.hand_1?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Anim_Object?.SetActive(true);
        yield return Wait.Seconds(0.9f);

        ItemTweens.ScaleXY(Scale_item, 1f, 1f, 1.5f);
        yield return Wait.Seconds(1.5f);

        pour_s?.Stop();
        SoundManager_Own.Instance?.Celebration_s();
        ItemTweens.MoveLocalXY(Next_item, -1.5f, 1.7f, 1f);
        yield return Wait.Seconds(1f);

        main?.hand_knife?.SetActive(true);
        ItemTweens.MoveLocalXY(knife, 2.6f, 3.02f, 1f);
        yield return Wait.Seconds(1f);

        // Only a knife at rest can be picked up: a grab mid-slide would make the slide's end its return point.
        if (knife?.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }
}
