using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// The rice pot station. The player drags the rice, the nori and the salt into the pot (their own
/// trigger components do the work), then turns the stove on: the lid hops, the pot steams and
/// cooks, and the Next button comes in.
/// </summary>
public sealed class Add_Rice_Main : Component
{
    public static Add_Rice_Main? _inst => SceneInstance<Add_Rice_Main>.Live;

    public GameObject? hand_1;
    public GameObject? Norri_Plate;
    public GameObject? Salt_Bottle;
    public GameObject? Hot_Pot;
    public GameObject? hand_hot_pot_btn;
    public GameObject? Light_off;
    public GameObject? Light_on;
    public GameObject? Center_Light;
    public GameObject? Cap_Hot_Pot;
    public GameObject? Full_Bg;
    public ParticleSystem? Smoke_P;
    public GameObject? Next_Btn;
    /// <summary>Where the Next button comes to rest, on its local x.</summary>
    public float Next_Btn_Rest_X;
    public AudioSource? click_s;
    public AudioSource? cooker_s;

    protected override void Start()
    {
        SceneInstance<Add_Rice_Main>.Claim(this);
        Progression.SendStart(World);
    }

    /// <summary>The stove button on <see cref="Center_Light"/>: locked until the salt is in, and again once pressed.</summary>
    public TappoButton? StoveButton => Center_Light?.GetComponent<TappoButton>();

    internal IEnumerator Click_Btn()
    {
        yield return Wait.Seconds(0.1f);
        click_s?.Play();
        cooker_s?.Play();
        if (StoveButton is { } stove) stove.Enabled = false;
        hand_hot_pot_btn?.SetActive(false);
        ItemTweens.SetAnimator(Center_Light, true);
        Light_off?.SetActive(false);
        Light_on?.SetActive(true);
        if (Cap_Hot_Pot != null)
        {
            Cap_Hot_Pot.SetActive(true);
            Cap_Hot_Pot.Transform.DoJump(Cap_Hot_Pot.Transform.Position, 5f, 3, 1.5f);
        }
        yield return Wait.Seconds(1.6f);

        ItemTweens.SetAnimator(Hot_Pot, true);
        Smoke_P?.Play();
        cooker_s?.Play();
        yield return Wait.Seconds(7.1f);

        cooker_s?.Stop();
        var sound = SoundManager_Own.Instance;
        sound.StarsAndPop();
        Light_off?.SetActive(true);
        Light_on?.SetActive(false);
        Next_Btn?.Transform.DoLocalMoveX(Next_Btn_Rest_X, 1f).SetEase(EaseType.InOutBounce);
        yield return Wait.Seconds(1.1f);

        ItemTweens.ScaleXY(Full_Bg, 1.5f, 1.5f, 1.5f);
        SoundManager_Own.Instance?.Celebration_s();
    }
}
