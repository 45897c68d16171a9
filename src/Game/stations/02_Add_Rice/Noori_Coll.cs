using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// On the item tagged "add_item" (the nori): dropped into the pot, it shows in the pot; the first
/// one of a visit also sends its plate away and brings the salt in.
/// </summary>
public sealed class Noori_Coll : ZoneItem
{
    public const string ItemTag = "add_item";

    static readonly GameStatic<int> Count = new(0);

    /// <summary>"add_item" items put into the pot since the scene started.</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    public GameObject? Active_items;
    /// <summary>Where the first nori sends the nori plate (off the screen) and brings the salt, in their parent.</summary>
    public Vector2 Plate_Away, Salt_Rest;

    protected override void Start() => count = 0;

    protected override bool Takes(Collider zone) => CompareTag(ItemTag);

    protected override IEnumerator Taken()
    {
        Enter();
        Animation?.GetComponent<Animator>()?.Restart();
        yield return Wait.Seconds(1f);

        var sound = SoundManager_Own.Instance;
        sound.ConfettiAndCheer();
        Active_items?.SetActive(true);
        count++;
        Hint?.SetActive(true);

        if (count == 1)
        {
            sound.StarsAndCheer();
            Hint?.SetActive(false);
            var main = Add_Rice_Main._inst;
            ItemTweens.MoveLocalXY(main?.Norri_Plate, Plate_Away, 1.5f);
            ItemTweens.MoveLocalXY(main?.Salt_Bottle, Salt_Rest, 1.5f);
            Hint?.SetActive(true);
        }
    }
}
