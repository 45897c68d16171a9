using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// The topping, sauce and rolling station. Toppings are dragged onto the sheet, a sauce is chosen
/// and drawn over nine dots with its bottle, then the roll control rolls the sheet up column by
/// column. The trigger components (<see cref="Add_items_Topping_Scene"/>, <see cref="Ketchup_Coll"/>,
/// <see cref="Roll_Coll"/>) reach the scene's objects through <see cref="_inst"/>.
/// </summary>
public sealed class Topping_Scene_Main : Component
{
    public static Topping_Scene_Main? _inst => SceneInstance<Topping_Scene_Main>.Live;

    /// <summary>Mask groups: the sauce dots show the sauce layers; the roll segments hide the flat sheet and show the log.</summary>
    public const int SauceMasks = 1, RollMasks = 2;

    public GameObject? Hand_Plate;
    public GameObject? Hand_Ketchup_Btn;
    /// <summary>Points at the sauce bottle while it rests.</summary>
    public GameObject? Hand_Ketchup_Drag;
    /// <summary>Points at the sushi sheet while the bottle is held.</summary>
    public GameObject? hand_on_Susshi;
    public GameObject? Plate_Items;
    public GameObject? Ketchup_items_Btn;
    public GameObject? Yellow_Bottle_Drag;
    public GameObject? Green_Bottle_Drag;
    public GameObject? ketchup_on_Sushi_yellow;
    public GameObject? ketchup_on_Sushi_green;
    public List<GameObject> Active_item = [];
    public GameObject? sushi;
    public GameObject? Rice;
    public GameObject? roll_mask;
    public GameObject? Sushi_collider;
    public GameObject? Next_Btn_1_;
    public GameObject? Drag_Roll_Anim;
    public GameObject? Hand_Drag_Roll;
    public GameObject? Drag_Roll_Item;
    public GameObject? Next_Btn;
    public AudioSource? ketchup_s;

    /// <summary>The dots to draw over, shown once a sauce is chosen.</summary>
    public GameObject? Sauce_Dots;

    /// <summary>The bottle last brought into place; the other one may still be sliding away.</summary>
    [Optional] GameObject? _chosen;

    protected override void Awake() => SceneInstance<Topping_Scene_Main>.Claim(this);

    protected override void Start()
    {
        SceneInstance<Topping_Scene_Main>.Claim(this);
        Progression.SendStart(World);
        Add_items_Topping_Scene.count = 0;
        Ketchup_Coll.count = 0;
    }

    /// <summary>The first Next button: the plate goes, the sauce buttons come. It works once: a second press would rerun the moves.</summary>
    internal IEnumerator Next_Btn_1()
    {
        if (Next_Btn_1_?.GetComponent<TappoButton>() is { } button) button.Enabled = false;
        yield return Wait.Seconds(0.1f);
        ItemTweens.MoveLocalXY(Ketchup_items_Btn, 0f, 0f, 1f);
        ItemTweens.MoveLocalXY(Next_Btn_1_, 10f, 0f, 1f);
        ItemTweens.MoveLocalXY(Plate_Items, -10f, 0f, 1f);
        Hand_Ketchup_Btn?.SetActive(true);
        Sushi_collider?.SetActive(false);
    }

    /// <summary>A sauce button: 1 brings the green bottle and its layer, 2 the yellow ones; the other bottle goes away.</summary>
    internal IEnumerator ketchup_Btn(int btn)
    {
        yield return Wait.Seconds(0.1f);
        Hand_Ketchup_Btn?.SetActive(false);
        Hand_Ketchup_Drag?.SetActive(true);
        var (chosen, other, shown, hidden) = btn switch
        {
            1 => (Green_Bottle_Drag, Yellow_Bottle_Drag, ketchup_on_Sushi_green, ketchup_on_Sushi_yellow),
            2 => (Yellow_Bottle_Drag, Green_Bottle_Drag, ketchup_on_Sushi_yellow, ketchup_on_Sushi_green),
            _ => (null, null, null, null),
        };
        if (chosen == null) yield break;
        ItemTweens.MoveLocalXY(chosen, InPlaceX, BottleY, 1f);
        ItemTweens.MoveLocalXY(other, AwayX, BottleY, 1f);
        shown?.SetActive(true);
        hidden?.SetActive(false);
        Sauce_Dots?.SetActive(true);

        // A bottle on the move is out of reach: the chosen one can be picked up once it stands in place.
        _chosen = chosen;
        Reachable(chosen, false);
        Reachable(other, false);
        yield return Wait.Seconds(1f);
        if (_chosen == chosen) Reachable(chosen, true);
    }

    public const float InPlaceX = 1.41f, AwayX = 10.41f, BottleY = 2.4f;

    static void Reachable(GameObject? bottle, bool reachable)
    {
        if (bottle?.GetComponent<BoxCollider>() is { } box) box.Enabled = reachable;
    }

    /// <summary>The roll control is held (or slid back onto): the rolling runs on from where it stood.</summary>
    public void Drag_Roll_Btn_Play()
    {
        if (Drag_Roll_Anim?.GetComponent<Animator>() is { } rolling) rolling.Enabled = true;
        Hand_Drag_Roll?.SetActive(false);
    }

    /// <summary>The roll control is let go of (or slid off): the rolling pauses where it is.</summary>
    public void Drag_Roll_Btn_Stop()
    {
        if (Drag_Roll_Anim?.GetComponent<Animator>() is { } rolling) rolling.Enabled = false;
    }

    /// <summary>Where the roll control goes once the roll is made: past the left edge, on world x.</summary>
    public const float RollControlAwayX = -11f;
    public const float RollControlAwayTime = 0.6f;

    /// <summary>The roll is made: its control has nothing left to do, so it takes no more presses and slides away.</summary>
    public void Rolled()
    {
        if (Drag_Roll_Item is not { } control) return;
        if (control.GetComponent<TappoButton>() is { } button) button.Enabled = false;
        StartRoutine(RollControlAway(control));
    }

    IEnumerator RollControlAway(GameObject control)
    {
        control.Transform.DoMoveX(RollControlAwayX, RollControlAwayTime).SetEase(EaseType.InBack);
        yield return Wait.Seconds(RollControlAwayTime);
        control.SetActive(false);
    }
}
