using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Ads;

public enum BannerType { Simple_Banner = 1, Smart_Banner = 2 }

public enum ShowBannerEnum { hideBanner = 0, showBanner = 1 }

/// <summary>
/// The one holder of the ad configuration: identifiers, banner settings, sequence indices and
/// addresses, from the scene, then the preferences a remote refresh stored, then (3 s after start)
/// newer remote settings. Kept across scenes; others reach it through <see cref="instance"/>.
/// </summary>
public class AssignAdIds_Vorn : Component
{
    public const string UpdateCounterKey = "updateCounter";
    /// <summary>The longest identifier a refresh accepts.</summary>
    public const int MaxIdLength = 256;

    /// <summary>The ad keys a refresh copies, in the order it copies them (the version last).</summary>
    public static readonly string[] RefreshKeys =
    [
        "pause_ads_sequence", "menu_ads_sequence", "selection_ads_sequence", "gameEnd_ads_sequence", "rewarded_ads_sequence",
        "show_banner", "banner_type", "Show_CB", "admobBanner", "admobInterstial", "admobRewarded", "unityId", "LovinID",
    ];

    public bool TestingInEditor;
    [Optional] public AdsCaller_Vorn? adCaller;
    public string admobBanner = "";
    public string admobInterstial = "";
    public string admobRewarded = "";
    public int adsPosition = 1;
    public BannerType bannerType = BannerType.Simple_Banner;
    public ShowBannerEnum showBanner = ShowBannerEnum.showBanner;
    public bool CB_Promotion;
    public string unityId = "";
    public string LovinID = "";
    public string moreGames = "";
    public string privacypolicy = "";
    public string rates_us = "";
    public string nativeAdsLink = "";
    public string loadingScreenLink = "";
    public string gifAdsDropboxLink = "";
    public string textToShare = "";
    public int pause_ads_sequence;
    public int menu_ads_sequence;
    public int gameEnd_ads_sequence;
    public int selection_ads_sequence;
    public int rewarded_ads_sequence;

    /// <summary>The store's app-details page the rate-us address is built on (a setting, http or https).</summary>
    public string storeDetailsUrl = GameSettings.Defaults.StoreDetailsUrl;

    static readonly GameStatic<int> Counter = new(0);
    static readonly GameStatic<AssignAdIds_Vorn?> Shared = new(null);
    static readonly GameStatic<string> LovinId = new("");

    /// <summary>Placement activations since start; the first one (counter 0) never asks for an ad.</summary>
    public static int adsCounter
    {
        get => Counter.Value;
        set => Counter.Value = value;
    }

    /// <summary>The configuration, while it is alive.</summary>
    public static AssignAdIds_Vorn? instance
    {
        get => Shared.Value is { IsAlive: true } live ? live : null;
        private set => Shared.Value = value;
    }

    public static string _lovinid
    {
        get => LovinId.Value;
        private set => LovinId.Value = value;
    }

    IPreferences Prefs => World.Services.Preferences;

    protected override void Start()
    {
        instance = this;
        adsCounter = 0;
        try
        {
            if (GameObject.Transform.Parent == null) World.KeepAcrossScenes(GameObject);
            admobBanner = Prefs.GetString("admobBanner", admobBanner);
            admobInterstial = Prefs.GetString("admobInterstial", admobInterstial);
            admobRewarded = Prefs.GetString("admobRewarded", admobRewarded);
            showBanner = (ShowBannerEnum)Prefs.GetInt("show_banner", (int)showBanner);
            bannerType = (BannerType)Prefs.GetInt("banner_type", (int)bannerType);
            _lovinid = Prefs.GetString("LovinID", LovinID);
            CB_Promotion = Prefs.GetInt("Show_CB", 0) != 0;
            World.Services.Ads.UnityAds.Initialize(Prefs.GetString("unityId", unityId), false);
            rates_us = RateAddress(storeDetailsUrl, World.Services.App.Identifier);
            StartRoutine(CallForUpdateAdIds());
        }
        catch (Exception e)
        {
            World.Log.Error("Ads: the configuration's start-up failed", e);
        }
    }

    /// <summary>The store page of this app: the details address with "id" set to the escaped package identifier.</summary>
    public static string RateAddress(string storeDetailsUrl, string packageId)
    {
        string separator = storeDetailsUrl.Contains('?') ? "&" : "?";
        return $"{storeDetailsUrl}{separator}id={Uri.EscapeDataString(packageId)}";
    }

