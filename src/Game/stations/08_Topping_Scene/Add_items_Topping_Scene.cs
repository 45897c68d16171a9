using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>On a topping of the plate: dropped on the sheet it hops into its place there; the eighth brings the first Next button.</summary>
public sealed class Add_items_Topping_Scene : Component
{
    /// <summary>The sheet's drop zone for toppings.</summary>
    public const string SushiZone = "sushi_coll";
    public const int Toppings = 8;

    static readonly GameStatic<int> Count = new(0);

    /// <summary>Toppings placed during this visit of the scene (back to 0 at eight).</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    public string _game_object = "";
    public GameObject? Active_Item;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Placed(other));

    IEnumerator Placed(Collider other)
    {
        if (Name != _game_object || other.Name != SushiZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        ItemTweens.ScaleXY(GameObject, 0f, 0f, 0f);
        if (GetComponent<Drag_Topping>() is { } drag) World.Destroy(drag);
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;

        if (Active_Item != null)
        {
            Active_Item.SetActive(true);
            ItemTweens.ScaleXY(Active_Item, 1f, 1f, 0.5f);
            Active_Item.Transform.DoJump(Active_Item.Transform.Position, 1.5f, 2, 1f);
        }
        var sound = SoundManager_Own.Instance;
        sound?.Celebration_s();
        sound?.Part_s();
        sound?.bubble_part();

        count++;
        if (count == Toppings && Topping_Scene_Main._inst is { } main)
        {
            main.Hand_Plate?.SetActive(false);
            ItemTweens.MoveLocalX(main.Next_Btn_1_, 0f, 1f);
            count = 0;
        }
        yield return Wait.Seconds(0.1f);
    }
}
