using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.Engagement;

/// <summary>
/// The menu's links (more games, rate us, privacy policy), and the framework's own back-key and
/// consent handling for a menu that has no exit prompt or consent of its own. A menu that does
/// have them gives this component no panels, so there is one back-key behaviour and one consent.
/// </summary>
public sealed class MainMenuButtons_Vorn : Component
{
    public const string PrivacyKey = "privacy";
    public const string RateUsKey = "rateus";

    [Optional] public GameObject? ExistPanel;
    [Optional] public GameObject? RateUs;
    [Optional] public GameObject? GDPRPanel;
    public bool ispanel;

    IPreferences Prefs => World.Services.Preferences;
    bool HandlesBackKey => ExistPanel is not null || RateUs is not null;

    protected override void Start()
    {
        World.Guarded("menu buttons start-up", () =>
        {
            if (GDPRPanel is not null && Prefs.GetInt(PrivacyKey, 0) == 0)
            {
                GDPRPanel.SetActive(true);
                ispanel = true;
            }
        });
    }

    protected override void Update()
    {
        if (!HandlesBackKey || !World.Input.BackReleased) return;
        if (ispanel)
        {
            ClosePanel();
            return;
        }
        ispanel = true;
        if (Prefs.GetInt(RateUsKey, 0) != 0) ExistPanel?.SetActive(true);
        else RateUs?.SetActive(true);
    }

    public void ClosePanel() => World.Guarded("closing a menu panel", () =>
    {
        RateUs?.SetActive(false);
        ExistPanel?.SetActive(false);
        ispanel = false;
    });

    public void ExitApplication() => World.QuitGame();

    /// <summary>Consent given; <see cref="ispanel"/> stays set, so the next back key only clears it.</summary>
    public void CloseGDPRPanel() => World.Guarded("closing the consent panel", () =>
    {
        Prefs.SetInt(PrivacyKey, 1);
        GDPRPanel?.SetActive(false);
    });

    public void MoreGames() => Open(c => c.moreGames);
    public void RateUsLink() => Open(c => c.rates_us);
    public void PrivacyPolicyLink() => Open(c => c.privacypolicy);

    void Open(Func<AssignAdIds_Vorn, string> link)
    {
        if (AssignAdIds_Vorn.instance is { } config && link(config) is { Length: > 0 } url) World.OpenUrl(url);
        else World.Log.Warning("Menu: no configured address for this link");
    }
}

/// <summary>A framework consent panel: hidden at start once "PrivacyPolicy" is 1.</summary>
public sealed class PrivacyPanel_Vorn : Component
{
    public const string ConsentKey = "PrivacyPolicy";

    protected override void Start()
    {
        if (World.Services.Preferences.GetInt(ConsentKey, 0) == 1) GameObject.SetActive(false);
    }

    public void VisitWebsite()
    {
        if (AssignAdIds_Vorn.instance is { privacypolicy.Length: > 0 } config) World.OpenUrl(config.privacypolicy);
    }

    /// <summary>Stores the consent; hiding the panel is the accept button's own wiring.</summary>
    public void AcceptOurPrivacyPolicy() => World.Services.Preferences.SetInt(ConsentKey, 1);
}
