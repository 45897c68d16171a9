using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>The main menu: animates its title and decorations in, and handles its buttons.</summary>
public class Main : Component
{
    public GameObject? Slush1;
    public GameObject? Slush2;
    public GameObject? Tittle;
    public AudioSource? Bg_Sound;
    public GameObject? Sound_on;
    public GameObject? Sound_off;
    public GameObject? Other_Btn;

    /// <summary>The store's page of this app, the publisher's page, the privacy policy.</summary>
    public string RateUrl = GameSettings.Defaults.RateUrl;
    public string MoreUrl = GameSettings.Defaults.MoreUrl;
    public string PrivacyUrl = GameSettings.Defaults.PrivacyUrl;

    protected override void Start()
    {
        Slush1?.Transform.DoLocalMove(new Vector3(-0.5f, -0.97f, 0f), 1.5f).SetEase(EaseType.OutBounce);
        Slush2?.Transform.DoLocalMove(new Vector3(-2.96f, -0.5907998f, 0f), 1.5f).SetEase(EaseType.OutBounce);
        Tittle?.Transform.DoLocalMove(new Vector3(1.05f, 5.3f, 0f), 1.5f).SetEase(EaseType.OutBounce);
        SoundManager_Own.Instance?.superb_part();
        SoundManager_Own.Instance?.end_part();
    }

    public void Play_Btn()
    {
        LoadingScene.Open(World, SceneTable.OrderScene);
    }

    public void Sound_On_Btn()
    {
        Sound_on?.SetActive(false);
        Sound_off?.SetActive(true);
        Bg_Sound?.Stop();
    }

    public void Sound_Off_Btn()
    {
        Sound_on?.SetActive(true);
        Sound_off?.SetActive(false);
        Bg_Sound?.Play();
    }

    public void Menu_Btn()
    {
        if (Other_Btn == null) return;
        Other_Btn.SetActive(!Other_Btn.ActiveInHierarchy);
    }

    public void Rate_Us_Btn() => World.OpenUrl(RateUrl);
    public void More_Btn() => World.OpenUrl(MoreUrl);
    public void Privacy_Btn() => World.OpenUrl(PrivacyUrl);
}

/// <summary>The consent gate: until "PrivacyPolicy" is 1 the menu's buttons, exit prompt and rate-us panel stay hidden.</summary>
public class PrivacyPanel_Ownn : Component
{
    public const string ConsentKey = "PrivacyPolicy";

    public GameObject? All_Btn;
    public GameObject? Exit_Panel;
    public GameObject? Rate_Us_Panel;
    /// <summary>
    /// The panel's picture: made before the menu opens only on a start that asks for the consent
    /// (<see cref="SceneArt.NotDrawnThisStart"/>), and let go of once the consent is given.
    /// </summary>
    public string[] PanelSprites = [];

    protected override void Start()
    {
        if (World.Services.Preferences.GetInt(ConsentKey, 0) != 1) return;
        GameObject.SetActive(false);
        ShowMenu();
    }

    /// <summary>Stores the consent and shows the menu; hiding the panel is the accept button's own wiring.</summary>
    public void AcceptPrivacyPolicy()
    {
        World.Services.Preferences.SetInt(ConsentKey, 1);
        // Also tells the window that what the menu wants has changed.
        World.Art.LetGo(PanelSprites);
        ShowMenu();
    }

    void ShowMenu()
    {
        All_Btn?.SetActive(true);
        Exit_Panel?.SetActive(true);
        Rate_Us_Panel?.SetActive(true);
    }
}

/// <summary>The back key opens the exit prompt; Yes quits, No brings the menu back.</summary>
public class Exit_Panel : Component
{
    public GameObject? Exit_Panel_Pop_Up;
    public GameObject? All_Btn;

    protected override void Update()
    {
        if (!World.Input.BackReleased) return;
        Exit_Panel_Pop_Up?.SetActive(true);
        All_Btn?.SetActive(false);
    }

    public void Exit_Panel_Yes_Btn() => World.QuitGame();

    public void Exit_Panel_No_Btn()
    {
        Exit_Panel_Pop_Up?.SetActive(false);
        if (World.Services.Preferences.GetInt(PrivacyPanel_Ownn.ConsentKey, 0) == 1) All_Btn?.SetActive(true);
    }
}
