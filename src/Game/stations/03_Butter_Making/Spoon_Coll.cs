/*
 * Runs the melting step as one coroutine, started when the spoon touches the pan zone. The carried
 * spoon is used up and the animated one stirs for the melt time; then that one becomes draggable
 * and the pot slides in, where Hot_Pot_Coll_Butter_Making handles the pour.
 */
using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>On the spoon: put into the pan, it stirs and melts the butter for 5 s, then the pot comes and the stirring spoon can be carried to it.</summary>
public sealed class Spoon_Coll : Component
{
    public const string ItemName = "spone";
    public const float MeltSeconds = 5f;

    public GameObject? Anim_Object;
    public List<GameObject> butter_piece = new();
    public GameObject? Butter_Ready;
    public ParticleSystem? Smoke_p;
    public GameObject? Hot_Pot;
    public AudioSource? spoon_s;

    /// <summary>The spoon has gone into the pan.</summary>
    public bool spent;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Stir(other));

    IEnumerator Stir(Collider other)
    {
        if (Name != ItemName || other.Name != ButterItems.PanZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        // Stove_Btn checks this after its one-second slide; once it is set, the spoon's collider
        // and hint are not switched on again.
        spent = true;
        spoon_s?.Play();
        var sound = SoundManager_Own.Instance;
        sound?.spark_part();
        sound?.Part_s();
        ItemTweens.Spend(GameObject);
        Anim_Object?.SetActive(true);
        Smoke_p?.Play();
        Butter_Scene_MAin._inst?.Hand_Spoon?.SetActive(false);
        foreach (var piece in butter_piece) ItemTweens.SetAnimator(piece, true);
        // The scaling lasts exactly as long as the wait below, so the butter reaches full scale
        // just as the stirring stops.
        ItemTweens.ScaleXY(Butter_Ready, 1f, 1f, MeltSeconds);
        yield return Wait.Seconds(MeltSeconds);

        SoundManager_Own.Instance?.Celebration_s();
        spoon_s?.Stop();
        ItemTweens.SetAnimator(Anim_Object, false);
        if (Anim_Object != null)
        {
            // Added only after the melt, so the stirring spoon cannot be dragged to the pot early.
            Anim_Object.AddComponent<Drag_Butter_Scene>();
            if (Anim_Object.GetComponent<BoxCollider>() is { } box)
            {
                box.Size = new Vector3(2.98f, 1.6f, 3f);
                box.Center = Vector3.Zero;
            }
        }
        ItemTweens.MoveLocalX(Hot_Pot, -1.76f, 1f);
        Butter_Scene_MAin._inst?.hand_spoon_hot_pot?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
