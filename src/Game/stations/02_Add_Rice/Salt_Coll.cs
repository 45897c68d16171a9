using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>On the salt: shaken over the pot, it sends the pot onto the stove and arms the stove button.</summary>
public sealed class Salt_Coll : ZoneItem
{
    public const string ItemName = "Salt_Items";

    public AudioSource? salt_s;
    /// <summary>Where the pot cooks, in its parent.</summary>
    public Vector2 Pot_Rest;

    protected override bool Takes(Collider zone) => Name == ItemName;

    protected override IEnumerator Taken()
    {
        var main = Add_Rice_Main._inst;
        SoundManager_Own.Instance.ConfettiAndCheer();
        salt_s?.Play();
        Enter();
        yield return Wait.Seconds(2.7f);

        salt_s?.Stop();
        ItemTweens.MoveLocalXY(main?.Hot_Pot, Pot_Rest, 1f);
        yield return Wait.Seconds(1f);

        main?.hand_hot_pot_btn?.SetActive(true);
        if (main?.StoveButton is { } stove) stove.Enabled = true;
        SoundManager_Own.Instance.ConfettiAndCheer();
        yield return Wait.Seconds(1f);
    }
}
