using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CashScene;

/// <summary>
/// The checkout: the bag slides to the register and is scanned, the amount comes up and the coins
/// hop; Buy pays, the drawer takes the four coins one by one, each with its own clink, and Next
/// bounces in.
/// </summary>
public sealed class Cash_Register_Main : Component
{
    public static Cash_Register_Main? _inst => SceneInstance<Cash_Register_Main>.Live;

    public GameObject? Bag;
    public GameObject? Laser;
    public AudioSource? laser_s;
    public GameObject? Amount;
    public List<GameObject?> coin = new();
    public List<GameObject?> coin_anim = new();
    public AudioSource? coin_s;
    public GameObject? machine_draw;
    public GameObject? Buy_Btn;
    public GameObject? Hand_btn;
    public GameObject? Next_Btn;

    /// <summary>Where the bag stops, in front of the scanner (its local x).</summary>
    public const float BagEndX = 1.14f;

    /// <summary>The Buy button once paid: sunk in and greyed, so it no longer looks pressable.</summary>
    public const string PaidSprite = "btn_buy_paid";

    bool paying;

    protected override void Start()
    {
        SceneInstance<Cash_Register_Main>.Claim(this);
        StartRoutine(Start_Action());
        Progression.SendStart(World);
    }

    IEnumerator Start_Action()
    {
        yield return Wait.Seconds(0.1f);
        Bag?.Transform.DoLocalMoveX(BagEndX, 1.5f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(1.3f);

        Laser?.SetActive(true);
        laser_s?.Play();
        yield return Wait.Seconds(1.1f);

        Amount?.SetActive(true);
        yield return Wait.Seconds(3.1f);

        Laser?.SetActive(false);
        laser_s?.Stop();
        foreach (var c in coin) c?.SetActive(true);
        yield return Wait.Seconds(0.1f);

        foreach (var c in coin_anim)
            c?.Transform.DoLocalJump(c.Transform.LocalPosition, 1f, 1, 1f);
        yield return Wait.Seconds(0.1f);

        Buy_Btn?.SetActive(true);
        Hand_btn?.SetActive(true);
    }

    /// <summary>The Buy press. Paying happens once, however quickly the button is pressed again.</summary>
    public void Buy_Btn_F()
    {
        if (paying) return;
        paying = true;
        StartRoutine(Pay());
    }

    IEnumerator Pay()
    {
        yield return Wait.Seconds(0.1f);
        var sound = SoundManager_Own.Instance;
        sound?.Celebration_s();
        sound?.Part_s();
        sound?.superb_part();
        if (Buy_Btn?.GetComponent<TappoButton>() is { } button)
        {
            button.Enabled = false;
            if (button.GetComponent<SpriteRenderer>() is { } look) look.Sprite = PaidSprite;
        }
        Hand_btn?.SetActive(false);
        if (Amount != null)
        {
            if (Amount.GetComponent<Animator>() is { } animation) animation.Enabled = false;
            if (Amount.GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = true;
        }
        yield return Wait.Seconds(1.1f);

        machine_draw?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(0.3f);

        // One clink per coin: a single play would be heard for the first coin only.
        for (int i = 0; i < 4; i++)
        {
            coin_s?.Play();
            if (i < coin_anim.Count && coin_anim[i]?.GetComponent<Animator>() is { } drop)
            {
                drop.Enabled = true;
                drop.Restart();
            }
            yield return Wait.Seconds(i < 3 ? 0.5f : 1.5f);
        }

        sound?.Celebration_s();
        sound?.end_part();
        coin_s?.Stop();
        machine_draw?.SetActive(false);
        foreach (var c in coin) c?.SetActive(false);
        yield return Wait.Seconds(1f);

        Next_Btn?.Transform.DoLocalMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
    }
}
