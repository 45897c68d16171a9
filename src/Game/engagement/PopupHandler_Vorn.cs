using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.Engagement;

/// <summary>
/// The rate-us prompt: shown on every third start of its scene until the player has gone to the
/// store. On the desktop the store page is always the configured one.
/// </summary>
public sealed class PopupHandler_Vorn : Component
{
    public const string AppRateKey = "AppRate";
    public const string CountKey = "ratePopupCount";

    public GameObject? rateUsPopUp;
    public int ratePopupCount;
    /// <summary>The prompt's picture, asked for on a start that shows the prompt and let go of once it is put away.</summary>
    public PanelArt PopUpArt = new();

    /// <summary>The scene's own opening sequence, which the prompt waits out (the menu's slides take 1.5 s).</summary>
    public float waitBeforeShowing = 1.6f;

    IPreferences Prefs => World.Services.Preferences;

    protected override void Start()
    {
        if (Prefs.GetInt(AppRateKey, 0) == 1) return;
        ratePopupCount = Prefs.GetInt(CountKey, 1);
        if (ratePopupCount % 3 == 0) StartRoutine(ShowWhenClear());
        Prefs.SetInt(CountKey, ratePopupCount + 1);
    }

    // Never over the scene's opening moves or a full-screen ad; its picture, asked for now, is made meanwhile.
    IEnumerator ShowWhenClear()
    {
        PopUpArt.Ask(World);
        yield return Wait.Seconds(waitBeforeShowing);
        yield return Wait.Until(() => World.Services.Ads.FullScreen is null);
        PopUpArt.Open(this, () => rateUsPopUp?.SetActive(true));
    }

    /// <summary>The prompt's "not now": it comes back on a later third start.</summary>
    public void Later_Btn()
    {
        rateUsPopUp?.SetActive(false);
        PopUpArt.Close();
    }

    /// <summary>The prompt's "rate it" (the button puts the prompt away itself).</summary>
    public void RateUs()
    {
        World.Guarded("rate us", () =>
        {
            if (AssignAdIds_Vorn.instance is { rates_us.Length: > 0 } config) World.OpenUrl(config.rates_us);
            else World.Log.Warning("Rate us: no configured store page");
            Prefs.SetInt(AppRateKey, 1);
        });
        PopUpArt.Close();
    }
}

/// <summary>The star-rating panel: a star opens the store page; the suggestion box ends in a thank-you.</summary>
public sealed class RateUsCheckObj : Component
{
    public List<GameObject> SelectedStars_Img = new();
    /// <summary>The star buttons (scene buttons or push buttons): switched off while a rating is shown.</summary>
    public List<Component> All_StarsBtn = new();
    [Optional] public GameObject? SuggestionBox;
    [Optional] public GameObject? ThankYou_Text;
    [Optional] public GameObject? MainPanel;
    [Optional] public GameObject? Rate_Us_Btn;

    /// <summary><paramref name="n"/> is the zero-based star; one past the last lights them all (logged).</summary>
    public void StarClick(int n)
    {
        World.Services.Preferences.SetInt(PopupHandler_Vorn.AppRateKey, 1);
        foreach (var b in All_StarsBtn) b.Enabled = false;
        int last = n;
        if (n < 0 || n >= SelectedStars_Img.Count)
        {
            last = Math.Clamp(n, 0, SelectedStars_Img.Count - 1);
            World.Log.Warning($"Rate us: star {n} is not one of the {SelectedStars_Img.Count}; taken as {last}");
        }
        for (int i = 0; i <= last && i < SelectedStars_Img.Count; i++) SelectedStars_Img[i].SetActive(true);
        if (AssignAdIds_Vorn.instance is { rates_us.Length: > 0 } config) World.OpenUrl(config.rates_us);
    }

    /// <summary>A star button's message: its item number counts from 1.</summary>
    public void Star_Btn(int number) => StarClick(number - 1);

    public void PostClick()
    {
        foreach (var b in All_StarsBtn) b.Enabled = true;
        foreach (var s in SelectedStars_Img) s.SetActive(false);
        CrossRAteUSClick();
    }

    public void CrossRAteUSClick()
    {
        if (SuggestionBox is not null)
        {
            SuggestionBox.SetActive(false);
            SuggestionBox.Transform.DoScale(Vector3.Zero, 0.2f);
        }
        if (ThankYou_Text is not null)
        {
            ThankYou_Text.SetActive(true);
            ThankYou_Text.Transform.DoScale(Vector3.One, 0.2f).SetDelay(0.2f);
        }
        StartRoutine(ThankYou());
    }

    IEnumerator ThankYou()
    {
        yield return Wait.Seconds(1f);
        foreach (var b in All_StarsBtn) b.Enabled = true;
        foreach (var s in SelectedStars_Img) s.SetActive(false);
        if (ThankYou_Text is not null)
        {
            ThankYou_Text.SetActive(false);
            ThankYou_Text.Transform.DoScale(Vector3.Zero, 0.2f).SetDelay(0.2f);
        }
        GameObject.SetActive(false);
    }
}
