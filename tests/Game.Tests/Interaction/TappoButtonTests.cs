/*
 * Tests a sprite button that scales up on press and down on release, sends named messages to a
 * target object and raises its own events. Each test makes buttons aimed at one Receiver, then
 * plays gestures written as strings in which every letter takes one frame. The Receiver logs the
 * messages, mostly with their frame number, while the notes list logs the events; the two can
 * differ, for example when the pointer slides off. Many checks count frames of 1/60 s, so the
 * number of idle frames in a gesture matters.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Tests.Interaction;

public sealed class TappoButtonTests : IDisposable
{
    const float Dt = 1f / 60f;

    /// <summary>Receives the buttons' messages and remembers them with the frame they came in.</summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Calls = [];
        public GameObject? HideOnUp;

        /// <summary>
        /// These methods are called by the names given in ActionDown and ActionUp, not from C#
        /// code, so renaming one breaks the tests without a compile error.
        /// </summary>
        void Down() => Calls.Add($"{World.Time.Frame}:Down");
        void Up() => Calls.Add($"{World.Time.Frame}:Up");
        /// <summary>
        /// The overloads share a name: the button's itemNumber decides which one is reached.
        /// Neither logs a frame number, so their entries can be compared whole.
        /// </summary>
        void Pick() => Calls.Add("Pick()");
        void Pick(int n) => Calls.Add($"Pick({n})");

        void HideMe()
        {
            Calls.Add($"{World.Time.Frame}:HideMe");
            // Runs inside the button's own message call, so the button is deactivated while it is
            // still handling its release.
            HideOnUp?.SetActive(false);
        }
    }

    readonly World world;
    readonly Receiver receiver;
    readonly List<string> notes = [];

    public TappoButtonTests()
    {
        GameStatics.ResetForTests();
        world = new World(EngineServices.CreateFakes()) { RethrowExceptions = true };
        // Both sprites are 2 x 1. A button without a collider gets one from the sprite's size, so
        // this also sets the area that can be pressed. RethrowExceptions above lets an error in a
        // component fail the test.
        world.Presentation.Atlas = new SpriteAtlas().Add("btn_up", new Vector2(2f, 1f)).Add("btn_down", new Vector2(2f, 1f));
        receiver = world.CreateObject("Target").AddComponent<Receiver>();
    }

    public void Dispose() => GameStatics.ResetForTests();

    /// <summary>
    /// Adds no collider on purpose of the test setup: the button supplies its own. All three events
    /// go into notes, in the order they are raised.
    /// </summary>
    TappoButton Button(string name, Vector3 at, string down = "Down", string up = "Up", int item = 0, float targetScale = 1.1f)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<SpriteRenderer>(s => s.Sprite = "btn_up");
        var b = o.AddComponent<TappoButton>(b =>
        {
            b.targetObject = receiver.GameObject;
            b.ActionDown = down;
            b.ActionUp = up;
            b.itemNumber = item;
            b.targetScale = targetScale;
            b.buttonDownSprite = "btn_down";
            b.buttonUpSprite = "btn_up";
            b.buttonPressedSprite = "btn_down";
        });
        b.ButtonDownEvent += _ => notes.Add("down");
        b.ButtonUpEvent += _ => notes.Add("up");
        b.ButtonPressedEvent += _ => notes.Add("pressed");
        return b;
    }

    Vector2 Screen(Vector3 worldPoint)
    {
        var p = world.Camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Frame(Dt);
    }

    /// <summary>A gesture over <paramref name="b"/>: letters are frames: d = press on it, o = held off it, b = back on it, h = held still, u = release, . = idle.</summary>
    void Play(TappoButton b, string gesture)
    {
        // Both points are worked out once, before the first frame, so scaling during the gesture
        // does not shift them. The off point is 400 screen units to the right.
        var on = Screen(b.Transform.Position);
        var off = on + new Vector2(400f, 0f);
        // Letters without a case, such as '.' and 'h', leave the pointer alone and only run a
        // frame. The pointer state outlives the call, so Play "d" followed later by Play "u" is
        // one press.
        foreach (char c in gesture)
        {
            switch (c)
            {
                case 'd': world.Input.PointerDown(on); break;
                case 'o': world.Input.PointerMove(off); break;
                case 'b': world.Input.PointerMove(on); break;
                case 'u': world.Input.PointerUp(); break;
            }
            world.Frame(Dt);
        }
    }

    [Theory]
    // A plain tap: down after the scale-up, up after the scale-down.
    [InlineData("d.u........", new[] { "Down", "Up" }, "down,up,pressed")]
    // Slide off and let go outside: nothing is sent on release.
    [InlineData("d...oooo.u.........", new[] { "Down" }, "down,up")]
    // Slide off and back on: the pressed look returns without a second ActionDown.
    [InlineData("d...oooo.bbbb.u.........", new[] { "Down", "Up" }, "down,up,down,up,pressed")]
    public void Sends_its_messages_only_for_a_press_released_over_it(string gesture, string[] messages, string notifications)
    {
        var b = Button("Btn", Vector3.Zero);
        Frames(1);
        Play(b, gesture);
        // Cuts off the frame number, so "12:Down" is compared as "Down".
        Assert.Equal(messages, receiver.Calls.Select(c => c[(c.IndexOf(':') + 1)..]));
        Assert.Equal(notifications, string.Join(",", notes));
        // Half a second, longer than the 0.3 s for which the pressed sprite stays, so every
        // gesture has come to rest before the final checks.
        Frames(30);
        Assert.False(b.buttonDown);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void Press_scales_up_over_scale_time_in_real_seconds_and_waits_the_pressed_time()
    {
        var b = Button("Btn", Vector3.Zero);
        Frames(1);
        world.TimeScale = 0f; // scaling and the pressed wait run on real time
        // Play advances the frame counter before the button sees the press, so the press is
        // handled in the current frame plus one.
        long press = world.Time.Frame + 1;
        Play(b, "d");
        Assert.True(b.buttonDown);
        Frames(2);
        Assert.Empty(receiver.Calls);
        Assert.True(b.Transform.LocalScale.X is > 1f and < 1.1f);
        // The third frame after the press, 0.05 s, completes the scale-up, and Down is sent in
        // that same frame, not at the press.
        Frames(1);
        Assert.Equal(new Vector3(1.1f), b.Transform.LocalScale);
        Assert.Equal($"{press + 3}:Down", Assert.Single(receiver.Calls));
        Assert.Equal("btn_down", b.sprite!.Sprite);

        long release = world.Time.Frame + 1;
        Play(b, "u");
        Frames(3);
        Assert.Equal($"{release + 3}:Up", receiver.Calls[^1]);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        // Up came three frames after the release, and the pressed sprite stays for 18 more (0.3 s
        // x 60). These 17 reach release + 20, still down; the next frame, release + 21, ends it.
        Frames(17);
        Assert.True(b.buttonDown); // 0.3 s after the click it is still showing the pressed sprite
        Frames(1);
        Assert.False(b.buttonDown);
        Assert.Equal("btn_up", b.sprite.Sprite);
    }

    [Fact]
    public void With_target_scale_1_the_press_acts_in_its_own_frame()
    {
        var b = Button("Btn", Vector3.Zero, targetScale: 1f);
        Frames(1);
        long press = world.Time.Frame + 1;
        Play(b, "d");
        Assert.Equal($"{press}:Down", Assert.Single(receiver.Calls));
        Play(b, "u");
        // There is no scaling to wait for, so each message falls in the frame of its own input,
        // and the release is the frame right after the press.
        Assert.Equal($"{press + 1}:Up", receiver.Calls[^1]);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Theory]
    [InlineData(-0.05f, true)]   // its face 0.05 nearer than the button's: covered
    [InlineData(-0.005f, false)] // within 0.01: the button still gets the press
    [InlineData(0.5f, false)]    // behind the button
    public void A_collider_nearer_by_more_than_a_hundredth_covers_the_button(float occluderZ, bool covered)
    {
        var b = Button("Btn", Vector3.Zero);
        // As deep as the button's own 0.2 collider, so the difference in z equals the distance
        // between the front faces. At z = -0.05 its face is at -0.15 against -0.1. It is also
        // wider and taller than the button, so the press point lies under it.
        var cover = world.CreateObject("Cover").AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, 0.2f));
        cover.Transform.LocalPosition = new Vector3(0f, 0f, occluderZ);
        Frames(1);
        Play(b, "d.u.......");
        // Two calls are Down and Up; a covered button sends neither.
        Assert.Equal(covered ? 0 : 2, receiver.Calls.Count);
    }

    [Fact]
    public void Item_numbers_1_and_2_reach_one_handler_with_their_number_and_0_with_none()
    {
        var buttons = new[]
        {
            Button("Sauce_1", new Vector3(-4f, 0f, 0f), down: "", up: "Pick", item: 1),
            Button("Sauce_2", new Vector3(0f, 0f, 0f), down: "", up: "Pick", item: 2),
            Button("Sauce_0", new Vector3(4f, 0f, 0f), down: "", up: "Pick", item: 0),
        };
        Frames(1);
        // The idle tail gives each button time to send its message before the next one is pressed.
        // The buttons stand 4 apart and are 2 wide, so no press touches a neighbour.
        foreach (var b in buttons) Play(b, "d.u.........................");
        Assert.Equal(["Pick(1)", "Pick(2)", "Pick()"], receiver.Calls);
    }

    [Fact]
    public void A_handler_that_hides_its_button_ends_the_press_at_once_and_it_comes_back_at_rest()
    {
        var b = Button("Btn", Vector3.Zero, down: "", up: "HideMe");
        receiver.HideOnUp = b.GameObject;
        Frames(1);
        Play(b, "d.u.....");
        Assert.Single(receiver.Calls);
        Assert.False(b.GameObject.ActiveSelf);
        // Only five frames have passed since the release, far short of the 0.3 s pressed time, so
        // it is the hiding that has cleared the state and restored the sprite.
        Assert.False(b.buttonDown);
        Assert.Equal("btn_up", b.sprite!.Sprite);

        b.GameObject.SetActive(true);
        Play(b, "d.u.....");
        Assert.Equal(2, receiver.Calls.Count); // takes a new press straight away
    }

    [Fact]
    public void Hidden_mid_press_it_is_idle_and_at_rest_when_shown_again()
    {
        var b = Button("Btn", Vector3.Zero);
        Frames(1);
        Play(b, "d...");
        b.GameObject.SetActive(false);
        // The release happens while the button is hidden, so it never sees it. No frame runs
        // between showing it again and the checks: it must already be at rest, and no Up may be
        // sent late.
        Play(b, "u...");
        b.GameObject.SetActive(true);
        Assert.False(b.buttonDown);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal("btn_up", b.sprite!.Sprite);
        Assert.Equal(["Down"], receiver.Calls.Select(c => c[(c.IndexOf(':') + 1)..]));
    }

    [Fact]
    public void A_disabled_button_ignores_presses_but_finishes_the_one_it_is_handling()
    {
        var b = Button("Btn", Vector3.Zero);
        Frames(1);
        b.Enabled = false;
        Play(b, "d.u......");
        Assert.Empty(receiver.Calls);

        b.Enabled = true;
        // Two frames in, the scale-up is still running and Down has not been sent. Disabling at
        // this point must not lose it: both Down and Up still arrive.
        Play(b, "d.");
        b.Enabled = false;
        Play(b, "u......");
        Assert.Equal(2, receiver.Calls.Count);

        // Locked while held down and fully scaled: the press keeps its look until it ends.
        b.Enabled = true;
        // This press comes seven frames after the last release, sooner than the 0.3 s pressed
        // time, and is taken all the same.
        Play(b, "d...");
        Assert.Equal(new Vector3(1.1f), b.Transform.LocalScale);
        b.Enabled = false;
        Play(b, "..");
        Assert.Equal(new Vector3(1.1f), b.Transform.LocalScale);
        Assert.Equal("btn_down", b.sprite!.Sprite);
        Play(b, "u.");
        // One frame after the release frame the scale is between its two ends; three more bring it
        // back to 1.
        Assert.True(b.Transform.LocalScale.X is > 1f and < 1.1f); // shrinking back, not jumping
        Play(b, "...");
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(4, receiver.Calls.Count);
    }

    [Fact]
    public void Touches_press_it_by_finger_and_its_collider_is_added_at_the_sprites_size()
    {
        var b = Button("Btn", new Vector3(2f, 1f, 0f), targetScale: 1f);
        Frames(1);
        var collider = Assert.IsType<BoxCollider>(b.Collider);
        // Width and height come from the 2 x 1 sprite in the atlas; the depth is 0.2.
        Assert.Equal(new Vector3(2f, 1f, 0.2f), collider.Size);

        world.Input.TouchSupported = true;
        // The sprite's edges are at x = 3 and y = 1.5, so this point is 0.1 inside both and would
        // miss a noticeably smaller collider.
        var at = Screen(new Vector3(2.9f, 1.4f, 0f)); // near a corner of the 2 x 1 sprite
        // The same finger id has to be used for begin, move and end, as the touch is followed by
        // it. With a target scale of 1, Down and Up need no extra frames.
        world.Input.TouchBegin(7, at);
        Frames(1);
        world.Input.TouchMove(7, at);
        Frames(2);
        world.Input.TouchEnd(7);
        Frames(1);
        Assert.Equal(["Down", "Up"], receiver.Calls.Select(c => c[(c.IndexOf(':') + 1)..]));
    }
}
