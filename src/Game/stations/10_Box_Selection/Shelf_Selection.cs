using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.BoxSelection;

/// <summary>
/// A shelf of items, one button per item: pressing one takes it off the shelf and shows it as the
/// chosen one with its animation; pressing another swaps the choice. The first choice slides the
/// Next group in. Shared by the box and the chopstick shelves.
/// </summary>
public abstract class Shelf_Selection : Component
{
    public const string NextGroupName = "Next_Btn_All_Items";

    /// <summary>The items on the shelf, entry k - 1 for item k; each is a button carrying its number.</summary>
    public List<GameObject?> shelf_Btn = new();
    /// <summary>The chosen-item display of each item, hidden until its item is chosen.</summary>
    public List<GameObject?> Active_Cape = new();
    /// <summary>Hint at the shelf until the first choice.</summary>
    public GameObject? hand;

    protected override void Start() => Progression.SendStart(World);

    /// <summary>The press of item <paramref name="j"/> (1-based). A number without an item is ignored, before anything changes.</summary>
    protected bool Choose(int j)
    {
        if (j < 1 || j > shelf_Btn.Count || j > Active_Cape.Count) return false;

        var sound = SoundManager_Own.Instance;
        sound?.end_part();
        sound?.Part_s();
        sound?.Celebration_s();

        for (int i = 0; i < shelf_Btn.Count; i++)
        {
            if (i < Active_Cape.Count) Active_Cape[i]?.SetActive(false);
            shelf_Btn[i]?.SetActive(true);
        }
        shelf_Btn[j - 1]?.SetActive(false);
        Chosen(j);

        if (Active_Cape[j - 1] is { } cape)
        {
            cape.SetActive(true);
            if (cape.GetComponent<Animator>() is { } animation)
            {
                animation.Enabled = true;
                animation.Restart();
            }
        }
        hand?.SetActive(false);

        if (World.Find(NextGroupName) is { } next)
            KeyTween.MoveTo(next, TweenArgs.Of("x", 0f, "y", 0f, "time", 1f, "islocal", true));
        return true;
    }

    /// <summary>What a choice records beyond the shelf (the box scene keeps it for later scenes).</summary>
    protected virtual void Chosen(int j) { }
}

/// <summary>The box shelf of "10_Box_Selection": the box chosen last is the one the later scenes draw.</summary>
public sealed class Box_Selection : Shelf_Selection
{
    public static Box_Selection? _inst => SceneInstance<Box_Selection>.Live;

    protected override void Awake() => SceneInstance<Box_Selection>.Claim(this);

    public void Cake_Btn(int j) => Choose(j);

    protected override void Chosen(int j) => GameManager.Instance.Box = j;
}
