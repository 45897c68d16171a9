using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>
/// The pan station. The cream bowl is poured into the pan (its own trigger component), the stove
/// button lights the fire and brings the spoon, and the spoon stirs until the cream is cooked.
/// </summary>
public sealed class Mixing_Mold_Main : Component
{
    public static Mixing_Mold_Main? _inst => SceneInstance<Mixing_Mold_Main>.Live;

    public GameObject? Hand_Stove;
    public GameObject? hand_1;
    public GameObject? Hand_Spoon;
    public GameObject? stove_Btn;
    public GameObject? fire;
    public GameObject? spoon;

    /// <summary>Where the spoon comes to rest, on its holder's x.</summary>
    public const float SpoonRestX = -1.25f;

    protected override void Start()
    {
        SceneInstance<Mixing_Mold_Main>.Claim(this);
        Progression.SendStart(World);
    }

    /// <summary>The spoon has not gone into the pan yet.</summary>
    bool SpoonUnused => spoon?.GetComponent<Spoon_Coll_Mixing>() is { Stirred: false };

    /// <summary>The player is holding the spoon right now: a slide would pull it out of the hand.</summary>
    bool SpoonHeld => spoon != null && World.Pointers.IsHeld && World.Pointers.Pressed == spoon;

    /// <summary>Every press repeats this: the fire stays lit and the spoon goes to the same place.</summary>
    internal IEnumerator Stove_Btn()
    {
        yield return Wait.Seconds(0.1f);
        Hand_Stove?.SetActive(false);
        fire?.SetActive(true);
        if (spoon != null && !SpoonHeld)
            spoon.Transform.DoLocalMoveX(SpoonRestX, 1f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(1f);

        // Only now, at rest beside a lit stove, can the spoon be picked up; its hint only while it is unused.
        if (!SpoonUnused) yield break;
        if (spoon?.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        Hand_Spoon?.SetActive(true);
    }
}
