using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>On the rice plate: poured into the pot, the rice grows in and the nori plate comes in.</summary>
public sealed class Hot_Pot_Coll : ZoneItem
{
    public const string ItemName = "rice_Plate_Items";
    /// <summary>The pot's trigger zone, the only place an item is accepted.</summary>
    public const string PotZone = "Hot_Pot_Coll";

    public GameObject? Scale_item;
    public GameObject? Next_item;
    /// <summary>Where <see cref="Next_item"/> comes to rest, in its parent.</summary>
    public Vector2 Next_Rest;
    public AudioSource? rice_dripping_s;

    protected override bool Takes(Collider zone) => Name == ItemName;

    protected override IEnumerator Taken()
    {
        SoundManager_Own.Instance.StarsAndPop();
        rice_dripping_s?.Play();
        Enter();
        yield return Wait.Seconds(0.5f);

        ItemTweens.ScaleXY(Scale_item, 1f, 1f, 1.5f);
        yield return Wait.Seconds(1.5f);

        rice_dripping_s?.Stop();
        ItemTweens.MoveLocalXY(Next_item, Next_Rest, 1f);
        yield return Wait.Seconds(1f);

        SoundManager_Own.Instance?.Celebration_s();
        Hint?.SetActive(true);
        yield return Wait.Seconds(0.1f);
    }
}
