using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>
/// An animated house ad: a random app's GIF every 30 s, hidden between shows. The GIF player sits on
/// <see cref="PromoImage"/>; this handler sits outside it, so hiding the picture never stops the rotation.
/// </summary>
public sealed class GifCrossPromotionHandler_Vorn : RotatingPromotion
{
    static readonly GameStatic<bool> Checked = new(false);

    public GifPlayer? gifPlayer;
    public GameObject? PromoImage;
    [Optional] public UiButton? PlayBtn;
    /// <summary>A GIF is being loaded; further show requests are dropped meanwhile.</summary>
    public bool m_mutex;

    public static bool _updatesChecked
    {
        get => Checked.Value;
        set => Checked.Value = value;
    }

    protected override PromoFiles Files => GifCrossPromotionUtils_Vorn.Files;
    protected override GameStatic<bool> UpdatesChecked => Checked;
    protected override string ConfiguredLink(AssignAdIds_Vorn config) => config.gifAdsDropboxLink;
    protected override float Period => 30f;
    protected override UiButton? Button => PlayBtn;

    protected override void Start()
    {
        if (!SplashLoadCrossPromotion) HidePromotion();
        if (Allowed)
        {
            Begin();
            return;
        }
        if (!SplashLoadCrossPromotion && PromoImage?.Transform.Parent is { } parent) parent.GameObject.SetActive(false);
    }

    protected override IEnumerator ShowChosen()
    {
        LoadGifImage(GifCrossPromotionUtils_Vorn.GetGifImagePath(randomNumberofApps));
        yield break;
    }

    protected override void HidePromotion() => SetShown(PromoImage, false);

    protected override void EndOfCycle() => HidePromotion();

    public void LoadGifImage(string path)
    {
        if (m_mutex || gifPlayer is null || string.IsNullOrEmpty(path)) return;
        m_mutex = true;
        StartRoutine(GifView(path));
    }

    IEnumerator GifView(string path)
    {
        yield return gifPlayer!.Load(path, autoPlay: true, Files.Limits);
        // A GIF that did not load is not shown: no empty card with a live button.
        if (gifPlayer.IsLoaded && PromoImage is not null)
            SetShown(PromoImage, true);
        else
        {
            Log($"'{path}' did not load: {gifPlayer.LoadError}");
            // A cached file that no longer decodes goes, so the next pass fetches it again.
            if (World.Services.Data.Exists(path)) World.Services.Data.Delete(path);
        }
        m_mutex = false;
    }

    protected override void OnDisable() => m_mutex = false;
}
