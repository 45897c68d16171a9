using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.OrderScene;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class OrderSceneTests : IDisposable
{
    readonly StationPlay p = new(SceneTable.OrderScene);

    public void Dispose() => p.Dispose();

    Order_Scene_Main Main => p.Get<Order_Scene_Main>("Order_Scene_Main");

    [Fact]
    public void The_customer_walks_in_for_2_s_with_footsteps_then_asks_for_sushi()
    {
        // The scene's first frame (its Starts) has run; the walk starts 0.1 s (6 frames) later.
        long s = p.Frame;
        var boy = Main.Boy_Ch!.Transform;
        var steps = Main.walk_s!;
        var bubble = Main.Sushi_Order[0];

        void To(long frame) => p.Steps((int)(frame - p.Frame));

        To(s + 5);
        Assert.False(steps.IsPlaying);
        Assert.Equal(OrderSceneBuilder.CustomerStartX, boy.LocalPosition.X);
        To(s + 6);
        Assert.True(steps.IsPlaying);
        Assert.True(boy.LocalPosition.X < OrderSceneBuilder.CustomerStartX);

        // Out-quad: three quarters of the way at half time.
        To(s + 65);
        Assert.Equal(11f - 12.5f * 0.75f, boy.LocalPosition.X, 3);
        To(s + 125);
        Assert.Equal(-1.5f, boy.LocalPosition.X);
        Assert.True(steps.IsPlaying);
        Assert.False(bubble.ActiveSelf);

        To(s + 126);
        Assert.False(steps.IsPlaying);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal(["audio Boy_Ch footstep_1 play"], p.TraceAt(s + 6, "audio"));
        Assert.DoesNotContain(p.Trace, l => l.Type == "analytics" && l.Text("p1") == SceneTable.OrderScene);
    }

    [Fact]
    public void Sushi_button_2_records_2_and_opens_the_rice_scene_through_the_loading_screen()
    {
        p.Tap("Sushi_Btn_2");
        long m = p.StepUntil(() => p.Trace.Any(l => l.Brief() == "message Sushi_Btn_2->Order_Scene_Main Sushi_Btn 2"), "the sushi message", 30);
        p.Steps(5);
        Assert.Equal(0, GameManager.Instance.sushi);
        Assert.Equal(SceneTable.OrderScene, p.Run.Scene);

        p.Steps(1);
        Assert.Equal(2, GameManager.Instance.sushi);
        Assert.Equal(2, LoadingScene.SceneNumber);
        Assert.Equal(SceneTable.Loading, p.Run.Scene);
        Assert.Equal(m + 6, p.Trace.Last(l => l.Type == "scene").Frame);

        p.Run.StepUntilScene(SceneTable.AddRice, 60 * 5);
        Assert.Equal(2, GameManager.Instance.sushi);
    }

    [Fact]
    public void Choosing_cafe_3_then_cafe_1_leaves_only_cafe_1_shown()
    {
        Assert.Null(p.World.Find("Bg_Pop_up"));
        p.Tap("Bg_Pop_Up_Btn");
        p.Steps(20);
        Assert.NotNull(p.World.Find("Bg_Pop_up"));

        // While it is open, the scene behind it takes no presses.
        p.Tap("Sushi_Btn_1");
        p.Tap("Sushi_Btn_2");
        p.Steps(20);
        Assert.DoesNotContain(p.Trace, l => l.Type == "message" && l.Text("name") == "Sushi_Btn");

        p.Tap("Bg_Btn_3");
        p.Steps(20);
        Assert.Equal([false, false, true], Main.Bg_Active.Select(b => b.ActiveSelf));
        p.Tap("Bg_Btn_1");
        p.Steps(20);
        Assert.Equal([true, false, false], Main.Bg_Active.Select(b => b.ActiveSelf));

        p.Tap("Bg_Close_Btn");
        p.Steps(20);
        Assert.Null(p.World.Find("Bg_Pop_up"));
        Assert.True(Main.Bg_Active[0].ActiveSelf);
    }

    /// <summary>
    /// A window that makes art slowly: the rooms picked are ready only once the test says so.
    /// The other sprites were made before the scene opened.
    /// </summary>
    HashSet<string> SlowArt()
    {
        var made = new HashSet<string>(StringComparer.Ordinal);
        var onDemand = OrderSceneBuilder.MadeWhenPicked.ToHashSet();
        p.World.Art.Ready = ids => ids.All(id => !onDemand.Contains(id) || made.Contains(id));
        return made;
    }

    bool[] Shown() => [.. Main.Bg_Active.Select(b => b.ActiveSelf)];
    /// <summary>The rooms asked for (the open pop-up's own panel aside).</summary>
    string[] Asked() => [.. p.World.Art.AskedBy(SceneTable.OrderScene).Except(OrderSceneBuilder.MadeWhenOpened)];
    /// <summary>What each room asked for takes over from: the room shown when it was picked.</summary>
    string[] TakesOver(int room) =>
        [.. OrderSceneBuilder.RoomArt(room).SelectMany(id => p.World.Art.InPlaceBy(SceneTable.OrderScene).GetValueOrDefault(id) ?? []).Distinct()];

    /// <summary>Steps until the press on cafe <paramref name="n"/> reaches the scene (after the button's own press wait).</summary>
    void Picked(int n) =>
        p.StepUntil(() => p.Trace.Any(l => l.Brief() == $"message Bg_Btn_{n}->Order_Scene_Main Bg_Active_Btn {n}"), $"the press on cafe {n}", 60);

    void OpenPopup()
    {
        p.Tap("Bg_Pop_Up_Btn");
        p.Steps(20);
    }

    [Fact]
    public void A_picked_cafe_is_asked_for_shown_once_ready_and_the_cafe_left_is_let_go()
    {
        var made = SlowArt();
        OpenPopup();
        // Only the cafe shown at the start was made before the scene opened.
        Assert.Empty(Asked());

        p.Tap("Bg_Btn_2");
        Picked(2);
        Assert.Equal(OrderSceneBuilder.RoomArt(2), Asked());
        // Drawn in place of the room on screen, it may take over that room's textures.
        Assert.Equal(OrderSceneBuilder.RoomArt(1), TakesOver(2));
        p.Steps(60);
        Assert.Equal([true, false, false], Shown());
        made.UnionWith(OrderSceneBuilder.RoomArt(2));
        p.Steps(1);
        Assert.Equal([false, true, false], Shown());
        // The room the scene opened with, made before it opened, may go now.
        Assert.Equal(OrderSceneBuilder.RoomArt(1), p.World.Art.LetGoBy(SceneTable.OrderScene).Order());

        p.Tap("Bg_Btn_3");
        Picked(3);
        p.Steps(10);
        Assert.Equal([false, true, false], Shown());
        Assert.Equal([.. OrderSceneBuilder.RoomArt(2), .. OrderSceneBuilder.RoomArt(3)], Asked());
        Assert.Equal(OrderSceneBuilder.RoomArt(2), TakesOver(3));
        made.UnionWith(OrderSceneBuilder.RoomArt(3));
        p.Steps(1);
        Assert.Equal([false, false, true], Shown());
        Assert.Equal(OrderSceneBuilder.RoomArt(3), Asked());

        // Back to the first cafe, made before the scene opened: at once after the press's 0.1 s, and the third is let go.
        p.Tap("Bg_Btn_1");
        Picked(1);
        p.Steps(5);
        Assert.Equal([false, false, true], Shown());
        p.Steps(1);
        Assert.Equal([true, false, false], Shown());
        Assert.Equal(OrderSceneBuilder.RoomArt(1), Asked());
        Assert.Equal(OrderSceneBuilder.RoomArt(3), TakesOver(1));
        Assert.True(OrderSceneBuilder.RoomArt(3).All(p.World.Art.LetGoBy(SceneTable.OrderScene).Contains));
    }

    [Fact]
    public void Of_two_quick_picks_the_last_is_shown_even_when_the_first_is_ready_later()
    {
        var made = SlowArt();
        OpenPopup();
        p.Tap("Bg_Btn_2");
        p.Tap("Bg_Btn_3");
        Picked(3);
        made.UnionWith(OrderSceneBuilder.RoomArt(3));
        p.Steps(10);
        Assert.Equal([false, false, true], Shown());
        // The earlier pick gave up and let go of its cafe.
        Assert.Equal(OrderSceneBuilder.RoomArt(3), Asked());
        made.UnionWith(OrderSceneBuilder.RoomArt(2));
        p.Steps(30);
        Assert.Equal([false, false, true], Shown());
        // The third cafe's and the open pop-up's.
        Assert.Equal(2, p.World.Art.LiveCount);
    }

    [Fact]
    public void Leaving_the_scene_while_a_cafe_is_being_made_lets_go_of_it()
    {
        SlowArt();
        OpenPopup();
        p.Tap("Bg_Btn_2");
        Picked(2);
        p.Tap("Bg_Close_Btn");
        p.Steps(40);
        Assert.Equal(1, p.World.Art.LiveCount);
        p.Tap("Sushi_Btn_2");
        p.Run.StepUntilScene(SceneTable.Loading, 60);
        Assert.Equal(0, p.World.Art.LiveCount);
        p.Run.StepUntilScene(SceneTable.AddRice, 60 * 5);
        Assert.Empty(p.World.Art.AskedBy(SceneTable.OrderScene));
    }

    [Fact]
    public void Each_sushi_button_shows_its_own_sushi_and_carries_its_number()
    {
        for (int n = 1; n <= OrderSceneBuilder.Sushi.Length; n++)
        {
            var button = p.Find($"Sushi_Btn_{n}");
            Assert.Equal(n, button.GetComponent<MakiKitchen.Game.Interaction.TappoButton>()!.itemNumber);
            Assert.Equal(OrderSceneBuilder.Sushi[n - 1].Sprite, button.Transform.Find("Piece")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Equal(OrderSceneBuilder.Sushi[n - 1].Label, button.Transform.Find("Name")!.GameObject.GetComponent<UiText>()!.Text);
        }
        Assert.Equal(3, OrderSceneBuilder.Sushi.Select(s => s.Sprite).Distinct().Count());
    }
}
