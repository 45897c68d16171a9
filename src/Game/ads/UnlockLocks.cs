using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Ads;

public enum RewardedVideoType { TempUnlock = 0, PremanentUnlock = 1, VideoCountUnlock = 2 }

/// <summary>
/// An unlock lock on a shelf item: it blocks the item's own collider or button until videos were
/// watched, shows what it costs ("1/3"), and removes itself when it opens. Its count is stored
/// under the lock object's name, so lock names are unique in the game and never one of its keys.
/// </summary>
public class DestroyableRewardedAdCaller_Vorn : Component
{
    public const string FailedToast = "Rewarded Video Ad Failed";
    public const string NoNetworkToast = "No, Network Available";

    public bool showPopup;
    [Optional] public GameObject? confirmationPopup;
    public RewardedVideoType rewardedVideoType;
    public int unLockOnVideoCount = 1;
    [Optional] public UiText? textToShowCount;

    bool _warned;

    IPreferences Prefs => World.Services.Preferences;

    /// <summary>Videos needed; a count under 1 would lock for good, so it counts as 1 (logged once).</summary>
    public int Needed
    {
        get
        {
            if (unLockOnVideoCount >= 1) return unLockOnVideoCount;
            if (!_warned)
            {
                _warned = true;
                World.Log.Error($"Scene data: the lock '{GameObject.Name}' needs {unLockOnVideoCount} videos; it counts as 1.");
            }
            return 1;
        }
    }

    protected override void OnEnable() => World.Guarded($"lock '{GameObject.Name}'", () =>
    {
        int n = Prefs.GetInt(GameObject.Name, 0);
        if (n == 0)
        {
            LockItem();
            ShowCount(0);
            return;
        }
        if (rewardedVideoType == RewardedVideoType.VideoCountUnlock)
        {
            ShowCount(n);
            if (n >= Needed) Open();
            else LockItem();
            return;
        }
        Open(); // earned before: opening shows the item and stores nothing
    });

    /// <summary>The tap on the lock.</summary>
    public void CallRewardedVideo() => World.Guarded($"lock '{GameObject.Name}' tap", () =>
    {
        if (!World.NetworkReachable())
        {
            World.ShowToast(NoNetworkToast, true);
            return;
        }
        RewardedRequests.Register(GameObject);
        if (showPopup && confirmationPopup != null)
        {
            confirmationPopup.SetActive(true);
            return;
        }
        if (WatchRewardedVideoAd_Vorn.instance is { } dispatcher) dispatcher.CallRewardedAd();
        else World.Log.Warning("Ads: no rewarded-video dispatcher; the lock stays.");
    });

    public void VideoWatches() => World.Guarded($"lock '{GameObject.Name}' reward", () =>
    {
        switch (rewardedVideoType)
        {
            case RewardedVideoType.TempUnlock:
                Open();
                break;
            case RewardedVideoType.PremanentUnlock:
                Prefs.SetInt(GameObject.Name, 1);
                Open();
                break;
            default:
                // Read afresh: two rewards in one visit count twice.
                Prefs.SetInt(GameObject.Name, Prefs.GetInt(GameObject.Name, 0) + 1);
                int now = Prefs.GetInt(GameObject.Name, 0);
                if (now < Needed) ShowCount(now);
                else Open();
                break;
        }
        if (showPopup) confirmationPopup?.SetActive(false);
    });

    public void RewardedVideoFailed() => World.ShowToast(FailedToast, true);

    void ShowCount(int n)
    {
        // Only a count lock asks for more than one video.
        if (textToShowCount != null)
            textToShowCount.Text = $"{n}/{(rewardedVideoType == RewardedVideoType.VideoCountUnlock ? Needed : 1)}";
    }

    /// <summary>The parent item's own interaction: its collider, else its scene button.</summary>
    Component? ItemInteraction()
    {
        var item = GameObject.Transform.Parent?.GameObject;
        if (item == null) return null;
        return (Component?)item.GetComponent<BoxCollider>() ?? (Component?)item.GetComponent<TappoButton>() ?? item.GetComponent<UiButton>();
    }

    void LockItem()
    {
        if (ItemInteraction() is { } c) c.Enabled = false;
        else World.Log.Warning($"Ads: the lock '{GameObject.Name}' has no item to lock.");
    }

    void Open()
    {
        if (ItemInteraction() is { } c) c.Enabled = true;
        World.Destroy(GameObject);
    }
}

/// <summary>A plain watch-a-video button.</summary>
public class RewardVideoAdCaller_Vorn : Component
{
    public bool showPopup;
    [Optional] public GameObject? confirmationPopup;

    public void CallRewardedVideo() => World.Guarded("watch-video button", () =>
    {
        if (!World.NetworkReachable())
        {
            World.ShowToast(DestroyableRewardedAdCaller_Vorn.NoNetworkToast, true);
            return;
        }
        RewardedRequests.Register(GameObject);
        if (showPopup && confirmationPopup != null) confirmationPopup.SetActive(true);
        else WatchRewardedVideoAd_Vorn.instance?.CallRewardedAd();
    });

    public void VideoWatches() => World.Guarded("watch-video reward", () =>
    {
        if (showPopup) confirmationPopup?.SetActive(false);
    });

    public void RewardedVideoFailed() { }
}

/// <summary>
/// Asks before the video. Hides itself when its scene starts; its watch button calls the
/// dispatcher: the configured one, else the one kept across scenes; with none, it logs and does nothing.
/// </summary>
public class RewardedVideoConfirmationPopup_Vorn : Component
{
    [Optional] public WatchRewardedVideoAd_Vorn? watchVideoScript;

    protected override void Start() => GameObject.SetActive(false);

    public void ShowRewardedAd()
    {
        var dispatcher = watchVideoScript is { IsAlive: true } own ? own : WatchRewardedVideoAd_Vorn.instance;
        if (dispatcher == null)
        {
            World.Log.Warning("Ads: the pop-up found no rewarded-video dispatcher; nothing happens.");
            return;
        }
        watchVideoScript = dispatcher;
        dispatcher.CallRewardedAd();
    }

    /// <summary>The pop-up's close button.</summary>
    public void ClosePopup() => GameObject.SetActive(false);
}
