using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>On the cream bowl: poured into the pan, the cream spreads there, then the stove button is offered.</summary>
public sealed class Mixing_Bowl_Coll : Component
{
    public const string BowlName = "cream_Bowl";
    /// <summary>The pan's trigger zone, the only place the bowl and the spoon are taken.</summary>
    public const string PanZone = "Fry_Pan_Coll";

    public GameObject? Anim_Object;
    public GameObject? Scale_item;
    public AudioSource? pour_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Pour(other));

    IEnumerator Pour(Collider other)
    {
        if (Name != BowlName || other.Name != PanZone)
        {
            yield return Wait.Seconds(1f);
            yield break;
        }
        var main = Mixing_Mold_Main._inst;
        pour_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.spark_part();
        sound?.Part_s();
        main?.hand_1?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Anim_Object?.SetActive(true);
        yield return Wait.Seconds(0.9f);

        ItemTweens.ScaleXY(Scale_item, 1f, 1f, 1.5f);
        yield return Wait.Seconds(1.5f);

        pour_s?.Stop();
        yield return Wait.Seconds(1f);

        SoundManager_Own.Instance?.Celebration_s();
        main?.Hand_Stove?.SetActive(true);
        main?.stove_Btn?.SetActive(true);
        yield return Wait.Seconds(1f);
    }
}
