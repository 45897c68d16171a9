/*
 * Plays the rice station through simulated drags and taps and checks its state, its trace and its
 * layout at exact frames. The station is a chain: rice, nori, salt, then the stove button, and
 * each stage brings in what the next one needs. RiceIn, NoriIn and SaltIn each play one stage and
 * wait until the next is ready, so they must be called in that order. Times are counted from the
 * frame that PutIn returns, or from the frame of the button's click message.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The rice pot station at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class AddRiceTests : IDisposable
{
    const string Pot = Hot_Pot_Coll.PotZone;
    const string Rice = Hot_Pot_Coll.ItemName, Nori = "Noori_Items", Salt = Salt_Coll.ItemName;

    readonly StationPlay p = new(SceneTable.AddRice);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Read afresh from the static on each use, so after a scene reload it gives the new instance
    /// and not the destroyed one.
    /// </summary>
    Add_Rice_Main Main => Add_Rice_Main._inst!;
    GameObject Hand => Main.hand_1!;
    TappoButton Stove => Main.StoveButton!;

    /// <summary>Drops the item into the pot; returns the frame its sequence started (its pouring shows).</summary>
    long PutIn(string item, string animation)
    {
        // The animation object is inactive until the drop counts, so its becoming active marks the
        // start. It is looked up before the drag because the condition runs while the item is
        // moving.
        var anim = p.FindAny(animation);
        long frame = p.DragUntil(item, Pot, () => anim.ActiveSelf);
        p.Release();
        return frame;
    }

    long RiceIn()
    {
        long f = PutIn(Rice, "Rice_Pour");
        // The hint comes back 180 frames after the drop, when the nori plate has arrived and the
        // nori can be dragged.
        p.StepUntil(() => Hand.ActiveSelf, "the hint back after the rice");
        return f;
    }

    long NoriIn()
    {
        long f = PutIn(Nori, "Nori_Drop");
        // The salt comes down from above, so a height within 0.001 of its rest means that it has
        // arrived. The limit of 200 frames leaves room over the 150 the move needs.
        p.StepUntil(() => Main.Salt_Bottle!.Transform.LocalPosition.Y < AddRiceBuilder.SaltRest.Y + 0.001f, "the salt in place", 200);
        return f;
    }

    long SaltIn()
    {
        long f = PutIn(Salt, "Salt_Shake");
        // The button is armed 222 frames after the drop, well inside the limit of 400.
        p.StepUntil(() => Stove.Enabled, "the stove armed", 400);
        return f;
    }

    [Fact]
    public void The_scene_starts_with_the_rice_to_drag_and_everything_else_waiting()
    {
        Assert.Same(p.Get<Add_Rice_Main>("Add_Rice_Main"), Add_Rice_Main._inst);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 02_Add_Rice Start_Level_ '' null");
        Assert.True(Hand.ActiveSelf);
        Assert.True(Main.Light_off!.ActiveSelf);
        foreach (var hidden in new[] { Main.hand_hot_pot_btn!, Main.Light_on!, Main.Cap_Hot_Pot!, p.FindAny("Nori_In_Pot") })
            Assert.False(hidden.ActiveSelf, hidden.Name);
        Assert.True(p.FindAny("Rice_In_Pot").Transform.LocalScale.X < 1f);
        Assert.False(Stove.Enabled);
        // Both animators stay off until the stove is pressed, so nothing may move before that.
        Assert.False(p.Get<Animator>("Center_Light").Enabled);
        Assert.False(p.Get<Animator>("Hot_Pot").Enabled);

        // What can be reached is on screen; what waits its turn is not.
        Assert.True(p.OnScreen(p.Find(Rice)) && p.OnScreen(p.Find(Pot)) && p.OnScreen(p.Find("Center_Light")));
        Assert.False(p.OnScreen(p.Find(Nori)) || p.OnScreen(p.Find(Salt)) || p.OnScreen(p.Find("Next_Btn")));
    }

    [Fact]
    public void The_rice_pours_in_grows_for_1_5_s_after_0_5_s_and_brings_the_nori_plate_in()
    {
        var plate = p.Find(Rice);
        var layer = p.FindAny("Rice_In_Pot").Transform;
        var pouring = plate.GetComponent<AudioSource>()!;
        var noriPlate = Main.Norri_Plate!.Transform;

        long f = PutIn(Rice, "Rice_Pour");
        Assert.Equal(["particles superb_part superb_partticle", "sound Part_s", $"audio {Rice} pour_rice play"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.False(Hand.ActiveSelf);
        // With its collider off, the emptied plate can't be picked up a second time.
        Assert.False(plate.GetComponent<BoxCollider>()!.Enabled);
        p.StepTo(f + 1);
        // The plate is hidden by scaling it to zero and not by deactivating it, so its audio
        // source can go on playing the pouring sound.
        Assert.Equal(Vector2.Zero, new Vector2(plate.Transform.LocalScale.X, plate.Transform.LocalScale.Y));

        p.StepTo(f + 29);
        Assert.Equal(0f, layer.LocalScale.X);
        // 0.5 s is 30 frames, and the 1.5 s of growth then fill the 90 frames from f + 30 to f +
        // 119.
        p.StepTo(f + 30);
        Assert.InRange(layer.LocalScale.X, 0.01f, 0.9f);
        p.StepTo(f + 119);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(layer.LocalScale.X, layer.LocalScale.Y));
        Assert.True(pouring.IsPlaying);
        Assert.Equal(AddRiceBuilder.NoriPlateStart.X, noriPlate.LocalPosition.X);

        p.StepTo(f + 120);
        // At 2 s the pouring stops and the nori plate sets off in the same frame; it has arrived
        // 59 frames later.
        Assert.False(pouring.IsPlaying);
        Assert.True(noriPlate.LocalPosition.X < AddRiceBuilder.NoriPlateStart.X);
        p.StepTo(f + 179);
        Approx.Near(new Vector2(-1.73f, 0.75f), noriPlate.LocalPosition);
        Assert.False(Hand.ActiveSelf);

        p.StepTo(f + 180);
        Assert.True(Hand.ActiveSelf);
        Assert.Equal(["sound Celebration_s"], p.TraceAt(f + 180, "sound", "particles"));
        Assert.True(p.OnScreen(p.Find(Nori)));
    }

    [Fact]
    public void The_first_nori_sends_its_plate_away_and_brings_the_salt_a_second_one_does_not()
    {
        RiceIn();
        // The second stack is made before the first is dropped, so both meet the same counter and
        // the same pot.
        var second = SecondNori(out var secondBits);
        var plate = Main.Norri_Plate!.Transform;
        var salt = Main.Salt_Bottle!.Transform;

        long f = PutIn(Nori, "Nori_Drop");
        // Unlike the rice and the salt, the nori is silent at the drop; its effects come with the
        // bits in the pot 1 s later.
        Assert.Empty(p.TraceAt(f, "sound", "particles"));
        p.StepTo(f + 59);
        Assert.False(p.FindAny("Nori_In_Pot").ActiveSelf);
        p.StepTo(f + 60);
        Assert.True(p.FindAny("Nori_In_Pot").ActiveSelf);
        Assert.Equal(1, Noori_Coll.count);
        // The first three lines are the item's own effects and come with every nori. The last
        // three belong to the moving of the plates, so they are missing for the second stack
        // below.
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s",
            "particles superb_part superb_partticle", "sound Part_s", "sound Celebration_s"], p.TraceAt(f + 60, "sound", "particles"));
        Assert.True(Hand.ActiveSelf);
        p.StepTo(f + 150);
        Approx.Near(new Vector2(-10.8f, 1.12f), plate.LocalPosition);
        Approx.Near(AddRiceBuilder.SaltRest, salt.LocalPosition);

        // A second "add_item" plays its own effects but leaves the plates where they are.
        salt.LocalPosition = new Vector3(3f, 3f, 0f);
        // The salt was just put at a place of its own, so any new move of it would be seen at the
        // end.
        long g = PutIn(second.Name, second.GetComponent<Noori_Coll>()!.Animation!.Name);
        p.StepTo(g + 60);
        Assert.Equal(2, Noori_Coll.count);
        Assert.True(secondBits.ActiveSelf);
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s"], p.TraceAt(g + 60, "sound", "particles"));
        // 120 frames are longer than the 90 that the plates took the first time, so a late move
        // would show as well.
        p.Steps(120);
        Assert.Equal(new Vector3(3f, 3f, 0f), salt.LocalPosition);
        Assert.Equal(-10.8f, plate.LocalPosition.X);
    }

    [Fact]
    public void Reloading_the_scene_resets_the_count_so_the_first_nori_moves_the_plates_again()
    {
        RiceIn();
        NoriIn();
        // The count must be 1 before the reload, or the 0 after it would prove nothing.
        Assert.Equal(1, Noori_Coll.count);

        p.World.Scenes.Load(SceneTable.AddRice);
        // The load is carried out at the end of a frame, so the new scene needs the second step to
        // run its start.
        p.Steps(2);
        Assert.Equal(0, Noori_Coll.count);
        RiceIn();
        NoriIn();
        Assert.Equal(1, Noori_Coll.count);
        Assert.Equal(-10.8f, Main.Norri_Plate!.Transform.LocalPosition.X, 3);
        Assert.Equal(AddRiceBuilder.SaltRest.Y, Main.Salt_Bottle!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_salt_sends_the_pot_to_the_stove_after_2_7_s_and_arms_the_button_1_s_later()
    {
        RiceIn();
        NoriIn();
        var salt = p.Find(Salt);
        var shaking = salt.GetComponent<AudioSource>()!;
        var pot = Main.Hot_Pot!.Transform;
        var start = pot.LocalPosition;

        long f = PutIn(Salt, "Salt_Shake");
        // The effects and the shaking sound start in the frame of the drop itself.
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s", $"audio {Salt} salt_shake play"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.False(Hand.ActiveSelf);
        p.StepTo(f + 161);
        Assert.True(shaking.IsPlaying);
        Assert.Equal(start, pot.LocalPosition);
        // 2.7 s are 162 frames. The shaking ends here, and the pot, still at its start one frame
        // earlier, is free to move.
        p.StepTo(f + 162);
        Assert.False(shaking.IsPlaying);
        p.StepTo(f + 221);
        // The stove is the origin of the pot's parent, so arriving there means a local position of
        // zero.
        Assert.Equal(Vector3.Zero, pot.LocalPosition);
        Assert.False(Stove.Enabled);
        Assert.False(Main.hand_hot_pot_btn!.ActiveSelf);

        // 162 + 60 = 222: the button is armed one second after the pot sets off, one frame after
        // the pot is seen in place.
        p.StepTo(f + 222);
        Assert.True(Stove.Enabled);
        Assert.True(Main.hand_hot_pot_btn!.ActiveSelf);
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s"], p.TraceAt(f + 222, "sound", "particles"));
        // The hint for dragging stays hidden, as the stove has a hint of its own.
        Assert.False(Hand.ActiveSelf);
        Assert.True(p.OnScreen(p.Find("Center_Light")) && p.OnScreen(pot.GameObject));
    }

    [Fact]
    public void The_stove_button_does_nothing_before_the_salt_and_locks_again_0_1_s_after_its_press()
    {
        // This tap must not even send the click message, so the button is held back at its source
        // and not in the code that receives the click.
        p.Tap("Center_Light");
        p.Steps(30);
        Assert.DoesNotContain(p.Trace, l => l.Type == "message");
        Assert.False(Main.cooker_s!.IsPlaying);

        RiceIn();
        NoriIn();
        SaltIn();
        p.Tap("Center_Light");
        long m = p.StepUntil(() => p.Trace.Any(l => l.Brief() == "message Center_Light->Add_Rice_Main Click_Btn null"), "the click message", 30);
        p.StepTo(m + 5);
        // The lock comes 0.1 s, or 6 frames, after the message: still enabled at m + 5, disabled
        // at m + 6.
        Assert.True(Stove.Enabled);
        p.StepTo(m + 6);
        Assert.False(Stove.Enabled);

        p.Steps(30);
        p.Tap("Center_Light");
        // 600 frames outlast the whole cooking sequence, so the button is shown to stay locked
        // after it as well.
        p.Steps(600);
        Assert.False(Stove.Enabled);
        Assert.Single(p.Trace, l => l.Type == "message" && l.Text("name") == "Click_Btn");
    }

    [Fact]
    public void Cooking_brings_the_Next_button_8_8_s_after_the_press_and_zooms_1_1_s_later()
    {
        RiceIn();
        NoriIn();
        SaltIn();
        var next = Main.Next_Btn!.Transform;
        var room = Main.Full_Bg!.Transform;
        var cap = Main.Cap_Hot_Pot!.Transform;
        p.Tap("Center_Light");
        long m = p.StepUntil(() => p.Trace.Any(l => l.Type == "message"), "the click message", 30);

        // The cooking starts with the same 0.1 s delay that locks the button, so the times of the
        // lid below count from m + 6.
        p.StepTo(m + 6);
        Assert.Equal(["audio Stove stove_click play", "audio Stove cooker_bubble play"], p.TraceAt(m + 6, "audio"));
        Assert.False(Main.hand_hot_pot_btn!.ActiveSelf);
        Assert.True(p.Get<Animator>("Center_Light").Enabled);
        Assert.True(Main.Light_on!.ActiveSelf && !Main.Light_off!.ActiveSelf);
        Assert.True(cap.GameObject.ActiveSelf);
        var rest = Main.Hot_Pot!.Transform.Position;
        // The lid rises by more than one unit within half a second and is back on the pot after
        // 1.5 s.
        p.StepTo(m + 6 + 30);
        Assert.True(cap.Position.Y > rest.Y + 1f, "the lid hops");
        p.StepTo(m + 6 + 90);
        Approx.Near(new Vector2(rest.X, rest.Y), cap.Position);

        p.StepTo(m + 101);
        Assert.False(p.Get<Animator>("Hot_Pot").Enabled);
        // 1.7 s after the message the pot starts to shake and smoke, and the bubbling sound is
        // started again.
        p.StepTo(m + 102);
        Assert.True(p.Get<Animator>("Hot_Pot").Enabled);
        Assert.True(Main.Smoke_P!.IsEmitting);
        Assert.Equal(["audio Stove cooker_bubble play"], p.TraceAt(m + 102, "audio"));

        p.StepTo(m + 527);
        Assert.Equal(AddRiceBuilder.NextStartX, next.LocalPosition.X);
        Assert.True(Main.cooker_s!.IsPlaying);
        // 8.8 s are 528 frames. The bubbling stops, the lamps switch back and the button starts to
        // slide, all in this frame.
        p.StepTo(m + 528);
        Assert.False(Main.cooker_s.IsPlaying);
        Assert.True(next.LocalPosition.X > AddRiceBuilder.NextStartX);
        Assert.True(Main.Light_off!.ActiveSelf && !Main.Light_on!.ActiveSelf);
        Assert.Equal(["particles superb_part superb_partticle", "sound Part_s"], p.TraceAt(m + 528, "sound", "particles"));

        p.StepTo(m + 593);
        Assert.Equal(0f, next.LocalPosition.X);
        Assert.Equal(1f, room.LocalScale.X);
        // 1.1 s more are 66 frames, 528 + 66 = 594. One frame earlier the button is already
        // exactly at rest, so the slide and the zoom do not overlap.
        p.StepTo(m + 594);
        Assert.True(room.LocalScale.X > 1f);
        Assert.Equal(["sound Celebration_s"], p.TraceAt(m + 594, "sound", "particles"));
        p.Steps(90);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), room.LocalScale);
        // Cooking goes on to the end of the scene.
        Assert.True(Main.Smoke_P.IsEmitting && p.Get<Animator>("Hot_Pot").Enabled && p.Get<Animator>("Center_Light").Enabled);
    }

    [Fact]
    public void Each_item_comes_to_rest_where_the_rice_plate_stood_the_pot_on_the_burner_and_Next_low_at_the_left()
    {
        var holder = p.FindAny("Items").Transform;
        var ricePlace = p.Find(Rice).Transform.Position;
        // This world position is the common resting place; the nori plate is compared with it
        // after the rice is gone.
        Approx.Near(new Vector2(-1.73f, -2.9f), ricePlace);

        RiceIn();
        var noriPlate = Main.Norri_Plate!.Transform;
        // Local and world heights differ by the parent's offset of -3.65: 0.75 becomes -2.9 here,
        // and 1.12 becomes -2.53 for the salt.
        Approx.Near(new Vector2(-1.73f, 0.75f), noriPlate.LocalPosition);
        Approx.Near(ricePlace, noriPlate.Position);
        Assert.True(p.Inside(p.Get<SpriteRenderer>("Norri_Plate")));

        NoriIn();
        // NoriIn waits for the salt alone, so these frames make sure that the plate has finished
        // leaving too.
        p.Steps(60);
        var salt = Main.Salt_Bottle!.Transform;
        Approx.Near(new Vector2(-1.8f, 1.12f), salt.LocalPosition);
        Approx.Near(new Vector2(-1.8f, -2.53f), salt.Position);
        Assert.True(p.Inside(p.Get<SpriteRenderer>(Salt)));
        Approx.Near(new Vector2(-10.8f, 1.12f), noriPlate.LocalPosition);
        Assert.False(p.OnScreen(noriPlate.GameObject));

        SaltIn();
        var pot = Main.Hot_Pot!.Transform;
        // The height works out at about -0.31.
        Approx.Near(new Vector3(4.6f, -4.2f + 280f / 72f, 0f), pot.Position);
        // The pot stands on the origin of the background, and scaling works outwards from there,
        // so the closing zoom leaves it in place.
        Approx.Near(pot.Position, Main.Full_Bg!.Transform.Position);
        Assert.Same(holder.Parent, pot.Parent);

        p.Tap("Center_Light");
        // The zoom starts 594 frames after the click message, so the limit of 700 also covers the
        // tap itself.
        p.StepUntil(() => Main.Full_Bg!.Transform.LocalScale.X > 1f, "the closing zoom", 700);
        Approx.Near(new Vector2(AddRiceBuilder.NextRest.X, AddRiceBuilder.NextRest.Y), Main.Next_Btn!.Transform.Position);
        Assert.True(p.Inside(Main.Next_Btn.GetComponent<SpriteRenderer>()!));

        // Zoomed in, the finished pot, the knob and the lamp are whole on screen.
        p.Steps(120);
        Approx.Near(new Vector3(1.5f, 1.5f, 1f), Main.Full_Bg!.Transform.LocalScale);
        foreach (var part in new[] { "Pot_Body", "Pot_Front", "Cap_Hot_Pot", "Knob", "Light_off" })
            Assert.True(p.Inside(p.Get<SpriteRenderer>(part)), $"{part} is cut by the screen's edge after the zoom");
        Assert.True(p.Inside(Main.Next_Btn.GetComponent<SpriteRenderer>()!));
    }

    [Fact]
    public void The_Next_button_slides_in_from_the_left_edge_and_rests_clear_of_the_pot_the_stove_and_the_lamp_before_and_after_the_zoom()
    {
        RiceIn();
        NoriIn();
        SaltIn();
        var next = Main.Next_Btn!.GetComponent<SpriteRenderer>()!;
        string[] kept = ["Stove", "Knob", "Light_off", "Pot_Body", "Pot_Front", "Cap_Hot_Pot", "Bowl", "Sticks"];
        // Two boxes are apart if they are separated along at least one axis. Edges that just touch
        // count as apart: a box ending at x = 100 is clear of one starting at 100.
        static bool Apart((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
        void ClearOfTheKitchen(string when)
        {
            // The bounds are measured anew on every call, because both the slide and the zoom
            // change them.
            var at = p.ScreenBounds(next);
            foreach (var name in kept)
            {
                var part = p.Get<SpriteRenderer>(name);
                // Parts that are switched off can't be covered; Light_off, for one, is inactive
                // while the stove is burning.
                if (!part.GameObject.ActiveInHierarchy) continue;
                Assert.True(Apart(at, p.ScreenBounds(part)), $"{when}, frame {p.Run.Frame}: Next {at} over {name} {p.ScreenBounds(part)}");
            }
        }
        p.Tap("Center_Light");
        p.StepUntil(() => next.Transform.LocalPosition.X > AddRiceBuilder.NextStartX, "the Next button moving", 700);
        // Every frame of the slide and its bounce, up to the closing zoom.
        while (Main.Full_Bg!.Transform.LocalScale.X == 1f)
        {
            // The scale is exactly 1 until the zoom first changes it, so the loop around this call
            // covers the slide without needing a frame count.
            ClearOfTheKitchen("sliding in");
            p.Steps(1);
        }
        Assert.Equal(0f, next.Transform.LocalPosition.X);
        Assert.True(p.Inside(next));
        // And through the zoom to its end.
        while (Main.Full_Bg.Transform.LocalScale.X < 1.5f - 1e-4f)
        {
            ClearOfTheKitchen("zooming");
            p.Steps(1);
        }
        // The loop ends before it checks the frame that reached the full zoom, so that frame is
        // checked here.
        ClearOfTheKitchen("zoomed");
        Assert.True(p.Inside(next));
    }

    [Fact]
    public void Picking_an_item_up_lifts_it_and_sounds_softly_on_its_own_source_outside_the_trace()
    {
        var pickUp = SoundManager_Own.Instance!.GetComponent<PickUpSound>()!.Source!;
        var plate = p.Get<SpriteRenderer>(Rice);
        // The trace already holds the lines of the scene's opening; skipping this many leaves what
        // the pick-up added.
        var before = p.Trace.Count;
        // Hold keeps the item in hand, so the lift can be read now and must be back at 0 after the
        // release.
        p.Hold(Rice, "Stove", frames: 3);
        Assert.True(pickUp.IsPlaying);
        // The manager's channel plays one clip at a time, so a pick-up sound on it would cut off
        // whatever is playing there.
        Assert.NotSame(SoundManager_Own.Instance.Controller, pickUp);
        Assert.True(plate.Lift > 0f);
        // If the clip were traced, the exact lists that other tests compare with TraceAt could
        // gain an extra line.
        Assert.DoesNotContain(p.Trace.Skip(before), l => l.Type == "audio" && l.Text("clip") == pickUp.Clip!.Name);
        p.Release();
        Assert.Equal(0f, plate.Lift);
    }

    [Fact]
    public void The_knob_is_greyed_until_it_can_be_turned_and_the_bursts_go_off_over_the_pot()
    {
        var knob = p.Get<SpriteRenderer>("Knob");
        var stars = SoundManager_Own.Instance!.superb_partticle!.Transform;
        p.Steps(2);
        Assert.NotEqual(Color.White, knob.Color);
        // The bowl is there from the start but fully transparent, so its alpha is checked and not
        // whether it is active.
        Assert.Equal(0f, p.Get<SpriteRenderer>("Bowl").Color.A);
        // The pot has not moved yet here. The same check after the salt, with the pot on the
        // stove, shows that the bursts moved along with it.
        Assert.True(MathF.Abs(stars.Position.X - Main.Hot_Pot!.Transform.Position.X) < 0.01f, $"stars at {stars.Position}");

        RiceIn();
        NoriIn();
        SaltIn();
        p.StepUntil(() => Main.StoveButton!.Enabled, "the knob armed", 200);
        // One more frame lets the colour follow the button, which has just been armed.
        p.Steps(1);
        Assert.Equal(Color.White, knob.Color);
        // Where the pot stood, a bowl waits for the rice (it was not there before).
        Assert.Equal(1f, p.Get<SpriteRenderer>("Bowl").Color.A);
        Assert.True(MathF.Abs(stars.Position.X - Main.Hot_Pot.Transform.Position.X) < 0.01f, "the bursts stay with the pot on the stove");
        p.Tap("Center_Light");
        p.Steps(30);
        // By now the press has locked the button again, yet the knob must stay white: grey means
        // not yet usable, not merely disabled.
        Assert.Equal(Color.White, knob.Color);
    }

    [Fact]
    public void The_stove_hint_stays_whole_on_screen_and_the_hopping_lid_never_leaves_it()
    {
        RiceIn();
        NoriIn();
        SaltIn();
        var hint = Main.hand_hot_pot_btn!.GetComponentInChildren<SpriteRenderer>()!;
        // Checked at 60 frames in a row, since a hint that bobs can be inside the screen in one
        // frame and cut off in another.
        for (int i = 0; i < 60; i++, p.Steps(1))
            Assert.True(p.Inside(hint), $"the stove hint leaves the screen at frame {i} of its bob: {p.ScreenBounds(hint)}");

        var lid = Main.Cap_Hot_Pot!.GetComponent<SpriteRenderer>()!;
        p.Tap("Center_Light");
        p.StepUntil(() => Main.Cap_Hot_Pot.ActiveSelf, "the lid on", 30);
        // Holds the smallest y that the lid's lower edge reaches, which is the top of its highest
        // hop. It starts at the largest float so that the first frame replaces it.
        float lowest = float.MaxValue;
        // A hop is over 90 frames after the lid appears, so 95 frames contain its highest point.
        for (int i = 0; i < 95; i++, p.Steps(1))
        {
            // Screen y grows downwards: the lid's lower edge is its largest y.
            lowest = Math.Min(lowest, p.ScreenBounds(lid).Max.Y);
        }
        // The top of the screen is y = 0, so a lower edge at 30 leaves 30 pixels of the lid in
        // view.
        Assert.True(lowest > 30f, $"at the top of a hop only {lowest:0} px of the lid are in view");
    }

    /// <summary>
    /// The number says how many earlier items must be in the pot before this one can be dragged:
    /// none for the rice, the rice for the nori, both for the salt.
    /// </summary>
    public static TheoryData<string, int> WrongDrops() => new()
    {
        { Rice, 0 },
        { Nori, 1 },
        { Salt, 2 },
    };

    [Theory, MemberData(nameof(WrongDrops))]
    public void An_item_dropped_anywhere_else_changes_nothing_and_stays_usable(string item, int itemsBefore)
    {
        // The conditions build on each other, so a count of 2 plays the rice and then the nori.
        if (itemsBefore > 0) RiceIn();
        if (itemsBefore > 1) NoriIn();
        var o = p.Find(item);
        var rest = o.Transform.Position;
        int traced = p.Trace.Count;

        // Onto the stove knob's collider, then onto bare counter.
        p.DropOnto(item, "Center_Light");
        // Gives the item time to return to its place before its position is compared exactly.
        p.Steps(70);
        p.DropOnto(item, "Light_off");
        p.Steps(70);

        Assert.Equal(rest, o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
        // Other types of trace line may appear; the check covers effects that would mean the drop
        // had counted.
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.True(Hand.ActiveSelf);

        string anim = item == Rice ? "Rice_Pour" : item == Nori ? "Nori_Drop" : "Salt_Shake";
        // A proper drop at the end proves that the item still works: PutIn waits for the animation
        // to start.
        PutIn(item, anim);
    }

    /// <summary>Another nori stack on the counter, spent like the first but with its own bits in the pot.</summary>
    GameObject SecondNori(out GameObject bits)
    {
        var first = p.Find(Nori);
        var item = p.World.CreateObject("Noori_Items_2");
        item.Tag = Noori_Coll.ItemTag;
        item.Transform.Position = new Vector3(-2f, 2.5f, 0f);
        item.AddComponent<SpriteRenderer>(s => s.Sprite = "nori_piece");
        item.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.4f, 1f));
        item.AddComponent<Drag_Add_Rice_Scene>();
        // Inactive at first, because PutIn takes the object's becoming active as the sign that the
        // drop has counted.
        var anim = p.World.CreateObject("Nori_Drop_2");
        anim.SetActive(false);
        bits = p.World.CreateObject("Nori_Bits_2");
        bits.SetActive(false);
        // A lambda can't capture an out parameter, so the object is passed on through a local
        // variable.
        var theBits = bits;
        item.AddComponent<Noori_Coll>(c =>
        {
            // The pot and the hint are shared with the first stack, while the animation and the
            // bits are its own, so a test can tell which stack was spent.
            c.Zone = Pot;
            c.Hint = Hand;
            c.Animation = anim;
            c.Active_items = theBits;
        });
        // One frame lets the new components start before the item is dragged.
        p.Steps(1);
        Assert.NotNull(first);
        return item;
    }
}
