/*
 * Drives UiButton through simulated pointer input and checks its clicks, pressed look and the
 * collider used for picking. Rig builds a 2 x 1 button at the world origin and records the frame
 * number of each click. Press and Release queue a pointer event and then run a frame, because the
 * button reacts only when the world is stepped. Screen points are in design pixels, so Centre hits
 * the button and Outside misses it.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class UiButtonTests
{
    // World (0, 0) is the centre of the 1280x720 design screen; 72 px per unit, y down on screen.
    static readonly Vector2 Centre = new(640, 360);
    static readonly Vector2 Outside = new(640 + 100, 360); // 1.4 units right: off a 2-unit-wide button

    /// <summary>
    /// Runs one frame before returning, so tests start with a button that has already been through
    /// an update.
    /// </summary>
    static (Stage stage, UiButton button, List<int> clicks) Rig()
    {
        var stage = new Stage();
        var go = stage.Object("Next_Btn");
        go.AddComponent<UiImage>(i => i.Size = new Vector2(2, 1));
        var button = go.AddComponent<UiButton>();
        var clicks = new List<int>();
        // Stores the frame number and not just a count, so a test can also check when the click
        // came.
        button.OnClick.AddListener(() => clicks.Add((int)stage.World.Time.Frame));
        stage.Frames(1);
        return (stage, button, clicks);
    }

    /// <summary>
    /// The pointer event has no effect on the button until the following frame processes it.
    /// </summary>
    static void Press(Stage stage, Vector2 at)
    {
        stage.World.Input.PointerDown(at);
        stage.Frames(1);
    }

    static void Release(Stage stage, Vector2 at)
    {
        stage.World.Input.PointerUp(at);
        stage.Frames(1);
    }

    [Theory]
    [InlineData(true, true, true, 1)]   // press and release on it
    [InlineData(true, false, true, 0)]  // dragged off before release
    [InlineData(false, true, true, 0)]  // pressed elsewhere, released on it
    [InlineData(true, true, false, 0)]  // not interactable
    public void Clicks_only_for_a_press_and_release_on_an_interactable_button(bool pressOn, bool releaseOn, bool interactable, int expected)
    {
        var (stage, button, clicks) = Rig();
        button.Interactable = interactable;

        Press(stage, pressOn ? Centre : Outside);
        // The press alone must not click, whichever case is running.
        Assert.Empty(clicks);
        stage.World.Input.PointerMove(releaseOn ? Centre : Outside);
        // Lets the pointer rest for a few frames, so a click that fires while the button is held
        // would be counted.
        stage.Frames(3);
        Release(stage, releaseOn ? Centre : Outside);

        Assert.Equal(expected, clicks.Count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_shows_its_graphic_darker_until_the_release_and_only_that_graphic()
    {
        var (stage, button, _) = Rig();
        var image = button.GetComponent<UiImage>()!;
        image.Color = new Color(1f, 0.5f, 0.2f, 0.9f);
        var label = stage.Object("Label", button.GameObject).AddComponent<UiText>(t => t.Color = Color.White);
        Assert.Equal(image.Color, image.ShownColor);

        Press(stage, Centre);
        // Red, green and blue are multiplied by 0.82 (0.5 becomes 0.41, 0.2 becomes 0.164) and
        // alpha stays at 0.9. The Color property itself is unchanged; only ShownColor differs.
        Assert.Equal(new Color(0.82f, 0.41f, 0.164f, 0.9f), image.ShownColor);
        Assert.Equal(Color.White, label.ShownColor);
        // Released off the button on purpose: the normal look must return even when no click
        // results.
        Release(stage, Outside);
        Assert.Equal(image.Color, image.ShownColor);

        // A disabled button is not held down, so it never looks pressed.
        button.Enabled = false;
        Press(stage, Centre);
        Assert.Equal(image.Color, image.ShownColor);
    }

    [Fact]
    public void Click_comes_in_the_frame_of_the_release()
    {
        var (stage, button, clicks) = Rig();

        Press(stage, Centre);
        Assert.True(button.IsPressed);
        stage.Frames(5);
        Release(stage, Centre);

        // Rig runs frame 1, the press 2, the hold 3 to 7 and the release 8. Time.Frame still reads
        // 8 here, so the click must have come in that very frame.
        Assert.Equal([(int)stage.World.Time.Frame], clicks);
    }

    [Fact]
    public void Added_collider_fits_the_graphic_in_front_of_the_world_and_never_triggers()
    {
        var (stage, button, clicks) = Rig();
        var collider = button.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2, 1, 0.1f), collider.Size);
        // Smaller z is nearer the viewer, so the negative offset puts the pick box in front of
        // world objects.
        Assert.Equal(new Vector3(0, 0, -UiButton.PickDepth), collider.Center);

        // A world object of ordinary depth right behind the button.
        var counter = stage.Object("counter");
        // Covers the button completely in x and y, and reaches from z -0.5 to 0.5. Only the depth
        // offset keeps the two boxes apart.
        counter.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 6, 1));
        stage.Frames(2);
        Assert.Equal(0, stage.World.Physics.ContactCount);

        Press(stage, Centre);
        Release(stage, Centre);
        // The click arrives although the counter lies under the same screen point, so the button
        // is picked first.
        Assert.Single(clicks);
    }

    [Fact]
    public void Keeps_a_collider_the_object_already_has()
    {
        var stage = new Stage();
        var go = stage.Object("Play_Btn");
        // Must be added before the button, which creates a box only when the object has no
        // collider yet.
        var own = go.AddComponent<BoxCollider>(c => c.Size = new Vector3(5, 5, 1));
        go.AddComponent<UiImage>();
        go.AddComponent<UiButton>();

        Assert.Same(own, go.GetComponent<Collider>());
        Assert.Single(go.GetComponents<Collider>());
    }

    [Fact]
    public void Collider_follows_a_graphic_sized_after_the_button_was_added()
    {
        var stage = new Stage();
        var go = stage.Object("Buy_Btn");
        var image = go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        // The button already exists at this point, so its box has to be refitted during the next
        // frame.
        image.Size = new Vector2(3, 2);
        image.Pivot = new Vector2(0, 0);

        stage.Frames(1);

        var collider = button.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(3, 2, 0.1f), collider.Size);
        // With the pivot in the lower left corner the graphic spans (0, 0) to (3, 2), so the box
        // centre moves to half the size, (1.5, 1).
        Assert.Equal(new Vector3(1.5f, 1f, -UiButton.PickDepth), collider.Center);
    }
}
