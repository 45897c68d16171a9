/*
 * Runs the stirring step of the pan scene as one timed routine, started by each trigger contact of
 * the spoon. Contact with the pan zone spends the spoon, starts the stirring visuals and sound,
 * and grows Butter_Ready; five seconds later the same routine ends the stirring and slides the
 * Next button in. A contact that does not match goes straight to the closing wait and sound.
 */
using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>On the spoon: it stirs in the pan while the cream cooks, and after 5 s the Next button bounces in.</summary>
public sealed class Spoon_Coll_Mixing : Component
{
    public const string SpoonName = "spone";

    public GameObject? Anim_Object;
    public GameObject? Butter_Ready;
    public ParticleSystem? Smoke_p;
    public GameObject? Next_Btn;
    public AudioSource? spoon_s;

    /// <summary>The spoon has gone into the pan (it is spent).</summary>
    public bool Stirred { get; private set; }

    public override void OnTriggerEnter(Collider other) => StartRoutine(Stir(other));

    IEnumerator Stir(Collider other)
    {
        if (Name == SpoonName && other.Name == Mixing_Bowl_Coll.PanZone)
        {
            Stirred = true;
            spoon_s?.Play();
            ItemTweens.Spend(GameObject);
            Anim_Object?.SetActive(true);
            Smoke_p?.Play();
            var sound = SoundManager_Own.Instance;
            sound?.superb_part();
            sound?.Part_s();
            sound?.spark_part();
            Mixing_Mold_Main._inst?.Hand_Spoon?.SetActive(false);
            // The growth lasts as long as the wait below, so Butter_Ready is full size just as the
            // Next button sets off; change both together.
            ItemTweens.ScaleXY(Butter_Ready, 1f, 1f, 5f);
            yield return Wait.Seconds(5f);

            sound = SoundManager_Own.Instance;
            sound?.end_part();
            sound?.Part_s();
            sound?.Celebration_s();
            spoon_s?.Stop();
            if (Anim_Object?.GetComponent<Animator>() is { } stirring) stirring.Enabled = false;
            Next_Btn?.Transform.DoLocalMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
        }
        // Reached by matching and other contacts alike: the last sound comes 1.1 s after a miss
        // and 6.1 s after the spoon enters the pan.
        yield return Wait.Seconds(1.1f);

        SoundManager_Own.Instance?.snow_part();
    }
}
