using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation.Ads;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// The ads' objects of the first scene, kept for the whole run: the "AdsManager" root with the
/// configuration, the probe, the networks' components and the splash's placement, and the
/// "AdOverlay" that shows the simulated ads.
/// </summary>
public static class AdsManager
{
    public const string RootName = "AdsManager";

    /// <summary>Adds both roots once; a later call (the splash built again) finds them and adds nothing.</summary>
    public static GameObject Build(World world, GameSettings settings)
    {
        var overlay = AdOverlayPresenter.Create(world);
        overlay.SetPictures("sushi_piece_01", "sushi_piece_02", "sushi_piece_03");
        foreach (var o in world.Objects)
            if (o.IsAlive && o.Name == RootName && o.Transform.Parent == null) return o;
        var ids = settings.Ads;
        var root = world.CreateObject(RootName);
        world.KeepAcrossScenes(root);
        var config = root.AddComponent<AssignAdIds_Vorn>(c =>
        {
            c.TestingInEditor = ids.TestingInEditor;
            c.admobBanner = ids.admobBanner;
            c.admobInterstial = ids.admobInterstial;
            c.admobRewarded = ids.admobRewarded;
            c.adsPosition = ids.adsPosition;
            c.bannerType = ids.bannerType == 2 ? BannerType.Smart_Banner : BannerType.Simple_Banner;
            c.showBanner = ids.showBanner == 0 ? ShowBannerEnum.hideBanner : ShowBannerEnum.showBanner;
            c.unityId = ids.unityId;
            c.LovinID = ids.LovinID;
            c.moreGames = ids.moreGames;
            c.privacypolicy = ids.privacypolicy;
            c.nativeAdsLink = ids.nativeAdsLink;
            c.loadingScreenLink = ids.loadingScreenLink;
            c.gifAdsDropboxLink = ids.gifAdsDropboxLink;
            c.textToShare = ids.textToShare;
            c.pause_ads_sequence = ids.pause_ads_sequence;
            c.menu_ads_sequence = ids.menu_ads_sequence;
            c.gameEnd_ads_sequence = ids.gameEnd_ads_sequence;
            c.selection_ads_sequence = ids.selection_ads_sequence;
            c.rewarded_ads_sequence = ids.rewarded_ads_sequence;
            c.storeDetailsUrl = settings.StoreDetailsUrl;
        });
        root.AddComponent<CheckInternetConnectivity_Vorn>(p => p.pingHost = settings.Network.PingHost);
        root.AddComponent<IntitializeAdmobAds_Vorn>();
        root.AddComponent<IntiizeLovin_Vorn>();
        root.AddComponent<ChartBoostListeners_Vorn>();
        root.AddComponent<WatchRewardedVideoAd_Vorn>();
        var splashPlacement = root.AddComponent<AdsCaller_Vorn>(a => a.isSplash = true);
        config.adCaller = splashPlacement;
        return root;
    }
}
