using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.CrossPromo;

/// <summary>
/// One randomly chosen app of the descriptor as a still icon with two buttons to its store page.
/// In prefetch mode it only fills the cache for later scenes.
/// </summary>
public sealed class SelfCrossPromotionHandler : CrossPromoHandler
{
    static readonly GameStatic<bool> Checked = new(false);

    public UiImage? PromoImage;
    [Optional] public UiButton? PlayBtn;
    [Optional] public UiButton? OkBtn;

    public static bool _updatesChecked
    {
        get => Checked.Value;
        set => Checked.Value = value;
    }

    protected override PromoFiles Files => SelfCrossPromoUtils.Files;
    protected override GameStatic<bool> UpdatesChecked => Checked;
    protected override string ConfiguredLink(AssignAdIds_Vorn config) => config.loadingScreenLink;

    protected override void Start()
    {
        if (!SplashLoadCrossPromotion) Hide();
        if (!Allowed) return;
        Begin();
    }

    public override IEnumerator updateUI(bool forceReplace)
    {
        if (_currentDesc is null)
        {
            Log("no descriptor to show");
            yield break;
        }
        yield return Cache.DownloadPass(forceReplace);
        if (SplashLoadCrossPromotion) yield break;
        if (!Choose())
        {
            Hide();
            if (_currentDesc.AppsCount == 0) yield break;
        }
        else
        {
            Engine.Imaging.DecodedImage? picture = null;
            yield return Cache.LoadMedia(randomNumberofApps, p => picture = p);
            Show(picture);
        }
        var open = getBtnAction(id);
        Bind(PlayBtn, open);
        Bind(OkBtn, open);
        CheckOnceAfterPass(forceReplace);
    }

    void Show(Engine.Imaging.DecodedImage? picture)
    {
        if (PromoImage is null) return;
        // A missing icon shows no picture rather than a stale one.
        PromoImage.Image?.Release();
        PromoImage.Image = picture is null ? null : new RuntimeImage(picture);
        SetShown(PromoImage.GameObject, true);
    }

    void Hide() => SetShown(PromoImage?.GameObject, false);

    protected override void OnDestroy() => PromoImage?.Image?.Release();
}
