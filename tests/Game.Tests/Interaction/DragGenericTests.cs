/*
 * Tests the spreading tool, which fills a layer for as long as it is held and is confined to a
 * box. The constructor registers a small scene and loads it, and Build creates two tools that
 * share one hint object, one sound and the static count of full layers. Tests look the objects up
 * by name, hold or drag a tool frame by frame through the harness, and compare fill, layer scale,
 * hint and sound. Reloading the scene gives fresh tools and a count of zero, which the test of
 * repeated visits depends on.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Stations.SushiRiceSpread;

namespace MakiKitchen.Game.Tests.Interaction;

public sealed class DragGenericTests : IDisposable
{
    const string SpreadScene = "Spread_Test";

    readonly DragHarness h = new();
    /// <summary>
    /// Field initializers run before the constructor body, so these are set by the time Build
    /// places the tools.
    /// </summary>
    readonly Vector3 toolA = new(-3f, 0f, 0f), toolB = new(3f, 0f, 0f);

    public DragGenericTests()
    {
        GameStatics.ResetForTests();
        h.World.Scenes.Register(SpreadScene, Build);
        h.World.Scenes.Load(SpreadScene);
        // Completes the load and then runs a first frame, so the scene objects exist before a test
        // asks for them.
        h.World.EndFrame();
        h.Frame();
    }

    public void Dispose() => GameStatics.ResetForTests();

    /// <summary>
    /// Looked up on every use because a reload replaces the tools; a kept reference would still
    /// point at the previous visit's object.
    /// </summary>
    Drag_Generic A => Tool("Spoon_A");
    Drag_Generic B => Tool("Spoon_B");
    GameObject Hand => h.World.FindAll("hand", includeInactive: true).Single();
    AudioSource Spread => Rice_Nuri_Spread_Main._inst!.spread_s!;

    /// <summary>
    /// Single throws when there is no match or more than one, so leftovers of an earlier visit
    /// would be noticed. Inactive objects are included because the hint is switched off during a
    /// press.
    /// </summary>
    Drag_Generic Tool(string name) => h.World.FindAll(name, includeInactive: true).Single().GetComponent<Drag_Generic>()!;

    void Build(World world)
    {
        var main = world.CreateObject("Rice_Nuri_Spread_Main").AddComponent<Rice_Nuri_Spread_Main>();
        main.spread_s = main.GameObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = new AudioClip("spread_scrape", 0.75f);
            // Looping keeps the source playing beyond the clip's 0.75 s, so a long hold does not
            // end the sound by itself.
            a.Loop = true;
        });
        var hand = world.CreateObject("hand");
        AddTool(world, "Spoon_A", toolA, hand);
        AddTool(world, "Spoon_B", toolB, hand);
    }

    static void AddTool(World world, string name, Vector3 at, GameObject hand)
    {
        var layer = world.CreateObject(name + "_layer");
        // The layer starts at the same 0.3 as the fill in the tests' sums, so its scale and the
        // fill can be compared directly.
        layer.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        var next = world.CreateObject(name + "_next");
        next.Transform.LocalPosition = new Vector3(12f, 0f, 0f);
        var away = world.CreateObject(name + "_away");
        var tool = world.CreateObject(name);
        tool.Transform.Position = at;
        tool.AddComponent<BoxCollider>();
        tool.AddComponent<Drag_Generic>(d =>
        {
            (d.min_x, d.max_x, d.min_y, d.max_y) = (-6f, 6f, -3f, 3f);
            d.sacle_item = layer;
            d.next_item = next;
            d.move_item = away;
            d.hand = hand;
        });
    }

    /// <summary>Holds the tool still until its layer is full; returns the number of drag frames that took.</summary>
    int HoldUntilFull(Drag_Generic tool, int limit = 400)
    {
        // The press frame is not counted, since the fill is still at StartFill after it; frame 1
        // is the first that adds 0.005. The pointer is left down on return, so callers must
        // release it.
        h.Press(tool.Transform.Position);
        for (int frames = 1; frames <= limit; frames++)
        {
            h.Frame();
            if (tool.drag) return frames;
        }
        // The limit of 400 frames is well over twice what filling takes, so reaching it means that
        // growth stopped.
        throw new Xunit.Sdk.XunitException("the layer never filled");
    }

    [Fact]
    public void Holding_still_keeps_the_layer_growing_until_it_is_full()
    {
        var tool = A;
        var layer = tool.sacle_item!.Transform;
        h.Press(toolA);
        Assert.Equal(Drag_Generic.StartFill, tool.fill);

        float last = layer.LocalScale.X;
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            Assert.True(layer.LocalScale.X > last, $"no growth in drag frame {i + 1}");
            last = layer.LocalScale.X;
        }
        // Sixty frames of 0.005 on top of 0.3 give 0.6, although the pointer never moved.
        Assert.Equal(0.3f + 60 * 0.005f, tool.fill, 4);
        Assert.Equal(toolA, tool.Transform.Position);
    }

    [Fact]
    public void The_layer_is_full_a_little_after_the_fill_passes_0_99()
    {
        int frames = HoldUntilFull(A);

        // (0.99 - 0.3) / 0.005 = 138 frames bring the fill to 0.99; the scale trails it by a few more.
        Assert.InRange(frames, 139, 138 + 8);
        // The fill does not stop at 0.99 but runs on until the trailing scale gets there. If that
        // took 140 frames, the fill would be 1.0.
        Assert.Equal(0.3f + frames * 0.005f, A.fill, 4);
        Assert.True(A.sacle_item!.Transform.LocalScale.X > 0.99f);
        Assert.Equal(1, Drag_Generic.count);

        // Once full, it stops growing and settles at the last fill reached.
        h.Frames(60);
        Assert.Equal(0.3f + frames * 0.005f, A.fill, 4);
        h.Release();
        h.Seconds(1f);
        Assert.Equal(A.fill, A.sacle_item!.Transform.LocalScale.X, 3);
        // Filling also starts two moves: next_item comes in from x = 12, and move_item ends at x =
        // -10.
        Assert.Equal(1.976f, A.next_item!.Transform.LocalPosition.X, 3);
        Assert.Equal(-10f, A.move_item!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Releasing_stops_the_growth_and_the_spreading_sound()
    {
        var tool = A;
        h.Press(toolA);
        Assert.True(Spread.IsPlaying);
        Assert.False(Hand.ActiveSelf);
        h.Frames(30);
        h.Release();
        float fill = tool.fill, scaleAtRelease = tool.sacle_item!.Transform.LocalScale.X;

        Assert.False(Spread.IsPlaying);
        Assert.True(Hand.ActiveSelf);
        Assert.Equal(toolA, tool.Transform.Position);
        h.Seconds(2f);
        Assert.Equal(fill, tool.fill);
        Assert.False(tool.drag);
        // The scale trails the fill, so it may still catch up after the release but must not pass
        // it. Had growth gone on, two more seconds would have added 120 x 0.005 = 0.6.
        Assert.InRange(tool.sacle_item.Transform.LocalScale.X, scaleAtRelease, fill + 1e-4f);
    }

    [Fact]
    public void The_hint_comes_back_after_each_release_until_both_layers_are_full_on_every_visit()
    {
        for (int visit = 0; visit < 2; visit++)
        {
            Assert.Equal(0, Drag_Generic.count);
            HoldUntilFull(A);
            h.Release();
            Assert.True(Hand.ActiveSelf, $"visit {visit}: one tool full, the hint comes back");

            // A partial hold of ten frames must not count as full, so the hint returns once more.
            h.Press(toolB);
            h.Frames(10);
            h.Release();
            Assert.True(Hand.ActiveSelf);

            HoldUntilFull(B);
            Assert.Equal(2, Drag_Generic.count);
            Assert.False(Hand.ActiveSelf);
            h.Release();
            // The hint is hidden during any press, so only the check after the release shows that
            // it stays away for good.
            Assert.False(Hand.ActiveSelf, $"visit {visit}: both full, the hint stays hidden");
            h.Press(toolA);
            h.Release();
            Assert.False(Hand.ActiveSelf);

            h.World.Scenes.Load(SpreadScene);
            h.Frame();
        }
    }

    [Fact]
    public void Dragged_past_its_box_the_tool_is_pinned_at_the_edge_and_still_follows_the_other_axis()
    {
        var tool = A;
        h.Press(toolA);
        // The grab is at the tool's centre, so the tool's target equals the pointer: x = 8 is cut
        // to 6 while y = 1 lies within -3 to 3 and passes through.
        h.DragTo(toolA, new Vector3(8f, 1f, 0f), 10);
        Assert.Equal(new Vector3(6f, 1f, 0f), tool.Transform.Position);
        h.MoveTo(new Vector3(9f, -2f, 0f));
        Assert.Equal(new Vector3(6f, -2f, 0f), tool.Transform.Position);

        // Past a corner both tests apply, y first.
        h.MoveTo(new Vector3(-9f, 7f, 0f));
        Assert.Equal(new Vector3(-6f, 3f, 0f), tool.Transform.Position);
        h.Release();
        // The return goes to the pick-up point, not to the last pinned position.
        Assert.Equal(toolA, tool.Transform.Position);
    }
}
