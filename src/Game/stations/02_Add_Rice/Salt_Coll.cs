using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>On the salt: shaken over the pot, it sends the pot onto the stove and arms the stove button.</summary>
public sealed class Salt_Coll : Component
{
    public const string ItemName = "Salt_Items";

    public GameObject? Anim_Object;
    public AudioSource? salt_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Salt_In(other));

    IEnumerator Salt_In(Collider other)
    {
        if (Name != ItemName || other.Name != Hot_Pot_Coll.PotZone)
        {
            yield return Wait.Seconds(1f);
            yield break;
        }
        var main = Add_Rice_Main._inst;
        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        sound?.Celebration_s();
        salt_s?.Play();
        main?.hand_1?.SetActive(false);
        HashTween.Spend(GameObject);
        Anim_Object?.SetActive(true);
        yield return Wait.Seconds(2.7f);

        salt_s?.Stop();
        HashTween.MoveLocalXY(main?.Hot_Pot, 0f, 0f, 1f);
        yield return Wait.Seconds(1f);

        main?.hand_hot_pot_btn?.SetActive(true);
        if (main?.StoveButton is { } stove) stove.Enabled = true;
        sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        sound?.Celebration_s();
        yield return Wait.Seconds(1f);
    }
}
