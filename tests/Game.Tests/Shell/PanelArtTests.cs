using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.OrderScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

/// <summary>
/// The pop-ups whose big picture is made only when they open: each waits for its picture, opens
/// once it can be drawn, and lets go of it when put away; headless they open when they always did.
/// </summary>
public sealed class PanelArtTests
{
    /// <summary>
    /// A pop-up: its scene, the object shown and its picture, how a run gets there, what opens it
    /// (again: a quick repeat, or nothing) and what puts it away.
    /// </summary>
    sealed record Popup(string Scene, string Shown, string Sprite, Func<GameRun> Start, Action<GameRun> Open,
        Action<GameRun>? OpenAgain, Action<GameRun> Close);

    static GameRun Menu(bool consented, int rateCount = 1)
    {
        var services = EngineServices.CreateFakes();
        if (consented) services.Preferences.SetInt(PrivacyPanel_Ownn.ConsentKey, 1);
        services.Preferences.SetInt(MakiKitchen.Game.Engagement.PopupHandler_Vorn.CountKey, rateCount);
        var run = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu, TraceFull = true }, services);
        run.StepUntilScene(SceneTable.MainMenu);
        return run;
    }

    static GameRun Order()
    {
        var run = new GameRun(new RunOptions { StartScene = SceneTable.OrderScene, TraceFull = true });
        run.StepUntilScene(SceneTable.OrderScene);
        run.Step();
        return run;
    }

    static readonly Dictionary<string, Popup> Popups = new()
    {
        // On the third start, once the menu has settled.
        ["rate"] = new(SceneTable.MainMenu, "rateUsPopUp", "panel_rate", () => Menu(consented: true, rateCount: 3),
            run => run.Steps(120), null, run => run.Tap("Later_Btn")),
        ["decor"] = new(SceneTable.OrderScene, "Bg_Pop_up", OrderSceneBuilder.DecorPanel, Order,
            run => run.Tap("Bg_Pop_Up_Btn"), run => run.Tap("Bg_Pop_Up_Btn"), run => run.Tap("Bg_Close_Btn")),
    };

    public static TheoryData<string> Names => [.. Popups.Keys];

    [Theory, MemberData(nameof(Names))]
    public void A_pop_up_waits_for_its_picture_opens_once_it_is_made_and_lets_go_of_it_when_put_away(string name)
    {
        var popup = Popups[name];
        using var run = popup.Start();
        bool made = false;
        run.World.Art.Ready = ids => made || !ids.Contains(popup.Sprite);
        string[] Asked() => [.. run.World.Art.AskedBy(popup.Scene)];

        // Not listed for its scene: asked for when it is to open.
        Assert.DoesNotContain(popup.Sprite, SceneArt.Load(GameRun.ArtFolder(), new MemoryLog()).SpritesOf(popup.Scene));
        popup.Open(run);
        Assert.False(run.IsShown(popup.Shown));
        Assert.Equal([popup.Sprite], Asked());
        // Asked again while it is being made: still one request, one panel to come.
        popup.OpenAgain?.Invoke(run);
        run.Steps(30);
        Assert.False(run.IsShown(popup.Shown));
        Assert.Equal(1, run.World.Art.LiveCount);

        made = true;
        run.Step();
        Assert.True(run.IsShown(popup.Shown));
        popup.OpenAgain?.Invoke(run);
        Assert.Equal(1, run.World.Art.LiveCount);

        popup.Close(run);
        Assert.False(run.IsShown(popup.Shown));
        Assert.Empty(Asked());
        Assert.Equal(0, run.World.Art.LiveCount);
    }

    /// <summary>
    /// Headless every picture is ready at once: the rate-us prompt opens the frame after 1.6 s from the
    /// menu's first frame, the decor pop-up 0.1 s after its button's message, as they always did (the
    /// consent panel and the exit prompt, made before the menu opens, are checked by the menu's own tests).
    /// </summary>
    [Theory]
    [InlineData("rate", "scene 0_0_Main_Scene", 98)]
    [InlineData("decor", "message Bg_Pop_Up_Btn->Order_Scene_Main Bg_pop_Up_Active", 6)]
    public void Headless_a_pop_up_opens_in_the_frame_it_always_did(string name, string after, int frames)
    {
        var popup = Popups[name];
        using var run = popup.Start();
        popup.Open(run);
        var lines = run.TraceLines();
        long from = lines.Last(l => l.Brief().StartsWith(after, StringComparison.Ordinal)).Frame;
        long shown = run.World.Find(popup.Shown) is null ? -1 : lines.Single(l => l.Type == "active" && l.Text("object") == popup.Shown && l.Text("active") == "true").Frame;
        Assert.Equal(from + frames, shown);
    }

    [Fact]
    public void Leaving_the_menu_while_the_rate_prompt_is_made_lets_go_of_it_and_the_menu_plays_on_meanwhile()
    {
        using var run = Menu(consented: true, rateCount: 3);
        run.World.Art.Ready = ids => !ids.Contains(MenuEngagement.RatePanel);
        run.Steps(120);
        Assert.False(run.IsShown("rateUsPopUp"));
        Assert.Equal(1, run.World.Art.LiveCount);

        run.Tap("Play_Btn");
        run.StepUntilScene(SceneTable.Loading);
        Assert.Equal(0, run.World.Art.LiveCount);
        Assert.Empty(run.World.Art.AskedBy(SceneTable.MainMenu));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_panels_picture_is_made_with_the_menus_art_only_on_a_start_that_asks_for_the_consent(bool consented)
    {
        var services = EngineServices.CreateFakes();
        if (consented) services.Preferences.SetInt(PrivacyPanel_Ownn.ConsentKey, 1);
        using var run = new GameRun(services: services);
        var art = SceneArt.Load(GameRun.ArtFolder(), new MemoryLog());
        IReadOnlyList<string> Menu() => art.WantedGroups(run.World).Single(g => g.Name == SceneTable.MainMenu).Ids;
        Assert.Contains("panel_consent", art.SpritesOf(SceneTable.MainMenu));

        // While the splash shows, the menu's art is made ahead: the panel with it only when it is to show.
        run.Step();
        Assert.Equal(SceneTable.Splash, run.Scene);
        Assert.Equal(!consented, Menu().Contains("panel_consent"));
        run.StepUntilScene(SceneTable.MainMenu);
        run.Step();
        Assert.Equal(!consented, run.IsShown("PrivacyPanel"));
        Assert.Equal(!consented, Menu().Contains("panel_consent"));
        if (!consented)
        {
            run.Tap("Accept_Btn");
            Assert.DoesNotContain("panel_consent", Menu());
        }
        // The exit prompt's picture stays: the back key shows it at once.
        Assert.Contains("panel_exit", Menu());
    }
}
