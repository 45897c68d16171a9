/*
 * Plays the packing station frame by frame and checks when its pieces, lid, hints and Next button
 * move and what the trace records. Most tests open the scene with Open, pack items with Pack and
 * step to frames counted from the acceptance frame that Pack returns. The every-choice theory
 * instead lets autoplay drive a whole run and reads the finished trace. Box_Coll.count and
 * Box_Scene_Main._inst are static, so they belong to whichever scene is loaded at the moment, and
 * reloading must bring the count back to 0.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The packing station: 1.5 s is 90 frames, 1 s is 60.</summary>
public sealed class BoxSceneTests
{
    static StationPlay Open(int sushi = 2, int box = 3, int fps = 60) =>
        new(SceneTable.BoxScene, traceFull: true, fps: fps, options: new RunOptions { Sushi = sushi, Box = box });

    /// <summary>
    /// Read from the static field on each use, so after a scene reload it gives the new instance
    /// instead of a stale one. It needs a scene opened first, because the null check is suppressed.
    /// </summary>
    static Box_Scene_Main Main => Box_Scene_Main._inst!;

    /// <summary>Drags the item onto its place in the box until it is taken; returns that frame, the item let go.</summary>
    static long Pack(StationPlay p, string item, string place)
    {
        // The collider going off is the sign that the box took the item. It must still be on when
        // Pack begins: a spent item would meet the condition without any drop.
        var box = p.Get<BoxCollider>(item);
        long f = p.DragUntil(item, place, () => !box.Enabled);
        p.Release();
        return f;
    }

    static void PackPieces(StationPlay p, int upTo)
    {
        // The ten frames between pieces do not cover the 90-frame jump, so an earlier piece may
        // still be in the air while the next one is dragged. Tests that need the earlier pieces at
        // rest must wait longer themselves.
        for (int i = 1; i <= upTo; i++)
        {
            Pack(p, $"Sushi_{i}", $"pos_{i}");
            p.Steps(10);
        }
    }

    public static TheoryData<int, int> EveryChoice()
    {
        var data = new TheoryData<int, int>();
        for (int s = 1; s <= GameManager.SushiCount; s++)
            for (int b = 1; b <= GameManager.BoxCount; b++) data.Add(s, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryChoice))]
    public void Each_sushi_in_each_box_is_drawn_and_packed_by_autoplay_into_the_cash_register(int sushi, int box)
    {
        using var run = new GameRun(new RunOptions
        {
            StartScene = SceneTable.BoxScene, Sushi = sushi, Box = box, Autoplay = true, UntilScene = SceneTable.CashScene, TraceFull = true,
        });
        // The limit is 3600 frames, one minute at 60 frames per second, and the run has to end
        // with code 0 within it.
        Assert.Equal(0, run.RunToEnd(60 * 60));

        var lines = run.TraceLines();
        var drawn = lines.Where(l => l.Type == "sprite").Select(l => $"{l.Text("object")}={l.Text("sprite")}").ToList();
        // Expected sprite lines are listed in the order the scene writes them: pieces, box back,
        // two lid halves, front. Sushi 2 in box 3 begins with Sushi_1=sushi_piece_02 and ends with
        // front=box_front_03.
        var expected = Enumerable.Range(1, BoxSceneBuilder.Pieces).Select(i => $"Sushi_{i}=sushi_piece_{sushi:00}").ToList();
        expected.AddRange([$"Box_Back=box_back_{box:00}", $"box_cap_1=box_lid_1_{box:00}", $"box_cap_2=box_lid_2_{box:00}", $"front=box_front_{box:00}"]);
        // Style 1 and variant 1 are what the scene is built with: choosing them changes no sprite.
        expected.RemoveAll(e => e.EndsWith("_01"));
        // Order counts as well as content. Sushi 1 with box 3 leaves just the four box lines, and
        // sushi 1 with box 1 leaves an empty list, so a needless sprite change fails too.
        Assert.Equal(expected, drawn);
        Assert.Equal(
        [
            "analytics Start 12_Box_Scene Start_Level_ '' null",
            "message Next_Btn->Next_Btn Next_Btn_F null",
            "analytics Complete 12_Box_Scene End _Level_ '' 0",
        ], lines.Where(l => l.Type is "analytics" or "message").Select(l => l.Brief()));
        Assert.Equal(["scene Splash_Scene", "scene 12_Box_Scene", "scene LoadingScene", "scene 13_Cash_Scene"],
            lines.Where(l => l.Type == "scene").Select(l => l.Brief()));
        // Five jumps are the four pieces and the lid, one apiece; a repeated acceptance would
        // raise the number.
        Assert.Equal(5, lines.Count(l => l.Type == "tween" && l.Text("kind") == "jump"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    [InlineData(3, 5)]
    [InlineData(-1, int.MaxValue)]
    public void A_choice_without_an_entry_keeps_the_built_drawing_and_the_start_event_still_goes(int sushi, int box)
    {
        using var p = Open(sushi, box);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 12_Box_Scene Start_Level_ '' null");
        Assert.Equal(0, p.Run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
        // Sushi and box fall back separately. A sushi number out of range gives piece 01 while a
        // valid box beside it still gets its own style, and the reverse holds too; 0 and 0 give 01
        // throughout.
        string piece = sushi is >= 1 and <= GameManager.SushiCount ? $"sushi_piece_{sushi:00}" : "sushi_piece_01";
        string style = box is >= 1 and <= GameManager.BoxCount ? $"{box:00}" : "01";
        Assert.All(Main.sushi, o => Assert.Equal(piece, o!.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal([$"box_back_{style}", $"box_lid_1_{style}", $"box_lid_2_{style}", $"box_front_{style}"],
            new[] { Main.Box_Back, Main.box_cap_1, Main.box_cap_2, Main.front }.Select(o => o!.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void The_scene_opens_with_the_pieces_in_reach_the_lid_and_Next_out_of_view_and_the_hint_at_a_piece()
    {
        using var p = Open();
        Assert.Equal(0, Box_Coll.count);
        for (int i = 1; i <= BoxSceneBuilder.Pieces; i++) Assert.True(p.OnScreen(p.Find($"Sushi_{i}")));
        // Joined with "or" inside Assert.False, so a single one of the three in view is enough to
        // fail.
        Assert.False(p.OnScreen(Main.Box_Cap!) || p.OnScreen(Main.Next_Btn!) || p.OnScreen(p.Find(BoxSceneBuilder.NextHintName)));
        Assert.True(Main.hand!.ActiveSelf);
        Assert.True(Vector2.Distance(p.ScreenOf(Main.hand), p.ScreenOf(p.Find("Sushi_1"))) < 80f);
        // Nothing touches the box's zone at rest.
        var zone = p.Get<BoxCollider>(Box_Coll.ZoneName).WorldBox;
        foreach (var item in Main.sushi.Append(Main.Box_Cap))
            Assert.False(item!.GetComponent<BoxCollider>()!.WorldBox.Overlaps(zone), item.Name);
    }

    [Fact]
    public void A_piece_jumps_into_its_place_in_1_5_s_and_pulses_to_1_5_and_back_to_1_3()
    {
        using var p = Open();
        var piece = p.Find("Sushi_1");
        var place = p.FindAny("pos_1").Transform.Position;

        var sparkle = p.FindAny("Place_Guide").Transform;
        Assert.False(sparkle.GetChild(0).GameObject.ActiveSelf); // the hand shows the way
        long f = Pack(p, "Sushi_1", "pos_1");
        Assert.False(Main.hand!.ActiveSelf);
        Assert.Equal(1, Box_Coll.count);
        // With the hand away, a sparkle marks the next piece.
        Assert.True(sparkle.GetChild(0).GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(p.ScreenOf(sparkle.GetChild(0).GameObject), p.ScreenOf(p.Find("Sushi_2"))) < 80f);
        // The drag component is looked for one frame after acceptance, not in the same frame,
        // while the collider is already off at f.
        p.StepTo(f + 1);
        Assert.Null(piece.GetComponent<Drag_Box_Scene>());
        p.StepTo(f + 89);
        Assert.NotEqual(place, piece.Transform.Position);
        Assert.Equal(1.3f, piece.Transform.LocalScale.X, 4);
        // The jump lasts 90 frames, so f + 89 is the last frame in flight and f + 90 the landing.
        // The pulse takes its first step in the landing frame, which is why the scale is already
        // above 1.3 here.
        p.StepTo(f + 90);
        Approx.Near(place, piece.Transform.Position, 1e-5f);
        Assert.InRange(piece.Transform.LocalScale.X, 1.3001f, 1.4f); // the pulse begins
        // Each pulse is a second long, its first step in the frame it starts.
        p.StepTo(f + 149);
        Approx.Near(1.5f, piece.Transform.LocalScale.X, 0.01f);
        // The way up takes its 60 steps on frames f + 90 to f + 149 and the way back on f + 150 to
        // f + 209, so both ends are read on the last step.
        p.StepTo(f + 209);
        Approx.Near(1.3f, piece.Transform.LocalScale.Y, 0.01f);
        // A first piece lands silently; sound and particles at the end of the packing belong to
        // the fourth piece and to the lid.
        Assert.Empty(p.TraceAt(f + 90, "sound", "particles"));
        Approx.Near(place, piece.Transform.Position, 1e-5f);
    }

    [Fact]
    public void The_fourth_item_brings_the_lid_and_the_hint_the_lid_closes_the_box_and_brings_Next()
    {
        using var p = Open();
        var lid = Main.Box_Cap!;
        PackPieces(p, 3);
        long g = Pack(p, "Sushi_4", "pos_4");
        p.StepTo(g + 149);
        // The fourth piece lands at g + 90 and the lid waits one more second, so at g + 149 there
        // must be no lid tween yet. It starts at g + 150 together with the sounds and arrives 60
        // frames later.
        Assert.DoesNotContain(p.Trace, l => l.Type == "tween" && l.Text("object") == "Box_Cap");
        p.StepTo(g + 150);
        Assert.Equal(["sound Part_s", "particles superb_part superb_partticle", "sound Celebration_s"], p.TraceAt(g + 150, "sound", "particles"));
        p.StepTo(g + 210);
        Assert.Equal(BoxSceneBuilder.LidOpenY, lid.Transform.LocalPosition.Y, 3);
        Assert.True(p.OnScreen(lid));
        p.StepTo(g + 239);
        Assert.False(Main.hand!.ActiveSelf);
        Assert.False(p.FindAny("Sparkle").ActiveSelf, "no piece left to mark");
        p.StepTo(g + 240);
        Assert.True(Main.hand.ActiveSelf);
        Assert.True(Vector2.Distance(p.ScreenOf(Main.hand), p.ScreenOf(lid)) < 80f, "the hint points at the lid");
        // The fourth piece keeps its resting scale of 1.3, since its landing leads to the lid
        // instead of a pulse.
        Assert.Equal(1.3f, p.Find("Sushi_4").Transform.LocalScale.X, 4);

        long h = Pack(p, "Box_Cap", "pos_lid");
        Assert.Equal(5, Box_Coll.count);
        // For the lid the effects come on landing, at h + 90, without the extra second the fourth
        // piece has. The zone then closes at h + 150 and Next has slid in by h + 210.
        p.StepTo(h + 90);
        Assert.Equal(["sound Part_s", "particles superb_part superb_partticle", "sound Celebration_s"], p.TraceAt(h + 90, "sound", "particles"));
        Assert.Equal(0f, lid.Transform.LocalRotation);
        Approx.Near(p.FindAny("pos_lid").Transform.Position, lid.Transform.Position, 1e-5f);
        p.StepTo(h + 149);
        Assert.True(p.Get<BoxCollider>(Box_Coll.ZoneName).Enabled);
        p.StepTo(h + 150);
        Assert.False(p.Get<BoxCollider>(Box_Coll.ZoneName).Enabled);
        p.StepTo(h + 210);
        Assert.Equal(0f, Main.Next_Btn!.Transform.LocalPosition.X, 3);
        Assert.True(p.OnScreen(Main.Next_Btn));
        Assert.False(Main.hand.ActiveSelf);
        // The last step has its own hint: the hand that rides in with Next.
        var nextHint = p.Find(BoxSceneBuilder.NextHintName);
        Assert.True(p.OnScreen(nextHint));
        Assert.True(Vector2.Distance(p.ScreenOf(nextHint), p.ScreenOf(Main.Next_Btn)) < 80f);
    }

    [Fact]
    public void Items_dropped_close_together_each_keep_their_own_number()
    {
        using var p = Open();
        PackPieces(p, 2);
        // A jump and its two pulses take 210 frames, so 240 lets the first two pieces finish
        // before the close pair is dropped.
        p.Steps(240);
        long a = Pack(p, "Sushi_3", "pos_3");
        Pack(p, "Sushi_4", "pos_4");
        p.StepTo(a + 300);

        var tweens = p.Trace.Where(l => l.Type == "tween").ToList();
        // Two scale tweens are one pulse up and back. If the landing step went by the shared
        // count, which is already 4 when Sushi_3 lands, Sushi_3 would lose its pulse and bring the
        // lid a second time.
        Assert.Equal(2, tweens.Count(l => l.Text("object") == "Sushi_3" && l.Text("kind") == "scale"));
        Assert.Equal(0, tweens.Count(l => l.Text("object") == "Sushi_4" && l.Text("kind") == "scale"));
        Assert.Single(tweens, l => l.Text("object") == "Box_Cap");
        Assert.Equal(1.3f, p.Find("Sushi_3").Transform.LocalScale.X, 2);
        Assert.Equal(1.3f, p.Find("Sushi_4").Transform.LocalScale.X, 4);
        // The hint returns 240 frames after the fourth drop, so seeing it at a + 300 also shows
        // that this drop came within 60 frames of the third.
        Assert.True(Main.hand!.ActiveSelf);
    }

    [Fact]
    public void A_wrong_drop_returns_the_item_usable_and_a_piece_on_another_piece_does_nothing()
    {
        using var p = Open();
        var piece = p.Find("Sushi_1");
        var rest = piece.Transform.Position;
        foreach (var target in new[] { "Home_Btn", "Sushi_3" })
        {
            p.DropOnto("Sushi_1", target);
            p.Steps(10);
            Approx.Near(rest, piece.Transform.Position, 1e-5f);
            Assert.Equal(0, Box_Coll.count);
            Assert.True(Main.hand!.ActiveSelf);
            Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);
        }
        Pack(p, "Sushi_1", "pos_1");
        Assert.Equal(1, Box_Coll.count);
        // Spent: no collider, no drag; a second try does nothing.
        p.Steps(200);
        // pos_2 is still free, so nothing but the spent state of the piece can keep the count at
        // 1.
        p.DropOnto("Sushi_1", "pos_2");
        Assert.Equal(1, Box_Coll.count);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_lid_and_the_hint_keep_their_times_at_other_frame_rates(int fps)
    {
        using var p = Open(fps: fps);
        PackPieces(p, 3);
        long g = Pack(p, "Sushi_4", "pos_4");
        // Pack returns after letting go, when frames may have passed since g, so the moment of
        // acceptance is worked out backwards. Three frames at 30 frames per second would take off
        // 0.1 s.
        double accepted = p.World.Time.Elapsed - (p.Frame - g) / (double)fps;
        p.StepUntil(() => p.Trace.Any(l => l.Type == "tween" && l.Text("object") == "Box_Cap"), "the lid moves", fps * 5);
        // The lid is due after 1.5 s of jump plus 1 s of waiting. Two frames of lateness are
        // allowed, about 0.067 s at 30 frames per second and 0.014 s at 144; the hint at 4 s gets
        // three.
        Assert.InRange(p.World.Time.Elapsed - accepted, 2.5 - 1e-3, 2.5 + 2.0 / fps + 1e-3);
        p.StepUntil(() => Main.hand!.ActiveSelf, "the hint back", fps * 5);
        Assert.InRange(p.World.Time.Elapsed - accepted, 4.0 - 1e-3, 4.0 + 3.0 / fps + 1e-3);
    }

    [Fact]
    public void Leaving_halfway_and_coming_back_starts_the_packing_afresh()
    {
        using var p = Open();
        PackPieces(p, 2);
        Assert.Equal(2, Box_Coll.count);
        p.World.Scenes.Load(SceneTable.BoxScene);
        p.Steps(2);
        // The count is static and would survive the reload at 2 if the scene did not reset it; the
        // lid would then come after two pieces.
        Assert.Equal(0, Box_Coll.count);
        Assert.True(Main.IsAlive && Main.hand!.ActiveSelf);
        Assert.True(p.Get<BoxCollider>("Sushi_1").Enabled);
        Pack(p, "Sushi_1", "pos_1");
        Assert.Equal(1, Box_Coll.count);
    }

    [Fact]
    public void A_lid_closed_before_the_hint_returns_keeps_the_hint_away()
    {
        using var p = Open();
        PackPieces(p, 3);
        long g = Pack(p, "Sushi_4", "pos_4");
        p.StepTo(g + 212); // the lid has come down; its hint is not back yet
        Assert.False(Main.hand!.ActiveSelf);
        long h = Pack(p, "Box_Cap", "pos_lid");
        // Guards the test itself: a lid accepted at g + 240 or later would meet a hint already
        // shown and prove nothing about holding it back.
        Assert.True(h < g + 240);
        // By h + 240 the hint's own time, g + 240, has passed, so a hand still hidden was really
        // held back and is not just late.
        p.StepTo(h + 240);
        Assert.Equal(5, Box_Coll.count);
        Assert.False(Main.hand.ActiveSelf);
        Assert.Equal(0f, Main.Next_Btn!.Transform.LocalPosition.X, 3);
    }
}
