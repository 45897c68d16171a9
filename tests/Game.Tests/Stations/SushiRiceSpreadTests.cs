/*
 * Plays the rice spread from start to end: the nori is dragged onto the tray, the first spoon
 * comes in, holding it fills the left half, the second spoon does the same for the right, and then
 * Next arrives. PlaceNori, WaitReach and Spread follow that order and have to be called in it,
 * because a spoon's collider stays off until the spoon has arrived. Drag_Generic.count, a static,
 * holds the number of covered halves. Timed checks count frames from the one in which the tray
 * took the nori.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.SushiRiceSpread;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The rice spread at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class SushiRiceSpreadTests : IDisposable
{
    const string Item = "Nori_Sheet", Tray = Trey_Coll_Spread_Scene.TrayZone, Spoon1 = "Spoon", Spoon2 = "Spoon_2";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own game,
    /// closed again in Dispose.
    /// </summary>
    readonly StationPlay p = new(SceneTable.SushiRiceSpread);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Read afresh on each use, so after a reload it gives the current holder and not the one from
    /// the earlier scene.
    /// </summary>
    Rice_Nuri_Spread_Main Main => Rice_Nuri_Spread_Main._inst!;
    GameObject Hand => p.FindAny("Hand");
    Drag_Generic Tool(string name) => p.Get<Drag_Generic>(name);

    /// <summary>
    /// Returns the frame in which the nori appeared on the tray. The release takes one more step,
    /// so the game already stands at f + 1 when a test gets the number.
    /// </summary>
    long PlaceNori()
    {
        var onTray = p.FindAny("Nori_On_Tray");
        long f = p.DragUntil(Item, Tray, () => onTray.ActiveSelf);
        p.Release();
        return f;
    }

    /// <summary>
    /// The collider switching on is the sign that the spoon can be grabbed. That happens 60 frames
    /// after the nori is laid, well within the limit of 200.
    /// </summary>
    void WaitReach(string tool) => p.StepUntil(() => p.FindAny(tool).GetComponent<BoxCollider>()!.Enabled, $"{tool} within reach", 200);

    /// <summary>Presses the tool and holds it, moving a little, for <paramref name="frames"/> frames (or until its half is full).</summary>
    int Spread(string name, int frames = 600, bool release = true)
    {
        var tool = Tool(name);
        var from = p.ScreenOf(tool.GameObject);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        int held = 0;
        // Ends early when tool.drag turns true, the sign that this half is full. The press frame
        // above is not counted in held.
        for (; held < frames && !tool.drag; held++)
        {
            // Sways up to 40 pixels to either side of the press point, a stroke small enough to
            // stay near the spoon's place.
            p.World.Input.PointerMove(from + new Vector2(MathF.Sin(held * 0.2f) * 40f, 30f));
            p.Steps(1);
        }
        // Callers pass release: false to look at what happens while the tool is still held, and
        // then have to release it themselves.
        if (release) p.Release();
        return held;
    }

    [Fact]
    public void The_scene_starts_with_the_nori_to_lay_and_the_rice_as_two_small_heaps()
    {
        Assert.Same(p.Get<Rice_Nuri_Spread_Main>("Rice_Nuri_Spread_Main"), Rice_Nuri_Spread_Main._inst);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 04_SushiRice_Spread Start_Level_ '' null");
        Assert.True(Hand.ActiveSelf);
        Assert.False(p.FindAny("Nori_On_Tray").ActiveSelf);
        Assert.Equal(0, Drag_Generic.count);
        foreach (var layer in new[] { "Rice_Left", "Rice_Right" })
            Assert.Equal(Drag_Generic.StartFill, p.FindAny(layer).Transform.LocalScale.X);
        Assert.Equal(Drag_Generic.StartFill, Tool(Spoon1).fill);
        Assert.True(p.OnScreen(p.Find(Item)) && p.OnScreen(p.Find(Tray)));
        foreach (var away in new[] { Spoon1, Spoon2, "Next_Btn" })
            Assert.False(p.OnScreen(p.FindAny(away)), away);
        // Both spoons wait off the screen with their colliders off, so the nori has to come first.
        Assert.False(p.FindAny(Spoon1).GetComponent<BoxCollider>()!.Enabled || p.FindAny(Spoon2).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_nori_on_the_tray_brings_the_spoon_in_1_s_sends_its_pack_away_and_the_hint_back_after_1_2_s()
    {
        var spoon = p.FindAny(Spoon1).Transform;
        var pack = p.FindAny("Nori_Pack").Transform;
        var packStart = pack.LocalPosition.X;

        long f = PlaceNori();
        // The burst and the two sounds belong to the very frame in which the nori was taken.
        Assert.Equal(["particles superb_part superb_partticle", "sound Part_s", "sound Celebration_s"], p.TraceAt(f, "sound", "particles"));
        Assert.False(Hand.ActiveSelf);
        Assert.False(p.Find(Item).GetComponent<BoxCollider>()!.Enabled);
        Assert.True(spoon.LocalPosition.Y < SpreadBuilder.Spoon1Start.Y);

        // The pack waits 0.3 s, which is 18 frames: unmoved at f + 17, on its way at f + 18. The
        // pairs 59 and 60 (1 s) and 71 and 72 (1.2 s) pin the spoon's arrival and the hint's
        // return in the same way.
        p.StepTo(f + 17);
        Assert.Equal(packStart, pack.LocalPosition.X);
        p.StepTo(f + 18);
        Assert.True(pack.LocalPosition.X > packStart);
        p.StepTo(f + 59);
        Assert.False(spoon.GameObject.GetComponent<BoxCollider>()!.Enabled);
        p.StepTo(f + 60);
        AssertNear(SpreadBuilder.Spoon1Rest, spoon.LocalPosition);
        Assert.True(spoon.GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Hand.ActiveSelf);
        p.StepTo(f + 71);
        Assert.False(Hand.ActiveSelf);
        p.StepTo(f + 72);
        Assert.True(Hand.ActiveSelf);
        Assert.Equal(["particles end_part ending_particles"], p.TraceAt(f + 72, "sound", "particles"));
        Assert.Equal(10f, pack.LocalPosition.X, 3);
        Assert.False(p.OnScreen(pack.GameObject));
        // The hint now shows the spoon.
        p.Steps(10);
        Assert.True(Vector2.Distance(p.ScreenOf(Hand), p.ScreenOf(spoon.GameObject)) < 120f);
    }

    [Fact]
    public void The_nori_dropped_anywhere_else_changes_nothing_and_stays_usable()
    {
        var item = p.Find(Item);
        var rest = item.Transform.Position;
        int traced = p.Trace.Count;
        p.DropOnto(Item, "Home_Btn");
        p.Steps(20);
        // Compared exactly: the sheet must be back at its starting place, not just near it.
        Assert.Equal(rest, item.Transform.Position);
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles");
        // Laying the sheet properly now proves that it still works, since DragUntil throws if the
        // tray does not take it.
        PlaceNori();
    }

    [Fact]
    public void Holding_the_spoon_grows_its_half_every_frame_and_plays_the_spreading_sound_only_while_held()
    {
        PlaceNori();
        WaitReach(Spoon1);
        var layer = p.FindAny("Rice_Left").Transform;
        var tool = Tool(Spoon1);
        Spread(Spoon1, frames: 1, release: false);
        // One frame of a stroke is far from a covered half.
        Assert.False(tool.drag);
        // Two frames have run, the press and one move, but the fill has grown by a single step:
        // the press frame adds nothing.
        Assert.Equal(Drag_Generic.StartFill + Drag_Generic.FillPerFrame, tool.fill, 4);
        Assert.True(Main.spread_s!.IsPlaying);
        // Held like any other tool: lifted over its shadow.
        Assert.Equal(Draggable.HeldLift, tool.GetComponent<SpriteRenderer>()!.Lift);
        // The pointer rests during these frames. The fill must still grow, because holding is what
        // counts, not moving.
        p.Steps(40);
        // 41 steps are the one from Spread and the 40 just run.
        Assert.Equal(Drag_Generic.StartFill + 41 * Drag_Generic.FillPerFrame, tool.fill, 4);
        float grown = layer.LocalScale.X;
        Assert.True(grown > Drag_Generic.StartFill);
        p.Release();
        Assert.False(Main.spread_s.IsPlaying);
        Assert.Equal(0f, tool.GetComponent<SpriteRenderer>()!.Lift);
        Assert.True(Hand.ActiveSelf);
        p.Steps(60);
        // Letting go keeps the progress: after 60 idle frames the fill is neither lost nor grown,
        // while the spoon is back at its rest place.
        Assert.Equal(Drag_Generic.StartFill + 41 * Drag_Generic.FillPerFrame, tool.fill, 4);
        AssertNear(SpreadBuilder.Spoon1Rest, tool.Transform.Position);
        Assert.False(p.OnScreen(p.FindAny("Next_Btn")));
    }

    [Fact]
    public void A_covered_half_brings_the_second_spoon_the_second_brings_Next_and_the_hint_stays_away()
    {
        PlaceNori();
        WaitReach(Spoon1);
        var spoon2 = p.FindAny(Spoon2).Transform;
        var next = p.FindAny("Next_Btn").Transform;

        int frames = Spread(Spoon1, release: false);
        // More than (0.99 - 0.3) / 0.005 frames of holding, plus the scale trailing the fill.
        Assert.InRange(frames, 139, 160);
        // Spread returned with the spoon still held, so the count and the second spoon's start are
        // tied to the half being full, not to the release. Next must not have moved yet.
        Assert.Equal(1, Drag_Generic.count);
        Assert.True(spoon2.LocalPosition.X < SpreadBuilder.Spoon2Start.X);
        Assert.Equal(SpreadBuilder.NextStartX, next.LocalPosition.X);
        p.Release();
        p.Steps(40);
        Assert.Equal(-10f, p.FindAny(Spoon1).Transform.LocalPosition.X, 3);
        Assert.False(p.OnScreen(p.FindAny(Spoon1)));
        Assert.Equal(SpreadBuilder.Spoon2RestX, spoon2.LocalPosition.X, 3);
        Assert.True(spoon2.GameObject.GetComponent<BoxCollider>()!.Enabled);
        // After the first half the hint returns, since there is still a spoon to use; after the
        // second it has to stay away, even once the spoon is let go.
        Assert.True(Hand.ActiveSelf);

        Spread(Spoon2, release: false);
        Assert.Equal(2, Drag_Generic.count);
        Assert.False(Hand.ActiveSelf);
        // Next sets off as soon as the second half is full, again before the release.
        Assert.True(next.LocalPosition.X < SpreadBuilder.NextStartX);
        p.Release();
        Assert.False(Hand.ActiveSelf);
        p.Steps(40);
        Assert.Equal(SpreadBuilder.NextRestX, next.LocalPosition.X, 3);
        Assert.True(p.OnScreen(next.GameObject));
        // Next carries a hint of its own as a child, which takes over from the scene's hand.
        var nextHint = next.Find(SpreadBuilder.NextHintName)!.GameObject;
        Assert.True(nextHint.ActiveInHierarchy && p.OnScreen(nextHint.Transform.Find("hint_hand")!.GameObject));
        Assert.False(p.OnScreen(spoon2.GameObject));
        Assert.True(p.FindAny("Rice_Left").Transform.LocalScale.X > Drag_Generic.FullScale);
        Assert.True(p.FindAny("Rice_Right").Transform.LocalScale.X > Drag_Generic.FullScale);

        p.Tap("Next_Btn");
        p.Run.StepUntilScene(SceneTable.Loading, 30);
        // Next goes by way of the loading scene, which holds the number of the scene to open after
        // it.
        Assert.Equal(5, LoadingScene.SceneNumber);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Complete 04_SushiRice_Spread End _Level_ '' 0");
    }

    [Fact]
    public void A_spoon_dragged_past_the_sheet_is_held_at_its_edge()
    {
        PlaceNori();
        WaitReach(Spoon1);
        var tool = Tool(Spoon1);
        var from = p.ScreenOf(tool.GameObject);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        // The pointer goes almost to the right edge of the 1280 pixel screen, far beyond the
        // sheet, so the spoon has to stop at exactly max_x.
        p.World.Input.PointerMove(new Vector2(1270f, from.Y + 20f));
        p.Steps(2);
        Assert.Equal(tool.max_x, tool.Transform.Position.X);
        // Screen y grows downwards and world y upwards, so a pointer near the bottom, at 700,
        // meets the lower limit min_y. Both limits hold at once in the corner.
        p.World.Input.PointerMove(new Vector2(1270f, 700f));
        p.Steps(2);
        Assert.Equal(new Vector2(tool.max_x, tool.min_y), new Vector2(tool.Transform.Position.X, tool.Transform.Position.Y));
        p.Release();
        AssertNear(SpreadBuilder.Spoon1Rest, tool.Transform.Position);
    }

    [Fact]
    public void Coming_back_after_Home_starts_with_no_half_covered()
    {
        PlaceNori();
        WaitReach(Spoon1);
        Spread(Spoon1);
        Assert.Equal(1, Drag_Generic.count);
        // The count is static and would outlive the scene, so the newly loaded scene has to set it
        // back to 0. Left at 1, the first covered half would already count as the second.
        p.World.Scenes.Load(SceneTable.SushiRiceSpread);
        p.Steps(2);
        Assert.Equal(0, Drag_Generic.count);
        Assert.Same(p.Get<Rice_Nuri_Spread_Main>("Rice_Nuri_Spread_Main"), Rice_Nuri_Spread_Main._inst);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_hint_comes_back_1_2_s_after_the_nori_at_other_frame_rates(int fps)
    {
        // A game of its own at the given rate. The helpers above all play p, so the nori is laid
        // here by hand.
        using var q = new StationPlay(SceneTable.SushiRiceSpread, fps: fps);
        var onTray = q.FindAny("Nori_On_Tray");
        long f = q.DragUntil(Item, Tray, () => onTray.ActiveSelf);
        q.Release();
        var hand = q.FindAny("Hand");
        long back = q.StepUntil(() => hand.ActiveSelf, "the hint back", fps * 3);
        // Two waits, each may end up to a frame late.
        Assert.InRange((back - f) / (double)fps, 1.2 - 1e-3, 1.2 + 2.0 / fps + 1e-3);
    }

    /// <summary>
    /// Compares x and y only and leaves depth out. The small tolerance absorbs rounding in the
    /// movement.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-4f, $"expected {expected}, got {actual}");
}