    public IEnumerator CallForUpdateAdIds()
    {
        yield return Wait.Seconds(3f);
        UpdateAdIds();
    }

    /// <summary>
    /// Copies the remote ad values into the preferences when the remote version is newer. The version
    /// is stored last, so a refresh cut short is tried again at the next start.
    /// </summary>
    public void UpdateAdIds()
    {
        var remote = World.Services.RemoteSettings;
        int version = remote.GetInt(UpdateCounterKey, 0);
        if (version <= Prefs.GetInt(UpdateCounterKey, 0)) return;
        Prefs.SetInt("pause_ads_sequence", remote.GetInt("pause_ads_sequence", pause_ads_sequence));
        Prefs.SetInt("menu_ads_sequence", remote.GetInt("menu_ads_sequence", menu_ads_sequence));
        Prefs.SetInt("selection_ads_sequence", remote.GetInt("selection_ads_sequence", selection_ads_sequence));
        Prefs.SetInt("gameEnd_ads_sequence", remote.GetInt("gameEnd_ads_sequence", gameEnd_ads_sequence));
        Prefs.SetInt("rewarded_ads_sequence", remote.GetInt("rewarded_ads_sequence", rewarded_ads_sequence));
        Prefs.SetInt("show_banner", remote.GetInt("show_banner", (int)showBanner));
        Prefs.SetInt("banner_type", remote.GetInt("banner_type", (int)bannerType));
        Prefs.SetInt("Show_CB", remote.GetInt("Show_CB", 0));
        Prefs.SetString("admobBanner", RemoteId(remote, "admobBanner", admobBanner));
        Prefs.SetString("admobInterstial", RemoteId(remote, "admobInterstial", admobInterstial));
        Prefs.SetString("admobRewarded", RemoteId(remote, "admobRewarded", admobRewarded));
        Prefs.SetString("unityId", RemoteId(remote, "unityId", unityId));
        Prefs.SetString("LovinID", RemoteId(remote, "LovinID", LovinID));
        Prefs.SetInt(UpdateCounterKey, version);
        CB_Promotion = Prefs.GetInt("Show_CB", 0) != 0;
    }

    /// <summary>A remote identifier when it is a plausible one (non-empty, short, no control characters), else the configured one.</summary>
    string RemoteId(IRemoteSettings remote, string key, string configured)
    {
        if (!remote.HasKey(key)) return configured;
        string value = remote.GetString(key, configured);
        if (IsAcceptableId(value)) return value;
        World.Log.Warning($"Ads: the remote \"{key}\" is not a usable identifier; keeping \"{configured}\".");
        return configured;
    }

    public static bool IsAcceptableId(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= MaxIdLength && !value.Any(char.IsControl);

    /// <summary>The adapter's banner, unless there is none or it was destroyed (a destroyed banner counts as none).</summary>
    static Engine.Services.Ads.AdUnit? LiveBanner =>
        IntitializeAdmobAds_Vorn.bannerView is { State: not Engine.Services.Ads.AdState.Destroyed } b ? b : null;

    public void ShowBanner()
    {
        if (LiveBanner is not { } banner) return;
        if (showBanner == ShowBannerEnum.showBanner) banner.Show();
        else banner.Destroy();
    }

    public void HideBanner()
    {
        if (LiveBanner is not { } banner) return;
        if (showBanner == ShowBannerEnum.showBanner) banner.Hide();
        else banner.Destroy();
    }

    public void DestoryBanner() => LiveBanner?.Destroy();

    public void RequestBanner()
    {
        if (showBanner != ShowBannerEnum.showBanner) return;
        if (LiveBanner is { } banner)
        {
            banner.Show();
            return;
        }
        World.Guarded("banner request", () => IntitializeAdmobAds_Vorn._instance?.RequestBanner());
    }

    public void CallInterstitialAd()
    {
        if (adCaller is { IsAlive: true } caller) caller.CallingAdsThroughAssignIds();
        else World.Log.Warning("Ads: no placement is set for an interstitial request; nothing shown.");
    }

    /// <summary>The sequence index of a placement: the stored value, else the configured default.</summary>
    public int SequenceOf(string key, int configured) => Prefs.GetInt(key, configured);
}
