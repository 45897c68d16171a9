/*
 * Shows a cached still picture for the app the inherited rotation picked, and leaves it up until
 * the next pass replaces it. Start hands over to Begin when promotions are allowed; the rotation
 * then runs ShowChosen after Choose has set randomNumberofApps. In prefetch mode pictures are only
 * downloaded, so ShowChosen is not reached.
 */
using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>A still house ad that changes app every 10 s without hiding in between.</summary>
public sealed class NativeAdsHandler : RotatingPromotion
{
    static readonly GameStatic<bool> Checked = new(false);

    public UiImage? PromoImage;
    [Optional] public UiButton? PlayBtn;

    public static bool _updatesChecked
    {
        get => Checked.Value;
        set => Checked.Value = value;
    }

    protected override PromoFiles Files => NativeAdsUtils.Files;
    protected override GameStatic<bool> UpdatesChecked => Checked;
    protected override string ConfiguredLink(AssignAdIds_Vorn config) => config.nativeAdsLink;
    /// <summary>
    /// Counted after the picture is shown, so download and decode time come on top of the 10
    /// seconds.
    /// </summary>
    protected override float Period => 10f;
    protected override UiButton? Button => PlayBtn;

    protected override void Start()
    {
        if (!SplashLoadCrossPromotion) HidePromotion();
        if (!Allowed) return;
        Begin();
    }

    protected override IEnumerator ShowChosen()
    {
        DecodedImage? picture = null;
        // The callback has run before this resumes; picture is null when no file is cached for the
        // index.
        yield return Cache.LoadMedia(randomNumberofApps, p => picture = p);
        if (PromoImage is null) yield break;
        // Each pass wraps a newly decoded picture, so the previous one is released before its
        // reference is overwritten.
        PromoImage.Image?.Release();
        PromoImage.Image = picture is null ? null : new RuntimeImage(picture);
        // An app whose icon is not there yet is not shown as an empty card.
        SetShown(PromoImage.GameObject, picture is not null);
    }

    protected override void HidePromotion() => SetShown(PromoImage?.GameObject, false);

    protected override void OnDestroy() => PromoImage?.Image?.Release();
}
