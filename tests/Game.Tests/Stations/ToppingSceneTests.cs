/*
 * Plays the topping station from end to end with simulated drags and presses: eight toppings go on
 * the sheet, a sauce is chosen and drawn over nine dots, then the sheet is rolled through 27
 * segments until Next arrives. The helpers build on each other in that order, and SauceDone runs
 * all stages before the roll, so a test can begin where its subject starts. Checks read the live
 * objects and a frame-stamped trace of sounds, particles, messages and analytics. The topping and
 * dot counts are static and outlive a scene, which is why several tests verify that a fresh scene
 * has them at zero.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.ToppingScene;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The topping, sauce and rolling station, at 60 frames per second unless a test says otherwise.</summary>
public sealed class ToppingSceneTests : IDisposable
{
    const string Zone = Add_items_Topping_Scene.SushiZone;

    /// <summary>
    /// The test runner builds a new instance of this class for each test case, so each starts with
    /// its own freshly opened scene. The field can be replaced because the frame rate test swaps in
    /// a play of its own.
    /// </summary>
    StationPlay p = new(SceneTable.ToppingScene);

    public void Dispose() => p.Dispose();

    Topping_Scene_Main Main => Topping_Scene_Main._inst!;
    /// <summary>
    /// Names and not objects, so a list taken before a reload still fits the new scene. Toppings
    /// already placed stay in it, which keeps the indexes steady: after the first seven are placed,
    /// index 7 is still the eighth.
    /// </summary>
    List<string> Toppings => p.World.FindComponents<Add_items_Topping_Scene>(includeInactive: true).Select(c => c.Name).ToList();
    /// <summary>
    /// Dots and roll segments are both sprite masks and are told apart only by their tag. Inactive
    /// ones are included because their layers are hidden during the earlier stages.
    /// </summary>
    List<GameObject> Dots => p.World.FindComponents<SpriteMask>(includeInactive: true).Select(m => m.GameObject)
        .Where(o => o.CompareTag(Ketchup_Coll.DotTag)).ToList();
    List<GameObject> Segments => p.World.FindComponents<SpriteMask>(includeInactive: true).Select(m => m.GameObject)
        .Where(o => o.CompareTag(Roll_Coll.SegmentTag)).ToList();
    Roll_Coll Sweep => p.Get<Roll_Coll>(Roll_Coll.SweepName);
    /// <summary>
    /// Whether this animator is enabled is how the tests tell a running roll from a paused one.
    /// </summary>
    Animator Rolling => Main.Drag_Roll_Anim!.GetComponent<Animator>()!;

    /// <summary>Drops the topping on the sheet; returns the frame it was placed.</summary>
    long Place(string topping)
    {
        // The drawing on the sheet is a separate object that is hidden until the topping is
        // accepted. Its becoming active ends the drag, so the frame returned is the one of the
        // placing, before the pointer is let go.
        var placed = p.Get<Add_items_Topping_Scene>(topping).Active_Item!;
        long f = p.DragUntil(topping, Zone, () => placed.ActiveSelf);
        p.Release();
        return f;
    }

    void PlaceAll()
    {
        foreach (var t in Toppings) Place(t);
        // The button slides in after the eighth topping, so this waits for it to arrive; otherwise
        // the next tap could miss it. The limit of two seconds is scaled by the frame rate.
        p.StepUntil(() => Main.Next_Btn_1_!.Transform.LocalPosition.X < 0.001f, "the first Next in", p.Run.Fps * 2);
    }

    long PressFirstNext()
    {
        p.Tap("Next_Btn_1_");
        // Counts messages over the whole trace, so it marks the right frame only for the first
        // press in a play.
        return p.StepUntil(() => Messages("Next_Btn_1") > 0, "the first Next's message", p.Run.Fps / 2);
    }

    int Messages(string name) => p.Trace.Count(l => l.Type == "message" && l.Text("name") == name);

    void ChooseSauce(string button)
    {
        p.StepUntil(() => Main.Ketchup_items_Btn!.Transform.LocalPosition.Y < 0.001f, "the sauce buttons in", p.Run.Fps * 2);
        // A test may choose twice, green and then yellow, so the wait is for one message more than
        // before and not for any message.
        int before = Messages("ketchup_Btn");
        p.Tap(button);
        p.StepUntil(() => Messages("ketchup_Btn") > before, "the sauce message", p.Run.Fps / 2);
    }

    GameObject BottleInPlace(string name = "Green_Bottle_Drag")
    {
        var bottle = p.FindAny(name);
        // The bottle's collider is off while it slides in, so its being enabled is the sign that
        // the bottle can be picked up.
        p.StepUntil(() => bottle.GetComponent<BoxCollider>()!.Enabled, "the bottle reachable", p.Run.Fps * 2);
        return bottle;
    }

    /// <summary>Picks the bottle up, waits for it to tip, then leads its nozzle onto each of <paramref name="dots"/>; still held.</summary>
    void Draw(GameObject bottle, IEnumerable<GameObject> dots)
    {
        var nozzle = bottle.Transform.Find("Nozzle")!.GameObject;
        p.World.Input.PointerDown(p.ScreenOf(bottle));
        // Two thirds of a second for the bottle to tip: 40 frames at 60 per second, 20 at 30. The
        // nozzle moves with the tilt, so aiming before it ends would miss.
        p.Steps(p.Run.Fps * 2 / 3);
        foreach (var dot in dots)
        {
            // The pointer holds the bottle, but the nozzle has to meet the dot, so the pointer
            // moves by the gap between them. With the nozzle at (100, 200) and the dot at (130,
            // 180) it moves by (30, -20). The gap is measured again for each dot.
            var delta = p.ScreenOf(dot) - p.ScreenOf(nozzle);
            p.World.Input.PointerMove(p.World.Input.MousePosition + delta);
            p.Steps(1);
            // A dot counts as missed only if its collider is still alive and its mask is still
            // off. One that was reached may have lost its collider, so neither sign is demanded
            // alone.
            Assert.False(dot.GetComponent<BoxCollider>() is { IsAlive: true } && dot.GetComponent<SpriteMask>()!.Enabled == false,
                $"{dot.Name} was not reached");
        }
    }

    void SauceDone()
    {
        PlaceAll();
        PressFirstNext();
        ChooseSauce("Green_Btn");
        var bottle = BottleInPlace();
        Draw(bottle, Dots);
        p.Release();
        p.StepUntil(() => Main.Drag_Roll_Item!.ActiveSelf, "the roll control", 10);
        // One more second lets the bottles finish sliding away, so callers start with a still
        // scene, the pointer up and the roll control ready.
        p.Steps(p.Run.Fps);
    }

    [Fact]
    public void The_scene_starts_with_the_toppings_to_place_and_every_later_stage_out_of_view()
    {
        Assert.Single(p.Trace, l => l.Brief() == "analytics Start 08_Topping_Scene Start_Level_ '' null");
        Assert.True(Main.Hand_Plate!.ActiveSelf);
        foreach (var hidden in new[] { Main.Hand_Ketchup_Btn!, Main.Hand_Ketchup_Drag!, Main.hand_on_Susshi!, Main.Hand_Drag_Roll!,
            Main.ketchup_on_Sushi_green!, Main.ketchup_on_Sushi_yellow!, Main.roll_mask!, Main.Drag_Roll_Item! })
            Assert.False(hidden.ActiveSelf, hidden.Name);
        // Some of these are groups without a picture of their own, so the first sprite at or below
        // each one is tested.
        foreach (var away in new[] { Main.Ketchup_items_Btn!, Main.Green_Bottle_Drag!, Main.Yellow_Bottle_Drag!, Main.Next_Btn_1_!, Main.Next_Btn! })
            Assert.False(p.OnScreen(away.GetComponentInChildren<SpriteRenderer>()!.GameObject), away.Name);
        Assert.Equal(8, Toppings.Count);
        var zone = p.Get<BoxCollider>(Zone).WorldBox;
        foreach (var t in Toppings)
        {
            Assert.True(p.OnScreen(p.Find(t)), t);
            // A topping whose box touched the zone from the start would be on the sheet before
            // anyone had dragged it.
            Assert.False(p.Get<BoxCollider>(t).WorldBox.Overlaps(zone), $"{t} rests on the sheet's zone");
        }
        Assert.Equal(0, Add_items_Topping_Scene.count);
        Assert.Equal(0, Ketchup_Coll.count);
    }

    [Fact]
    public void A_topping_hops_onto_its_place_on_the_sheet_and_can_no_longer_be_dragged()
    {
        string t = Toppings[0];
        var item = p.Find(t);
        var placed = p.Get<Add_items_Topping_Scene>(t).Active_Item!.Transform;
        // The resting place is noted while the drawing is still hidden, because after the placing
        // it is in motion.
        var rest = placed.Position;
        long f = Place(t);
        Assert.Equal(["sound Celebration_s", "sound Part_s", "particles bubble_part Bubble_Particles"], p.TraceAt(f, "sound", "particles"));
        // Two things stop a second drag: the collider is off and the drag component is gone.
        Assert.False(item.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(item.GetComponent<Drag_Topping>());
        // A quarter of a second in, the drawing is more than half a unit above its place; it has
        // full size by 30 frames and is exactly back at rest by 60. Meanwhile the dragged item
        // shrinks to zero in x and y only.
        p.StepTo(f + 15);
        Assert.True(placed.Position.Y > rest.Y + 0.5f, "it hops");
        p.StepTo(f + 30);
        Assert.Equal(1f, placed.LocalScale.X);
        p.StepTo(f + 60);
        Assert.Equal(rest, placed.Position);
        Assert.Equal(Vector3.Zero with { Z = 1f }, item.Transform.LocalScale);
        Assert.Equal(1, Add_items_Topping_Scene.count);
    }

    [Fact]
    public void Seven_toppings_leave_the_first_Next_away_the_eighth_brings_it_and_resets_the_count()
    {
        // The names are taken once, so the seven placed first and the eighth below come from the
        // same list.
        var toppings = Toppings;
        foreach (var t in toppings.Take(7)) Place(t);
        // Ninety frames are longer than the 60 the button takes to slide in, so a start at the
        // seventh topping would be seen.
        p.Steps(90);
        Assert.Equal(ToppingBuilder.FirstNextStartX, Main.Next_Btn_1_!.Transform.LocalPosition.X);
        Assert.True(Main.Hand_Plate!.ActiveSelf);
        Assert.Equal(7, Add_items_Topping_Scene.count);

        long f = Place(toppings[7]);
        // The eighth topping sets the count back to 0 on the frame of its placing, so the count
        // never reads 8 here. The button has already moved on that frame and lands exactly 60
        // frames later.
        Assert.Equal(0, Add_items_Topping_Scene.count);
        Assert.False(Main.Hand_Plate.ActiveSelf);
        Assert.True(Main.Next_Btn_1_.Transform.LocalPosition.X < ToppingBuilder.FirstNextStartX);
        p.StepTo(f + 59);
        Assert.True(Main.Next_Btn_1_.Transform.LocalPosition.X > 0f);
        p.StepTo(f + 60);
        Assert.Equal(0f, Main.Next_Btn_1_.Transform.LocalPosition.X);
        Assert.True(p.OnScreen(Main.Next_Btn_1_));
    }

    [Fact]
    public void Leaving_with_five_toppings_placed_and_coming_back_needs_all_eight_again()
    {
        foreach (var t in Toppings.Take(5)) Place(t);
        Assert.Equal(5, Add_items_Topping_Scene.count);
        p.World.Scenes.Load(SceneTable.ToppingScene);
        p.Steps(2);
        Assert.Equal(0, Add_items_Topping_Scene.count);
        // If the five from the first visit carried over, the third topping here would already make
        // eight and bring the button. Seven without it show that the count started again.
        foreach (var t in Toppings.Take(7)) Place(t);
        p.Steps(70);
        Assert.Equal(ToppingBuilder.FirstNextStartX, Main.Next_Btn_1_!.Transform.LocalPosition.X);
        Place(Toppings[7]);
        p.Steps(60);
        Assert.Equal(0f, Main.Next_Btn_1_.Transform.LocalPosition.X);
    }

    [Fact]
    public void Leaving_mid_roll_and_coming_back_starts_the_sheet_afresh()
    {
        SauceDone();
        var at = p.ScreenOf(p.Find("Drag_Roll_Item"));
        p.World.Input.PointerDown(at);
        // Ninety frames are a third of the 4.5 second roll, so the scene is left with some of the
        // 27 segments done but not all.
        p.Steps(90);
        p.World.Input.PointerUp(at);
        Assert.InRange(Sweep.count, 1, 26);
        p.World.Scenes.Load(SceneTable.ToppingScene);
        p.Steps(2);

        Assert.Equal(0, Ketchup_Coll.count);
        Assert.Equal(0, Add_items_Topping_Scene.count);
        Assert.Equal(0, Sweep.count);
        Assert.True(Main.Hand_Plate!.ActiveSelf && Main.Sushi_collider!.ActiveSelf);
        Assert.False(Main.roll_mask!.ActiveSelf || Main.Drag_Roll_Item!.ActiveSelf || Main.Hand_Drag_Roll!.ActiveSelf);
        // During the roll the sheet is drawn only outside the masks. A fresh scene must have that
        // switched off again, along with the masks of the dots and segments.
        Assert.Equal(MaskInteraction.None, Main.sushi!.GetComponent<SpriteRenderer>()!.MaskInteraction);
        Assert.All(Dots, d => Assert.False(d.GetComponent<SpriteMask>()!.Enabled));
        Assert.All(Segments, s => Assert.False(s.GetComponent<SpriteMask>()!.Enabled));
        Place(Toppings[0]);
        Assert.Equal(1, Add_items_Topping_Scene.count);
    }

    [Fact]
    public void The_first_Next_clears_the_plate_brings_the_sauce_buttons_and_works_once()
    {
        PlaceAll();
        long m = PressFirstNext();
        Assert.False(Main.Next_Btn_1_!.GetComponent<TappoButton>()!.Enabled);
        // The press takes effect after 6 frames: at 5 the plate has not moved and the sheet's
        // collider is still on. The slides then take 60 more, so all positions are final at 66.
        var plate = Main.Plate_Items!.Transform.LocalPosition;
        p.StepTo(m + 5);
        Assert.Equal(plate, Main.Plate_Items.Transform.LocalPosition);
        Assert.True(Main.Sushi_collider!.ActiveSelf);
        p.StepTo(m + 6);
        Assert.True(Main.Hand_Ketchup_Btn!.ActiveSelf);
        Assert.False(Main.Sushi_collider.ActiveSelf);
        p.StepTo(m + 66);
        Assert.Equal(new Vector3(0f, 0f, 0f), Main.Ketchup_items_Btn!.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 0f, 0f), Main.Next_Btn_1_.Transform.LocalPosition);
        Assert.Equal(new Vector3(-10f, 0f, 0f), Main.Plate_Items.Transform.LocalPosition);
        Assert.False(p.OnScreen(Main.Plate_Items.GetComponentInChildren<SpriteRenderer>()!.GameObject));

        // Pressed again as it slides away: nothing runs a second time and the hint stays as it is.
        var button = p.Find("Next_Btn_1_");
        // The button is put back where it can be hit; otherwise the tap would miss it and prove
        // nothing about its being switched off.
        button.Transform.LocalPosition = Vector3.Zero;
        p.Tap("Next_Btn_1_");
        p.Steps(30);
        Assert.Equal(1, Messages("Next_Btn_1"));
    }

    [Fact]
    public void Green_then_yellow_before_drawing_ends_with_the_yellow_bottle_in_place_and_only_its_layer_shown()
    {
        PlaceAll();
        PressFirstNext();
        ChooseSauce("Green_Btn");
        // Out of reach while it slides in.
        p.Steps(20);
        Assert.False(Main.Hand_Ketchup_Btn!.ActiveSelf);
        Assert.True(Main.Hand_Ketchup_Drag!.ActiveSelf);
        Assert.Equal(1, Messages("ketchup_Btn"));
        Assert.True(Main.Green_Bottle_Drag!.Transform.LocalPosition.X < Topping_Scene_Main.AwayX);
        Assert.False(Main.Green_Bottle_Drag!.GetComponent<BoxCollider>()!.Enabled);
        ChooseSauce("Yellow_Btn");
        // The bottles pass each other, so both ends are checked: yellow in place and reachable,
        // green back outside with its collider off, and only the yellow layer showing.
        p.Steps(70);
        Assert.True(Vector3.Distance(new Vector3(Topping_Scene_Main.InPlaceX, Topping_Scene_Main.BottleY, 0f), Main.Yellow_Bottle_Drag!.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(Topping_Scene_Main.AwayX, Topping_Scene_Main.BottleY, 0f), Main.Green_Bottle_Drag.Transform.LocalPosition) < 1e-4f);
        Assert.True(Main.ketchup_on_Sushi_yellow!.ActiveSelf);
        Assert.False(Main.ketchup_on_Sushi_green!.ActiveSelf);
        Assert.True(Main.Yellow_Bottle_Drag.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Main.Green_Bottle_Drag.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_first_dot_sends_the_sauce_buttons_away_for_good_and_each_dot_plays_the_squeeze_once()
    {
        PlaceAll();
        PressFirstNext();
        ChooseSauce("Green_Btn");
        var bottle = BottleInPlace();
        // The list is taken once so that the first dot here and the seven drawn later do not
        // overlap.
        var dots = Dots;
        Draw(bottle, dots.Take(1));
        long f = p.Frame;
        Assert.Equal(1, Ketchup_Coll.count);
        Assert.All(Main.Ketchup_items_Btn!.GetComponentsInChildren<TappoButton>(), b => Assert.False(b.Enabled));
        Assert.False(Main.ketchup_s!.Loop);
        Assert.Single(p.Trace, l => l.Brief() == "audio Topping_Scene_Main sauce_squeeze play");
        p.Steps(60);
        Assert.Equal(-10f, Main.Ketchup_items_Btn.Transform.LocalPosition.X);
        // The squeeze is over long before the player pauses between dots.
        Assert.False(Main.ketchup_s.IsPlaying);
        Assert.True(f > 0);

        // The other button cannot change the sauce any more (even were it in reach).
        Main.Ketchup_items_Btn.Transform.LocalPosition = Vector3.Zero;
        p.Release();
        p.Steps(40);
        p.Tap("Yellow_Btn");
        p.Steps(80);
        Assert.Equal(1, Messages("ketchup_Btn"));
        Assert.True(Main.ketchup_on_Sushi_green!.ActiveSelf);

        // One dot plus these seven makes eight, one short of the end: the bottle can still be
        // dragged and the roll has not opened. Each dot gave one play of the squeeze.
        Draw(bottle, dots.Skip(1).Take(7));
        Assert.Equal(8, Ketchup_Coll.count);
        Assert.Equal(8, p.Trace.Count(l => l.Brief() == "audio Topping_Scene_Main sauce_squeeze play"));
        Assert.NotNull(bottle.GetComponent<Drag_Topping>());
        Assert.False(Main.roll_mask!.ActiveSelf);
    }

    [Fact]
    public void The_ninth_dot_sends_the_bottles_away_and_opens_the_roll_with_the_sauce_and_the_sheet_in_separate_mask_groups()
    {
        PlaceAll();
        PressFirstNext();
        ChooseSauce("Green_Btn");
        var bottle = BottleInPlace();
        Draw(bottle, Dots);
        // Draw ends on the step that reached the last dot, so the current frame is the one on
        // which the stage closed. The pointer is still down at this point; the bottles have to go
        // without waiting for the release.
        long f = p.Frame;
        Assert.Equal(["particles spark_part Spark_Particles", "sound Part_s", "sound Celebration_s"], p.TraceAt(f, "sound", "particles"));
        Assert.Contains("audio Topping_Scene_Main sauce_squeeze stop", p.TraceAt(f, "audio"));
        Assert.Null(Main.Green_Bottle_Drag!.GetComponent<Drag_Topping>());
        Assert.Null(Main.Yellow_Bottle_Drag!.GetComponent<Drag_Topping>());
        Assert.False(Main.Hand_Ketchup_Drag!.ActiveSelf || Main.hand_on_Susshi!.ActiveSelf);
        Assert.True(Main.roll_mask!.ActiveSelf && Main.Hand_Drag_Roll!.ActiveSelf && Main.Drag_Roll_Item!.ActiveSelf);
        Assert.True(p.FindAny("Sauce_Line_Green").ActiveSelf);
        Assert.False(Main.ketchup_on_Sushi_green!.ActiveSelf);
        p.Release();
        p.Steps(60);
        Assert.Equal(10f, bottle.Transform.LocalPosition.X);
        Assert.False(p.OnScreen(bottle));

        // The dots' masks only ever show the sauce; the sheet and all on it answer to the roll's masks alone.
        var dotMasks = Dots.Select(d => d.GetComponent<SpriteMask>()!).ToList();
        Assert.All(dotMasks, m => Assert.True(m.Enabled && m.MaskGroup == Topping_Scene_Main.SauceMasks));
        foreach (var o in Main.Active_item.Append(Main.sushi!).Append(Main.Rice!))
        {
            var s = o.GetComponent<SpriteRenderer>()!;
            Assert.Equal(MaskInteraction.VisibleOutsideMask, s.MaskInteraction);
            Assert.Equal(Topping_Scene_Main.RollMasks, s.MaskGroup);
        }
        Assert.Equal(Topping_Scene_Main.SauceMasks, p.Get<SpriteRenderer>("ketchup_on_Sushi_green").MaskGroup);
        Assert.All(Segments, s => Assert.Equal(Topping_Scene_Main.RollMasks, s.GetComponent<SpriteMask>()!.MaskGroup));
        // The segments' own pictures use the opposite rule, visible inside the same masks. As a
        // segment's mask comes on, the flat sheet disappears there and the rolled drawing appears
        // in its place.
        Assert.All(Segments.Select(s => s.GetComponentInChildren<SpriteRenderer>()!),
            r => Assert.True(r.MaskInteraction == MaskInteraction.VisibleInsideMask && r.MaskGroup == Topping_Scene_Main.RollMasks));
    }

    [Fact]
    public void Holding_the_roll_control_rolls_sliding_off_or_letting_go_pauses_and_the_27th_segment_brings_Next()
    {
        SauceDone();
        var control = p.Find("Drag_Roll_Item");
        var at = p.ScreenOf(control);
        p.World.Input.PointerDown(at);
        p.StepUntil(() => Rolling.Enabled, "the roll running", 10);
        Assert.False(Main.Hand_Drag_Roll!.ActiveSelf);
        p.Steps(60);
        int rolled = Sweep.count;
        Assert.InRange(rolled, 1, 26);

        // Sliding off the control pauses the roll, sliding back on runs it again.
        p.World.Input.PointerMove(at + new Vector2(0f, 300f));
        p.StepUntil(() => !Rolling.Enabled, "the roll paused by sliding off", 10);
        float stood = Rolling.Time;
        p.Steps(60);
        Assert.Equal(stood, Rolling.Time);
        p.World.Input.PointerMove(at);
        p.StepUntil(() => Rolling.Enabled, "the roll running again", 10);
        p.World.Input.PointerUp(at);
        p.StepUntil(() => !Rolling.Enabled, "the roll paused by letting go", 10);
        p.Steps(30);
        Assert.False(Main.Hand_Drag_Roll.ActiveSelf);
        Assert.True(Sweep.count < Roll_Coll.Segments);

        p.World.Input.PointerDown(at);
        // Stopping at 26 shows that Next has not moved one segment early; the 27th must then come
        // on a later frame.
        long last = p.StepUntil(() => Sweep.count == Roll_Coll.Segments - 1, "26 segments", 600);
        Assert.Equal(ToppingBuilder.NextStartX, Main.Next_Btn!.Transform.LocalPosition.X);
        long f = p.StepUntil(() => Sweep.count == Roll_Coll.Segments, "27 segments", 60);
        Assert.True(f > last);
        Assert.Equal(["particles bubble_part Bubble_Particles", "sound Celebration_s", "particles end_part ending_particles", "sound Part_s"],
            p.TraceAt(f, "sound", "particles"));
        p.StepTo(f + 1);
        Assert.NotEqual(ToppingBuilder.NextStartX, Main.Next_Btn.Transform.LocalPosition.X);
        // The slide is even: halfway after 30 frames, at zero after 60.
        p.StepTo(f + 30);
        Assert.Equal(ToppingBuilder.NextStartX / 2f, Main.Next_Btn.Transform.LocalPosition.X, 3);
        p.StepTo(f + 60);
        Assert.Equal(0f, Main.Next_Btn.Transform.LocalPosition.X);
        Assert.All(Segments, s => Assert.True(s.GetComponent<SpriteMask>()!.Enabled));
        p.World.Input.PointerUp(at);
        p.Steps(5);
        p.Tap("Next_Btn");
        p.Steps(10);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Complete 08_Topping_Scene End _Level_ '' 0");
        // Next opens the loading scene, which holds the number of the scene to go to, so the
        // target is read there.
        Assert.Equal(SceneTable.NumberOf(SceneTable.RollCutting), LoadingScene.SceneNumber);
    }

    [Fact]
    public void Once_rolled_the_roll_control_takes_no_press_and_slides_away_off_the_screen()
    {
        SauceDone();
        var control = p.Find("Drag_Roll_Item");
        var button = control.GetComponent<TappoButton>()!;
        var at = p.ScreenOf(control);
        p.World.Input.PointerDown(at);
        long f = p.StepUntil(() => Sweep.count == Roll_Coll.Segments, "27 segments", 60 * 6);
        Assert.False(button.Enabled);
        // Still held while it leaves: letting go later changes nothing.
        p.StepTo(f + (long)(Topping_Scene_Main.RollControlAwayTime * 60) + 1);
        Assert.False(control.ActiveSelf);
        Assert.False(p.OnScreen(control));
        p.World.Input.PointerUp(at);
        p.Steps(2);
        // A press where it stood would run the (finished) rolling again if it still took one.
        Rolling.Enabled = false;
        p.World.Input.PointerDown(at);
        p.Steps(2);
        Assert.False(Rolling.Enabled);
        p.World.Input.PointerUp(at);
        p.Steps(30);
        Assert.False(control.ActiveSelf || Main.Hand_Drag_Roll!.ActiveSelf);
        Assert.Equal(0f, Main.Next_Btn!.Transform.LocalPosition.X);
        Assert.True(p.OnScreen(Main.Next_Btn));
    }

    [Theory]
    [InlineData(30, 0f)]
    [InlineData(60, 0f)]
    [InlineData(144, 0f)]
    [InlineData(60, 1.2f)]
    [InlineData(30, 3f)]
    public void The_roll_reaches_every_segment_at_any_frame_rate_and_over_a_long_frame(int fps, float longFrame)
    {
        // The play made with this instance runs at 60 frames per second and is closed before it is
        // replaced, since the final Dispose reaches only the play that the field holds then.
        p.Dispose();
        p = new StationPlay(SceneTable.ToppingScene, fps: fps);
        SauceDone();
        var at = p.ScreenOf(p.Find("Drag_Roll_Item"));
        p.World.Input.PointerDown(at);
        p.StepUntil(() => Rolling.Enabled, "the roll running", fps);
        p.Steps(fps);
        // One frame of this many seconds is run after a second of rolling. With 3 seconds the
        // sweep jumps over most of its 4.5 second path at once, yet no segment in between may be
        // skipped.
        if (longFrame > 0f) p.World.Frame(longFrame);
        long f = p.StepUntil(() => Sweep.count == Roll_Coll.Segments, "27 segments", fps * 8);
        // The sweep reaches the last column near the end of its 4.5 s; a long frame only brings that sooner.
        if (longFrame == 0f) Assert.InRange(Rolling.Time, 4.2f, ToppingBuilder.RollSeconds + 1e-3f);
        p.StepUntil(() => Main.Next_Btn!.Transform.LocalPosition.X == 0f, "the Next button in", fps * 2);
        Assert.All(Segments, s => Assert.True(s.GetComponent<SpriteMask>()!.Enabled, s.Name));
        Assert.True(f > 0);
    }

    [Fact]
    public void A_segment_the_sweep_never_touched_is_rolled_when_the_rolling_ends_so_Next_still_comes()
    {
        SauceDone();
        // A segment whose box lies out of the sweep's way.
        var lost = Segments[13].GetComponent<BoxCollider>()!;
        lost.Center = new Vector3(0f, 40f, 0f);
        var at = p.ScreenOf(p.Find("Drag_Roll_Item"));
        p.World.Input.PointerDown(at);
        p.StepUntil(() => Rolling.IsDone, "the rolling done", 60 * 6);
        // The end of the rolling has to fill in the missing segment within three frames; otherwise
        // the count would stay at 26 and Next would never come.
        p.StepUntil(() => Sweep.count == Roll_Coll.Segments, "the last segment counted", 3);
        Assert.True(lost.GetComponent<SpriteMask>()!.Enabled);
        p.StepUntil(() => Main.Next_Btn!.Transform.LocalPosition.X == 0f, "the Next button in", 90);
    }

    [Fact]
    public void A_topping_or_a_bottle_dropped_anywhere_else_changes_nothing_and_stays_usable()
    {
        string t = Toppings[2];
        var item = p.Find(t);
        var rest = item.Transform.Position;
        // The length of the trace is noted so that sounds and particles from the opening are not
        // mistaken for an effect of the failed drop.
        int traced = p.Trace.Count;
        p.DropOnto(t, "Home_Btn");
        p.Steps(20);
        Assert.True(Vector3.Distance(rest, item.Transform.Position) < 1e-4f);
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled && item.GetComponent<Drag_Topping>() != null);
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles");
        Place(t);

        // The topping that was dropped wrongly has been placed properly by now, so the other seven
        // complete the eight and bring the first Next.
        foreach (var other in Toppings.Where(x => x != t)) Place(other);
        p.Steps(60);
        PressFirstNext();
        ChooseSauce("Green_Btn");
        var bottle = BottleInPlace();
        var place = bottle.Transform.Position;
        // Thirty frames of holding give the bottle time to tip and the hint time to change. After
        // the release it must be back in place and upright, with the first hint showing and no dot
        // counted.
        p.Hold(bottle.Name, "Home_Btn", frames: 30);
        p.Release();
        p.Steps(40);
        Assert.True(Vector3.Distance(place, bottle.Transform.Position) < 1e-4f);
        Assert.Equal(0, Ketchup_Coll.count);
        Assert.True(Main.Hand_Ketchup_Drag!.ActiveSelf && !Main.hand_on_Susshi!.ActiveSelf);
        Assert.Equal(0f, bottle.Transform.LocalRotation, 3);
    }
}
