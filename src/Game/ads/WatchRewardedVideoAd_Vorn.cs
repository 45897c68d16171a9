/*
 * Runs one rewarded-video request from the tap to a network's show call. CallRewardedAd opens the
 * request and hands InternetResponce to the connectivity probe; a fast reply leads to
 * CallToRewardedAd, which picks a chain, and the chain stops at the first Try method that shows a
 * video. Unity's result returns through AdCallbackhanler, while AdMob and AppLovin report through
 * the event handlers of their own components. All of them share the single asker and waiting flag
 * in RewardedRequests, so a path that ends without showing anything must close the request itself.
 */
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// The rewarded-video dispatcher: past the remote gate and the probe, it walks the chain the
/// remotely tuned "rewarded_ads_sequence" picks over AdMob, Unity Ads and AppLovin. The outcome
/// reaches the asking object as <c>VideoWatches</c> or <c>RewardedVideoFailed</c>, once per request.
/// Lives on the object kept across scenes.
/// </summary>
public class WatchRewardedVideoAd_Vorn : Component
{
    public const string NoVideoAdToast = "Sorry,No Video Ad Available.";
    public const string NoInternetToast = "Sorry,No Internet Connection";
    public const string SlowToast = "Sorry, Internet Seems to be slow.";
    public const string NoVideoToast = "Sorry,No Video Available";

    static readonly GameStatic<WatchRewardedVideoAd_Vorn?> Shared = new(null);

    /// <summary>Sequence index of the last request.</summary>
    public int rewardedAdsSequence;

    /// <summary>The dispatcher while it is alive.</summary>
    public static WatchRewardedVideoAd_Vorn? instance => Shared.Value is { IsAlive: true } live ? live : null;

    /// <summary>The object that asked last.</summary>
    public static GameObject? callBackObject => RewardedRequests.CallBackObject;

    AdSimulator Ads => World.Services.Ads;
    static AssignAdIds_Vorn? Config => AssignAdIds_Vorn.instance;

    /// <summary>
    /// The latest component to start takes the slot; instance turns null once that one is no longer
    /// alive.
    /// </summary>
    protected override void Start() => Shared.Value = this;

    /// <summary>A rewarded request for the registered asker.</summary>
    public void CallRewardedAd()
    {
        // The asker must be registered beforehand: Register leaves the request closed, and Reopen
        // opens it only for a live asker, raising the count that the trace below reports.
        RewardedRequests.Reopen();
        var asker = RewardedRequests.CallBackObject;
        World.GameTrace()?.AdRequest("rewarded", asker?.Name ?? "", asker?.Name ?? "", RewardedRequests.Count, World.ShowAds(), true);
        // A null Config also matches the "is not" pattern, so without settings the ShowAds gate
        // still applies.
        if (!World.ShowAds() && Config is not { TestingInEditor: true })
        {
            End(NoVideoAdToast);
            return;
        }
        if (!World.NetworkReachable())
        {
            End(NoInternetToast);
            return;
        }
        // While a probe is running this callback is dropped, but the earlier probe's answer then
        // serves whichever asker registered last.
        if (CheckInternetConnectivity_Vorn._instance is { } probe) probe.CheckInternetConnection(InternetResponce);
        else
        {
            World.Log.Warning("Ads: no connectivity probe; no rewarded video this time.");
            RewardedRequests.Drop();
        }
    }

    /// <summary>Ends the request with a toast and no message (nothing was tried).</summary>
    void End(string toast)
    {
        RewardedRequests.Drop();
        World.ShowToast(toast, true);
    }

    /// <summary>
    /// Receives the probe's verdict: a reply of 150 ms gives false, as it is not under the 120 ms
    /// limit.
    /// </summary>
    public void InternetResponce(bool reachable, PingRequest ping)
    {
        if (reachable)
        {
            CallToRewardedAd();
            return;
        }
        World.ShowToast(SlowToast, true);
        World.Guarded("slow-network rewarded video", () =>
        {
            // On a slow network only an AdMob video that is already loaded is shown; a missing
            // adapter falls to the else branch and just closes the request.
            var adapter = IntitializeAdmobAds_Vorn._instance;
            if (adapter?.HasRewardedAvaiable() == true) adapter.ShowRewardedAds();
            else
            {
                adapter?.LoadRewardBasedVideo();
                RewardedRequests.Drop(); // no video this time; the toast said why
            }
        });
    }

