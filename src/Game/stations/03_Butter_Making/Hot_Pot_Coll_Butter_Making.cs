using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>On the pot's zone: the stirring spoon pours the melted butter over the rice, then the Next button comes in.</summary>
public sealed class Hot_Pot_Coll_Butter_Making : Component
{
    public const string SpoonName = "spoon_Anim";
    public const float ReappearScale = 1.25f;

    public GameObject? Active_Butter;
    public GameObject? Anim_Object;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Pour(other));

    IEnumerator Pour(Collider other)
    {
        if (Name != ButterItems.PotZone || other.Name != SpoonName)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        var main = Butter_Scene_MAin._inst;
        var sound = SoundManager_Own.Instance;
        sound?.superb_part();
        sound?.Celebration_s();
        sound?.Part_s();
        main?.hand_spoon_hot_pot?.SetActive(false);
        var spoon = other.GameObject;
        ItemTweens.Vanish(spoon);
        // Spent: held over the pot again it must not pour a second time.
        other.Enabled = false;
        if (Anim_Object != null)
        {
            Anim_Object.SetActive(true);
            Anim_Object.GetComponent<Animator>()?.Restart();
        }
        yield return Wait.Seconds(1f);

        Active_Butter?.SetActive(true);
        yield return Wait.Seconds(0.7f);

        ItemTweens.ScaleXY(spoon, ReappearScale, ReappearScale, 0f);
        main?.Next_Btn?.Transform.DoLocalMoveX(0f, 1.5f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(0.1f);
    }
}
