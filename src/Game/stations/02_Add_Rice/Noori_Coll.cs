using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// On the item tagged "add_item" (the nori): dropped into the pot, it shows in the pot; the first
/// one of a visit also sends its plate away and brings the salt in.
/// </summary>
public sealed class Noori_Coll : Component
{
    public const string ItemTag = "add_item";

    static readonly GameStatic<int> Count = new(0);

    /// <summary>"add_item" items put into the pot since the scene started.</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    public GameObject? Anim_Object;
    public GameObject? Active_items;

    protected override void Start() => count = 0;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Nori_In(other));

    IEnumerator Nori_In(Collider other)
    {
        if (!CompareTag(ItemTag) || other.Name != Hot_Pot_Coll.PotZone) yield break;
        var main = Add_Rice_Main._inst;
        main?.hand_1?.SetActive(false);
        HashTween.Spend(GameObject);
        if (Anim_Object != null)
        {
            Anim_Object.SetActive(true);
            Anim_Object.GetComponent<Animator>()?.Restart();
        }
        yield return Wait.Seconds(1f);

        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        sound?.Celebration_s();
        Active_items?.SetActive(true);
        count++;
        main?.hand_1?.SetActive(true);

        if (count == 1)
        {
            sound?.superb_part();
            sound?.Part_s();
            sound?.Celebration_s();
            main?.hand_1?.SetActive(false);
            HashTween.MoveLocalXY(main?.Norri_Plate, -10.8f, 1.12f, 1.5f);
            HashTween.MoveLocalXY(main?.Salt_Bottle, -1.8f, 1.12f, 1.5f);
            main?.hand_1?.SetActive(true);
        }
    }
}