    public void CallToRewardedAd()
    {
        int fallback = Config?.rewarded_ads_sequence ?? GameSettings.Defaults.Ads.rewarded_ads_sequence;
        // A stored preference wins over the settings: a stored 2 runs AppLovin, Unity, AdMob even
        // if Config says 0.
        rewardedAdsSequence = World.Services.Preferences.GetInt("rewarded_ads_sequence", fallback);
        switch (rewardedAdsSequence)
        {
            case 0: CallRewardedAdPerAdmobe(); break;
            case 1: CallRewardedAdUnity(); break;
            case 2: CallRewardedAdPerLovin(); break;
            case 3: CallRewardedAdIronSource(); break;
            default:
                World.Log.Debug($"Ads: rewarded sequence {rewardedAdsSequence} names no chain; nothing happens.");
                // Left open, the request could be handed the outcome of a later, unrelated ad
                // event.
                RewardedRequests.Drop();
                break;
        }
    }

    public void CallRewardedAdPerAdmobe() => Chain("AdMob-first", () =>
    {
        if (TryAdMob()) return;
        if (TryUnity()) return;
        if (TryAppLovin()) return;
        NoVideo();
    });

    public void CallRewardedAdUnity() => Chain("Unity-first", () =>
    {
        if (TryUnity()) return;
        if (TryAdMob()) return;
        if (TryAppLovin()) return;
        NoVideo();
    });

    public void CallRewardedAdPerLovin() => Chain("AppLovin-first", () =>
    {
        if (TryAppLovin()) return;
        if (TryUnity()) return;
        if (TryAdMob()) return;
        NoVideo();
    });

    public void CallRewardedAdIronSource() => CallRewardedAdUnity();

    /// <summary>
    /// The network is checked again here because the probe's wait lies between this point and the
    /// check in CallRewardedAd.
    /// </summary>
    void Chain(string what, Action chain) => World.Guarded($"{what} rewarded chain", () =>
    {
        if (!World.NetworkReachable())
        {
            End(NoInternetToast);
            return;
        }
        chain();
    });

    /// <summary>Shows AdMob's video when loaded; otherwise asks for one and says no.</summary>
    bool TryAdMob()
    {
        var adapter = IntitializeAdmobAds_Vorn._instance;
        if (adapter == null)
        {
            World.Log.Warning("Ads: no AdMob adapter; the rewarded chain goes on without AdMob.");
            return false;
        }
        if (adapter.HasRewardedAvaiable())
        {
            adapter.ShowRewardedAds();
            return true;
        }
        // The load is for a later request; the chain moves on without waiting for it.
        adapter.LoadRewardBasedVideo();
        return false;
    }

    bool TryUnity()
    {
        if (!Ads.UnityAds.IsReady(UnityAdsClient.RewardedPlacement)) return false;
        Ads.UnityAds.Show(UnityAdsClient.RewardedPlacement, AdCallbackhanler);
        return true;
    }

    bool TryAppLovin()
    {
        if (Ads.AppLovin.IsIncentReady())
        {
            Ads.AppLovin.ShowRewardedInterstitial();
            return true;
        }
        // Goes through RequestRewardedLoad because it records the time from which the 5 s retry
        // back-off is measured.
        IntiizeLovin_Vorn.RequestRewardedLoad(World);
        return false;
    }

    void NoVideo()
    {
        // TakeFailure closes the request, so a load started by this chain that fails later finds
        // nobody waiting; the toast appears either way.
        if (RewardedRequests.TakeFailure(World, out var asker)) World.SendAdMessage(GameObject.Name, asker, RewardedRequests.FailedMessage);
        World.ShowToast(NoVideoToast, true);
    }

    public void AdCallbackhanler(UnityShowResult result) => World.Guarded("Unity rewarded result", () =>
    {
        switch (result)
        {
            case UnityShowResult.Failed:
                if (RewardedRequests.TakeFailure(World, out var failed)) World.SendAdMessage(GameObject.Name, failed, RewardedRequests.FailedMessage);
                World.ShowToast(IntitializeAdmobAds_Vorn.RewardedFailedToast, true);
                break;
            case UnityShowResult.Skipped:
                RewardedRequests.Drop();
                break;
            // Any result other than Failed or Skipped earns the reward, and TakeReward lets it
            // through once per request.
            default:
                if (RewardedRequests.TakeReward(World, out var asker)) World.SendAdMessage(GameObject.Name, asker, RewardedRequests.RewardMessage);
                break;
        }
    });
}
