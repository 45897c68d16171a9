/*
 * Plays the butter station step by step, from water, cutting and the pieces in the pan to the
 * stove, melting, pouring and Next, and checks the frame at which things change. The helpers
 * WaterIn, CutAll, AllPiecesIn, PressStove and SpoonIn must run in that order, because an earlier
 * step brings in or unlocks what the next one drags or presses. Several of them return the frame
 * of their event, and the tests count from it with StepTo. Main and Butter_Add_Coll.count are
 * static and follow the scene that is loaded.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.ButterMaking;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The butter station at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class ButterMakingTests : IDisposable
{
    const string Pan = ButterItems.PanZone, Pot = ButterItems.PotZone;
    /// <summary>
    /// Spoon is the one dragged from the side into the pan. Stirring is a separate object that is
    /// hidden until Spoon is accepted, and later the one carried to the pot.
    /// </summary>
    const string Jug = Water_Jug_Coll.ItemName, Knife = knife_coll.ItemName, Spoon = Spoon_Coll.ItemName,
        Stirring = Hot_Pot_Coll_Butter_Making.SpoonName;

    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with its own freshly opened
    /// scene, and Dispose closes it afterwards.
    /// </summary>
    readonly StationPlay p = new(SceneTable.ButterMaking);

    public void Dispose() => p.Dispose();

    Butter_Scene_MAin Main => Butter_Scene_MAin._inst!;
    static string Piece(int n) => $"Butter_Piece_{n}";

    void StepTo(long frame)
    {
        // Time cannot run backwards, so a helper that has already used up the wanted frame must
        // fail here with a clear message. Asking for the current frame is fine and takes zero
        // steps.
        Assert.True(p.Frame <= frame, $"already at frame {p.Frame}, past {frame}");
        p.Steps((int)(frame - p.Frame));
    }

    /// <summary>
    /// Slices carry two boxes, one for cutting and one for dragging, so a single GetComponent could
    /// look at the wrong one. An object without a collider counts as out of reach.
    /// </summary>
    static bool AnyColliderOn(GameObject o) => o.GetComponents<BoxCollider>().Any(b => b.Enabled);

    long WaterIn()
    {
        var pour = p.FindAny("Water_Pour");
        long f = p.DragUntil(Jug, Pan, () => pour.ActiveSelf);
        p.Release();
        // The knife's collider comes on 264 frames after the pour begins, well within the 400
        // allowed. On return the play is therefore past that point, and a caller cannot step to an
        // earlier frame of the pour.
        p.StepUntil(() => AnyColliderOn(p.Find(Knife)), "the knife at rest", 400);
        return f;
    }

    /// <summary>One stroke of the knife from its rest across the block; returns the frame of the sixth cut's sequence start.</summary>
    long CutAll()
    {
        var knife = p.Find(Knife);
        var from = p.ScreenOf(knife);
        // The knife comes from the side of slice 6 and meets slice 1 last. Aiming 40 pixels beyond
        // slice 1 carries the blade right across it.
        var to = p.ScreenOf(p.Find(Piece(1))) + new Vector2(-40f, 0f);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        for (int i = 1; i <= 90; i++)
        {
            // The pointer covers the way in 60 small moves and then rests at the end for 30
            // frames, as i / 60 is capped at 1. Small moves let the knife touch the slices one
            // after another instead of leaping over them.
            p.World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i / 60f)));
            p.Steps(1);
        }
        p.Release();
        // The stroke is over once the hint for the pieces shows, 60 frames after the sixth cut;
        // that is the frame returned. From here the slices can be dragged.
        p.StepUntil(() => Main.hand_butter!.ActiveSelf, "the pieces free", 120);
        return p.Frame;
    }

    long PieceIn(int n)
    {
        var inPan = p.FindAny($"Butter_In_Pan_{n}");
        // The matching slice in the pan appearing is the sign of acceptance. The slices must have
        // been freed by CutAll, or there is nothing to drag.
        long f = p.DragUntil(Piece(n), Pan, () => inPan.ActiveSelf);
        p.Release();
        return f;
    }

    void AllPiecesIn()
    {
        for (int n = 1; n <= 6; n++) PieceIn(n);
        p.Steps(10);
    }

    long PressStove()
    {
        p.Tap("stove_Btn");
        // The whole trace is searched, so a stove message from an earlier press would end the wait
        // at once. It can be used for one press per opened scene.
        return p.StepUntil(() => p.Trace.Any(l => l.Brief() == "message stove_Btn->Butter_Scene_MAin Stove_Btn null"), "the stove message", 30);
    }

    long SpoonIn()
    {
        var stirring = p.FindAny(Stirring);
        long f = p.DragUntil(Spoon, Pan, () => stirring.ActiveSelf);
        p.Release();
        return f;
    }

    void ToStirringDone()
    {
        WaterIn();
        CutAll();
        AllPiecesIn();
        long m = PressStove();
        // The spoon can be reached from m + 66, when its slide has ended, so m + 70 leaves a few
        // frames to spare.
        StepTo(m + 70);
        long s = SpoonIn();
        // Melting ends and the pot sets off at s + 300; it needs 60 frames, so the limit of 120 is
        // ample. The condition also asks that Next is still away from X 0, its resting place.
        StepTo(s + 305);
        p.StepUntil(() => Math.Abs(Main.Next_Btn!.Transform.Position.X) > 0 && Settled("Hot_Pot", ButterBuilder.PotRestX), "the pot in", 120);
    }

    bool Settled(string name, float x) => Math.Abs(p.FindAny(name).Transform.LocalPosition.X - x) < 0.01f;

    [Fact]
    public void The_scene_starts_with_the_jug_to_drag_and_everything_else_waiting()
    {
        Assert.Same(p.Get<Butter_Scene_MAin>("Butter_Scene_MAin"), Butter_Scene_MAin._inst);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 03_Butter_Making Start_Level_ '' null");
        Assert.True(Main.hand_1!.ActiveSelf);
        foreach (var hidden in new[] { Main.hand_knife!, Main.hand_butter!, Main.Hand_Stove!, Main.Hand_Spoon!, Main.hand_spoon_hot_pot!,
                     Main.stove_Btn!, Main.fire!, p.FindAny(Stirring), p.FindAny("Water_Pour"), p.FindAny("Butter_Pour"), p.FindAny("Active_Butter") })
            Assert.False(hidden.ActiveSelf, hidden.Name);
        Assert.All(Enumerable.Range(1, 6), n => Assert.False(p.FindAny($"Butter_In_Pan_{n}").ActiveSelf));
        Assert.True(p.FindAny("Water_In_Pan").Transform.LocalScale.X < 1f);
        Assert.Equal(0f, p.FindAny("Butter_Ready").Transform.LocalScale.X);

        // Exactly six butter-tagged slices, each named as its own _game_object, none draggable yet.
        Assert.Equal(6, Main.Butter_Piece.Count);
        // The order matters as well as the names, since the list has to run from slice 1 to slice
        // 6.
        Assert.Equal(Enumerable.Range(1, 6).Select(Piece), Main.Butter_Piece.Select(o => o.Name));
        foreach (var piece in Main.Butter_Piece)
        {
            Assert.Equal(ButterItems.ButterTag, piece.Tag);
            Assert.Equal(piece.Name, piece.GetComponent<Butter_Add_Coll>()!._game_object);
            Assert.Null(piece.GetComponent<Drag_Butter_Scene>());
        }
        // One knife object: sprite, drag, collider and trigger, both fields on it; the same for the spoon.
        var knife = p.FindAny(Knife);
        Assert.Same(knife, Main.knife);
        Assert.Same(knife, p.Get<Water_Jug_Coll>(Jug).knife);
        Assert.NotNull(knife.GetComponent<Drag_Butter_Scene>());
        Assert.NotNull(knife.GetComponent<knife_coll>());
        Assert.Same(p.FindAny(Spoon), Main.spoon);

        // What waits its turn is out of view and out of reach.
        Assert.True(OnScreen(p.Find(Jug)) && OnScreen(p.Find(Pan)));
        foreach (var away in new[] { Knife, Spoon, "Hot_Pot", "Next_Btn", "Butter_Item" })
            Assert.False(OnScreen(p.FindAny(away)), away);
        Assert.False(AnyColliderOn(knife) || AnyColliderOn(p.FindAny(Spoon)));
    }

    [Fact]
    public void The_water_pours_grows_after_0_9_s_brings_the_butter_at_2_4_s_and_the_knife_at_3_4_s()
    {
        var jug = p.Find(Jug);
        var water = p.FindAny("Water_In_Pan").Transform;
        var butter = Main.Butter_Item!.Transform;
        var knife = Main.knife!.Transform;
        var pouring = jug.GetComponent<AudioSource>()!;

        var pour = p.FindAny("Water_Pour");
        // f is the frame in which the stream appears. The sounds and particles of the same frame
        // are compared as a full ordered list, so an extra effect fails.
        long f = p.DragUntil(Jug, Pan, () => pour.ActiveSelf);
        p.Release();
        Assert.Equal([$"audio {Jug} pour_water play", "particles end_part ending_particles", "sound Part_s"], p.TraceAt(f, "sound", "particles", "audio"));
        Assert.False(Main.hand_1!.ActiveSelf);
        Assert.False(jug.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(ButterBuilder.PanCentre.X, SoundManager_Own.Instance!.ending_particles!.Transform.Position.X, 3);

        float start = water.LocalScale.X;
        StepTo(f + 53);
        Assert.Equal(start, water.LocalScale.X);
        // 0.9 s is 54 frames, so frame 53 must still show the untouched scale and frame 54 the
        // first growth.
        StepTo(f + 54);
        Assert.True(water.LocalScale.X > start);
        StepTo(f + 143);
        Assert.True(pouring.IsPlaying);
        Assert.Equal(ButterBuilder.ButterStart.X, butter.LocalPosition.X);
        StepTo(f + 144);
        Assert.False(pouring.IsPlaying);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(water.LocalScale.X, water.LocalScale.Y));
        Assert.Equal(["sound Celebration_s"], p.TraceAt(f + 144, "sound", "particles"));
        Assert.True(butter.LocalPosition.X > ButterBuilder.ButterStart.X);

        // The butter takes the first step of its slide at f + 144, so the sixtieth falls on f +
        // 203. One frame later the knife starts, and it moves in the same way from f + 204 to f +
        // 263.
        StepTo(f + 203);
        AssertNear(ButterBuilder.ButterRest, butter.LocalPosition);
        Assert.False(Main.hand_knife!.ActiveSelf);
        Assert.Equal(ButterBuilder.KnifeStart.Y, knife.LocalPosition.Y);
        StepTo(f + 204);
        Assert.True(Main.hand_knife!.ActiveSelf);
        Assert.True(knife.LocalPosition.Y < ButterBuilder.KnifeStart.Y);
        // Reachable only once it has come to rest.
        StepTo(f + 263);
        Assert.False(AnyColliderOn(knife.GameObject));
        // The collider comes on one frame after the knife's last step, so the knife cannot be
        // grabbed while it is still moving.
        StepTo(f + 264);
        AssertNear(ButterBuilder.KnifeRest, knife.LocalPosition);
        Assert.True(AnyColliderOn(knife.GameObject));
        Assert.True(OnScreen(knife.GameObject) && OnScreen(butter.GameObject));
    }

    [Fact]
    public void Each_cut_chops_once_the_sixth_sends_the_knife_away_and_frees_exactly_the_six_pieces()
    {
        WaterIn();
        var knife = p.Find(Knife);
        var coll = knife.GetComponent<knife_coll>()!;
        var chop = Main.knife_s!;
        Assert.False(chop.Loop);

        var from = p.ScreenOf(knife);
        var to = p.ScreenOf(p.Find(Piece(1))) + new Vector2(-40f, 0f);
        p.World.Input.PointerDown(from);
        p.Steps(1);
        var cutFrames = new List<long>();
        for (int i = 1; i <= 90 && cutFrames.Count < 6; i++)
        {
            // A cut shows as a slice losing its first collider. Counting before and after the step
            // finds the cuts of that frame, and two slices cut together add the same frame twice.
            int before = Main.Butter_Piece.Count(o => !o.GetComponent<BoxCollider>()!.Enabled);
            p.World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i / 60f)));
            p.Steps(1);
            int after = Main.Butter_Piece.Count(o => !o.GetComponent<BoxCollider>()!.Enabled);
            for (int k = before; k < after; k++) cutFrames.Add(p.Frame);
        }
        Assert.Equal(6, cutFrames.Count);
        long first = cutFrames[0], sixth = cutFrames[5];
        Assert.False(Main.hand_knife!.ActiveSelf);
        // A chop is heard at every cut: one play line per cut, never a stop.
        var chops = p.Trace.Where(l => l.Type == "audio" && l.Text("clip") == "knife_chop").ToList();
        // Distinct on both sides lets several cuts share a frame, as long as a chop starts in that
        // frame and in no other.
        Assert.Equal(cutFrames.Distinct(), chops.Where(l => l.Text("action") == "play").Select(l => l.Frame).Distinct());
        Assert.DoesNotContain(chops, l => l.Text("action") == "stop");
        Assert.Equal(["particles end_part ending_particles", "sound Part_s"], p.TraceAt(first, "sound", "particles").Take(2));

        // Five cuts leave the knife in play.
        StepTo(sixth + 29);
        // The count follows a cut by half a second, 30 frames. At sixth + 29 the last slice is cut
        // but not yet counted, so the knife must still be usable.
        Assert.Equal(5, coll.count);
        Assert.NotNull(knife.GetComponent<Drag_Butter_Scene>());
        StepTo(sixth + 30);
        Assert.Equal(6, coll.count);
        Assert.Null(knife.GetComponent<Drag_Butter_Scene>());
        Assert.False(knife.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(["sound Celebration_s", "particles end_part ending_particles", "sound Part_s"], p.TraceAt(sixth + 30, "sound", "particles"));
        // The knife stays where the cut left it (no jump back) and then leaves.
        StepTo(sixth + 59);
        Assert.All(Main.Butter_Piece, o => Assert.Null(o.GetComponent<Drag_Butter_Scene>()));
        // The knife leaves between sixth + 30 and sixth + 59, reaching X 10. The slices stay
        // locked until one frame later, so they are not yet draggable here.
        Assert.Equal(10f, knife.Transform.LocalPosition.X, 3);
        Assert.False(OnScreen(knife));
        StepTo(sixth + 60);
        Assert.True(Main.hand_butter!.ActiveSelf);
        foreach (var piece in Main.Butter_Piece)
        {
            Assert.NotNull(piece.GetComponent<Drag_Butter_Scene>());
            // The first box served the cut and stays off. The second, larger in reach and turned
            // on now, is the one used for dragging, and dragCollider must point to it so that
            // acceptance switches off the right one.
            var boxes = piece.GetComponents<BoxCollider>().ToList();
            Assert.Equal(2, boxes.Count);
            Assert.False(boxes[0].Enabled);
            Assert.True(boxes[1].Enabled);
            Assert.Equal(new Vector3(0.25f, 0.7f, 2f), boxes[1].Size);
            Assert.Same(boxes[1], piece.GetComponent<Butter_Add_Coll>()!.dragCollider);
            Assert.Equal(45f, piece.Transform.LocalRotation, 2);
        }
        // The pointer has been held down until here, so the knife lost its drag and left the scene
        // while the player was still holding it.
        p.Release();
    }

    [Fact]
    public void Between_the_first_and_the_sixth_cut_a_hint_shows_the_next_slice()
    {
        WaterIn();
        var hint = p.FindAny("Hand_Cut_More");
        var picture = hint.Transform.Find("hint_hand")!.GameObject;
        Assert.False(picture.ActiveSelf);
        var knife = p.Find(Knife);
        var from = p.ScreenOf(knife);
        var to = p.ScreenOf(p.Find(Piece(1)));
        p.World.Input.PointerDown(from);
        p.Steps(1);
        // A slice counts as cut when its first collider is off, the same sign the cutting test
        // uses.
        bool Cut(int n) => !p.Find(Piece(n)).GetComponent<BoxCollider>()!.Enabled;
        // The stroke stops as soon as slice 5 is cut, which leaves slice 4 as the next one. While
        // the knife is moving the hint must stay hidden, so it is checked in every step.
        for (int i = 1; i <= 90 && !Cut(5); i++)
        {
            p.World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i / 60f)));
            p.Steps(1);
            Assert.False(picture.ActiveSelf);
        }
        Assert.False(Cut(4));
        p.Release();
        // The hint shows after a pause, and 100 frames are enough for it. It has to stand at slice
        // 4, within 0.05 units sideways.
        p.Steps(100);
        Assert.True(picture.ActiveSelf);
        Assert.InRange(hint.Transform.Position.X - p.Find(Piece(4)).Transform.Position.X, -0.05f, 0.05f);

        // Starts a new stroke from wherever the knife now lies and cuts what is left, after which
        // the hint must be gone.
        CutAll();
        Assert.False(picture.ActiveSelf);
    }

    [Fact]
    public void The_knife_on_something_not_tagged_butter_counts_nothing()
    {
        WaterIn();
        var knife = p.Find(Knife);
        int traced = p.Trace.Count;
        p.DropOnto(Knife, Pan);
        p.Steps(40);
        Assert.Equal(0, knife.GetComponent<knife_coll>()!.count);
        // Skipping the lines traced earlier limits the check to this drop, as the water step has
        // already left sounds and particles behind.
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.True(AnyColliderOn(knife));
        AssertNear(ButterBuilder.KnifeRest, knife.Transform.LocalPosition);
    }

    [Fact]
    public void Five_pieces_leave_the_stove_hidden_the_sixth_shows_it_and_the_count_is_back_at_0()
    {
        WaterIn();
        CutAll();
        var paper = Main.Butter_Item!.Transform;
        for (int n = 1; n <= 5; n++)
        {
            long f = PieceIn(n);
            Assert.Equal(["particles superb_part superb_partticle", "sound Part_s"], p.TraceAt(f, "sound", "particles"));
            // The count goes up in the frame of acceptance, without the delay that the knife's
            // count has.
            Assert.Equal(n, Butter_Add_Coll.count);
        }
        Assert.False(Main.stove_Btn!.ActiveSelf);
        Assert.False(Main.Hand_Stove!.ActiveSelf);

        long g = PieceIn(6);
        // The sixth piece sets the static count back to 0 in the same frame that shows the stove,
        // so 6 is never seen from here.
        Assert.Equal(0, Butter_Add_Coll.count);
        Assert.True(Main.stove_Btn!.ActiveSelf && Main.Hand_Stove!.ActiveSelf);
        Assert.False(Main.hand_butter!.ActiveSelf);
        Assert.Equal(["particles superb_part superb_partticle", "sound Part_s", "sound Celebration_s"], p.TraceAt(g, "sound", "particles"));
        StepTo(g + 60);
        Assert.Equal(-10f, paper.LocalPosition.X, 3);
        Assert.False(OnScreen(paper.GameObject));
        Assert.True(OnScreen(Main.stove_Btn));
    }

    [Fact]
    public void An_accepted_piece_is_spent_a_second_contact_counts_nothing()
    {
        WaterIn();
        CutAll();
        var piece = p.Find(Piece(1));
        var inPan = p.FindAny("Butter_In_Pan_1");
        long f = p.DragUntil(Piece(1), Pan, () => inPan.ActiveSelf);
        Assert.Null(piece.GetComponent<Drag_Butter_Scene>());
        Assert.False(AnyColliderOn(piece));
        p.Release();
        // The invisible piece stays where it was dropped; taken out of the pan and back it does not count again.
        var at = piece.Transform.Position;
        // The spent piece has no drag any more, so the test moves it directly: 6 units up, out of
        // the pan, then back, to force a fresh contact. With its colliders off this must not
        // count.
        piece.Transform.Position = at + new Vector3(0f, 6f, 0f);
        p.Steps(3);
        piece.Transform.Position = at;
        p.Steps(10);
        Assert.Equal(1, Butter_Add_Coll.count);
        Assert.Single(p.Trace, l => l.Brief() == "particles superb_part superb_partticle" && l.Frame >= f);
    }

    [Fact]
    public void Leaving_with_three_pieces_in_and_coming_back_needs_all_six_again()
    {
        WaterIn();
        CutAll();
        for (int n = 1; n <= 3; n++) PieceIn(n);
        Assert.Equal(3, Butter_Add_Coll.count);

        p.Tap("Home_Btn");
        p.Run.StepUntilScene(SceneTable.MainMenu, 60 * 6);
        p.World.Scenes.Load(SceneTable.ButterMaking);
        p.Steps(2);
        // Both counts must begin again with the scene. Had the old 3 survived, three more pieces
        // would have brought the stove, which is why it is checked as hidden after five.
        Assert.Equal(0, Butter_Add_Coll.count);
        Assert.Equal(0, p.Get<knife_coll>(Knife).count);
        WaterIn();
        CutAll();
        for (int n = 1; n <= 5; n++) PieceIn(n);
        Assert.False(Main.stove_Btn!.ActiveSelf);
        PieceIn(6);
        Assert.True(Main.stove_Btn!.ActiveSelf);
    }

    [Fact]
    public void The_stove_lights_brings_the_spoon_shows_its_hint_after_1_s_stops_after_11_2_s_and_is_pressed_once()
    {
        WaterIn();
        CutAll();
        AllPiecesIn();
        var spoon = Main.spoon!.Transform;
        long m = PressStove();

        StepTo(m + 5);
        Assert.True(Main.StoveButton!.Enabled);
        Assert.False(Main.fire!.ActiveSelf);
        // The press takes effect 0.1 s, 6 frames, after its message. In that frame the button
        // locks, the flame and both sounds start and the spoon sets off.
        StepTo(m + 6);
        Assert.Equal(["audio Stove gas_whoosh play", "audio Stove fire_crackle play"], p.TraceAt(m + 6, "audio"));
        Assert.False(Main.StoveButton!.Enabled);
        Assert.False(Main.Hand_Stove!.ActiveSelf);
        Assert.True(Main.fire!.ActiveSelf);
        Assert.True(spoon.LocalPosition.X < ButterBuilder.SpoonStartX);
        Assert.False(AnyColliderOn(spoon.GameObject));

        StepTo(m + 65);
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        // The spoon has slid for a second. Its hint and its collider come on together, so the hand
        // never points at something out of reach.
        StepTo(m + 66);
        Assert.Equal(ButterBuilder.SpoonRestX, spoon.LocalPosition.X, 3);
        Assert.True(Main.Hand_Spoon!.ActiveSelf);
        Assert.True(AnyColliderOn(spoon.GameObject));
        Assert.True(OnScreen(spoon.GameObject));

        // A second press does nothing: the button is locked, the sounds run on, the spoon stays put.
        p.Tap("stove_Btn");
        p.Steps(30);
        // The locked button sends no second message; a second run would also have restarted the
        // fire and moved the spoon again.
        Assert.Single(p.Trace, l => l.Type == "message" && l.Text("name") == "Stove_Btn");
        Assert.Equal(ButterBuilder.SpoonRestX, spoon.LocalPosition.X, 3);

        StepTo(m + 671);
        Assert.True(Main.fire_s!.IsPlaying);
        // 11.2 s after the message is 672 frames. The frame before must still have the fire
        // sounding, which pins the stop to a single frame.
        StepTo(m + 672);
        Assert.False(Main.fire_s!.IsPlaying);
        Assert.Contains("audio Stove fire_crackle stop", p.TraceAt(m + 672, "audio"));
        // The button and the flame stay in view.
        Assert.True(Main.fire!.ActiveSelf && Main.stove_Btn!.ActiveSelf && OnScreen(Main.stove_Btn));
    }

    [Fact]
    public void A_spoon_used_before_its_hint_step_leaves_the_hint_hidden()
    {
        WaterIn();
        CutAll();
        AllPiecesIn();
        long m = PressStove();
        StepTo(m + 30);
        // Reach the spoon early: stop its slide and let the player have it.
        var spoon = p.Find(Spoon);
        // Without ending the slide first, the tween would go on moving the spoon and undo the
        // position set on the next line.
        p.World.Tweens.Kill(spoon);
        spoon.Transform.Position = ButterBuilder.PanCentre + new Vector3(4f, 0f, 0f);
        spoon.GetComponent<BoxCollider>()!.Enabled = true;
        SpoonIn();
        // The hint step falls due at m + 66, so by m + 120 it has had its turn. It must neither
        // show the hand nor turn the used spoon's collider on again.
        StepTo(m + 120);
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        Assert.False(spoon.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_spoon_melts_the_butter_for_5_s_then_the_pot_comes_and_the_stirring_spoon_can_be_carried()
    {
        WaterIn();
        CutAll();
        AllPiecesIn();
        long m = PressStove();
        StepTo(m + 70);
        var stirring = p.FindAny(Stirring);
        var ready = p.FindAny("Butter_Ready").Transform;
        var pot = p.FindAny("Hot_Pot").Transform;
        var sizzle = p.Get<Spoon_Coll>(Spoon).spoon_s!;

        long s = SpoonIn();
        Assert.Equal([$"audio {Spoon} sizzle play", "particles spark_part Spark_Particles", "sound Part_s"], p.TraceAt(s, "sound", "particles", "audio"));
        Assert.True(stirring.ActiveSelf);
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        Assert.True(p.Get<ParticleSystem>("Smoke_p").IsEmitting);
        Assert.All(Enumerable.Range(1, 6), n => Assert.True(p.Get<Animator>($"Butter_In_Pan_{n}").Enabled));
        Assert.True(stirring.GetComponent<Animator>()!.Enabled);
        // While the melting runs, the stirring spoon is moved by its animator and cannot be
        // dragged. At s + 300 the two change places: the animator goes off and the drag is added.
        Assert.Null(stirring.GetComponent<Drag_Butter_Scene>());

        StepTo(s + 299);
        Assert.True(sizzle.IsPlaying);
        Assert.True(ready.LocalScale.X < 1f);
        Assert.Equal(ButterBuilder.PotStartX, pot.LocalPosition.X);
        // 5 s are 300 frames. Until then the melted butter is still below full size and the pot
        // has not moved; the pot then needs 60 frames to its place.
        StepTo(s + 300);
        Assert.False(sizzle.IsPlaying);
        Assert.Equal(1f, ready.LocalScale.X);
        Assert.Equal(["sound Celebration_s"], p.TraceAt(s + 300, "sound", "particles"));
        Assert.False(stirring.GetComponent<Animator>()!.Enabled);
        Assert.NotNull(stirring.GetComponent<Drag_Butter_Scene>());
        Assert.Equal(new Vector3(2.98f, 1.6f, 3f), stirring.GetComponent<BoxCollider>()!.Size);
        Assert.True(Main.hand_spoon_hot_pot!.ActiveSelf);
        Assert.True(pot.LocalPosition.X < ButterBuilder.PotStartX);
        StepTo(s + 360);
        Assert.Equal(ButterBuilder.PotRestX, pot.LocalPosition.X, 3);
        Assert.True(OnScreen(p.Find(Pot)));
    }

    [Fact]
    public void The_stirring_spoon_pours_once_and_the_Next_button_comes_1_7_s_later()
    {
        ToStirringDone();
        var stirring = p.Find(Stirring);
        var next = Main.Next_Btn!.Transform;
        var pour = p.FindAny("Butter_Pour");
        // Kept so that the spoon's return to the pan can be compared after the pour.
        var rest = stirring.Transform.Position;

        long f = p.DragUntil(Stirring, Pot, () => pour.ActiveSelf);
        Assert.Equal(["particles superb_part superb_partticle", "sound Celebration_s", "sound Part_s"], p.TraceAt(f, "sound", "particles"));
        Assert.False(Main.hand_spoon_hot_pot!.ActiveSelf);
        Assert.False(stirring.GetComponent<BoxCollider>()!.Enabled);
        // The celebration goes off over the pot, where the butter goes in.
        Assert.Equal(p.Find(Pot).Transform.Position.X, SoundManager_Own.Instance!.superb_partticle!.Transform.Position.X, 3);
        StepTo(f + 59);
        Assert.False(p.FindAny("Active_Butter").ActiveSelf);
        // The butter in the pot appears after 1 s, and Next sets off 0.7 s later: 60 + 42 = 102
        // frames.
        StepTo(f + 60);
        Assert.True(p.FindAny("Active_Butter").ActiveSelf);
        Assert.Equal(ButterBuilder.NextStartX, next.LocalPosition.X);
        StepTo(f + 102);
        Assert.Equal(new Vector2(1.25f, 1.25f), new Vector2(stirring.Transform.LocalScale.X, stirring.Transform.LocalScale.Y));
        Assert.True(next.LocalPosition.X < ButterBuilder.NextStartX);
        // Still held over the pot, shown again, it pours no second time; let go, it is back in the pan.
        StepTo(f + 200);
        p.Release();
        Assert.Equal(rest, stirring.Transform.Position);
        p.Steps(300);
        Assert.Equal(0f, next.LocalPosition.X);
        Assert.True(OnScreen(next.GameObject));
        var hint = next.Find(ButterBuilder.NextHintName)!.GameObject;
        Assert.True(hint.ActiveInHierarchy && OnScreen(hint.Transform.Find("hint_hand")!.GameObject));
        // One celebration in frame f and one particle burst from f on, although the spoon stayed
        // over the pot for a long time.
        Assert.Single(p.Trace, l => l.Brief() == "sound Celebration_s" && l.Frame == f);
        Assert.Single(p.Trace, l => l.Frame >= f && l.Type == "particles" && l.Text("op") == "superb_part");

        p.Tap("Next_Btn");
        p.Run.StepUntilScene(SceneTable.Loading, 30);
        Assert.Equal(4, LoadingScene.SceneNumber);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Complete 03_Butter_Making End _Level_ '' 0");
    }

    public static TheoryData<string, string> WrongDrops() => new()
    {
        { Jug, "Spoon_Holder" },
        { Jug, "Pot_Holder" },
    };

    /// <summary>
    /// A missed drop must leave no trace: the jug is back at its place and size, silent, and its
    /// hint still shows. The closing WaterIn proves that it can still be poured.
    /// </summary>
    [Theory, MemberData(nameof(WrongDrops))]
    public void The_jug_dropped_anywhere_else_changes_nothing_and_stays_usable(string item, string onto)
    {
        var o = p.Find(item);
        var rest = o.Transform.Position;
        int traced = p.Trace.Count;
        p.DropOnto(item, onto);
        p.Steps(70);
        Assert.Equal(rest, o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.True(AnyColliderOn(o));
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.True(Main.hand_1!.ActiveSelf);
        WaterIn();
    }

    /// <summary>
    /// Compares X and Y alone, with a tolerance of 0.001 units; Z is ignored, so a change of depth
    /// does not fail.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    bool OnScreen(GameObject o)
    {
        // Judges the one point that ScreenOf gives against a 1280 by 720 view, edges included. An
        // object whose point lies just outside counts as off screen even if part of its picture
        // reaches in.
        var s = p.ScreenOf(o);
        return s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
    }
}
