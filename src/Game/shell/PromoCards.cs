using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.CrossPromo;

namespace MakiKitchen.Game.Shell;

/// <summary>The parts of one house-ad card, for the handler that fills it.</summary>
public sealed record PromoCard(GameObject Card, GameObject Picture, UiImage Image, UiButton PlayBtn, UiButton? OkBtn);

/// <summary>
/// House-ad cards: a paper card clearly tagged "Ad", the promoted app's picture in its well and a
/// small "Get it" button; the picture and the button both lead to the app's store page. Each
/// handler sits beside its card, never inside the picture it hides.
/// </summary>
public static class PromoCards
{
    public const int CardOrder = 60;

    public static PromoCard Card(this SceneKit kit, string name, Vector3 position, float scale = 1f, bool pictureIsButton = false)
    {
        var card = kit.Empty(name, position);
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        card.AddComponent<UiImage>(i =>
        {
            i.Sprite = "promo_card";
            i.SortingOrder = CardOrder;
        });
        kit.Label("Ad_Tag", "Ad", SceneKit.Px(63, 122), 0.26f, Palette.Ink, card.Transform, new Vector2(0.8f, 0.4f), CardOrder + 2);

        var picture = kit.Empty("PromoImage", SceneKit.Px(-2, 10), card.Transform);
        var image = picture.AddComponent<UiImage>(i =>
        {
            i.Size = new Vector2(2.4f, 2.4f);
            i.SortingOrder = CardOrder + 1;
        });
        var ok = pictureIsButton ? picture.AddComponent<UiButton>() : null;

        var play = kit.Empty("PlayBtn", SceneKit.Px(0, -113), card.Transform);
        play.AddComponent<UiImage>(i =>
        {
            i.Sprite = "btn_pill_green";
            i.Size = new Vector2(1.9f, 0.62f);
            i.SortingOrder = CardOrder + 1;
        });
        var playBtn = play.AddComponent<UiButton>();
        kit.Label("PlayBtn_Text", "Get it", new Vector3(0f, 0.03f, 0f), 0.3f, Palette.Paper, play.Transform, new Vector2(1.7f, 0.5f), CardOrder + 2);
        // Nothing shows until the handler has a picture for it.
        picture.SetActive(false);
        card.SetActive(false);
        return new PromoCard(card, picture, image, playBtn, ok);
    }

    /// <summary>The loading screen's card: one app of the descriptor, as a still icon.</summary>
    public static SelfCrossPromotionHandler IconCard(this SceneKit kit, Vector3 position, float scale = 1f)
    {
        var card = kit.Card("Promo_Card", position, scale, pictureIsButton: true);
        return kit.Empty("SelfCrossPromotionHandler", Vector3.Zero).AddComponent<SelfCrossPromotionHandler>(h =>
        {
            h.PromoImage = card.Image;
            h.Card = card.Card;
            h.PlayBtn = card.PlayBtn;
            h.OkBtn = card.OkBtn;
        });
    }

    /// <summary>A still card that changes app every 10 s.</summary>
    public static NativeAdsHandler NativeCard(this SceneKit kit, Vector3 position, float scale = 1f)
    {
        var card = kit.Card("Native_Card", position, scale);
        return kit.Empty("NativeAdsHandler", Vector3.Zero).AddComponent<NativeAdsHandler>(h =>
        {
            h.PromoImage = card.Image;
            h.Card = card.Card;
            h.PlayBtn = card.PlayBtn;
        });
    }

    /// <summary>An animated card that changes app every 30 s, hidden between shows.</summary>
    public static GifCrossPromotionHandler_Vorn GifCard(this SceneKit kit, Vector3 position, float scale = 1f)
    {
        var card = kit.Card("Gif_Card", position, scale);
        var player = card.Picture.AddComponent<GifPlayer>(p => p.Target = card.Image);
        return kit.Empty("GifCrossPromotionHandler_Vorn", Vector3.Zero).AddComponent<GifCrossPromotionHandler_Vorn>(h =>
        {
            h.gifPlayer = player;
            h.PromoImage = card.Picture;
            h.Card = card.Card;
            h.PlayBtn = card.PlayBtn;
        });
    }

    /// <summary>
    /// The splash's prefetching handlers on the kept ads root: they fill the caches for the cards of
    /// later scenes and never show anything themselves.
    /// </summary>
    public static void Prefetchers(GameObject adsRoot)
    {
        if (adsRoot.GetComponent<SelfCrossPromotionHandler>() is not null) return;
        adsRoot.AddComponent<SelfCrossPromotionHandler>(h => h.SplashLoadCrossPromotion = true);
        adsRoot.AddComponent<GifCrossPromotionHandler_Vorn>(h => h.SplashLoadCrossPromotion = true);
        adsRoot.AddComponent<NativeAdsHandler>(h => h.SplashLoadCrossPromotion = true);
        adsRoot.AddComponent<Engagement.GeneralScript>();
    }
}
