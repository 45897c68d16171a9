/*
 * Plays the mixing bowl station through StationPlay and checks that egg, milk and mixer go into
 * the bowl in that order, each with its own timeline of sounds, particles and moving objects. An
 * item can be picked up only while its collider is enabled, and each run enables the next item
 * when that item's slide ends. EggIn and MilkIn wait for that moment, so MilkIn needs EggIn before
 * it and the mixer needs both. Tests count frames from the drop that PutIn returns, and check the
 * frame before a change as well as the frame of it.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.MixingScene;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The mixing bowl station at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class MixingSceneTests : IDisposable
{
    const string Bowl = Collider_Item_Mixing_Scene.BowlZone;
    const string Egg = "Egg", Milk = "Milk", Machine = Mixing_Machine_Coll.MachineName;

    readonly StationPlay p = new(SceneTable.MixingScene);

    public void Dispose() => p.Dispose();

    GameObject Hand => p.FindAny("hand");
    /// <summary>
    /// Reachable means that the collider is enabled; it says nothing about being in view, which
    /// OnScreen checks.
    /// </summary>
    bool Reachable(string item) => p.FindAny(item).GetComponent<BoxCollider>()!.Enabled;

    /// <summary>Drops the item into the bowl; returns the frame its run started (its animation shows).</summary>
    long PutIn(string item, string animation)
    {
        // The animation object is hidden until the run starts, so its becoming active marks the
        // frame of the drop. The item is released only after that.
        var anim = p.FindAny(animation);
        long frame = p.DragUntil(item, Bowl, () => anim.ActiveSelf);
        p.Release();
        return frame;
    }

    /// <summary>
    /// Returns the frame of the drop, not the later one at which it stops. The milk becomes
    /// reachable 186 + 90 = 276 frames after the drop, within the limit of 400.
    /// </summary>
    long EggIn()
    {
        long f = PutIn(Egg, "Egg_Crack");
        p.StepUntil(() => Reachable(Milk), "the milk reachable", 400);
        return f;
    }

    /// <summary>
    /// Only works after EggIn, as the milk has no enabled collider before. The mixer is reachable
    /// 366 + 90 = 456 frames after the drop.
    /// </summary>
    long MilkIn()
    {
        long f = PutIn(Milk, "Milk_Pour");
        p.StepUntil(() => Reachable(Machine), "the mixer reachable", 600);
        return f;
    }

    void StepTo(long frame)
    {
        // Steps cannot go back, so a target in the past is reported here and not as a puzzling
        // failure further on.
        Assert.True(p.Frame <= frame, $"already at frame {p.Frame}, past {frame}");
        p.Steps((int)(frame - p.Frame));
    }

    [Fact]
    public void The_scene_starts_once_with_the_egg_to_drag_and_the_rest_out_of_reach()
    {
        // Half a second is played first, so a second Start event in that time would break the
        // Single below.
        p.Steps(30);
        Assert.Single(p.Trace, l => l.Type == "analytics");
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 06_Mixing_Scene Start_Level_ '' null");
        Assert.True(Hand.ActiveSelf);
        Assert.True(Reachable(Egg) && OnScreen(p.Find(Egg)) && OnScreen(p.Find(Bowl)));
        foreach (var waiting in new[] { Milk, Machine })
            Assert.False(Reachable(waiting) || OnScreen(p.Find(waiting)), waiting);
        Assert.False(OnScreen(p.Find("Next_Btn")));
        foreach (var hidden in new[] { "Egg_In_Bowl", "Milk_In_Bowl", "Cream_Mix", "Cream_Peaks", "Machine_In_Bowl", "Bowl_Shine" })
            Assert.False(p.FindAny(hidden).ActiveSelf, hidden);
        // Nothing at rest touches the bowl's zone.
        var zone = p.Get<BoxCollider>(Bowl).WorldBox;
        foreach (var item in new[] { Egg, Milk, Machine })
            Assert.False(p.Get<BoxCollider>(item).WorldBox.Overlaps(zone), item);
    }

    [Fact]
    public void The_egg_cracks_in_its_plate_slides_away_and_3_1_s_later_the_milk_comes_down_to_be_picked_up()
    {
        var plate = p.FindAny("Egg_Plate").Transform;
        var milk = p.FindAny(Milk).Transform;
        long f = PutIn(Egg, "Egg_Crack");
        Assert.Equal(["sound Part_s", "particles spark_part Spark_Particles"], p.TraceAt(f, "sound", "particles"));
        Assert.False(Hand.ActiveSelf);
        Assert.False(Reachable(Egg));
        // The plate is 10 units to the left after 0.5 s, which is 30 frames.
        StepTo(f + 30);
        Assert.Equal(-10f, plate.LocalPosition.X, 3);

        // 3.1 s is 186 frames. One frame earlier the egg is not yet in the bowl and the milk has
        // not moved from its start height.
        StepTo(f + 185);
        Assert.False(p.FindAny("Egg_In_Bowl").ActiveSelf);
        Assert.Equal(MixingBuilder.MilkStart.Y, milk.LocalPosition.Y);
        StepTo(f + 186);
        Assert.Equal(["particles end_part ending_particles", "sound Celebration_s"], p.TraceAt(f + 186, "sound", "particles"));
        Assert.True(p.FindAny("Egg_In_Bowl").ActiveSelf);
        Assert.True(Hand.ActiveSelf);
        Assert.True(milk.LocalPosition.Y < MixingBuilder.MilkStart.Y);

        // The milk can be picked up once its slide has ended, not while it is still moving.
        StepTo(f + 186 + 89);
        Assert.False(Reachable(Milk));
        StepTo(f + 186 + 90);
        Assert.True(Reachable(Milk));
        AssertNear(new Vector2(Collider_Item_Mixing_Scene.RestX, Collider_Item_Mixing_Scene.RestY), milk.LocalPosition);
        Assert.False(Reachable(Machine));
    }

    [Fact]
    public void The_milk_pours_for_6_1_s_rises_over_3_s_from_1_1_s_and_then_brings_the_mixer()
    {
        EggIn();
        var pouring = p.Get<AudioSource>(Milk);
        var layer = p.FindAny("Milk_In_Bowl").Transform;
        var machine = p.FindAny(Machine).Transform;
        long f = PutIn(Milk, "Milk_Pour");
        Assert.Equal(["audio Milk pour_milk play", "particles bubble_part Bubble_Particles", "sound Part_s"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.False(Hand.ActiveSelf);

        // The milk layer appears after 1.1 s, which is 66 frames.
        StepTo(f + 65);
        Assert.False(layer.GameObject.ActiveSelf);
        StepTo(f + 66);
        Assert.True(layer.GameObject.ActiveSelf);
        StepTo(f + 67);
        // One frame into its rise the layer is already over a quarter of its full size, so it does
        // not grow from nothing.
        Assert.InRange(layer.LocalScale.X, 0.26f, 0.99f);
        // 3 s of rising is 180 frames, so full size is due at f + 246, well before the pouring
        // ends at f + 366.
        StepTo(f + 66 + 180);
        Assert.Equal(1f, layer.LocalScale.X);

        // 6.1 s is 366 frames: the sound stops, the hint returns and the mixer starts down, all on
        // that frame.
        StepTo(f + 365);
        Assert.True(pouring.IsPlaying);
        Assert.False(Hand.ActiveSelf);
        Assert.Equal(MixingBuilder.MachineStart.Y, machine.LocalPosition.Y);
        StepTo(f + 366);
        Assert.False(pouring.IsPlaying);
        Assert.Equal(["particles superb_part superb_partticle"], p.TraceAt(f + 366, "sound", "particles"));
        Assert.True(Hand.ActiveSelf);
        Assert.True(machine.LocalPosition.Y < MixingBuilder.MachineStart.Y);
        StepTo(f + 366 + 89);
        Assert.False(Reachable(Machine));
        StepTo(f + 366 + 90);
        Assert.True(Reachable(Machine));
    }

    [Fact]
    public void The_mixer_whisks_for_8_2_s_freezes_and_lifts_out_0_5_s_later_as_the_Next_button_comes_in()
    {
        EggIn();
        MilkIn();
        var whisking = p.FindAny("Machine_In_Bowl");
        var whirr = p.Get<AudioSource>(Machine);
        var cream = p.FindAny("Cream_Mix").Transform;
        var next = p.FindAny("Next_Btn").Transform;
        // The mixer's animation object is the whisking machine itself, so the same object is later
        // frozen and lifted out.
        long f = PutIn(Machine, "Machine_In_Bowl");
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "particles snow_part Snow_Particles"],
            p.TraceAt(f, "sound", "particles"));
        Assert.Equal([$"audio {Machine} mixer_whirr play"], p.TraceAt(f, "audio"));
        Assert.False(Hand.ActiveSelf);

        StepTo(f + 66);
        Assert.True(cream.GameObject.ActiveSelf);
        StepTo(f + 66 + 180);
        Assert.Equal(1f, cream.LocalScale.X);

        // 8.2 s is 492 frames. The freeze is the Animator being disabled, on the same frame as the
        // peaks appear.
        StepTo(f + 491);
        Assert.True(whisking.GetComponent<Animator>()!.Enabled);
        Assert.False(p.FindAny("Cream_Peaks").ActiveSelf);
        StepTo(f + 492);
        Assert.Equal(["sound Celebration_s"], p.TraceAt(f + 492, "sound", "particles"));
        Assert.False(whisking.GetComponent<Animator>()!.Enabled);
        Assert.True(p.FindAny("Cream_Peaks").ActiveSelf);
        // Kept to compare after the lift: the whisk must leave the bowl in the pose in which it
        // stopped.
        var frozen = p.FindAny("Mixer").Transform.LocalRotation;

        // The lift is due 30 frames after the freeze, at f + 522; the sound runs on until then
        // although the whisk stands still.
        StepTo(f + 521);
        Assert.True(whirr.IsPlaying);
        // Read one frame before the lift, so any rise at f + 522 shows against it.
        float restY = whisking.Transform.LocalPosition.Y;
        Assert.Equal(MixingBuilder.NextStartX, next.LocalPosition.X);
        StepTo(f + 522);
        Assert.False(whirr.IsPlaying);
        Assert.True(p.FindAny("Bowl_Shine").ActiveSelf);
        Assert.True(whisking.Transform.LocalPosition.Y > restY);
        Assert.True(next.LocalPosition.X < MixingBuilder.NextStartX);
        // Both slides take 60 frames: the whisk ends at height 10 and Next at its zero position.
        StepTo(f + 582);
        Assert.Equal(10f, whisking.Transform.LocalPosition.Y);
        Assert.Equal(Vector3.Zero, next.LocalPosition);
        Assert.Equal(frozen, p.FindAny("Mixer").Transform.LocalRotation);
        Assert.True(OnScreen(next.GameObject));
        Assert.False(Hand.ActiveSelf);

        p.Tap("Next_Btn");
        p.Steps(10);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Complete 06_Mixing_Scene End _Level_ '' 0");
        Assert.Equal(SceneTable.NumberOf(SceneTable.MixingMold), LoadingScene.SceneNumber);
    }

    [Fact]
    public void The_tea_towel_dresses_the_front_left_of_the_worktop_whole_and_clear_of_everything_the_scene_moves()
    {
        var towel = p.Get<SpriteRenderer>("Tea_Towel");
        Assert.True(p.Inside(towel));
        var at = p.ScreenBounds(towel);
        // Compares screen rectangles: two are apart when one ends before the other begins on
        // either axis, and sharing an edge still counts as apart. The message names the stage and
        // the sprite in the way.
        void Clear(string when)
        {
            foreach (var sprite in p.World.FindComponents<SpriteRenderer>())
            {
                // The background lies behind everything, and a sprite that is disabled or inactive
                // covers nothing.
                if (sprite == towel || sprite.GameObject.Name == "Background" || !sprite.Enabled || !sprite.GameObject.ActiveInHierarchy) continue;
                var other = p.ScreenBounds(sprite);
                bool apart = at.Max.X <= other.Min.X || other.Max.X <= at.Min.X || at.Max.Y <= other.Min.Y || other.Max.Y <= at.Min.Y;
                Assert.True(apart, $"{when}: {sprite.GameObject.Name} {other} over the towel {at}");
            }
        }
        Clear("at the start");
        EggIn();
        Clear("the milk in its place");
        MilkIn();
        Clear("the mixer in its place");
        PutIn(Machine, "Machine_In_Bowl");
        // 660 frames outlast the 582 that whisking, lift and Next's slide take, so the samples,
        // one in ten frames, reach the end of the run.
        for (int f = 0; f < 60 * 11; f += 10)
        {
            p.Steps(10);
            Clear($"whisking, {f} frames on");
        }
        // Next being at rest proves that the loop really went through the last slide.
        Assert.Equal(0f, p.FindAny("Next_Btn").Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_steps_go_in_one_order_only_the_milk_and_the_mixer_cannot_be_picked_up_before_their_turn()
    {
        // Even brought onto the counter early, a waiting item has no collider: the pointer goes through it.
        foreach (var waiting in new[] { Milk, Machine })
        {
            var item = p.FindAny(waiting).Transform;
            var from = item.LocalPosition;
            // Puts the item near the place where it would rest in its turn, so that only the
            // missing collider can keep it from being dragged.
            item.Position = MixingBuilder.RestPlace + new Vector3(-4.5f, 0f, 0f);
            p.Steps(1);
            int traced = p.Trace.Count;
            p.DropOnto(waiting, Bowl);
            p.Steps(30);
            Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
            Assert.Equal(Vector3.One, item.LocalScale);
            // The item goes back to its start so that EggIn below meets the scene as it was laid
            // out.
            item.LocalPosition = from;
        }
        EggIn();
        Assert.False(Reachable(Machine));
    }

    /// <summary>
    /// The number says how many items must go in first: 0 for the egg, 1 for the milk, 2 for the
    /// mixer.
    /// </summary>
    public static TheoryData<string, int> WrongDrops() => new()
    {
        { Egg, 0 },
        { Milk, 1 },
        { Machine, 2 },
    };

    [Theory, MemberData(nameof(WrongDrops))]
    public void An_item_dropped_anywhere_else_changes_nothing_and_stays_usable(string item, int itemsBefore)
    {
        // The steps build on each other: for the mixer, with 2, both lines run, for the milk only
        // the first.
        if (itemsBefore > 0) EggIn();
        if (itemsBefore > 1) MilkIn();
        var o = p.Find(item);
        var rest = o.Transform.Position;
        // The earlier steps have filled the trace, so only what the wrong drops add is searched.
        int traced = p.Trace.Count;

        // Onto the Home button's collider, then onto bare counter.
        p.DropOnto(item, "Home_Btn");
        p.Steps(20);
        p.DropOnto(item, "Items");
        p.Steps(20);

        Assert.Equal(rest, o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.True(Reachable(item));
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.True(Hand.ActiveSelf);

        // Each item shows a different object when its run starts; dropping it properly at the end
        // proves that the wrong drops did not use it up.
        string anim = item == Egg ? "Egg_Crack" : item == Milk ? "Milk_Pour" : "Machine_In_Bowl";
        PutIn(item, anim);
    }

    [Fact]
    public void Under_another_name_an_item_never_reacts_and_a_spent_mixer_runs_once()
    {
        var egg = p.Find(Egg);
        // The item's reaction depends on its object's name, so a renamed egg dropped into the bowl
        // starts nothing and keeps its collider.
        egg.Name = "Egg_Renamed";
        p.DropOnto("Egg_Renamed", Bowl);
        p.Steps(20);
        Assert.False(p.FindAny("Egg_Crack").ActiveSelf);
        Assert.True(Reachable("Egg_Renamed"));
        // The name must be restored, as EggIn finds and drags the egg by it.
        egg.Name = Egg;

        EggIn();
        MilkIn();
        PutIn(Machine, "Machine_In_Bowl");
        // Put back on the counter at full size, the spent mixer has no collider to be dragged in by again.
        var machine = p.FindAny(Machine).Transform;
        machine.LocalScale = Vector3.One;
        machine.Position = MixingBuilder.RestPlace;
        p.DropOnto(Machine, Bowl);
        // 600 frames are more than a full mixer run of 582, so a second run would have had time to
        // show.
        p.Steps(600);
        // The mixer snows on the frame its run starts, so a single snow line means a single run.
        Assert.Single(p.Trace, l => l.Brief() == "particles snow_part Snow_Particles");
    }

    [Fact]
    public void Leaving_mid_way_and_coming_back_starts_the_bowl_afresh()
    {
        EggIn();
        PutIn(Milk, "Milk_Pour");
        // 30 frames into the pour the milk layer, due at 66, is still to come; the reload must
        // leave nothing of that run going.
        p.Steps(30);
        p.World.Scenes.Load(SceneTable.MixingScene);
        p.Steps(2);
        Assert.True(Reachable(Egg) && Hand.ActiveSelf);
        Assert.False(Reachable(Milk) || p.FindAny("Milk_In_Bowl").ActiveSelf || p.FindAny("Egg_In_Bowl").ActiveSelf);
        Assert.False(p.Get<AudioSource>(Milk).IsPlaying);
        // The trace outlives the reload, so it holds one Start from the first visit and one from
        // the second.
        Assert.Equal(2, p.Trace.Count(l => l.Type == "analytics" && l.Text("status") == "Start"));
        EggIn();
    }

    /// <summary>
    /// Compares x and y only and leaves depth out, allowing for rounding at the end of a slide.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looks at a single screen point in a 1280 by 720 view, not at the object's whole extent; the
    /// towel test uses ScreenBounds for that.
    /// </summary>
    bool OnScreen(GameObject o)
    {
        var s = p.ScreenOf(o);
        return s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
    }
}
