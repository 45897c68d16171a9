using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// The AdMob side of the game: one banner, one interstitial and the rewarded-video object, in
/// shared slots every scene reaches. Sits on the object kept across scenes and starts once per run,
/// so its handlers are subscribed once; the interstitial reloads when closed, the rewarded video
/// after a reward, and the rewarded outcome goes to the asking object.
/// </summary>
public class IntitializeAdmobAds_Vorn : Component
{
    public const string RewardedFailedToast = "Rewarded Ad Failed";

    static readonly GameStatic<AdUnit?> Banner = new(null);
    static readonly GameStatic<AdUnit?> Interstitial = new(null);
    static readonly GameStatic<AdUnit?> Rewarded = new(null);
    static readonly GameStatic<IntitializeAdmobAds_Vorn?> Shared = new(null);
    static readonly GameStatic<bool> Started = new(false);

    public static AdUnit? bannerView => Banner.Value;
    public static AdUnit? interstitial => Interstitial.Value;
    public static AdUnit? rewardBasedVideo => Rewarded.Value;

    /// <summary>The adapter, while it is alive.</summary>
    public static IntitializeAdmobAds_Vorn? _instance => Shared.Value is { IsAlive: true } live ? live : null;

    static AssignAdIds_Vorn? Config => AssignAdIds_Vorn.instance;
    AdMobClient AdMob => World.Services.Ads.AdMob;

    protected override void Start()
    {
        // Set before anything can fail; each step keeps its own guard.
        Shared.Value = this;
        if (Started.Value)
        {
            World.Log.Debug("Ads: AdMob was started already this run; not again.");
            return;
        }
        Started.Value = true;
        World.Guarded("AdMob rewarded start-up", CallRewardBasedVideo);
        World.Guarded("AdMob banner start-up", () =>
        {
            if (Config?.showBanner == ShowBannerEnum.showBanner && World.ShowAds()) RequestBanner();
        });
        World.Guarded("AdMob interstitial start-up", RequestAdmobInterstitial);
    }

    public void CallRewardBasedVideo()
    {
        var video = AdMob.Rewarded;
        if (!ReferenceEquals(Rewarded.Value, video))
        {
            Rewarded.Value = video;
            video.Events += OnRewardedEvent;
        }
        LoadRewardBasedVideo();
    }

    public void LoadRewardBasedVideo() => AdMob.LoadRewarded(Config?.admobRewarded ?? "");

    public void ShowRewardedAds() => Rewarded.Value?.Show();

    public bool HasRewardedAvaiable()
    {
        bool loaded = Rewarded.Value is { IsLoaded: true };
        World.Services.Ads.Trace(AdNetwork.AdMob, AdFormat.Rewarded, "isLoaded", "rewarded", loaded ? "true" : "false");
        return loaded;
    }

    public void RequestAdmobInterstitial()
    {
        var unit = AdMob.CreateInterstitial(Config?.admobInterstial ?? "");
        unit.Events += OnInterstitialEvent;
        Interstitial.Value = unit;
        unit.Load();
    }

    public void LoadInterstitialAd() => Interstitial.Value?.Load();

    public void ShowAdmobInterstialAd() => Interstitial.Value?.Show();

    /// <summary>True when the interstitial is loaded; otherwise starts a load (unless one runs) and says no.</summary>
    public bool HasAdmobInterstialAvaible()
    {
        bool loaded = Interstitial.Value is { IsLoaded: true };
        World.Services.Ads.Trace(AdNetwork.AdMob, AdFormat.Interstitial, "isLoaded", "interstitial", loaded ? "true" : "false");
        if (!loaded) LoadInterstitialAd();
        return loaded;
    }

    /// <summary>A new banner; one that is still there is destroyed first, so no strip is left behind.</summary>
    public void RequestBanner()
    {
        World.Guarded("AdMob banner request", () =>
        {
            var config = Config;
            bool smart = config?.bannerType != BannerType.Simple_Banner;
            Banner.Value?.Destroy();
            var banner = AdMob.CreateBanner(config?.admobBanner ?? "", smart, config?.adsPosition ?? 1);
            banner.Events += (u, what, detail) => World.Log.Debug($"Ads: AdMob banner {what} {detail}");
            Banner.Value = banner;
            banner.Load();
            banner.Show();
        });
    }

    public void DestoryBanner() => World.Guarded("AdMob banner destroy", () => Banner.Value?.Destroy());
    public void HideBanner() => Banner.Value?.Hide();
    public void ShowBanner() => World.Guarded("AdMob banner show", () => Banner.Value?.Show());

    void OnInterstitialEvent(AdUnit unit, AdEvent what, string? detail)
    {
        if (what == AdEvent.Closed) LoadInterstitialAd();
        World.Log.Debug($"Ads: AdMob interstitial {what} {detail}");
    }

    void OnRewardedEvent(AdUnit unit, AdEvent what, string? detail)
    {
        switch (what)
        {
            case AdEvent.FailedToLoad:
                World.Guarded("AdMob rewarded failure", () =>
                {
                    // Only a request still waiting hears of it: a reload after a reward is nobody's failure.
                    if (!RewardedRequests.TakeFailure(World, out var asker))
                    {
                        World.Log.Info($"Ads: AdMob rewarded video did not load ({detail}); nobody is waiting for one.");
                        return;
                    }
                    World.SendAdMessage(GameObject.Name, asker, RewardedRequests.FailedMessage);
                    World.ShowToast(RewardedFailedToast, true);
                });
                break;
            case AdEvent.Rewarded:
                World.Guarded("AdMob reward", () =>
                {
                    if (RewardedRequests.TakeReward(World, out var asker))
                        World.SendAdMessage(GameObject.Name, asker, RewardedRequests.RewardMessage);
                    World.Log.Info("Ads: AdMob reward 1 coins.");
                    LoadRewardBasedVideo();
                });
                break;
            case AdEvent.Closed:
                RewardedRequests.Drop(); // closed before its end: no reward, and nothing more for this request
                World.Log.Debug("Ads: AdMob rewarded closed");
                break;
            default:
                World.Log.Debug($"Ads: AdMob rewarded {what} {detail}");
                break;
        }
    }
}
