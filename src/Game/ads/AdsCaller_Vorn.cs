using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game.Ads;

public enum Adspref { Menu = 0, Selection = 1, GameEnd = 2, GamePause = 3 }

/// <summary>
/// An interstitial placement: activating its object is the request. Past the remote gate, the ads
/// counter (the first placement after launch never shows an ad) and the connectivity probe, it
/// tries Chartboost when that is on, then the network chain of the placement's sequence index.
/// At most one ad per request; never while a press is held (no ad in the middle of a drag).
/// </summary>
public class AdsCaller_Vorn : Component
{
    public const string ChartboostLocation = "MainMenuEnd";

    public Adspref AdsType;
    public bool isSplash;
    /// <summary>Seconds after the activation before the request is made (to let a celebration finish first); 0 = at once.</summary>
    public float askAfter;

    static AssignAdIds_Vorn? Config => AssignAdIds_Vorn.instance;
    AdSimulator Ads => World.Services.Ads;

    protected override void OnEnable()
    {
        if (isSplash) return;
        if (askAfter > 0f) StartRoutine(AskLater());
        else Request();
    }

    System.Collections.IEnumerator AskLater()
    {
        yield return Wait.Seconds(askAfter);
        Request();
    }

    void Request()
    {
        try
        {
            bool gate = World.ShowAds();
            int counter = AssignAdIds_Vorn.adsCounter;
            var probe = CheckInternetConnectivity_Vorn._instance;
            bool asked = gate && counter != 0 && World.NetworkReachable() && probe != null;
            World.GameTrace()?.AdRequest("interstitial", GameObject.Name, AdsType.ToString(), counter, gate, asked);
            if (gate && counter != 0 && probe == null) World.Log.Warning("Ads: no connectivity probe; no interstitial this time.");
            if (asked) probe!.CheckInternetConnection(InternetResponce);
            AssignAdIds_Vorn.adsCounter = counter + 1;
        }
        catch (Exception e)
        {
            World.Log.Error($"Ads: the placement on '{GameObject.Name}' failed", e);
        }
    }

    /// <summary>An interstitial now, past the gate and the probe but not the counter.</summary>
    public void CallingAdsThroughAssignIds()
    {
        if (!World.ShowAds() || !World.NetworkReachable()) return;
        if (CheckInternetConnectivity_Vorn._instance is { } probe) probe.CheckInternetConnection(InternetResponce);
        else World.Log.Warning("Ads: no connectivity probe; no interstitial this time.");
    }

    public void InternetResponce(bool reachable, PingRequest ping)
    {
        if (World.Pointers.IsHeld)
        {
            World.Log.Info("Ads: the player is pressing; no interstitial now.");
            return;
        }
        if (reachable)
        {
            CallingToAds();
            return;
        }
        World.Guarded("slow-network interstitial", () =>
        {
            if (AdMobLoaded()) Adapter()?.ShowAdmobInterstialAd();
        });
    }

    public void CallingToAds()
    {
        if (!ChartboostFirst()) CallAds();
    }

    /// <summary>With the Chartboost switch on: shows its cached interstitial (true), or asks it to cache one and says no.</summary>
    bool ChartboostFirst()
    {
        bool shown = false;
        World.Guarded("Chartboost first try", () =>
        {
            if (Config is not { CB_Promotion: true }) return;
            if (Ads.Chartboost.HasInterstitial(ChartboostLocation))
            {
                Ads.Chartboost.ShowInterstitial(ChartboostLocation);
                shown = true;
            }
            else Ads.Chartboost.CacheInterstitial(ChartboostLocation);
        });
        return shown;
    }

    public void CallAds()
    {
        var config = Config;
        if (config == null) World.Log.Warning("Ads: no ad configuration; the placements' default sequences are used.");
        var d = GameSettings.Defaults.Ads;
        int index = AdsType switch
        {
            Adspref.Menu => Sequence("menu_ads_sequence", config?.menu_ads_sequence ?? d.menu_ads_sequence),
            Adspref.Selection => Sequence("selection_ads_sequence", config?.selection_ads_sequence ?? d.selection_ads_sequence),
            Adspref.GameEnd => Sequence("gameEnd_ads_sequence", config?.gameEnd_ads_sequence ?? d.gameEnd_ads_sequence),
            Adspref.GamePause => Sequence("pause_ads_sequence", config?.pause_ads_sequence ?? d.pause_ads_sequence),
            _ => -1, // a placement of no known kind asks for nothing
        };
        RunChain(index);
    }

    int Sequence(string key, int configured) => World.Services.Preferences.GetInt(key, configured);

    public void CallAdsForMainMenu(int sequence) => RunChain(sequence);
    public void CallAdsForSelection(int sequence) => RunChain(sequence);
    public void CallAdsForGameEnd(int sequence) => RunChain(sequence);
    public void CallAdsForGamePause(int sequence) => RunChain(sequence);

    void RunChain(int sequence)
    {
        switch (sequence)
        {
            case 0: AdmobAd(); break;
            case 1: UnityAd(); break;
            case 2: LovinAd(); break;
            case 3: IronSourceAd(); break;
            default: World.Log.Debug($"Ads: sequence {sequence} names no chain; no ad."); break;
        }
    }

    public void AdmobAd() => World.Guarded("AdMob-first chain", () =>
    {
        if (AdMobLoaded()) ShowAdMob();
        else if (Ads.AppLovin.HasPreloadedInterstitial()) Ads.AppLovin.ShowInterstitial();
        else
        {
            Ads.AppLovin.PreloadInterstitial();
            if (Ads.UnityAds.IsReady()) Ads.UnityAds.Show();
        }
    });

    public void UnityAd() => World.Guarded("Unity-first chain", () =>
    {
        if (Ads.UnityAds.IsReady()) Ads.UnityAds.Show();
        else if (AdMobLoaded()) ShowAdMob();
        else if (Ads.AppLovin.HasPreloadedInterstitial()) Ads.AppLovin.ShowInterstitial();
        else Ads.AppLovin.PreloadInterstitial();
    });

    public void LovinAd() => World.Guarded("AppLovin-first chain", () =>
    {
        if (Ads.AppLovin.HasPreloadedInterstitial()) Ads.AppLovin.ShowInterstitial();
        else
        {
            Ads.AppLovin.PreloadInterstitial();
            if (AdMobLoaded()) ShowAdMob();
            else if (Ads.UnityAds.IsReady()) Ads.UnityAds.Show();
        }
    });

    public void IronSourceAd() => World.Guarded("AdMob-then-Unity chain", () =>
    {
        if (AdMobLoaded()) ShowAdMob();
        else if (Ads.UnityAds.IsReady()) Ads.UnityAds.Show();
        else if (Ads.AppLovin.HasPreloadedInterstitial()) Ads.AppLovin.ShowInterstitial();
        else Ads.AppLovin.PreloadInterstitial();
    });

    IntitializeAdmobAds_Vorn? Adapter()
    {
        var adapter = IntitializeAdmobAds_Vorn._instance;
        if (adapter == null) World.Log.Warning("Ads: no AdMob adapter; the chain goes on without AdMob.");
        return adapter;
    }

    /// <summary>The adapter's answer (which starts a load when nothing is loaded); no adapter counts as no.</summary>
    bool AdMobLoaded() => Adapter()?.HasAdmobInterstialAvaible() == true;

    void ShowAdMob() => Adapter()?.ShowAdmobInterstialAd();
}
