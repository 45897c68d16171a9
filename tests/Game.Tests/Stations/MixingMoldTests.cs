/*
 * Plays the pan station through StationPlay and checks its timeline frame by frame: cream poured
 * in, stove pressed, spoon stirred, Next pressed. Helpers such as CreamIn and FireLit bring the
 * scene to a given stage and must be called in that order, because the stove button appears only
 * after the pour and the spoon is reachable only after the stove. Tests take the frame at which an
 * action took effect as their zero and use StepTo to stand on the frame before and the frame of
 * each expected change. The other tests cover wrong drops, repeated presses and reloading the
 * scene.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.MixingMold;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>The pan station at 60 frames per second: 0.1 s is 6 frames, 1 s is 60.</summary>
public sealed class MixingMoldTests : IDisposable
{
    /// <summary>
    /// The names come from the station's own constants, so the tests follow if one is changed
    /// there.
    /// </summary>
    const string Pan = Mixing_Bowl_Coll.PanZone, Bowl = Mixing_Bowl_Coll.BowlName, Spoon = Spoon_Coll_Mixing.SpoonName;

    readonly StationPlay p = new(SceneTable.MixingMold);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Read through the static instance at each use, so after a reload it gives the new scene's
    /// object and not the old one.
    /// </summary>
    Mixing_Mold_Main Main => Mixing_Mold_Main._inst!;
    BoxCollider SpoonBox => p.Get<BoxCollider>(Spoon);
    Transform SpoonAt => p.FindAny(Spoon).Transform;

    /// <summary>
    /// Drags the item until its animation object shows, then lets go. The returned frame is the
    /// start of the item's run, from which the tests count their times.
    /// </summary>
    long PutIn(string item, string animation)
    {
        var anim = p.FindAny(animation);
        long frame = p.DragUntil(item, Pan, () => anim.ActiveSelf);
        p.Release();
        return frame;
    }

    /// <summary>
    /// Stops at the first frame the stove button shows, which the pour test puts 204 frames after
    /// the drop; 300 is only the limit.
    /// </summary>
    void CreamIn()
    {
        PutIn(Bowl, "Cream_Pour");
        p.StepUntil(() => Main.stove_Btn!.ActiveSelf, "the stove button shown", 300);
    }

    /// <summary>Presses the stove button; returns the frame its message arrived.</summary>
    long PressStove()
    {
        // Earlier presses stay in the trace, so a new message is recognised by the count rising,
        // not by one being there.
        int before = Messages();
        p.Tap("stove_Btn");
        return p.StepUntil(() => Messages() > before, "the stove message", 30);
    }

    int Messages() => p.Trace.Count(l => l.Type == "message" && l.Text("name") == nameof(Mixing_Mold_Main.Stove_Btn));

    /// <summary>
    /// Needs CreamIn first. It returns when the slide is over, 66 frames after the message, since
    /// the spoon's collider is off until then.
    /// </summary>
    void FireLit()
    {
        PressStove();
        p.StepUntil(() => SpoonBox.Enabled, "the spoon reachable", 120);
    }

    /// <summary>
    /// Takes an absolute frame. A target already passed fails with a message, as the checks after
    /// it would otherwise look at the wrong moment.
    /// </summary>
    void StepTo(long frame)
    {
        Assert.True(p.Frame <= frame, $"already at frame {p.Frame}, past {frame}");
        p.Steps((int)(frame - p.Frame));
    }

    [Fact]
    public void The_scene_starts_with_the_bowl_to_pour_and_the_stove_the_spoon_and_Next_waiting()
    {
        Assert.Same(p.Get<Mixing_Mold_Main>("Mixing_Mold_Main"), Mixing_Mold_Main._inst);
        Assert.Single(p.Trace, l => l.Brief() == "analytics Start 07_Mixing_Mold Start_Level_ '' null");
        Assert.True(Main.hand_1!.ActiveSelf);
        foreach (var hidden in new[] { Main.Hand_Stove!, Main.Hand_Spoon!, Main.stove_Btn!, Main.fire! })
            Assert.False(hidden.ActiveSelf, hidden.Name);
        Assert.False(SpoonBox.Enabled);
        Assert.True(OnScreen(p.Find(Bowl)) && OnScreen(p.Find(Pan)));
        // The spoon and Next wait outside the view and slide in later, unlike the stove button,
        // fire and hints, which are inactive.
        Assert.False(OnScreen(p.Find(Spoon)) || OnScreen(p.Find("Next_Btn")));
        Assert.Equal(0f, p.FindAny("Butter_Ready").Transform.LocalScale.X);
        // Bowl and pan must start apart, or the pour could begin without a drag.
        Assert.False(p.Get<BoxCollider>(Bowl).WorldBox.Overlaps(p.Get<BoxCollider>(Pan).WorldBox));
    }

    [Fact]
    public void The_cream_pours_for_2_4_s_fills_the_pan_from_0_9_s_and_brings_the_stove_button_at_3_4_s()
    {
        var bowl = p.Find(Bowl);
        var pouring = bowl.GetComponent<AudioSource>()!;
        var cream = p.FindAny("Cream_In_Pan").Transform;
        long f = PutIn(Bowl, "Cream_Pour");
        Assert.Equal(["audio cream_Bowl pour_milk play", "particles spark_part Spark_Particles", "sound Part_s"],
            p.TraceAt(f, "sound", "particles", "audio"));
        Assert.False(Main.hand_1!.ActiveSelf);
        Assert.False(bowl.GetComponent<BoxCollider>()!.Enabled);

        // 0.9 s is 54 frames: at 53 the cream has no size yet, at 54 it has begun to grow.
        StepTo(f + 53);
        Assert.Equal(0f, cream.LocalScale.X);
        StepTo(f + 54);
        Assert.True(cream.LocalScale.X > 0f);
        // 2.4 s is 144 frames, where the sound stops and the cream reaches full size together.
        StepTo(f + 143);
        Assert.True(pouring.IsPlaying);
        StepTo(f + 144);
        Assert.Equal(1f, cream.LocalScale.X);
        Assert.False(pouring.IsPlaying);

        // 3.4 s is 204 frames; the button and its hint must both be absent one frame earlier.
        StepTo(f + 203);
        Assert.False(Main.stove_Btn!.ActiveSelf || Main.Hand_Stove!.ActiveSelf);
        StepTo(f + 204);
        Assert.Equal(["sound Celebration_s"], p.TraceAt(f + 204, "sound", "particles"));
        Assert.True(Main.stove_Btn!.ActiveSelf && Main.Hand_Stove!.ActiveSelf);
        Assert.True(OnScreen(Main.Hand_Stove.GetComponentInChildren<SpriteRenderer>()!.GameObject));
    }

    [Fact]
    public void The_stove_lights_the_fire_and_slides_the_spoon_in_which_is_reachable_with_its_hint_1_1_s_after_the_press()
    {
        CreamIn();
        float start = SpoonAt.LocalPosition.X;
        long m = PressStove();
        // The fire comes 0.1 s, or 6 frames, after the message, and the spoon has left its start
        // by frame 7.
        StepTo(m + 5);
        Assert.False(Main.fire!.ActiveSelf);
        StepTo(m + 6);
        Assert.True(Main.fire!.ActiveSelf);
        Assert.False(Main.Hand_Stove!.ActiveSelf);
        StepTo(m + 7);
        Assert.NotEqual(start, SpoonAt.LocalPosition.X);

        // Out of reach while it slides: it cannot stir before it has come to rest by the lit stove.
        StepTo(m + 65);
        Assert.False(SpoonBox.Enabled);
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        // 6 frames of delay and 60 of sliding make 66, which is 1.1 s.
        StepTo(m + 66);
        Assert.True(SpoonBox.Enabled);
        Assert.True(Main.Hand_Spoon!.ActiveSelf);
        Assert.Equal(Mixing_Mold_Main.SpoonRestX, SpoonAt.LocalPosition.X);
        Assert.True(OnScreen(SpoonAt.GameObject));
    }

    [Fact]
    public void The_spoon_stirs_for_5_s_then_the_Next_button_bounces_in_by_6_s_and_it_snows_at_6_1_s()
    {
        CreamIn();
        FireLit();
        var stirring = p.Get<AudioSource>(Spoon);
        var cooked = p.FindAny("Butter_Ready").Transform;
        var next = p.FindAny("Next_Btn").Transform;
        long s = PutIn(Spoon, "Spoon_Stir");
        Assert.Equal(["audio spone sizzle play", "particles superb_part superb_partticle", "sound Part_s", "particles spark_part Spark_Particles"],
            p.TraceAt(s, "sound", "particles", "audio"));
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        Assert.True(Main.Hand_Spoon != null && p.Get<ParticleSystem>("Smoke_p").IsEmitting);

        // Half way through the stir the scale is already above 0.9 but short of 1, so the growth
        // slows towards its end.
        StepTo(s + 150);
        Assert.InRange(cooked.LocalScale.X, 0.9f, 0.999f);
        StepTo(s + 299);
        Assert.True(stirring.IsPlaying);
        Assert.Equal(MixingMoldBuilder.NextStartX, next.LocalPosition.X);
        StepTo(s + 300);
        Assert.Equal(1f, cooked.LocalScale.X);
        Assert.Equal(["particles end_part ending_particles", "sound Part_s", "sound Celebration_s"], p.TraceAt(s + 300, "sound", "particles"));
        Assert.False(stirring.IsPlaying);
        Assert.False(p.Get<Animator>("Spoon_Stir").Enabled);
        // In-out-bounce starts by dipping the wrong way: the button has moved, but not far.
        StepTo(s + 301);
        Assert.InRange(MathF.Abs(next.LocalPosition.X - MixingMoldBuilder.NextStartX), 1e-6f, 0.05f);
        StepTo(s + 329);
        // Next comes to rest at x 0, so half of NextStartX marks the middle of its slide.
        Assert.Equal(MixingMoldBuilder.NextStartX / 2f, next.LocalPosition.X, 3);
        StepTo(s + 360);
        Assert.Equal(0f, next.LocalPosition.X);
        Assert.DoesNotContain(p.Trace, l => l.Brief() == "particles snow_part Snow_Particles");
        // 6.1 s is 366 frames, 6 after the button has come to rest.
        StepTo(s + 366);
        Assert.Equal(["particles snow_part Snow_Particles"], p.TraceAt(s + 366, "sound", "particles"));
        Assert.True(OnScreen(next.GameObject));

        // Next ends the level: it writes the Complete event and hands the topping scene's number
        // to LoadingScene.
        p.Tap("Next_Btn");
        p.Steps(10);
        Assert.Contains(p.Trace, l => l.Brief() == "analytics Complete 07_Mixing_Mold End _Level_ '' 0");
        Assert.Equal(SceneTable.NumberOf(SceneTable.ToppingScene), LoadingScene.SceneNumber);
    }

    [Fact]
    public void Every_stove_press_repeats_its_run_but_never_pulls_a_held_spoon_and_shows_the_spoon_hint_only_while_it_is_unused()
    {
        CreamIn();
        FireLit();

        // A press (by another finger) while the spoon is held: the spoon stays in the hand.
        p.Hold(Spoon, "Knob", frames: 10);
        var held = SpoonAt.Position;
        // The pointer is busy holding the spoon, so the handler is called directly in place of a
        // tap. No message line is traced for this call, which is why the count at the end is 2.
        Main.GameObject.SendMessage(nameof(Mixing_Mold_Main.Stove_Btn));
        // 70 frames outlast the 66 that a stove run takes, so a slide that pulled at the spoon
        // would have shown.
        p.Steps(70);
        Assert.Equal(held, SpoonAt.Position);
        p.Release();
        // Letting go returns the spoon to its resting x exactly, not to where it was held.
        Assert.Equal(Mixing_Mold_Main.SpoonRestX, SpoonAt.LocalPosition.X);
        p.Steps(70);

        PutIn(Spoon, "Spoon_Stir");
        p.Steps(30);
        Assert.False(Main.Hand_Spoon!.ActiveSelf);
        // After use, a press still runs (the fire stays lit) but the spoon hint stays hidden.
        long m = PressStove();
        // Frame 66 is where an unused spoon would get its hint and its collider back; a used one
        // gets neither, even 120 frames later.
        StepTo(m + 66);
        Assert.True(Main.fire!.ActiveSelf);
        p.Steps(120);
        Assert.False(Main.Hand_Spoon.ActiveSelf);
        Assert.False(SpoonBox.Enabled);
        Assert.Equal(2, Messages());
    }

    [Fact]
    public void The_spoon_rests_and_slides_clear_of_every_collider_so_only_a_real_wrong_drop_snows()
    {
        CreamIn();
        long m = PressStove();
        // 80 frames cover the whole slide of 66 and some time at rest.
        for (int i = 0; i < 80; i++)
        {
            p.Steps(1);
            // The spoon's collider is disabled while it slides, so its box is worked out from its
            // transform, centre and size. Disabled colliders and the spoon's own are left out of
            // the comparison.
            var box = OrientedBox.FromLocal(SpoonAt.LocalToWorld, SpoonBox.Center, SpoonBox.Size);
            foreach (var c in p.World.FindComponents<BoxCollider>().Where(c => c.Enabled && c.GameObject.Name != Spoon))
                Assert.False(c.WorldBox.Overlaps(box), $"the spoon meets \"{c.GameObject.Name}\" {p.Frame - m} frames after the press");
        }
        Assert.DoesNotContain(p.Trace, l => l.Type == "particles" && l.Text("op") == "snow_part");

        // Dropped onto the Home button instead of the pan: snow 1.1 s after the contact, and the spoon is still usable.
        var button = p.Get<BoxCollider>("Home_Btn").WorldBox;
        // Time is counted from the first frame the two boxes overlap, not from the release, so the
        // snow is due at touched + 66.
        long touched = p.DragUntil(Spoon, "Home_Btn", () => OrientedBox.FromLocal(SpoonAt.LocalToWorld, SpoonBox.Center, SpoonBox.Size).Overlaps(button));
        p.Release();
        StepTo(touched + 65);
        Assert.DoesNotContain(p.Trace, l => l.Type == "particles" && l.Text("op") == "snow_part");
        StepTo(touched + 66);
        Assert.Equal(["particles snow_part Snow_Particles"], p.TraceAt(touched + 66, "particles"));
        Assert.True(SpoonBox.Enabled);
        Assert.Equal(Vector3.One, SpoonAt.LocalScale);
        PutIn(Spoon, "Spoon_Stir");
    }

    [Fact]
    public void The_bowl_dropped_anywhere_else_changes_nothing_and_stays_usable()
    {
        var bowl = p.Find(Bowl);
        var rest = bowl.Transform.Position;
        // Only lines traced after this point are checked, as the scene's start has already written
        // some.
        int traced = p.Trace.Count;
        p.DropOnto(Bowl, "Home_Btn");
        // 70 frames go past the 66 after which a wrongly dropped spoon snows, so a late reaction
        // of the bowl would be caught too.
        p.Steps(70);
        p.DropOnto(Bowl, "Spoon_Holder");
        p.Steps(70);
        Assert.Equal(rest, bowl.Transform.Position);
        Assert.True(bowl.GetComponent<BoxCollider>()!.Enabled);
        Assert.DoesNotContain(p.Trace.Skip(traced), l => l.Type is "sound" or "particles" or "audio");
        Assert.True(Main.hand_1!.ActiveSelf);
        CreamIn();
    }

    [Fact]
    public void Leaving_mid_way_and_coming_back_starts_the_pan_afresh()
    {
        CreamIn();
        FireLit();
        // Keeps the old instance to prove that the reload replaced the static one; a stale
        // reference would make the checks below read the scene that was left.
        var first = Main;
        p.World.Scenes.Load(SceneTable.MixingMold);
        p.Steps(2);
        Assert.NotSame(first, Main);
        Assert.True(Main.hand_1!.ActiveSelf);
        Assert.False(Main.stove_Btn!.ActiveSelf || Main.fire!.ActiveSelf || SpoonBox.Enabled || Main.Hand_Spoon!.ActiveSelf);
        CreamIn();
    }

    /// <summary>
    /// Judges one point of the object against the 1280 by 720 view, edges included, so a sprite
    /// that is partly cut off can still pass.
    /// </summary>
    bool OnScreen(GameObject o)
    {
        var s = p.ScreenOf(o);
        return s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
    }
}
