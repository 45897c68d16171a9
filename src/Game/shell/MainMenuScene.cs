using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Shell;

/// <summary>The main menu: title and sushi decorations, Play, sound and menu buttons, consent and exit panels.</summary>
public static class MainMenuScene
{
    const int PanelOrder = 500;
    const float SlideIn = 9f;
    const float ExitPanelScale = 0.72f;
    const float ConsentScale = 0.8f;
    static readonly Vector3 ConsentPlace = new(0f, -1.3f, 0f);
    const string ConsentPanel = "panel_consent";

    /// <summary>The consent panel's picture, which a start with the consent given neither shows nor makes (<see cref="SceneArt.NotDrawnThisStart"/>).</summary>
    public static readonly IReadOnlyCollection<string> ConsentSprites = [ConsentPanel];

    /// <summary>
    /// The rate-us prompt's big picture, made only on a start that shows the prompt rather than kept
    /// all the time the menu shows. The exit prompt's stays (the back key shows it at once), and the
    /// consent panel's is made only on a start that asks for the consent (<see cref="ConsentSprites"/>).
    /// </summary>
    public static IEnumerable<string> MadeWhenOpened => [MenuEngagement.RatePanel];

    public static void Build(SceneKit kit)
    {
        var ink = Palette.Ink;
        // The menu's own kitchen: no utensil rail behind the logo, the shelf clear of the button column.
        kit.Background("bg_menu");
        kit.SoundManager(new Vector3(0f, 2f, 0f));

        var bgSound = MenuMusic(kit);

        var main = kit.Empty("Main", Vector3.Zero);
        // Added first so its start (the animation and the bursts) runs before the consent panel's.
        var menu = main.AddComponent<Main>();

        // Each animated piece sits in a holder placed so that its local target lands where it belongs:
        // the logo high on the wall, above where the consent panel's top edge comes.
        var titleHolder = kit.Empty("Tittle_Holder", new Vector3(-1.35f, -1.88f, 0f));
        var title = kit.Sprite("Tittle", "logo_maki_kitchen", new Vector3(1.05f, 5.3f + SlideIn, 0f), 20, titleHolder.Transform);
        title.Transform.LocalScale = new Vector3(0.68f);

        var slush1Holder = kit.Empty("Slush1_Holder", new Vector3(-5.2f, -2.43f, 0f));
        var slush1 = kit.Empty("Slush1", new Vector3(-0.5f - SlideIn, -0.97f, 0f), slush1Holder.Transform);
        kit.Sprite("Platter", "plate_large", new Vector3(0f, -0.5f, 0f), 10, slush1.Transform);
        var pieces = new[]
        {
            kit.Sprite("Sushi_1", "sushi_piece_01", new Vector3(-1.8f, 0.45f, 0f), 12, slush1.Transform),
            kit.Sprite("Sushi_2", "sushi_piece_02", new Vector3(0f, 0.5f, 0f), 12, slush1.Transform),
            kit.Sprite("Sushi_3", "sushi_piece_03", new Vector3(1.8f, 0.45f, 0f), 12, slush1.Transform),
        };
        // A little life once the menu has settled: the pieces bob on the platter, one after another.
        for (int i = 0; i < pieces.Length; i++)
        {
            float phase = i * 0.33f;
            pieces[i].GameObject.AddComponent<IdleBob>(b => b.Phase = phase);
        }

        var slush2Holder = kit.Empty("Slush2_Holder", new Vector3(8.16f, -2.809f, 0f));
        var slush2 = kit.Empty("Slush2", new Vector3(-2.96f + SlideIn, -0.5907998f, 0f), slush2Holder.Transform);
        kit.Sprite("Side_Plate", "plate", new Vector3(0f, -0.55f, 0f), 10, slush2.Transform);
        kit.Sprite("Ginger", "ginger", new Vector3(-0.75f, -0.2f, 0f), 12, slush2.Transform);
        kit.Sprite("Wasabi", "wasabi", new Vector3(0.7f, -0.2f, 0f), 12, slush2.Transform);
        kit.Sprite("Soy_Fish", "soy_fish", new Vector3(-2.3f, -0.75f, 0f), 12, slush2.Transform);
        var sticks = kit.Sprite("Chopsticks", "chopsticks_01", new Vector3(0.1f, 0.55f, 0f), 11, slush2.Transform);
        sticks.Transform.LocalRotation = 75f;

        // Buttons, hidden until the consent is given.
        var allButtons = kit.Empty("All_Btn", Vector3.Zero);
        var play = kit.Button("Play_Btn", "btn_play", new Vector3(0f, -1.25f, 0f), main, nameof(Main.Play_Btn), parent: allButtons.Transform);
        play.Transform.LocalScale = new Vector3(0.9f);
        var pulse = kit.Sprite("Play_Pulse", "btn_play", Vector3.Zero, SceneKit.ButtonOrder - 1, play.Transform);
        pulse.GameObject.AddComponent<IdlePulse>();
        var soundOn = kit.Button("Sound_on", "btn_sound_on", new Vector3(-7.9f, 4.0f, 0f), main, nameof(Main.Sound_On_Btn), parent: allButtons.Transform);
        var soundOff = kit.Button("Sound_off", "btn_sound_off", new Vector3(-7.9f, 4.0f, 0f), main, nameof(Main.Sound_Off_Btn), parent: allButtons.Transform);
        soundOff.GameObject.SetActive(false);
        var menuButton = kit.Button("Menu_Btn", "btn_menu", new Vector3(7.9f, 4.0f, 0f), main, nameof(Main.Menu_Btn), parent: allButtons.Transform);
        var others = kit.Empty("Other_Btn", Vector3.Zero, allButtons.Transform);
        others.AddComponent<MenuDrawer>(d => d.Toggle = menuButton.Transform);
        kit.Button("Rate_Btn", "btn_rate", new Vector3(7.9f, 2.05f, 0f), main, nameof(Main.Rate_Us_Btn), parent: others.Transform);
        kit.Button("More_Btn", "btn_more_games", new Vector3(7.9f, 0.2f, 0f), main, nameof(Main.More_Btn), parent: others.Transform);
        kit.Button("Privacy_Btn", "btn_privacy", new Vector3(7.9f, -1.65f, 0f), main, nameof(Main.Privacy_Btn), parent: others.Transform);
        others.SetActive(false);
        // The menu's interstitial placement: asked each time the buttons come up (never the first time after launch).
        kit.Empty("Menu_Ads", Vector3.Zero, allButtons.Transform).AddComponent<Ads.AdsCaller_Vorn>(a => a.AdsType = Ads.Adspref.Menu);
        allButtons.SetActive(false);

        var ratePanel = kit.Empty("Rate_Us_Panel", Vector3.Zero);
        MenuEngagement.Build(kit, ratePanel, PanelOrder);
        ratePanel.SetActive(false);
        MenuEngagement.GifCard(kit);

        // Exit prompt: its holder only listens for the back key once the consent is given.
        var exitHolder = kit.Empty("Exit_Panel", Vector3.Zero);
        var popUp = kit.Sprite("Exit_Panel_Pop_Up", "panel_exit", Vector3.Zero, PanelOrder, exitHolder.Transform).GameObject;
        // Two lines and two buttons: the panel is drawn smaller than its art, the text kept at reading size.
        popUp.Transform.LocalScale = new Vector3(ExitPanelScale, ExitPanelScale, 1f);
        kit.ModalDimBehind(popUp, PanelOrder);
        kit.Label("Exit_Text", "Leaving already?\nThe kitchen will miss you!", new Vector3(0f, 0.55f, 0f), 0.64f, ink, popUp.Transform,
            new Vector2(9.2f, 2.4f));
        foreach (var (name, sprite, x, action) in new[]
                 {
                     ("No_Btn", "btn_no", -1.9f, nameof(Exit_Panel.Exit_Panel_No_Btn)),
                     ("Yes_Btn", "btn_yes", 1.9f, nameof(Exit_Panel.Exit_Panel_Yes_Btn)),
                 })
        {
            var button = kit.Button(name, sprite, new Vector3(x, -1.6f, 0f), exitHolder, action, parent: popUp.Transform, order: PanelOrder + 10);
            button.Transform.LocalScale = new Vector3(0.88f / ExitPanelScale, 0.88f / ExitPanelScale, 1f);
        }
        kit.Empty("Pause_Ads", Vector3.Zero, popUp.Transform).AddComponent<Ads.AdsCaller_Vorn>(a => a.AdsType = Ads.Adspref.GamePause);
        popUp.SetActive(false);
        exitHolder.AddComponent<Exit_Panel>(e =>
        {
            e.Exit_Panel_Pop_Up = popUp;
            e.All_Btn = allButtons;
        });
        exitHolder.SetActive(false);

        // Consent panel, shown until accepted.
        // Below the logo, which stays whole over its top edge; the text keeps its reading size.
        var consent = kit.Sprite("PrivacyPanel", ConsentPanel, ConsentPlace, PanelOrder);
        consent.Transform.LocalScale = new Vector3(ConsentScale, ConsentScale, 1f);
        kit.ModalDimBehind(consent.GameObject, PanelOrder);
        kit.Label("Consent_Title", "Before we cook", new Vector3(0f, 1.75f, 0f), 0.62f / ConsentScale * 0.92f, ink, consent.Transform, new Vector2(8f, 1f));
        kit.Label("Consent_Text",
            "Maki Kitchen keeps a small log of how far\nyou get, on this computer only, to make\nthe game better. Please read and accept\nour privacy policy to start cooking.",
            new Vector3(0f, 0.0f, 0f), 0.4f / ConsentScale * 0.95f, ink, consent.Transform, new Vector2(9.8f, 3f));
        var policy = kit.Button("Policy_Btn", "btn_pill", new Vector3(-2.0f, -2.1f, 0f), main, nameof(Main.Privacy_Btn),
            parent: consent.Transform, order: PanelOrder + 10);
        policy.Transform.LocalScale = new Vector3(0.8f);
        kit.Caption("Policy_Label", "Read policy", Vector3.Zero, 0.5f, policy.Transform, new Vector2(3.4f, 0.8f), outline: 0.05f);
        var accept = kit.Button("Accept_Btn", "btn_pill_green", new Vector3(2.0f, -2.1f, 0f), consent.GameObject,
            nameof(PrivacyPanel_Ownn.AcceptPrivacyPolicy), parent: consent.Transform, order: PanelOrder + 10);
        kit.Caption("Accept_Label", "Accept", Vector3.Zero, 0.55f, accept.Transform, new Vector2(2.6f, 0.8f), outline: 0.05f);
        // Accepting stores the flag; the panel leaving the screen is this button's own doing.
        accept.ButtonPressedEvent += _ => consent.GameObject.SetActive(false);
        consent.GameObject.AddComponent<PrivacyPanel_Ownn>(p =>
        {
            p.All_Btn = allButtons;
            p.Exit_Panel = exitHolder;
            p.Rate_Us_Panel = ratePanel;
            p.PanelSprites = [.. ConsentSprites];
        });

        var settings = kit.Content.Settings;
        menu.Slush1 = slush1;
        menu.Slush2 = slush2;
        menu.Tittle = title.GameObject;
        menu.Bg_Sound = bgSound;
        menu.Sound_on = soundOn.GameObject;
        menu.Sound_off = soundOff.GameObject;
        menu.Other_Btn = others;
        menu.RateUrl = settings.RateUrl;
        menu.MoreUrl = settings.MoreUrl;
        menu.PrivacyUrl = settings.PrivacyUrl;
    }

    /// <summary>
    /// The music survives scene changes, so the menu carries a new copy only when none survives yet:
    /// a second copy would play the tune over itself, out of step, after every Home. A surviving copy that
    /// was switched off is started again, since the menu always opens with its music on.
    /// </summary>
    static AudioSource MenuMusic(SceneKit kit)
    {
        if (kit.World.Find("Bg_Sound")?.GetComponent<AudioSource>() is { IsAlive: true } surviving)
        {
            if (!surviving.IsPlaying) surviving.Play();
            return surviving;
        }
        var music = kit.Sound(kit.Empty("Bg_Sound", Vector3.Zero), ClipNames.Music, loop: true, volume: 0.6f, playOnAwake: true);
        music.GameObject.AddComponent<BgSoundScript>();
        return music;
    }
}
