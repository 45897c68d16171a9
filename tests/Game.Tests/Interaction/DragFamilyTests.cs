/*
 * Puts the draggable components through whole pick-up, drag and let-go gestures in a headless
 * world, and checks where the object ends up, how it is drawn and which events it raises. A test
 * places boxes through the harness, adds a component and runs one frame before it presses, moves
 * and releases; those calls set the pointer and advance the world themselves. The position saved
 * at press is read back through the static GameManager.Instance, so the statics are reset around
 * every test. Two small station components at the end act as drop targets: one only counts
 * contacts, the other takes the item over.
 */
using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Interaction;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Game.Stations.BoxScene;
using MakiKitchen.Game.Stations.ButterMaking;
using MakiKitchen.Game.Stations.SushiRiceSpread;
using MakiKitchen.Game.Stations.ToppingScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Interaction;

public sealed class DragFamilyTests : IDisposable
{
    readonly DragHarness h = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this and Dispose bracket every case. The
    /// field initializer has already created the world by the time this body runs.
    /// </summary>
    public DragFamilyTests() => GameStatics.ResetForTests();
    public void Dispose() => GameStatics.ResetForTests();

    public static TheoryData<Type> Members() => new()
    {
        typeof(Drag), typeof(Drag_Add_Rice_Scene), typeof(Drag_Box_Scene), typeof(Drag_Butter_Scene), typeof(Drag_Mixing),
        typeof(Drag_Cutting_Scene_Knife), typeof(Drag_Spoon_Spread_Scene), typeof(Drag_Topping), typeof(Drag_Generic),
    };

    /// <summary>
    /// Adds a component whose type is known only at run time. Type.EmptyTypes selects the
    /// parameterless AddComponent rather than the overload that takes a setup callback, and the
    /// generic method is then closed over the given type.
    /// </summary>
    static Draggable Add(GameObject go, Type member)
    {
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(member);
        var drag = (Draggable)add.Invoke(go, null)!;
        // Drag_Generic is held inside its min/max box, so the limits are set far wider than any
        // drag in these tests; otherwise the clamp would show up as a failure to follow.
        if (drag is Drag_Generic generic) (generic.min_x, generic.max_x, generic.min_y, generic.max_y) = (-100f, 100f, -100f, 100f);
        return drag;
    }

    [Theory, MemberData(nameof(Members))]
    public void Follows_the_pointer_with_its_grab_offset_and_returns_exactly_on_release(Type member)
    {
        var start = new Vector3(-2.3f, 1.1f, 0f);
        var item = h.Box("Item", start, new Vector2(2f, 2f));
        Add(item, member);
        h.Frame();

        // The grab point is off centre but inside the 2 x 2 box. The pointer ends at (2.2, -1.15)
        // while the item must end at (1.7, -0.9), so an item that jumped its centre to the pointer
        // would fail.
        var grab = start + new Vector3(0.5f, -0.25f, 0f);
        h.Press(grab);
        Assert.Equal(start, GameManager.Instance.is_old_position);
        h.DragTo(grab, grab + new Vector3(4f, -2f, 0f), 10);
        Approx.Near(start + new Vector3(4f, -2f, 0f), item.Transform.Position);

        h.Release();
        // Exact equality, unlike the approximate check during the drag: the release restores the
        // saved position and does not compute it back from the pointer.
        Assert.Equal(start, item.Transform.Position);
    }

    [Fact]
    public void An_item_dropped_on_a_target_that_refuses_it_is_back_at_its_pick_up_point()
    {
        var start = new Vector3(-4f, 0f, 0f);
        var item = h.Box("Item", start, new Vector2(1f, 1f));
        item.AddComponent<Drag>();
        var target = h.Box("Wrong_Target", new Vector3(3f, 0f, 0f), new Vector2(2f, 2f));
        var refusing = target.AddComponent<Refusing>();
        h.Frame();

        h.Press(start);
        // Twenty steps of 0.35 each. The item's right edge reaches the target's left edge at x = 2
        // once its centre passes 1.5, which is step 16 at x = 1.6, so they overlap for several
        // frames but the entry must be counted once.
        h.DragTo(start, new Vector3(3f, 0f, 0f), 20);
        h.Release();

        Assert.Equal(1, refusing.Entered);
        Assert.Equal(start, item.Transform.Position);
        // Still usable: a second drag starts from the same place.
        h.Press(start);
        Assert.Equal(start, GameManager.Instance.is_old_position);
    }

