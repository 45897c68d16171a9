using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxScene;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// The eating scene: draws the dish as it was made (the sushi ordered, the box and the chopsticks
/// chosen), cheers when the last bite is taken, and plays the eat-again animation before opening
/// the scene afresh. A choice without an entry keeps the drawing the scene was built with.
/// </summary>
public sealed class Tab_To_Eat_Main : Component
{
    public static Tab_To_Eat_Main? _inst => SceneInstance<Tab_To_Eat_Main>.Live;

    /// <summary>Seconds of the eat-again animation before the scene opens again.</summary>
    public const float AgainTime = 3.1f;

    public List<GameObject?> sushi = new();
    public List<GameObject?> sushi_change_sprite = new();
    public GameObject? Box_Back, box_cap_1, box_cap_2, front;
    public List<GameObject?> Box_Back_ch = new(), box_cap_1_ch = new(), box_cap_2_ch = new(), front_ch = new();
    public GameObject? Tab_to_Eat_Again;

    /// <summary>The chopsticks beside the dish and their styles, entry k - 1 for pair k.</summary>
    public GameObject? sticks;
    public List<GameObject?> sticks_ch = new();
    /// <summary>The food the player bites, and its tap counter.</summary>
    public EatScript? food;
    public Topping_Collider_R? counter;
    public GameObject? hand;
    /// <summary>"Yummy!" and the pieces' leftovers, shown and cleared when the dish is eaten.</summary>
    public GameObject? Yummy;
    public List<GameObject?> leftovers = new();
    /// <summary>Activated when the dish is eaten: where an end-of-game placement can sit.</summary>
    public GameObject? GameEnd;
    /// <summary>The two buttons that come in at the end; neither takes a press once eat-again has begun.</summary>
    public TappoButton? nextButton, replayButton;

    /// <summary>Where the hint's fingertip rests from the middle of the button it points at: at its right, off the mug above it.</summary>
    public static readonly System.Numerics.Vector3 HintOffset = new(0.55f, 0.05f, 0f);
    /// <summary>The hint's turn there: pointing left, a little down.</summary>
    public const float HintAngle = 100f;

    /// <summary>How the two buttons look while the fresh dish drops in.</summary>
    public const float RestingAlpha = 0.55f;

    /// <summary>Seconds the leftovers and the crumbs take to shrink away once the dish is eaten.</summary>
    public const float ClearTime = 0.6f;

    bool again;
    bool eaten;
    // The crumbs of the bites so far; they go with the leftovers.
    readonly List<GameObject> crumbs = new();

    protected override void Start()
    {
        SceneInstance<Tab_To_Eat_Main>.Claim(this);

        DishStyles.Draw(sushi_change_sprite, GameManager.Instance.sushi, [.. sushi]);

        int box = GameManager.Instance.Box;
        DishStyles.Draw(Box_Back_ch, box, Box_Back);
        DishStyles.Draw(box_cap_1_ch, box, box_cap_1);
        DishStyles.Draw(box_cap_2_ch, box, box_cap_2);
        DishStyles.Draw(front_ch, box, front);
        DishStyles.Draw(sticks_ch, StickSelection.Stick_Selection.Chosen_Stick, sticks);

        if (food != null) food.ActionDownEvent += () => hand?.SetActive(false);
        if (counter != null)
        {
            counter.BitePlaced += Crumbs;
            counter.Eaten += Finished;
        }

        Progression.SendStart(World);
    }

    /// <summary>A bite's crumbs stay while there is food; an empty box has nothing left to crumble.</summary>
    void Crumbs(GameObject bite)
    {
        if (eaten) bite.SetActive(false);
        else crumbs.Add(bite);
    }

    /// <summary>The last bite: the leftovers and their crumbs go, a cheer and confetti, and the end placement.</summary>
    void Finished()
    {
        eaten = true;
        var sound = SoundManager_Own.Instance;
        sound?.Celebration_s();
        sound?.superb_part();
        sound?.end_part();
        foreach (var o in leftovers)
            if (o != null) KeyTween.ScaleTo(o, TweenArgs.Of("x", 0f, "y", 0f, "time", ClearTime));
        foreach (var c in crumbs)
            if (c.IsAlive) KeyTween.ScaleTo(c, TweenArgs.Of("x", 0f, "y", 0f, "time", ClearTime));
        crumbs.Clear();
        if (Yummy != null)
        {
            Yummy.SetActive(true);
            Yummy.Transform.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1f);
            Yummy.Transform.DoScale(1f, 0.6f).SetEase(EaseType.OutBack);
        }
        GameEnd?.SetActive(true);
        StartRoutine(PointAtEatAgain());
    }

    /// <summary>Once the buttons are in, the hint shows the way to eating again.</summary>
    IEnumerator PointAtEatAgain()
    {
        yield return Wait.Seconds(1.1f);
        if (again || hand == null || World.Find(Topping_Collider_R.ReplayName) is not { } replay) yield break;
        hand.Transform.Position = replay.Transform.Position + HintOffset;
        hand.Transform.LocalRotation = HintAngle;
        hand.SetActive(true);
    }

    /// <summary>Eat again: the fresh dish drops in, then the scene opens afresh. Once per visit.</summary>
    public void Replay_Btn()
    {
        if (again) return;
        again = true;
        hand?.SetActive(false);
        // The fresh dish is on its way: leaving now would cut the animation short.
        foreach (var b in new[] { nextButton, replayButton })
        {
            if (b == null) continue;
            b.Enabled = false;
            // Faded, so they read as resting too.
            if (b.GetComponent<SpriteRenderer>() is { } look) look.Color = look.Color.WithAlpha(RestingAlpha);
        }
        StartRoutine(EatAgain());
    }

    IEnumerator EatAgain()
    {
        yield return Wait.Seconds(0.1f);
        if (Tab_to_Eat_Again != null)
        {
            Tab_to_Eat_Again.SetActive(true);
            if (Tab_to_Eat_Again.GetComponent<Animator>() is { } animation)
            {
                animation.Enabled = true;
                animation.Restart();
            }
            Tab_to_Eat_Again.GetComponent<AudioSource>()?.Play();
        }
        yield return Wait.Seconds(AgainTime);
        World.Scenes.Load(SceneTable.TabToEat);
    }
}
