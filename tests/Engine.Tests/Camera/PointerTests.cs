/*
 * Checks how presses, drags and releases travel from the input state to the components of the
 * object under the pointer. Input calls only record what happened; the messages go out when a
 * frame runs, and listeners write them to a shared journal. Step runs frames and hands back what
 * was written, so each check covers just its own frames. An object that takes a press keeps it
 * until the release, wherever the pointer goes.
 */
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Cameras;

public class PointerTests
{
    readonly MotionRig _rig = new();
    readonly List<string> _journal = new();
    World World => _rig.World;
    InputState Input => World.Input;

    /// <summary>
    /// The tag tells two listeners on the same object apart, as both write the same object name.
    /// </summary>
    sealed class Listener : Component
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public override void OnPointerDown() => Journal.Add($"{Name}{Tag}.Down");
        public override void OnPointerDrag() => Journal.Add($"{Name}{Tag}.Drag");
        public override void OnPointerUp() => Journal.Add($"{Name}{Tag}.Up");
    }

    GameObject Item(string name, float x, float y, float z = 0f)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Listener>(l => l.Journal = _journal);
        return go;
    }

    Vector2 Screen(float x, float y)
    {
        var s = World.Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Empties the journal after reading it, so a later check never sees entries from an earlier
    /// step.
    /// </summary>
    string Step(int frames = 1)
    {
        _rig.Frames(frames);
        var s = string.Join(" ", _journal);
        _journal.Clear();
        return s;
    }

    [Fact]
    public void Press_drag_every_frame_and_release_elsewhere_reach_the_pressed_object()
    {
        Item("knife", -3f, 0f);
        Item("board", 3f, 0f);
        Input.PointerDown(Screen(-3.2f, 0.1f));
        Assert.Equal("knife.Down", Step());
        Assert.Equal("knife.Drag knife.Drag knife.Drag", Step(3)); // held still: drags anyway
        Input.PointerMove(Screen(3f, 0f));
        Assert.Equal("knife.Drag", Step());
        // The pointer is over the board by now, but the press still belongs to the knife.
        Assert.Same(World.Find("knife"), World.Pointers.Pressed);
        Input.PointerUp();
        Assert.Equal("knife.Up", Step()); // released over the board: the knife hears it
        Assert.Equal("", Step(3));
        Assert.Null(World.Pointers.Pressed);
    }

    [Fact]
    public void The_nearest_collider_under_the_pointer_takes_the_press()
    {
        // The camera looks along +z from a negative z, so the smallest z is the nearest: the roll
        // at -1 wins, whatever the order of creation.
        Item("tray", 0f, 0f, z: 1f);
        var roll = Item("roll", 0.2f, 0f, z: -1f);
        Item("plate", 0f, 0f, z: 0f);
        // Disabled on purpose: the expected text shows that a disabled listener still gets pointer
        // messages.
        roll.AddComponent<Listener>(l => { l.Journal = _journal; l.Tag = "#2"; l.Enabled = false; });
        Input.PointerDown(Screen(0.1f, 0f));
        Input.PointerUp();
        Assert.Equal("roll.Down roll#2.Down roll.Up roll#2.Up", Step()); // pressed and let go between frames
    }

    [Fact]
    public void A_press_on_nothing_sends_nothing_until_the_next_press()
    {
        Item("knife", 0f, 0f);
        // A press that hits nothing stays empty: moving onto the knife with the button held does
        // not start a drag.
        Input.PointerDown(Screen(5f, 3f));
        Step();
        Input.PointerMove(Screen(0f, 0f));
        Assert.Equal("", Step(3));
        Input.PointerUp();
        Assert.Equal("", Step());
        Input.PointerDown(Screen(0f, 0f));
        Assert.Equal("knife.Down", Step());
    }

    [Fact]
    public void Without_the_mouse_the_first_touch_is_the_pointer()
    {
        Item("knife", 0f, 0f);
        // 7 is just the touch's id; the move and the end must carry the same one.
        Input.TouchBegin(7, Screen(0f, 0f));
        Assert.Equal("knife.Down", Step());
        Input.TouchMove(7, Screen(4f, 0f));
        Assert.Equal("knife.Drag knife.Drag", Step(2));
        Assert.Equal(Screen(4f, 0f), World.Pointers.Position);
        Input.TouchEnd(7);
        Assert.Equal("knife.Up", Step());
    }

    [Fact]
    public void A_component_removed_mid_drag_gets_no_release_and_a_destroyed_object_ends_the_press()
    {
        var item = Item("item", 0f, 0f);
        var drag = item.GetComponent<Listener>()!;
        item.AddComponent<Listener>(l => { l.Journal = _journal; l.Tag = "#2"; });
        Input.PointerDown(Screen(0f, 0f));
        Step();
        _journal.Clear();
        // Destroying is deferred, so the removed listener still gets this frame's drag but not the
        // release after it.
        World.Destroy(drag);
        Assert.Equal("item.Drag item#2.Drag", Step()); // the removal lands at the end of this frame
        Input.PointerUp();
        Assert.Equal("item#2.Up", Step());

        Input.PointerDown(Screen(0f, 0f));
        Step();
        World.Destroy(item);
        Step();
        _journal.Clear();
        // The release has no receiver left, and it must neither send a message nor log an error.
        Input.PointerUp();
        Assert.Equal("", Step());
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void Drag_allocates_nothing_per_frame()
    {
        Item("knife", 0f, 0f).GetComponent<Listener>()!.Enabled = false;
        // Disabling is not enough, because disabled listeners still hear the pointer and building
        // their journal text would allocate.
        World.Destroy(World.Find("knife")!.GetComponent<Listener>()!);
        Input.PointerDown(Screen(0f, 0f));
        _rig.Frames(5);
        Assert.Equal(0L, _rig.AllocatedPerWindow(20));
        // Proves that the measured frames were drag frames, with the press still held.
        Assert.True(World.Pointers.IsHeld);
    }
}