    [Fact]
    public void A_station_that_removes_the_drag_during_it_leaves_the_object_where_it_put_it()
    {
        var start = new Vector3(-4f, 0f, 0f);
        var item = h.Box("Item", start, new Vector2(1f, 1f));
        item.AddComponent<Drag_Butter_Scene>();
        var station = h.Box("Pan", new Vector3(3f, 0f, 0f), new Vector2(2f, 2f)).AddComponent<TakesTheItem>();
        station.Place = new Vector3(3f, 1.5f, 0f);
        h.Frame();

        h.Press(start);
        h.DragTo(start, new Vector3(3f, 0f, 0f), 20);
        // By now the contact has removed the drag. The pointer is still down and moves on, so this
        // step and the release show that the item neither follows it nor snaps back to its start.
        h.MoveTo(new Vector3(6f, -3f, 0f));
        h.Release();

        Assert.Null(item.GetComponent<Draggable>());
        Assert.Equal(station.Place, item.Transform.Position);
    }

    [Fact]
    public void A_held_item_and_what_it_carries_are_drawn_lifted_until_let_go_or_taken_without_moving_them()
    {
        var start = new Vector3(-4f, 0f, 0f);
        var item = h.Box("Item", start, new Vector2(1f, 1f));
        var look = item.AddComponent<SpriteRenderer>();
        // A child of the item with its own renderer, which must be lifted along with the item.
        var carried = item.World.CreateObject("Carried", item.Transform).AddComponent<SpriteRenderer>();
        item.AddComponent<Drag>();
        h.Frame();

        h.Press(start);
        Assert.Equal((Draggable.HeldLift, Draggable.HeldLift), (look.Lift, carried.Lift));
        // Lift changes only the drawing; the position that drags and colliders work with stays as
        // it was.
        Assert.Equal(start, item.Transform.Position);
        h.Release();
        Assert.Equal((0f, 0f), (look.Lift, carried.Lift));

        // Taken by a station while held: no release comes, the look is put back all the same.
        var other = h.Box("Other", new Vector3(-4f, 3f, 0f), new Vector2(1f, 1f));
        var otherLook = other.AddComponent<SpriteRenderer>();
        var drag = other.AddComponent<Drag_Butter_Scene>();
        h.Frame();
        h.Press(new Vector3(-4f, 3f, 0f));
        Assert.Equal(Draggable.HeldLift, otherLook.Lift);
        // Destroys the component directly while the pointer is still down, so only its removal can
        // undo the lift. A frame runs before the check, and the pointer is released last.
        other.World.Destroy(drag);
        h.Frame();
        Assert.Equal(0f, otherLook.Lift);
        h.Release();
    }

    /// <summary>
    /// The starting orders lie on both sides of 257. With 300 the order has to drop to 257, so it
    /// is assigned and not merely raised, and the value after release is 5 whatever it was before.
    /// </summary>
    [Theory]
    [InlineData(typeof(Drag_Cutting_Scene_Knife), 0)]
    [InlineData(typeof(Drag_Spoon_Spread_Scene), 300)]
    [InlineData(typeof(Drag_Cutting_Scene_Knife), 12)]
    public void Knife_and_spoon_draw_in_front_while_held_and_at_5_after(Type member, int before)
    {
        var item = h.Box("Tool", Vector3.Zero, new Vector2(1f, 1f));
        var sprite = item.AddComponent<SpriteRenderer>(s => s.SortingOrder = before);
        Add(item, member);
        h.Frame();

        h.Press(Vector3.Zero);
        Assert.Equal(257, sprite.SortingOrder);
        h.MoveTo(new Vector3(1f, 1f, 0f));
        Assert.Equal(257, sprite.SortingOrder);
        h.Release();
        Assert.Equal(5, sprite.SortingOrder);
    }

    [Fact]
    public void The_notifications_come_at_pointer_down_every_held_frame_and_release()
    {
        var item = h.Box("Item", Vector3.Zero, new Vector2(1f, 1f));
        var drag = item.AddComponent<Drag_Mixing>();
        var seen = new List<string>();
        // Both handlers read state at the moment they are called, so the recorded text also
        // captures the order of the component's own steps.
        drag.ActionDownEvent += () => seen.Add($"down {GameManager.Instance.is_old_position.X}");
        drag.ActionMoveEvent += () => seen.Add("move");
        drag.ActionUpEvent += () => seen.Add($"up {item.Transform.Position.X}");
        h.Frame();

        h.Press(Vector3.Zero);
        h.Frames(2); // held still: drag frames all the same
        h.MoveTo(new Vector3(2f, 0f, 0f));
        h.Release();

        // Two still frames and one moving frame give three moves; the press and release frames add
        // none. The item was at x = 2 before the release, so "up 0" means it is put back before
        // ActionUpEvent is raised.
        Assert.Equal(["down 0", "move", "move", "move", "up 0"], seen);
    }

