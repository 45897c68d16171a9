/*
 * Runs the last mixing step as one timed coroutine, started when the mixer's collider enters a
 * trigger. Mix swaps the dragged mixer for the animated one in the bowl, grows the cream, then
 * freezes the whisking, lifts the mixer out and slides in the Next button.
 */
using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>On the mixer: it whisks in the bowl until the cream is made, then lifts out and the Next button comes in.</summary>
public sealed class Mixing_Machine_Coll : Component
{
    public const string MachineName = "Mixing_Machine";

    public GameObject? hand;
    public GameObject? Active_Anim_Machine;
    public GameObject? Scale_Item;
    public GameObject? Active_Cream_Layer;
    public GameObject? Next_Item;
    public GameObject? Active_Layer;
    public AudioSource? mixing_s;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Mix(other));

    IEnumerator Mix(Collider other)
    {
        // Any other trigger ends the routine with nothing changed.
        if (Name != MachineName || other.Name != Collider_Item_Mixing_Scene.BowlZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        hand?.SetActive(false);
        ItemTweens.Spend(GameObject);
        Active_Anim_Machine?.SetActive(true);
        mixing_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        sound?.snow_part();
        yield return Wait.Seconds(1.1f);

        Scale_Item?.SetActive(true);
        ItemTweens.ScaleXY(Scale_Item, 1f, 1f, 3f);
        // The cream reaches full size after 3 s, so the mixer whisks on for another 4.1 s.
        yield return Wait.Seconds(7.1f);

        SoundManager_Own.Instance?.Celebration_s();
        // Disabling the animator stops the looping shake, so the mixer rises in a still pose.
        if (Active_Anim_Machine?.GetComponent<Animator>() is { } whisking) whisking.Enabled = false;
        Active_Cream_Layer?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        mixing_s?.Stop();
        Active_Layer?.SetActive(true);
        ItemTweens.MoveLocalY(Active_Anim_Machine, 10f, 1f);
        ItemTweens.MoveLocalXY(Next_Item, 0f, 0f, 1f);
        yield return Wait.Seconds(0.1f);
    }
}
