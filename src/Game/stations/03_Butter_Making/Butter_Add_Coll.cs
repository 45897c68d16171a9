using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>On each butter piece: dropped into the pan, it shows there; the sixth sends the butter paper away and brings the stove button.</summary>
public sealed class Butter_Add_Coll : Component
{
    public const int Pieces = 6;

    /// <summary>Must equal the name of this piece's object.</summary>
    public string _game_object = "";
    public GameObject? Active_Item;

    /// <summary>Pieces put into the pan during this visit (back to 0 at six, and at every scene start).</summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    static readonly GameStatic<int> Count = new(0);

    /// <summary>The collider the knife's last cut added for dragging (the piece's own one is the cut one, off by then).</summary>
    [Optional] public BoxCollider? dragCollider;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Butter_In(other));

    IEnumerator Butter_In(Collider other)
    {
        if (Name != _game_object || other.Name != ButterItems.PanZone)
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        var sound = SoundManager_Own.Instance;
        sound?.superb_part();
        sound?.Part_s();
        ItemTweens.Vanish(GameObject);
        if (GetComponent<Drag_Butter_Scene>() is { } drag) World.Destroy(drag);
        // Spent: a second contact of the invisible piece must not count again.
        if (dragCollider != null) dragCollider.Enabled = false;
        if (Active_Item != null)
        {
            Active_Item.SetActive(true);
            Active_Item.Transform.DoJump(Active_Item.Transform.Position, 0.5f, 1, 1f);
        }

        count++;
        if (count == Pieces)
        {
            var main = Butter_Scene_MAin._inst;
            SoundManager_Own.Instance?.Celebration_s();
            ItemTweens.MoveLocalX(main?.Butter_Item, -10f, 1f);
            main?.Hand_Stove?.SetActive(true);
            main?.stove_Btn?.SetActive(true);
            main?.hand_butter?.SetActive(false);
            count = 0;
        }
        yield return Wait.Seconds(0.1f);
    }
}
