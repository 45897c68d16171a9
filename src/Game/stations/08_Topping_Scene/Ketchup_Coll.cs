using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// On the nozzle of each sauce bottle: every dot it reaches shows the sauce there; the ninth dot
/// of the scene finishes the sauce and opens the rolling.
/// </summary>
public sealed class Ketchup_Coll : Component
{
    public const string NozzleTag = "ketchup_bottle", DotTag = "ketchup_dot";
    public const int Dots = 9;

    static readonly GameStatic<int> Count = new(0);

    /// <summary>
    /// Dots reached in this visit, by either bottle: counted once for the scene, so switching
    /// bottles can never leave fewer than nine to reach.
    /// </summary>
    public static int count
    {
        get => Count.Value;
        set => Count.Value = value;
    }

    public GameObject? active_layer;
    public GameObject? deactive_item;

    public override void OnTriggerEnter(Collider other) => StartRoutine(Dot(other));

    IEnumerator Dot(Collider other)
    {
        if (!CompareTag(NozzleTag)) yield break;
        if (!other.GameObject.CompareTag(DotTag))
        {
            yield return Wait.Seconds(0.1f);
            yield break;
        }
        var dot = other.GameObject;
        if (dot.GetComponent<SpriteMask>() is { } mask) mask.Enabled = true;
        if (dot.GetComponent<SpriteRenderer>() is { } guide) guide.Enabled = false;
        World.Destroy(other);

        var main = Topping_Scene_Main._inst;
        ItemTweens.MoveLocalX(main?.Ketchup_items_Btn, -10f, 1f);
        // Drawing has begun: the sauce can no longer be changed.
        if (main?.Ketchup_items_Btn != null)
            foreach (var button in main.Ketchup_items_Btn.GetComponentsInChildren<TappoButton>(includeInactive: true)) button.Enabled = false;
        main?.ketchup_s?.Play();

        count++;
        if (count == Dots && main != null) Finish(main);
        yield return Wait.Seconds(0.1f);
    }

    void Finish(Topping_Scene_Main main)
    {
        main.ketchup_s?.Stop();
        var sound = SoundManager_Own.Instance;
        sound?.spark_part();
        sound?.Part_s();
        sound?.Celebration_s();

        foreach (var bottle in new[] { main.Yellow_Bottle_Drag, main.Green_Bottle_Drag })
        {
            if (bottle?.GetComponent<Drag_Topping>() is { } drag) World.Destroy(drag);
            ItemTweens.MoveLocalX(bottle, 10f, 1f);
        }
        main.Hand_Ketchup_Drag?.SetActive(false);
        main.hand_on_Susshi?.SetActive(false);
        active_layer?.SetActive(true);
        deactive_item?.SetActive(false);

        // From now on the flat sheet shows only outside the roll segments' masks.
        foreach (var o in main.Active_item.Append(main.sushi).Append(main.Rice))
            if (o?.GetComponent<SpriteRenderer>() is { } sprite) sprite.MaskInteraction = MaskInteraction.VisibleOutsideMask;

        main.roll_mask?.SetActive(true);
        main.Hand_Drag_Roll?.SetActive(true);
        main.Drag_Roll_Item?.SetActive(true);
    }
}
