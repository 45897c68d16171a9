using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>On the rice plate: poured into the pot, the rice grows in and the nori plate comes in.</summary>
public sealed class Hot_Pot_Coll : Component
{
    public const string ItemName = "rice_Plate_Items";
    /// <summary>The pot's trigger zone, the only place an item is accepted.</summary>
    public const string PotZone = "Hot_Pot_Coll";

    public GameObject? Anim_object;
    public GameObject? Scale_item;
    public GameObject? Next_item;
    public AudioSource? rice_dripping_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Rice_In(other));

    IEnumerator Rice_In(Collider other)
    {
        if (Name != ItemName || other.Name != PotZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        var main = Add_Rice_Main._inst;
        var sound = SoundManager_Own.Instance;
        sound?.superb_part();
        sound?.Part_s();
        rice_dripping_s?.Play();
        main?.hand_1?.SetActive(false);
        HashTween.Spend(GameObject);
        Anim_object?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        HashTween.ScaleXY(Scale_item, 1f, 1f, 1.5f);
        yield return Wait.Seconds(1.5f);

        rice_dripping_s?.Stop();
        HashTween.MoveLocalXY(Next_item, -1.73f, 0.75f, 1f);
        yield return Wait.Seconds(1f);

        SoundManager_Own.Instance?.Celebration_s();
        main?.hand_1?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
