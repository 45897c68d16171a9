/*
 * Plays the cutting station through StationPlay by dragging knives over marks and pressing Next,
 * then checks the state of the boards, pieces, marks and hints. Each of the four boards has its
 * own knife with its own marks, pieces and count, while Cutting_Scene_Main counts the boards left
 * behind and owns the Next button. Cut and PressNext carry most tests and depend on order: a mark
 * opens only after the one before it is cut, and Next comes in only after a cut. Both return the
 * frame of their event, from which later steps are timed.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.CuttingScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The ingredient cutting station at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class CuttingSceneTests : IDisposable
{
    readonly StationPlay p = new(SceneTable.CuttingScene);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Goes through the static on each use, so it follows the scene when a test leaves and loads it
    /// again.
    /// </summary>
    Cutting_Scene_Main Main => Cutting_Scene_Main._inst!;
    GameObject NextBtn => Main.Next_Btn_!;

    GameObject Board(int i) => p.FindAny(CuttingBuilder.Boards[i].Board);
    /// <summary>
    /// Looks under the given board only, because the boards have children of the same names.
    /// </summary>
    GameObject In(int board, string child) => Board(board).Transform.Find(child)!.GameObject;
    Meat_Knife_Coll Knife(int board) => In(board, Meat_Knife_Coll.ItemName).GetComponent<Meat_Knife_Coll>()!;
    /// <summary>
    /// Marks are numbered from 1 but boards and the knife's lists from 0: Mark(0, 1) belongs to
    /// Piece[0] of the first board.
    /// </summary>
    GameObject Mark(int board, int c) => In(board, $"Cut_Mark_{c}");

    /// <summary>Drags the board's knife over its mark <paramref name="c"/> until the mark is cut; returns that frame, released.</summary>
    long Cut(int board, int c)
    {
        var knife = In(board, Meat_Knife_Coll.ItemName);
        // A cut switches the mark's collider off, and the loop below uses that as its sign. The
        // mark must therefore be open when Cut is called, or the first pass would take it for cut.
        var mark = Mark(board, c).GetComponent<BoxCollider>()!;
        var from = p.ScreenOf(knife);
        var to = p.ScreenOf(mark.GameObject);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        for (int i = 1; i <= 40; i++)
        {
            // The pointer moves in a straight line and reaches the mark at step 30, halfway at
            // step 15; the last 10 steps hold it there in case the knife trails the pointer.
            p.World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i / 30f)));
            p.Steps(1);
            if (!mark.Enabled)
            {
                // The frame is noted before the release, so it is the one in which the cut's
                // sounds and particles were logged.
                long f = p.Frame;
                p.Release();
                return f;
            }
        }
        throw new Xunit.Sdk.XunitException($"cut {c} of board {board} not made");
    }

    /// <summary>Presses the Next button once it is in; returns the frame its message arrives.</summary>
    long PressNext()
    {
        // The button slides in after a cut, so a tap has to wait until it rests at the centre.
        // Without a cut on the board this wait runs out after 120 frames.
        p.StepUntil(() => MathF.Abs(NextBtn.Transform.Position.X) < 1e-3f, "the Next button in", 120);
        // Presses on different boards log the same message, so a new one is recognised by the
        // count going up and not by its text.
        int before = p.Trace.Count(l => l.Type == "message");
        p.Tap("Next_Btn_");
        return p.StepUntil(() => p.Trace.Count(l => l.Type == "message") > before, "the Next message", 30);
    }

    [Fact]
    public void The_scene_starts_on_the_meat_board_with_one_mark_open_and_the_rest_waiting()
    {
        // The other tests go through the static, so it has to be the component that is really in
        // the scene.
        Assert.Same(p.Get<Cutting_Scene_Main>("Cutting_Scene_Main"), Cutting_Scene_Main._inst);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 05_Cutting_Scene Start_Level_ '' null");
        Assert.Equal(0, Main.count);
        Assert.Equal(0f, Board(0).Transform.LocalPosition.X);
        Assert.True(p.OnScreen(In(0, Meat_Knife_Coll.ItemName)) && p.OnScreen(Mark(0, 1)));
        for (int b = 1; b < 4; b++)
        {
            Assert.Equal(CuttingBuilder.WaitingX, Board(b).Transform.LocalPosition.X);
            Assert.False(p.OnScreen(In(b, Meat_Knife_Coll.ItemName)));
        }
        Assert.False(p.OnScreen(NextBtn));
        // The waiting boards are checked too: their knives, marks and hints are set up from the
        // start and not when the board comes in.
        for (int b = 0; b < 4; b++)
        {
            var knife = Knife(b);
            // Only the first mark can be cut; each later one waits for the cut before it.
            Assert.Equal([true, false, false, false], knife.Piece_Boxcollider.Select(m => m.GetComponent<BoxCollider>()!.Enabled));
            Assert.All(knife.Piece_Boxcollider, m => Assert.Equal(Meat_Knife_Coll.CutTag, m.Tag));
            Assert.All(knife.Piece_Boxcollider, m => Assert.False(m.GetComponent<SpriteMask>()!.Enabled));
            Assert.All(knife.Piece, piece => Assert.False(piece.ActiveSelf));
            Assert.Equal(4, knife.Piece.Count);
            Assert.Equal(4, knife.Pos_Piece.Count);
            Assert.True(knife.hand!.ActiveSelf);
            Assert.Equal(Drag_Cutting_Scene_Knife.RestingOrder, knife.GetComponent<SpriteRenderer>()!.SortingOrder);
        }
    }

    [Fact]
    public void A_cut_opens_the_gap_and_the_next_mark_reveals_its_piece_at_its_place_and_brings_Next_in_1_s()
    {
        var knife = Knife(0);
        var piece = knife.Piece[0].Transform;
        var place = knife.Pos_Piece[0].Transform;
        var sprite = knife.GetComponent<SpriteRenderer>()!;

        long f = Cut(0, 1);
        // All of this is logged in the cut's own frame and in this order. The ending particles
        // appear twice because two separate cheers run one after the other.
        Assert.Equal(["audio Cutting_Scene_Main knife_chop play", "particles end_part ending_particles", "particles superb_part superb_partticle",
            "sound Part_s", "particles bubble_part Bubble_Particles", "sound Celebration_s", "particles end_part ending_particles"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.Equal(1, knife.count);
        Assert.False(knife.hand!.ActiveSelf);
        // The cut turns on the mask of its own mark, which opens the gap, and the collider of the
        // next mark only; the third stays shut.
        Assert.True(Mark(0, 1).GetComponent<SpriteMask>()!.Enabled);
        Assert.True(Mark(0, 2).GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Mark(0, 3).GetComponent<BoxCollider>()!.Enabled);
        Assert.True(piece.GameObject.ActiveSelf);
        // Shown at its landing place in the world, at the start of its one hop.
        Assert.Equal(place.Position.X, piece.Position.X, 4);
        Assert.InRange(piece.Position.Y - place.Position.Y, 0f, 0.2f);
        // The button is still about where it started: its slide only begins with the cut.
        Assert.True(NextBtn.Transform.Position.X < CuttingBuilder.NextStartX + 1f);
        // Halfway through its one-second hop the piece is well above its landing place.
        p.StepTo(f + 30);
        Assert.True(piece.Position.Y > place.Position.Y + 0.5f);
        p.StepTo(f + 59);
        // One frame before the end the button is still short of rest, so its slide takes the full
        // 60 frames.
        Assert.True(NextBtn.Transform.Position.X > 0f);
        p.StepTo(f + 60);
        // Compared without tolerance: the hop has to end exactly on its place, with no drift left
        // over.
        Assert.Equal(place.Position, piece.Position);
        Assert.Equal(0f, NextBtn.Transform.Position.X, 4);
        Assert.True(p.OnScreen(NextBtn) && p.OnScreen(piece.GameObject));
        // Held while cutting, the knife is drawn over everything; back at rest, behind the pieces.
        Assert.Equal(Drag_Cutting_Scene_Knife.RestingOrder, sprite.SortingOrder);
        Assert.False(Main.knife_s!.Loop);
    }

    [Fact]
    public void Four_cuts_reveal_four_pieces_each_heard_and_the_fourth_opens_nothing()
    {
        var knife = Knife(0);
        var cuts = new List<long>();
        for (int c = 1; c <= 4; c++)
        {
            cuts.Add(Cut(0, c));
            // The next cut comes while the piece before it is still hopping, so the cuts must not
            // disturb one another.
            p.Steps(10);
        }
        Assert.Equal(4, knife.count);
        Assert.All(knife.Piece, piece => Assert.True(piece.ActiveSelf));
        Assert.All(knife.Piece_Boxcollider, m => Assert.False(m.GetComponent<BoxCollider>()!.Enabled));
        Assert.All(knife.Piece_Boxcollider, m => Assert.True(m.GetComponent<SpriteMask>()!.Enabled));
        var chops = p.Trace.Where(l => l.Type == "audio" && l.Text("clip") == "knife_chop").ToList();
        // One chop per cut, each in the cut's own frame. With the check below that no stop was
        // logged, a quick next cut does not silence the one before.
        Assert.Equal(cuts, chops.Where(l => l.Text("action") == "play").Select(l => l.Frame));
        Assert.DoesNotContain(chops, l => l.Text("action") == "stop");
        // The other boards' knives have cut nothing.
        Assert.All(Enumerable.Range(1, 3), b => Assert.Equal(0, Knife(b).count));
    }

    [Fact]
    public void The_knife_on_something_not_tagged_cut_changes_nothing()
    {
        var block = p.World.CreateObject("Untagged_Block");
        // Placed where the first piece lands, away from the marks, so the drag meets the block and
        // not something that can be cut.
        block.Transform.Position = In(0, "Pos_Piece_1").Transform.Position;
        block.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.5f, 1f));
        p.Steps(1);
        // Start-up lines are already in the trace; only what is logged from here on belongs to the
        // drop.
        int traced = p.Trace.Count;
        p.DropOnto("knife_coll", "Untagged_Block");
        p.Steps(20);
        Assert.Equal(0, Knife(0).count);
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.False(p.OnScreen(NextBtn));
        Assert.False(Knife(0).Piece[0].ActiveSelf);
    }

    [Fact]
    public void Each_press_swaps_the_board_in_1_s_and_the_fourth_leaves_for_the_mixing_scene_without_moving_the_fish()
    {
        Cut(0, 1);
        long m = PressNext();
        // The count goes up in the frame the message arrives, before a board has moved.
        Assert.Equal(1, Main.count);
        Assert.Equal(["particles superb_part superb_partticle", "sound Celebration_s", "particles end_part ending_particles"], p.TraceAt(m, "sound", "particles"));
        // The swap at 60 frames per second: the button is out after 6 frames, the old board after
        // 30, the new one starts at 60 and is in place at 90.
        p.StepTo(m + 6);
        Assert.Equal(10f, NextBtn.Transform.LocalPosition.X, 3);
        p.StepTo(m + 30);
        Assert.Equal(-10f, Board(0).Transform.LocalPosition.X, 3);
        Assert.False(p.OnScreen(In(0, Meat_Knife_Coll.ItemName)));
        Assert.False(p.OnScreen(Knife(0).Piece[0]));
        p.StepTo(m + 59);
        Assert.Equal(CuttingBuilder.WaitingX, Board(1).Transform.LocalPosition.X);
        // The new board has to have moved in this very frame, which with the check one frame
        // earlier fixes the wait at exactly 1 s.
        p.StepTo(m + 60);
        Assert.True(Board(1).Transform.LocalPosition.X < CuttingBuilder.WaitingX);
        p.StepTo(m + 90);
        Assert.Equal(0f, Board(1).Transform.LocalPosition.X, 3);
        Assert.True(p.OnScreen(In(1, Meat_Knife_Coll.ItemName)));

        // Boards can be left after one cut each.
        for (int b = 1; b <= 2; b++)
        {
            Cut(b, 1);
            PressNext();
            // Five frames more than the 90 a swap takes.
            p.Steps(95);
            Assert.Equal(0f, Board(b + 1).Transform.LocalPosition.X, 3);
        }
        // Three presses have changed boards; the fourth has no board left to bring in and leaves
        // the scene instead.
        Assert.Equal(3, Main.count);
        Cut(3, 1);
        long last = PressNext();
        // The loading screen is asked for in the press's own frame.
        Assert.Equal(6, LoadingScene.SceneNumber);
        Assert.Equal(SceneTable.Loading, p.Run.Scene);
        Assert.Equal(last, p.Trace.Last(l => l.Type == "scene").Frame);
        // Leaving this station logs no completion event, unlike the checkout.
        Assert.DoesNotContain(p.Trace, l => l.Type == "analytics" && l.Text("status") == "Complete");
    }

    [Fact]
    public void A_press_right_after_a_cut_sends_the_button_away_for_good_and_a_press_during_a_swap_is_ignored()
    {
        Cut(0, 1);
        p.StepUntil(() => MathF.Abs(NextBtn.Transform.Position.X) < 1e-3f, "the Next button in", 120);
        // A second cut restarts the button's bounce; the press comes well within its second.
        Cut(0, 2);
        // The button's tween from the second cut is still running when the press sends it away. If
        // that tween were left alive it would pull the button back to the centre, which the checks
        // at m + 20 and m + 59 would show.
        long m = PressNext();
        p.StepTo(m + 20);
        Assert.Equal(10f, NextBtn.Transform.LocalPosition.X, 3);
        Assert.False(p.OnScreen(NextBtn));
        p.StepTo(m + 59);
        Assert.False(p.OnScreen(NextBtn));

        // A second press while the swap runs (a second finger, say) does nothing.
        Main.GameObject.SendMessage(nameof(Cutting_Scene_Main.Next_Btn_1));
        // Now at m + 99, past the 90 frames of the first swap, so its board must be in place.
        p.Steps(40);
        Assert.Equal(1, Main.count);
        Assert.Equal(0f, Board(1).Transform.LocalPosition.X, 3);
        Assert.Equal(CuttingBuilder.WaitingX, Board(2).Transform.LocalPosition.X);
        // Now at m + 159. Had the second press been taken at m + 59, its swap would have been over
        // by m + 149 and the third board would stand here.
        p.Steps(60);
        Assert.Equal(0f, Board(1).Transform.LocalPosition.X, 3);
        Assert.Equal(CuttingBuilder.WaitingX, Board(2).Transform.LocalPosition.X);
        Assert.Equal(-10f, Board(0).Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_knife_with_short_lists_cuts_without_failing()
    {
        var knife = Knife(0);
        // One piece, one place and two marks against two cuts: the second cut finds no piece to
        // show and no third mark to open, and still has to count.
        knife.Piece = [knife.Piece[0]];
        knife.Pos_Piece = [knife.Pos_Piece[0]];
        knife.Piece_Boxcollider = [.. knife.Piece_Boxcollider.Take(2)];
        Cut(0, 1);
        Cut(0, 2);
        p.Steps(10);
        Assert.Equal(2, knife.count);
        Assert.True(knife.Piece[0].ActiveSelf);
        // The third mark is still on the board but no longer in the knife's list, so nothing opens
        // it.
        Assert.False(Mark(0, 3).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Coming_back_after_Home_starts_on_the_meat_board_with_no_cuts()
    {
        Cut(0, 1);
        PressNext();
        // Lets the swap finish, so the scene is left with the second board in place and the count
        // at 1, state that must not survive.
        p.Steps(100);
        p.Tap("Home_Btn");
        p.Run.StepUntilScene(SceneTable.MainMenu, 60 * 6);
        p.World.Scenes.Load(SceneTable.CuttingScene);
        p.Steps(2);
        Assert.Equal(0, Main.count);
        Assert.Equal(0, Knife(0).count);
        Assert.Equal(0f, Board(0).Transform.LocalPosition.X);
        // A swap flag left set would make the station ignore its first Next press.
        Assert.False(Main.swapping);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_next_board_starts_in_1_s_after_the_press_at_other_frame_rates(int fps)
    {
        using var q = new StationPlay(SceneTable.CuttingScene, fps: fps);
        // The drag is written out here because Cut and PressNext work on p, which runs at 60
        // frames per second.
        var knife = q.Find("knife_coll");
        var mark = q.World.Find("Meat_Cutting_Board")!.Transform.Find("Cut_Mark_1")!.GameObject.GetComponent<BoxCollider>()!;
        var from = q.ScreenOf(knife);
        var to = q.ScreenOf(mark.GameObject);
        q.World.Input.PointerDown(from);
        q.Steps(1);
        for (int i = 1; i <= fps && mark.Enabled; i++)
        {
            // The pointer takes half a second at either rate: at 30 frames per second it arrives
            // at step 15, at 144 at step 72.
            q.World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i * 2f / fps)));
            q.Steps(1);
        }
        q.Release();
        var next = Cutting_Scene_Main._inst!.Next_Btn_!.Transform;
        q.StepUntil(() => MathF.Abs(next.Position.X) < 1e-3f, "the Next button in", fps * 2);
        q.Tap("Next_Btn_");
        // Waiting for just any message is enough, as this is the first press of the play.
        long m = q.StepUntil(() => q.Trace.Any(l => l.Type == "message"), "the Next message", fps);
        var carrot = q.World.Find("Carrot_Cutting_Board")!.Transform;
        long moved = q.StepUntil(() => carrot.LocalPosition.X < CuttingBuilder.WaitingX, "the carrot board moving", fps * 2);
        // The wait may end up to a frame late; the move shows in the frame it starts.
        Assert.InRange((moved - m) / (double)fps, 1.0 - 1e-3, 1.0 + 2.0 / fps + 1e-3);
    }

    [Fact]
    public void A_board_coming_in_past_the_waiting_ones_cuts_nothing_of_theirs_at_a_high_frame_rate()
    {
        // In small steps a sliding knife meets the marks of the boards it passes; only the knife of the board in place cuts.
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.CuttingScene, Autoplay = true, UntilScene = SceneTable.MixingScene }, fps: 144);
        Assert.Equal(0, run.RunToEnd(144 * 120));
        var cuts = run.TraceLines().Where(l => l.Brief() == "audio Cutting_Scene_Main knife_chop play").ToList();
        // Four cuts on each of four boards; a passing knife that cut a waiting board's mark would
        // upset the count.
        Assert.Equal(16, cuts.Count);
        // Two knives cutting at once would log two chops in one frame, so the frames must all
        // differ.
        Assert.Equal(16, cuts.Select(l => l.Frame).Distinct().Count());
    }

    [Fact]
    public void Only_the_knife_of_the_board_in_place_can_be_picked_up()
    {
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(b => In(b, Meat_Knife_Coll.ItemName).GetComponent<BoxCollider>()!.Enabled));
        Cut(0, 1);
        long m = PressNext();
        // The old board's knife is locked as soon as the swap begins, while it is still sliding
        // out.
        p.StepTo(m + 1);
        Assert.False(In(0, Meat_Knife_Coll.ItemName).GetComponent<BoxCollider>()!.Enabled);
        // The new board begins to move here, but its knife stays locked until it arrives at m +
        // 90.
        p.StepTo(m + 60);
        Assert.False(In(1, Meat_Knife_Coll.ItemName).GetComponent<BoxCollider>()!.Enabled);
        p.StepTo(m + 90);
        Assert.True(In(1, Meat_Knife_Coll.ItemName).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Every_cut_cheers_round_its_pieces_clear_of_the_board_and_the_hint_and_every_board_s_pieces_stand_apart()
    {
        var sounds = SoundManager_Own.Instance!;
        var bursts = new[] { sounds.superb_partticle!, sounds.ending_particles!, sounds.Bubble_Particles! };
        // Takes the shared hint and each knife's own, inactive pictures included, because the
        // hints of later moments may be hidden at the start.
        var hints = new[] { p.FindAny("Hand_Cut_Next") }.Concat(Enumerable.Range(0, 4).Select(b => Knife(b).hand!))
            .SelectMany(h => h.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        // Compared with the highest order among the bursts, so each hint is drawn above all three.
        Assert.All(hints, h => Assert.True(h.SortingOrder > bursts.Max(s => s.SortingOrder), "the hint draws over the bursts"));

        for (int b = 0; b < 4; b++)
        {
            // Measured in screen pixels once the board is in place; the particles are converted to
            // pixels as well before they are compared with it.
            float boardRight = p.ScreenBounds(Board(b).GetComponent<SpriteRenderer>()!).Max.X;
            for (int c = 1; c <= 4; c++)
            {
                Cut(b, c);
                // Checked on each frame, as a particle may cross the edge only briefly. The 70
                // frames also outlast the piece's 60-frame hop, so after the fourth cut the pieces
                // lie still for the measuring below.
                for (int f = 0; f < 70; f++)
                {
                    p.Steps(1);
                    foreach (var system in bursts)
                        foreach (var dot in system.Particles)
                            if (dot.Alive)
                                Assert.True(p.World.Camera.WorldToScreenPoint(new Vector3(dot.Position, 0f)).X > boardRight,
                                    $"a {system.Name} particle over board {b} after cut {c}");
                }
            }
            var rests = Knife(b).Piece.Select(piece => p.ScreenBounds(piece.GetComponent<SpriteRenderer>()!)).ToList();
            // Takes each pair once, six for four pieces.
            for (int i = 0; i < rests.Count; i++)
                for (int j = i + 1; j < rests.Count; j++)
                {
                    // Two boxes are apart if there is a gap along either axis; edges that just
                    // touch count as apart.
                    bool apart = rests[i].Max.X <= rests[j].Min.X || rests[j].Max.X <= rests[i].Min.X
                        || rests[i].Max.Y <= rests[j].Min.Y || rests[j].Max.Y <= rests[i].Min.Y;
                    Assert.True(apart, $"pieces {i + 1} and {j + 1} of board {b} overlap");
                }
            Assert.All(Knife(b).Piece, piece => Assert.True(p.Inside(piece.GetComponent<SpriteRenderer>()!)));
            // The last board is not left, since a press there would open the loading screen.
            if (b < 3)
            {
                PressNext();
                p.StepUntil(() => MathF.Abs(Board(b + 1).Transform.LocalPosition.X) < 1e-4f, "the next board in place", 120);
            }
        }
    }

    [Fact]
    public void After_the_first_cut_the_hint_shows_the_next_mark_then_the_Next_button()
    {
        var later = p.FindAny("Hand_Cut_Next");
        // The hint object stays and moves from target to target; its child picture is what gets
        // shown and hidden.
        var picture = later.Transform.Find("hint_hand")!.GameObject;
        Assert.False(picture.ActiveSelf);
        Assert.True(Knife(0).hand!.ActiveSelf);

        Cut(0, 1);
        p.Steps(2);
        Assert.True(picture.ActiveSelf);
        // Gives the hint time to settle on its target; by now it must stand at the second mark,
        // the one just opened.
        p.Steps(100);
        Assert.Equal(Mark(0, 2).Transform.Position.X, later.Transform.Position.X, 2);

        // Not while the knife is held.
        var knife = In(0, Meat_Knife_Coll.ItemName);
        // Picking the knife up hides the hint and letting go brings it back, without a cut being
        // made.
        p.World.Input.PointerDown(p.ScreenOf(knife));
        p.Steps(2);
        Assert.False(picture.ActiveSelf);
        p.Release();
        p.Steps(1);
        Assert.True(picture.ActiveSelf);

        // With all four marks cut there is nothing left to point at on the board, so the hint goes
        // to the Next button.
        for (int c = 2; c <= 4; c++) Cut(0, c);
        p.StepUntil(() => MathF.Abs(NextBtn.Transform.Position.X) < 1e-3f, "the Next button in", 120);
        p.Steps(2);
        Assert.True(picture.ActiveSelf);
        Assert.Equal(NextBtn.Transform.Position.X, later.Transform.Position.X, 2);

        long m = PressNext();
        p.Steps(1);
        Assert.False(picture.ActiveSelf);
        // Ten frames after the new board has arrived, so a hint that came back with it would be
        // seen.
        p.StepTo(m + 100);
        // The carrot board comes with its own hint at its knife.
        Assert.False(picture.ActiveSelf);
        Assert.True(Knife(1).hand!.ActiveSelf);
    }
}
