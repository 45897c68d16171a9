using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Engagement;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// The menu's rate-us prompt and its animated house ad. The prompt sits on the menu's
/// "Rate_Us_Panel", which the consent gate shows once consent is given, so it never covers the
/// consent panel; its handler then counts starts and shows the prompt on every third one.
/// </summary>
public static class MenuEngagement
{
    const float PanelScale = 0.78f;

    /// <summary>The prompt's picture, made only on a start that shows the prompt.</summary>
    public const string RatePanel = "panel_rate";

    public static void Build(SceneKit kit, GameObject ratePanel, int panelOrder)
    {
        var ink = Palette.Ink;
        // In front of the menu (towards the camera), so the dim's collider covers the menu's buttons
        // and not the prompt's own.
        var popUp = kit.Sprite("rateUsPopUp", RatePanel, new Vector3(0f, 0f, -1.5f), panelOrder, ratePanel.Transform).GameObject;
        popUp.Transform.LocalScale = new Vector3(PanelScale, PanelScale, 1f);
        var dim = kit.ModalDimBehind(popUp, panelOrder);
        // The dim takes the taps meant for the menu behind it.
        dim.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.1f));

        ratePanel.AddComponent<PopupHandler_Vorn>(p =>
        {
            p.rateUsPopUp = popUp;
            p.PopUpArt = new PanelArt(RatePanel);
        });
        kit.Label("Rate_Title", "Enjoying Maki Kitchen?", new Vector3(0f, 1.95f, 0f), 0.62f, ink, popUp.Transform, new Vector2(9f, 0.9f));

        var stars = kit.Empty("RateUsCheckObj", new Vector3(0f, 0.45f, 0f), popUp.Transform);
        var check = stars.AddComponent<RateUsCheckObj>();
        for (int i = 0; i < 5; i++)
        {
            var position = new Vector3((i - 2) * 1.55f, 0f, 0f);
            var button = kit.Button($"Star_{i + 1}", "star_unlit", position, stars, nameof(RateUsCheckObj.Star_Btn), itemNumber: i + 1,
                parent: stars.Transform, order: panelOrder + 10);
            var lit = kit.Sprite($"Star_Lit_{i + 1}", "star_lit", position, panelOrder + 11, stars.Transform).GameObject;
            lit.SetActive(false);
            check.All_StarsBtn.Add(button);
            check.SelectedStars_Img.Add(lit);
        }
        var thanks = kit.Label("ThankYou_Text", "Thank you!", new Vector3(0f, -1.05f, 0f), 0.55f, ink, popUp.Transform, new Vector2(6f, 0.8f),
            order: panelOrder + 12);
        thanks.GameObject.SetActive(false);
        check.ThankYou_Text = thanks.GameObject;

        var later = kit.Button("Later_Btn", "btn_pill", new Vector3(-2.1f, -2.0f, 0f), ratePanel, nameof(PopupHandler_Vorn.Later_Btn),
            parent: popUp.Transform, order: panelOrder + 10);
        later.Transform.LocalScale = new Vector3(0.8f);
        kit.Caption("Later_Label", "Not now", Vector3.Zero, 0.5f, later.Transform, new Vector2(3.4f, 0.8f), outline: 0.05f);
        var rate = kit.Button("Rate_Now_Btn", "btn_pill_green", new Vector3(2.1f, -2.0f, 0f), ratePanel, nameof(PopupHandler_Vorn.RateUs),
            parent: popUp.Transform, order: panelOrder + 10);
        kit.Caption("Rate_Now_Label", "Rate it", Vector3.Zero, 0.55f, rate.Transform, new Vector2(2.6f, 0.8f), outline: 0.05f);
        // Rating from the prompt also puts it away.
        rate.ButtonPressedEvent += _ => popUp.SetActive(false);
        popUp.SetActive(false);
    }

    /// <summary>The animated house ad on the counter's left, clear of the menu's buttons and its drop-down.</summary>
    public static void GifCard(SceneKit kit) => kit.GifCard(new Vector3(-7.45f, -0.62f, 0f), 0.55f);
}
