/*
 * Plays the eating scene through simulated presses and checks the outcome in two places: the live
 * scene objects and the trace, a list of frame-stamped lines for sounds, tweens, created objects,
 * messages and analytics. A test opens a play, turns world points into screen points, presses
 * there, steps frames and then compares. The scene's main object is reached through a static
 * instance, so a play must be open before Main or Counter is read, and both follow a reload to the
 * new scene. Most frame numbers count from the frame of a press and assume 60 frames per second;
 * the last test repeats the timing at other rates.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.StickSelection;
using MakiKitchen.Game.Stations.TabToEat;
using MakiKitchen.Game.Tests.Support;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The eating scene at 60 frames per second.</summary>
public sealed class TabToEatTests
{
    /// <summary>
    /// Sushi and box travel in the run options, but the stick pair is a static that is set only
    /// after the play exists, so a pair takes effect through a second load. A call with a stick
    /// therefore opens the scene twice and leaves two Start events in the trace, while a call
    /// without one leaves a single opening.
    /// </summary>
    static StationPlay Open(int sushi = 2, int box = 3, int? stick = null)
    {
        var p = new StationPlay(SceneTable.TabToEat, traceFull: true, options: new RunOptions { Sushi = sushi, Box = box });
        if (stick is { } pair)
        {
            // As if chosen on the shelf: the scene is opened again with the pair remembered.
            Stick_Selection.Chosen_Stick = pair;
            p.World.Scenes.Load(SceneTable.TabToEat);
            p.Steps(2);
        }
        return p;
    }

    /// <summary>
    /// Read from the static instance at each use and not stored, so that after a reload the tests
    /// look at the new scene's object and not at the one that was replaced.
    /// </summary>
    static Tab_To_Eat_Main Main => Tab_To_Eat_Main._inst!;
    static Topping_Collider_R Counter => Main.counter!;

    /// <summary>
    /// Pointer input is two-dimensional, so the depth that the camera returns is dropped.
    /// </summary>
    static Vector2 Screen(StationPlay p, Vector3 world)
    {
        var s = p.World.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses and lets go at a world point; returns the frame of the press.</summary>
    static long TapAt(StationPlay p, Vector3 world)
    {
        // The screen point is worked out once, so press and release land on the same spot. The
        // frame is read after the step that handles the press and before the release, which lets
        // callers match trace lines to the press exactly. One tap costs two frames.
        var at = Screen(p, world);
        p.World.Input.PointerDown(at);
        p.Steps(1);
        long f = p.Frame;
        p.World.Input.PointerUp(at);
        p.Steps(1);
        return f;
    }

    /// <summary>The k-th bite of a spread: over the four pieces, a little apart each round.</summary>
    static Vector3 BitePoint(int k) =>
        TabToEatBuilder.PiecePlace(k % TabToEatBuilder.Pieces) + new Vector3(-0.3f + 0.15f * (k / TabToEatBuilder.Pieces), 0.25f - 0.12f * (k / TabToEatBuilder.Pieces), 0f);

    static List<TraceLine> Created(StationPlay p, string name) => p.Trace.Where(l => l.Type == "created" && l.Text("object") == name).ToList();

    /// <summary>
    /// The scene itself holds an object with the copied name, parked at a height of -20 or lower;
    /// without the height filter it would be counted as a bite. Inactive objects are included, so a
    /// copy counts whether or not it is showing.
    /// </summary>
    static IEnumerable<GameObject> Copies(StationPlay p, string name) =>
        p.World.FindAll(name, includeInactive: true).Where(o => o.Transform.Position.Y > -20f);

    /// <summary>
    /// The last case value is the stick pair. The first case passes 0, for which the expected
    /// drawing is number 1, since Math.Max(0, 1) gives 1; pairs 4, 2 and 1 are expected under their
    /// own numbers.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 3, 4)]
    [InlineData(3, 4, 2)]
    [InlineData(3, 2, 1)]
    public void The_dish_is_drawn_as_it_was_made(int sushi, int box, int stick)
    {
        using var p = Open(sushi, box, stick);
        // Two events, because a stick was passed and Open loaded the scene twice. The next check
        // ties at least one of them to the frame right after the scene's own.
        Assert.Equal(2, p.Trace.Count(l => l.Brief() == "analytics Start 14_Tab_To_eat Start_Level_ '' null"));
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 14_Tab_To_eat Start_Level_ '' null" && l.Frame == p.SceneFrame + 1);
        Assert.All(Main.sushi, o => Assert.Equal($"sushi_piece_{sushi:00}", o!.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal([$"box_back_{box:00}", $"box_lid_1_{box:00}", $"box_lid_2_{box:00}", $"box_front_{box:00}"],
            new[] { Main.Box_Back, Main.box_cap_1, Main.box_cap_2, Main.front }.Select(o => o!.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal($"chopsticks_{Math.Max(stick, 1):00}", Main.sticks!.GetComponent<SpriteRenderer>()!.Sprite);
        foreach (var o in Main.sushi.Take(TabToEatBuilder.Pieces).Append(Main.Box_Back).Append(Main.front).Append(Main.box_cap_1).Append(Main.sticks))
            Assert.True(p.Inside(o!.GetComponent<SpriteRenderer>()!), o.Name);
        // The pieces lie in the eating area, so every bite on them leaves a mark.
        foreach (var o in Main.sushi.Take(TabToEatBuilder.Pieces))
        {
            // Two opposite corners of a box around the piece stand for the whole box. It is wider
            // than the bites the tests make: over the first twenty, BitePoint strays at most 0.3
            // sideways and 0.25 up or down from a piece, against 0.45 and 0.4 here.
            var c = o!.Transform.Position;
            Assert.True(FinalScene.InArea(c.X - 0.45f, c.Y + 0.4f) && FinalScene.InArea(c.X + 0.45f, c.Y - 0.4f), o.Name);
        }
        Assert.False(p.OnScreen(p.Find(Topping_Collider_R.ReplayName)) || p.OnScreen(p.Find("Next_Btn")));
        Assert.True(Vector2.Distance(p.ScreenOf(Main.hand!), p.ScreenOf(Main.sushi[1]!)) < 90f);
    }

    /// <summary>
    /// The cases lie just below, just above and far outside the numbered drawings, including a
    /// negative number and the largest int. Each choice has to fall back to drawing 01 without an
    /// error in the log, and the Start event must still go out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 5, 5)]
    [InlineData(-1, int.MaxValue, -3)]
    public void A_choice_without_an_entry_keeps_the_built_drawing_and_the_start_event_still_goes(int sushi, int box, int stick)
    {
        using var p = Open(sushi, box, stick);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Start 14_Tab_To_eat Start_Level_ '' null");
        Assert.Equal(0, p.Run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
        Assert.All(Main.sushi, o => Assert.Equal("sushi_piece_01", o!.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal("box_back_01", Main.Box_Back!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("chopsticks_01", Main.sticks!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_tap_on_the_food_bites_there_with_the_eating_sound_crumbs_and_the_hint_gone()
    {
        using var p = Open();
        // Bite 0 falls on the first piece, 0.3 to the left and 0.25 above its place.
        var point = BitePoint(0);
        long f = TapAt(p, point);
        var hole = Assert.Single(Copies(p, FinalScene.MaskName));
        var crumbs = Assert.Single(Copies(p, "Bite"));
        // Mark and crumbs have no parent, so their positions can be compared with the world point
        // directly and nothing above them in a hierarchy moves them.
        Assert.Null(hole.Transform.Parent);
        Assert.Null(crumbs.Transform.Parent);
        Approx.Near(new Vector3(point.X, point.Y, 0f), hole.Transform.Position, 0.01f);
        Approx.Near(new Vector3(point.X, point.Y, 0f), crumbs.Transform.Position, 0.01f);
        Assert.True(hole.GetComponent<SpriteMask>()!.Enabled);
        Assert.Equal(TabToEatBuilder.BiteGroup, hole.GetComponent<SpriteMask>()!.MaskGroup);
        // The creation line of the object called FinalScene is left out, which leaves the two
        // objects made by the tap. The list is compared in order: the mark comes first, then the
        // crumbs, both on the frame of the press and not of the release.
        Assert.Equal([$"{f} {FinalScene.MaskName}", $"{f} Bite"],
            p.Trace.Where(l => l.Type == "created" && l.Text("object") != "FinalScene").Select(l => $"{l.Frame} {l.Text("object")}"));
        Assert.Equal([$"audio eatingsound {ClipNames.BiteCrunch} play", $"audio Food {ClipNames.Tap} play"], p.TraceAt(f, "audio"));
        Assert.Equal(1, Counter.count);
        Assert.False(Main.hand!.ActiveSelf);
        // The food keeps the point of the latest bite in its offset. Only x and y are compared, so
        // the depth is set to zero first.
        Approx.Near(new Vector3(point.X, point.Y, 0f), Main.food!.offset with { Z = 0f }, 0.01f);
    }

    /// <summary>
    /// The border itself counts as outside: x of 2.4 or -2.4 and y of 0 are refused, while 2.39 and
    /// -0.01 are accepted further down. At the lower edge -1.91 is refused and -1.9 accepted.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.4f, -1f)]
    [InlineData(-2.4f, -1f)]
    [InlineData(0f, -1.91f)]
    [InlineData(3f, -1f)]
    public void A_bite_on_or_past_the_border_of_the_eating_area_leaves_no_mark_and_no_sound(float x, float y)
    {
        using var p = Open();
        // The bite is asked for directly and not through a tap, so the food's collider plays no
        // part and only the area check decides.
        Main.food!.fsScript!.AddMask(x, y);
        p.Steps(2);
        Assert.True(Main.nextButton!.Enabled && Main.replayButton!.Enabled);
        Assert.Empty(Copies(p, FinalScene.MaskName));
        Assert.DoesNotContain(p.Trace, l => l.Type == "audio" && l.Text("clip") == ClipNames.BiteCrunch);
        // Two bites just inside opposite corners do leave marks. Without them the empty result
        // above would also pass if AddMask did nothing at all.
        Main.food.fsScript.AddMask(2.39f, -0.01f);
        Main.food.fsScript.AddMask(-2.39f, -1.9f);
        Assert.Equal(2, Copies(p, FinalScene.MaskName).Count());
    }

    [Fact]
    public void Two_taps_on_one_point_leave_two_marks_and_each_restarts_the_eating_sound()
    {
        using var p = Open();
        // Bite 5 is on the second piece in the second round: 5 % 4 = 1 picks the piece and 5 / 4 =
        // 1 the round, which gives an offset of -0.15 and 0.13.
        var point = BitePoint(5);
        long a = TapAt(p, point);
        long b = TapAt(p, point);
        Assert.Equal(2, Copies(p, FinalScene.MaskName).Count(o => Vector3.Distance(o.Transform.Position, point) < 0.01f));
        Assert.Equal(2, Copies(p, "Bite").Count());
        var eating = p.Trace.Where(l => l.Type == "audio" && l.Text("clip") == ClipNames.BiteCrunch).Select(l => $"{l.Frame} {l.Text("action")}");
        // The first tap only plays. The second finds the sound still running, so it stops and
        // plays it again within one frame; the order stop, then play is part of the check.
        Assert.Equal([$"{a} play", $"{b} stop", $"{b} play"], eating);
        // The tap sound is still playing at the second tap: it is not restarted.
        Assert.Single(p.Trace, l => l.Type == "audio" && l.Text("clip") == ClipNames.Tap);
    }

    [Fact]
    public void The_twentieth_tap_eats_the_dish_brings_Next_and_eat_again_in_and_later_taps_go_on_biting()
    {
        using var p = Open();
        // Eighteen taps here and one more below make nineteen, one short of the end. The 120
        // frames that follow give anything started too early time to show up in the trace.
        for (int k = 0; k < 18; k++) { TapAt(p, BitePoint(k)); p.Steps(8); }
        TapAt(p, BitePoint(18));
        p.Steps(120);
        Assert.Equal(19, Counter.count);
        // The two names form one pattern after "is", so the tween condition applies to both of
        // them.
        Assert.DoesNotContain(p.Trace, l => l.Type == "tween" && l.Text("object") is Topping_Collider_R.NextName or Topping_Collider_R.ReplayName);
        Assert.False(Main.GameEnd!.ActiveSelf || Main.Yummy!.ActiveSelf);

        long f = TapAt(p, BitePoint(19));
        // Both buttons must start moving on the very frame of the twentieth press, Next first. The
        // same frame also carries the celebration sound and the two particle effects, again in a
        // fixed order.
        Assert.Equal([Topping_Collider_R.NextName, Topping_Collider_R.ReplayName],
            p.Trace.Where(l => l.Type == "tween" && l.Frame == f && l.Text("kind") == "move").Select(l => l.Text("object")));
        Assert.Equal(["sound Celebration_s", "particles superb_part superb_partticle", "particles end_part ending_particles"], p.TraceAt(f, "sound", "particles"));
        Assert.True(Main.GameEnd!.ActiveSelf && Main.Yummy!.ActiveSelf);
        // By 65 frames after the press both buttons have to be at rest. Next is moved through its
        // parent, so the parent's local position is checked, whereas the replay button is moved
        // itself.
        p.StepTo(f + 65);
        var next = p.Find("Next_Btn");
        Assert.Equal(Vector3.Zero, next.Transform.Parent!.LocalPosition);
        Assert.Equal(Vector3.Zero, p.Find(Topping_Collider_R.ReplayName).Transform.LocalPosition);
        Assert.True(p.Inside(next.GetComponent<SpriteRenderer>()!) && p.Inside(p.Find(Topping_Collider_R.ReplayName).GetComponent<SpriteRenderer>()!));
        Assert.True(p.OnScreen(Main.Yummy));
        Assert.All(Main.leftovers, o => Assert.Equal(0f, o!.Transform.LocalScale.X, 3));
        Assert.False(Main.hand!.ActiveSelf);
        // The hint is still hidden at frame 65 and shows at 66, so it points at the replay button
        // only once that button has arrived.
        p.StepTo(f + 66);
        Assert.True(Main.hand.ActiveSelf);
        Assert.True(Vector2.Distance(p.ScreenOf(Main.hand), p.ScreenOf(p.Find(Topping_Collider_R.ReplayName))) < 90f, "the hint shows eat again");

        // The tween count is taken before the twenty-first tap. An equal count afterwards shows
        // that the ending runs once, at the twentieth tap, although the counter, the marks and the
        // crumbs all go on to 21.
        int tweens = p.Trace.Count(l => l.Type == "tween");
        TapAt(p, BitePoint(3));
        Assert.Equal(21, Counter.count);
        Assert.Equal(21, Copies(p, FinalScene.MaskName).Count());
        Assert.Equal(21, Copies(p, "Bite").Count());
        Assert.Equal(tweens, p.Trace.Count(l => l.Type == "tween"));
    }

    [Fact]
    public void Once_the_dish_is_eaten_its_crumbs_go_with_the_leftovers_and_later_taps_leave_none_in_the_empty_box()
    {
        using var p = Open();
        // Crumbs that are cleared stay in the world shrunk to nothing, so counting copies is not
        // enough; this tells whether a copy can be seen.
        static bool Shown(GameObject o) => o.ActiveInHierarchy && o.Transform.LocalScale.X > 0.01f;
        for (int k = 0; k < 19; k++) { TapAt(p, BitePoint(k)); p.Steps(8); }
        Assert.Equal(19, Copies(p, "Bite").Count(Shown));

        long f = TapAt(p, BitePoint(19));
        p.StepTo(f + 3);
        // Three frames after the last tap all the crumbs, including those of the twentieth bite
        // itself, must be on their way down: smaller than full size but not yet gone.
        Assert.All(Copies(p, "Bite"), c => Assert.InRange(c.Transform.LocalScale.X, 0.01f, TabToEatBuilder.BiteScale - 0.01f));
        p.StepTo(f + (long)(Tab_To_Eat_Main.ClearTime * 60));
        Assert.DoesNotContain(Copies(p, "Bite"), Shown);

        long later = TapAt(p, BitePoint(5));
        p.Steps(30);
        // The late tap still makes its copy, 20 + 1 = 21, but none is visible even half a second
        // later, while the eating sound plays as before.
        Assert.Equal(21, Copies(p, "Bite").Count());
        Assert.DoesNotContain(Copies(p, "Bite"), Shown);
        Assert.Contains($"audio eatingsound {ClipNames.BiteCrunch} play", p.TraceAt(later, "audio"));
    }

    [Fact]
    public void A_tap_off_the_food_does_nothing_at_all()
    {
        using var p = Open();
        // The trace already holds lines from the opening of the scene, so its length is noted and
        // the check skips that many.
        int lines = p.Trace.Count;
        foreach (var at in new[] { new Vector3(-5.5f, -3f, 0f), new Vector3(0f, 1.2f, 0f), new Vector3(0f, -2.6f, 0f) })
            TapAt(p, at);
        Assert.Equal(0, Counter.count);
        Assert.Empty(Copies(p, FinalScene.MaskName));
        Assert.DoesNotContain(p.Trace.Skip(lines), l => l.Type is "audio" or "created" or "sound");
        Assert.True(Main.hand!.ActiveSelf);
    }

    [Fact]
    public void Without_the_eating_sound_and_the_bite_mark_a_tap_still_counts_and_leaves_its_crumbs_quietly()
    {
        using var p = Open();
        // Both source objects are removed and a frame is run before tapping, so that the taps meet
        // a scene without them. The later search for marks needs no height filter, because the
        // parked source must be gone as well.
        p.World.Destroy(p.FindAny(FinalScene.SoundName));
        p.World.Destroy(p.FindAny(FinalScene.MaskName));
        p.Steps(1);
        for (int k = 0; k < 3; k++) TapAt(p, BitePoint(k));
        Assert.Equal(3, Counter.count);
        Assert.Empty(p.World.FindAll(FinalScene.MaskName, includeInactive: true));
        Assert.Equal(3, Copies(p, "Bite").Count());
        Assert.Equal(0, p.Run.Fakes.Log.Count(Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void Toppings_under_the_tap_parent_lose_their_colliders_at_a_tap_and_those_leaving_the_food_are_taken_away()
    {
        using var p = Open();
        var food = Main.food!.GameObject;
        var parent = p.World.CreateObject("Toppings");
        var inside = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var t = p.World.CreateObject($"Topping_{i}", parent.Transform);
            t.Tag = Topping_Collider_R.ToppingTag;
            t.Transform.Position = TabToEatBuilder.PiecePlace(i) + new Vector3(0f, 0f, 0f);
            t.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.4f, 0.4f, 1f); b.IsTrigger = true; });
            inside.Add(t);
        }
        var plain = p.World.CreateObject("Not_A_Topping", parent.Transform);
        plain.Transform.Position = TabToEatBuilder.PiecePlace(2);
        plain.AddComponent<BoxCollider>(b => { b.Size = new Vector3(0.4f, 0.4f, 1f); b.IsTrigger = true; });
        // The tap works on the colliders under this parent, so it is set only once the two tagged
        // toppings and the untagged object stand there. The three frames let their colliders
        // settle on the food before the tap.
        Counter.TempParent = parent;
        p.Steps(3);

        // The tap goes to the fourth piece, where none of the added objects lies, so what happens
        // to them comes from the tap itself and not from being hit. All three colliders are
        // collected, but only the two tagged objects are destroyed.
        TapAt(p, BitePoint(3));
        p.Steps(2);
        Assert.Equal(3, Counter.Tempcol.Count);
        Assert.All(inside, t => Assert.False(t.IsAlive));
        Assert.True(plain.IsAlive);
        Assert.False(plain.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, Counter.count);
        Assert.True(food.IsAlive);
    }

    [Fact]
    public void Eat_again_plays_its_animation_then_reopens_the_scene_whole_with_the_same_choices_and_Next_leads_to_the_menu()
    {
        using var p = Open(3, 1, stick: 3);
        for (int k = 0; k < Topping_Collider_R.TapsToEat; k++) { TapAt(p, BitePoint(k)); p.Steps(4); }
        // Eighty frames outlast the 66 that the buttons and the hint need to come in, so the
        // replay button is at rest when it is tapped.
        p.Steps(80);
        var replay = p.Find(Topping_Collider_R.ReplayName);
        p.Tap(Topping_Collider_R.ReplayName);
        p.StepUntil(() => p.Trace.Any(l => l.Type == "message" && l.Text("name") == nameof(Tab_To_Eat_Main.Replay_Btn)), "the press", 60);
        // Single also proves that the tap sent just one message. Its frame is the zero point for
        // the times below: the animation starts at 6 frames and the scene reopens at 192, which is
        // 3.2 seconds.
        long r = p.Trace.Single(l => l.Type == "message" && l.Text("name") == nameof(Tab_To_Eat_Main.Replay_Btn)).Frame;
        // A second press changes nothing.
        p.World.Input.PointerDown(p.ScreenOf(replay));
        p.Steps(1);
        p.World.Input.PointerUp();
        p.StepTo(r + 5);
        Assert.False(Main.Tab_to_Eat_Again!.ActiveSelf);
        p.StepTo(r + 6);
        Assert.True(Main.Tab_to_Eat_Again.ActiveSelf && Main.Tab_to_Eat_Again.GetComponent<Animator>()!.Enabled);
        Assert.Contains($"audio Tab_to_Eat_Again {ClipNames.JingleEatAgain} play", p.TraceAt(r + 6, "audio"));
        // Nor does Next while the fresh dish drops in: both buttons are off until the scene opens again.
        Assert.False(Main.nextButton!.Enabled || Main.replayButton!.Enabled);
        Assert.All(new[] { Main.nextButton, Main.replayButton }, b => Assert.Equal(Tab_To_Eat_Main.RestingAlpha, b.GetComponent<SpriteRenderer>()!.Color.A, 3));
        // Next is pressed while it is switched off. The checks below show that this press gives no
        // message, no click sound and no change of scene.
        p.World.Input.PointerDown(p.ScreenOf(p.Find("Next_Btn")));
        p.Steps(1);
        p.World.Input.PointerUp();
        p.StepTo(r + 191);
        Assert.DoesNotContain(p.Trace, l => l.Frame > r && l.Type == "scene");
        Assert.DoesNotContain(p.Trace, l => l.Type == "message" && l.Text("name") == nameof(Next_Btn.Next_Btn_F));
        Assert.DoesNotContain(p.Trace, l => l.Frame > r && l.Brief() == "sound Click_s");
        // The fresh dish has dropped into its places.
        for (int i = 0; i < TabToEatBuilder.Pieces; i++)
            Approx.Near(TabToEatBuilder.PiecePlace(i), p.FindAny($"Fresh_{i + 1}").Transform.Position, 1e-4f);
        p.StepTo(r + 192);
        Assert.Single(p.Trace, l => l.Frame > r && l.Brief() == "scene 14_Tab_To_eat");
        Assert.DoesNotContain(p.Trace, l => l.Type == "analytics" && l.Text("status") == "Complete");
        p.Steps(2);
        Assert.True(Main.nextButton!.Enabled && Main.replayButton!.Enabled);
        Assert.Empty(Copies(p, FinalScene.MaskName));
        Assert.Empty(Copies(p, "Bite"));
        Assert.Equal(0, Counter.count);
        Assert.True(Main.hand!.ActiveSelf);
        Assert.Equal("sushi_piece_03", Main.sushi[0]!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("box_back_01", Main.Box_Back!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("chopsticks_03", Main.sticks!.GetComponent<SpriteRenderer>()!.Sprite);
        // Three Start events: two from Open, because a stick was passed, and one from eating
        // again. Replaying sends no Complete event; that comes only when Next is used.
        Assert.Equal(3, p.Trace.Count(l => l.Brief() == "analytics Start 14_Tab_To_eat Start_Level_ '' null"));

        // A full second meal proves that the reopened scene counts from zero and can still be
        // finished.
        for (int k = 0; k < Topping_Collider_R.TapsToEat; k++) { TapAt(p, BitePoint(k)); p.Steps(4); }
        p.Steps(80);
        p.Tap("Next_Btn");
        p.Run.StepUntilScene(SceneTable.MainMenu, 60 * 10);
        Assert.Single(p.Trace, l => l.Brief() == "analytics Complete 14_Tab_To_eat End _Level_ '' 0");
    }

    [Fact]
    public void Leaving_halfway_and_coming_back_starts_the_meal_afresh()
    {
        using var p = Open();
        for (int k = 0; k < 12; k++) TapAt(p, BitePoint(k));
        Assert.Equal(12, Counter.count);
        p.World.Scenes.Load(SceneTable.TabToEat);
        p.Steps(2);
        Assert.Equal(0, Counter.count);
        Assert.Empty(Copies(p, FinalScene.MaskName));
        // Nineteen taps after the reload must not end the meal, though 12 + 19 = 31 have been made
        // in all; the next one, the twentieth of this visit, does.
        for (int k = 0; k < Topping_Collider_R.TapsToEat - 1; k++) TapAt(p, BitePoint(k));
        Assert.False(Main.GameEnd!.ActiveSelf);
        TapAt(p, BitePoint(0));
        Assert.True(Main.GameEnd.ActiveSelf);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Eat_again_keeps_its_time_at_other_frame_rates(int fps)
    {
        using var p = new StationPlay(SceneTable.TabToEat, traceFull: true, fps: fps);
        for (int k = 0; k < Topping_Collider_R.TapsToEat; k++) TapAt(p, BitePoint(k));
        p.Steps(fps * 2);
        p.Tap(Topping_Collider_R.ReplayName);
        // The first opening also left a scene line, so only a line after the opening frame counts
        // as the reopening.
        p.StepUntil(() => p.Trace.Any(l => l.Brief() == "scene 14_Tab_To_eat" && l.Frame > p.SceneFrame), "the meal reopens", fps * 5);
        double pressed = p.Trace.Single(l => l.Type == "message" && l.Text("name") == nameof(Tab_To_Eat_Main.Replay_Btn)).Time;
        // Each of the two waits can overshoot by up to one frame. At 30 frames per second this
        // allows 3.2 to about 3.267 seconds, at 144 to about 3.214, plus a millisecond for
        // rounding.
        double reopened = p.Trace.Last(l => l.Brief() == "scene 14_Tab_To_eat").Time;
        // Two chained waits, each ending on the first frame at or past its time.
        Assert.InRange(reopened - pressed, 3.2 - 1e-3, 3.2 + 2.0 / fps + 1e-3);
    }
}