    [Fact]
    public void The_pointer_depth_comes_from_screenPoint_and_the_object_keeps_its_own_depth()
    {
        var item = h.Box("Item", new Vector3(0f, 0f, 2f), new Vector2(1f, 1f));
        var drag = item.AddComponent<Drag>(d => d.screenPoint = new Vector3(0f, 0f, 7f));
        h.Frame();

        h.Press(new Vector3(0f, 0f, 2f));
        // The offset is the item's position minus the pointer's world point, whose depth is the
        // camera's z plus screenPoint.Z. With a camera at z = -10, for example, the pointer would
        // sit at -3 and the offset would be 5; adding it back on each move keeps the item at depth
        // 2.
        Assert.Equal(new Vector3(0f, 0f, 2f - (h.World.Camera.Position.Z + 7f)), drag.offset);
        h.MoveTo(new Vector3(1f, 2f, 0f));
        Approx.Near(new Vector3(1f, 2f, 2f), item.Transform.Position);
    }

    [Fact]
    public void A_sauce_bottle_tips_while_held_and_moves_the_hint_to_the_sheet()
    {
        var main = h.World.CreateObject("Topping_Scene_Main").AddComponent<Topping_Scene_Main>();
        main.Hand_Ketchup_Drag = h.World.CreateObject("Hand_Ketchup_Drag");
        main.hand_on_Susshi = h.World.CreateObject("hand_on_Susshi");
        // Starts hidden so that the press has a visible change to make: one hint goes off and the
        // other comes on, and the release swaps them back.
        main.hand_on_Susshi.SetActive(false);
        var bottle = h.Box("Ketchup", Vector3.Zero, new Vector2(1f, 2f));
        bottle.Tag = Drag_Topping.BottleTag;
        bottle.AddComponent<Drag_Topping>();
        h.Frame();

        h.Press(Vector3.Zero);
        Assert.False(main.Hand_Ketchup_Drag.ActiveSelf);
        Assert.True(main.hand_on_Susshi.ActiveSelf);
        // The tilt is checked after 30 frames, and to three decimals, because it is reached over
        // time rather than in the press frame.
        h.Seconds(0.5f);
        Assert.Equal(120f, bottle.Transform.LocalRotation, 3);

        h.Release();
        Assert.True(main.Hand_Ketchup_Drag.ActiveSelf);
        Assert.False(main.hand_on_Susshi.ActiveSelf);
        h.Seconds(0.5f);
        Assert.Equal(0f, bottle.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_topping_that_is_not_a_bottle_neither_tips_nor_touches_the_hints_and_no_scene_is_needed()
    {
        var topping = h.Box("Cheese", Vector3.Zero, new Vector2(1f, 1f));
        topping.AddComponent<Drag_Topping>();
        // Four units away from the topping, so each press lands on one box only. The tag is what
        // separates the two objects, as both carry the same component.
        var bottle = h.Box("Bottle", new Vector3(4f, 0f, 0f), new Vector2(1f, 2f));
        bottle.Tag = Drag_Topping.BottleTag;
        bottle.AddComponent<Drag_Topping>();
        h.Frame();

        h.Press(Vector3.Zero);
        h.Seconds(0.5f);
        h.Release();
        Assert.Equal(0f, topping.Transform.LocalRotation);

        // Without the topping scene the bottle still tips; the hints are simply not there.
        h.Press(new Vector3(4f, 0f, 0f));
        h.Seconds(0.5f);
        Assert.Equal(120f, bottle.Transform.LocalRotation, 3);
        h.Release();
    }

    sealed class Refusing : Component
    {
        /// <summary>
        /// Counts entries only. It leaves the item and its drag alone, which is what makes the
        /// release return the item.
        /// </summary>
        public int Entered;
        public override void OnTriggerEnter(Collider other) => Entered++;
    }

    /// <summary>A station that, on contact, puts the item in place and takes its drag away.</summary>
    sealed class TakesTheItem : Component
    {
        public Vector3 Place;

        public override void OnTriggerEnter(Collider other) => StartRoutine(Take(other.GameObject));

        /// <summary>
        /// Moves the item first and then destroys its drag, so no later drag frame or release can
        /// overwrite Place. Place is read at contact, so a test may set it any time before that.
        /// </summary>
        IEnumerator Take(GameObject item)
        {
            item.Transform.Position = Place;
            World.Destroy(item.GetComponent<Draggable>());
            yield break;
        }
    }
}
