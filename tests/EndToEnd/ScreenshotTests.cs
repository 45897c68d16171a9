using System.Numerics;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Skia;
using static MakiKitchen.EndToEnd.Support.TestArt;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The window's drawing code, rendered off-screen on the virtual display: each case checks the
/// pixels that prove the behaviour, then the whole picture against its reference.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenshotTests(DisplayFixture display)
{
    readonly IReadOnlyList<SvgArt> _arts = Load();

    RgbaImage Render(Action<World> build, int width = 1280, int height = 720, int frames = 1)
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() => build(world));
        world.Frame(1f / 60f);
        return display.Gl.Invoke(() => Draw(world, _arts, width, height, frames));
    }

    [WindowFact]
    public void Masks_show_a_sprite_only_inside_or_only_outside_its_group()
    {
        var frame = Render(w =>
        {
            Sprite(w, "t_back", Vector2.Zero, order: -10);
            // Left: a 4x4 square cut to a disc of diameter 3.
            Sprite(w, "t_red", new(-4, 0), scale: 2f).MaskInteraction = MaskInteraction.VisibleInsideMask;
            Mask(w, "t_mask", new(-4, 0), group: 0, scale: 1.5f);
            // Right: a 6x3 bar with a hole of diameter 2.
            var bar = Sprite(w, "t_green", new(4, 0), scale: 1.5f);
            bar.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            bar.MaskGroup = 2;
            Mask(w, "t_mask", new(4, 0), group: 2);
            // Groups without masks: inside shows nothing, outside shows everything.
            var nowhere = Sprite(w, "t_red", new(0, 2.5f));
            nowhere.MaskInteraction = MaskInteraction.VisibleInsideMask;
            nowhere.MaskGroup = 5;
            var everywhere = Sprite(w, "t_blue", new(0, -2.5f));
            everywhere.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            everywhere.MaskGroup = 6;
            // An unmasked sprite overlapping the bar's hole is untouched by that mask.
            Sprite(w, "t_blue", new(4, 2.4f), order: 5, scale: 0.6f);
            // A sprite-shaped mask follows its transform: an arrow turned to point up from (-6.5, -3).
            var cut = Sprite(w, "t_green", new(-6.5f, -2.5f), scale: 1.2f);
            cut.MaskInteraction = MaskInteraction.VisibleInsideMask;
            cut.MaskGroup = 3;
            Mask(w, "t_arrow", new(-6.5f, -3.5f), group: 3).Transform.LocalRotation = 90f;
        });

        AssertColour(frame, Px(-4, 0), Red, "inside the mask");
        AssertColour(frame, Px(-4 + 1.8f, 0), Backdrop, "square corner outside the mask");
        AssertColour(frame, Px(-4, 1.3f), Red, "just inside the disc's edge");
        AssertColour(frame, Px(4, 0), Backdrop, "the hole in the bar");
        AssertColour(frame, Px(4 + 1.6f, 0), Green, "bar beyond the hole");
        AssertColour(frame, Px(0, 2.5f), Backdrop, "inside a group with no mask");
        AssertColour(frame, Px(0, -2.5f), Blue, "outside a group with no mask");
        AssertColour(frame, Px(-6.5f, -2.5f), Green, "inside the turned arrow");
        AssertColour(frame, Px(-5.5f, -3.4f), Backdrop, "where the unturned arrow would be");
        Golden.Check(frame, "masks");
    }

    [WindowFact]
    public void A_group_with_many_masks_shows_the_union_of_them_all()
    {
        const int count = 24; // more than the shader maps directly
        var frame = Render(w =>
        {
            Sprite(w, "t_back", Vector2.Zero, order: -10);
            var bar = Sprite(w, "t_green", new(0, 0), scale: 3f);
            bar.MaskInteraction = MaskInteraction.VisibleInsideMask;
            bar.MaskGroup = 7;
            for (int i = 0; i < count; i++)
                Mask(w, "t_mask", new(-5.75f + i * 0.5f, (i % 2) - 0.5f), group: 7, scale: 0.3f);
            // A second big group at the same time gets a channel of its own.
            var other = Sprite(w, "t_red", new(0, -3.2f), scale: 1f);
            other.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            other.MaskGroup = 8;
            for (int i = 0; i < count; i++)
                Mask(w, "t_mask", new(-0.6f + (i % 4) * 0.4f, -3.2f), group: 8, scale: 0.1f);
        });

        AssertColour(frame, Px(-5.75f, -0.5f), Green, "inside the first mask");
        AssertColour(frame, Px(5.75f, 0.5f), Green, "inside the last mask");
        AssertColour(frame, Px(-5.75f, 0.5f), Backdrop, "between masks");
        AssertColour(frame, Px(0, 1.5f), Backdrop, "above every mask");
        AssertColour(frame, Px(0.6f, -2.6f), Red, "outside the second group's masks");
        AssertColour(frame, Px(-0.2f, -3.2f), Backdrop, "in a hole of the second group");
        Golden.Check(frame, "masks-many");
    }

    [WindowFact]
    public void Sprites_sort_by_order_then_depth_then_creation_and_the_overlay_is_on_top()
    {
        var frame = Render(w =>
        {
            Sprite(w, "t_back", Vector2.Zero, order: -10);
            // Higher sorting order wins although created first.
            Sprite(w, "t_red", new(-5, 1), order: 1);
            Sprite(w, "t_blue", new(-4.5f, 1), order: 0);
            // Same order: the nearer (smaller z) wins although created first.
            Sprite(w, "t_red", new(-0.5f, 1), z: 0f);
            Sprite(w, "t_blue", new(0, 1), z: 1f);
            // Same order and depth: the later one is on top.
            Sprite(w, "t_red", new(4, 1));
            Sprite(w, "t_blue", new(4.5f, 1));
            // UI is drawn after the world whatever the numbers say.
            Sprite(w, "t_red", new(0, -2.5f), order: 1000);
            var overlay = w.CreateObject("overlay");
            overlay.Transform.Position = new Vector3(0.5f, -2.5f, 0);
            overlay.AddComponent<UiImage>(i => { i.Sprite = "t_green"; i.SortingOrder = -1000; });
        });

        AssertColour(frame, Px(-4.75f, 1), Red, "higher sorting order");
        AssertColour(frame, Px(-0.25f, 1), Red, "nearer at the same order");
        AssertColour(frame, Px(4.25f, 1), Blue, "created later at the same order and depth");
        AssertColour(frame, Px(0, -2.5f), Green, "overlay over a world sprite");
        Golden.Check(frame, "sorting");
    }

    [WindowFact]
    public void Rotation_and_flips_turn_about_the_pivot_and_fill_crops_from_the_right()
    {
        var frame = Render(w =>
        {
            Sprite(w, "t_back", Vector2.Zero, order: -10);
            // Arrow 2x1 with its pivot at its tail: turned 90 degrees it points up from (-5, -1).
            Sprite(w, "t_arrow", new(-5, -1)).Transform.LocalRotation = 90f;
            // Mirrored, it points left from (2, -1).
            Sprite(w, "t_arrow", new(2, -1)).FlipX = true;
            // A tinted, half transparent square over the backdrop.
            var faded = Sprite(w, "t_red", new(5, -2));
            faded.Color = new Color(1f, 1f, 1f, 0.5f);
            // A bar filled to 40%: the left part shows, the rest is cut off.
            var bar = w.CreateObject("bar");
            bar.Transform.Position = new Vector3(0, 2.5f, 0);
            bar.AddComponent<UiImage>(i => { i.Sprite = "t_green"; i.FillAmount = 0.4f; });
            // Without a sprite an image is a plain rectangle of its colour.
            var plate = w.CreateObject("plate");
            plate.Transform.Position = new Vector3(-5, 3, 0);
            plate.AddComponent<UiImage>(i => { i.Size = new Vector2(2, 1); i.Color = Blue; });
        });

        AssertColour(frame, Px(-5, 0.5f), Red, "turned arrow above its pivot");
        AssertColour(frame, Px(-4, -1), Backdrop, "where the unturned arrow would be");
        AssertColour(frame, Px(1, -1), Red, "mirrored arrow left of its pivot");
        AssertColour(frame, Px(3, -1), Backdrop, "where the unmirrored arrow would be");
        var half = Color.Lerp(Backdrop, Red, 0.5f);
        AssertColour(frame, Px(5, -2), half, "half transparent square", tolerance: 8);
        AssertColour(frame, Px(-1.5f, 2.5f), Green, "filled part of the bar");
        AssertColour(frame, Px(1, 2.5f), Backdrop, "cut-off part of the bar");
        AssertColour(frame, Px(-5, 3), Blue, "plain rectangle");
        Golden.Check(frame, "transforms");
    }

    [WindowFact]
    public void Labels_render_our_typeface_aligned_in_their_box_and_the_toast_sits_at_the_bottom()
    {
        var frame = Render(frames: 20, build: w =>
        {
            w.Services.Toast.Show("Saved to your pictures!");
            Sprite(w, "t_back", Vector2.Zero, order: -10);
            Label(w, "Maki Kitchen", new(0, 3.3f), new(14, 1.8f), 1.3f, TextAlignment.MiddleCenter, outline: true);
            Label(w, "Left", new(0, 1.2f), new(10, 1), 0.6f, TextAlignment.MiddleLeft);
            Label(w, "Right", new(0, 0), new(10, 1), 0.6f, TextAlignment.MiddleRight);
            Label(w, "Two lines\nof text 0123", new(0, -2), new(10, 2), 0.6f, TextAlignment.UpperCenter);
            Label(w, "Faded", new(5.5f, -3.8f), new(4, 1), 0.6f, TextAlignment.MiddleCenter).Color = new Color(0.24f, 0.17f, 0.17f, 0.4f);
        });

        // Left-aligned ink starts near the box's left edge (x = -5), right-aligned ends near its right (x = 5).
        var (leftInk, _) = InkSpan(frame, (int)Px(0, 1.2f).Y, 200, 1080);
        var (_, rightInk) = InkSpan(frame, (int)Px(0, 0).Y, 200, 1080);
        Assert.InRange(leftInk, Px(-5, 0).X, Px(-5, 0).X + 12);
        Assert.InRange(rightInk, Px(5, 0).X - 12, Px(5, 0).X);
        // The toast's dark plate, faded in, centred near the bottom with white text on it.
        var plate = new Vector2(640, 720 - 90);
        var (r, g, b) = At(frame, plate + new Vector2(175, 0));
        Assert.True(r < 90 && g < 70 && b < 70, $"toast plate: #{r:X2}{g:X2}{b:X2}");
        var (inkFirst, inkLast) = InkSpan(frame, (int)plate.Y, 300, 980);
        Assert.InRange((inkFirst + inkLast) / 2, 630, 650);
        Golden.Check(frame, "text");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 900)]
    public void The_design_area_is_letterboxed_into_any_window(int width, int height)
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            // A red square in the design area's top-left corner, a blue disc in its bottom-right.
            Sprite(world, "t_red", new(-8.89f + 1, 5 - 1));
            Sprite(world, "t_blue", new(8.89f - 1, -5 + 1));
            Label(world, $"{width} x {height}", Vector2.Zero, new(12, 1.5f), 1f, TextAlignment.MiddleCenter);
        });
        world.Frame(1f / 60f);
        var (frame, dest) = display.Gl.Invoke(() =>
        {
            var picture = Draw(world, _arts, width, height);
            using var view = new FrameView();
            view.Fit(world.Camera, width, height);
            return (picture, view.Dest);
        });

        float k = dest.Width / 1280f;
        Vector2 InWindow(Vector2 design) => new(dest.X + design.X * k, dest.Y + design.Y * k);
        AssertColour(frame, InWindow(Px(-7.89f, 4)), Red, "top-left sprite");
        AssertColour(frame, InWindow(Px(7.89f, -4)), Blue, "bottom-right sprite");
        if (dest.Y >= 2)
        {
            AssertColour(frame, new(width / 2f, dest.Y / 2f), Color.Black, "bar above");
            AssertColour(frame, new(width / 2f, height - dest.Y / 2f), Color.Black, "bar below");
        }
        if (dest.X >= 2)
            AssertColour(frame, new(dest.X / 2f, height / 2f), Color.Black, "bar at the side");
        // A click on the red square in the window lands on the red square in design space.
        var back = world.Camera.WindowToDesign(InWindow(Px(-7.89f, 4)));
        Assert.InRange(Vector2.Distance(back, Px(-7.89f, 4)), 0f, 1f);
        Golden.Check(frame, $"letterbox-{width}x{height}");
    }

    static UiText Label(World w, string text, Vector2 at, Vector2 box, float size, TextAlignment alignment, bool outline = false)
    {
        var go = w.CreateObject("label");
        go.Transform.Position = new Vector3(at, 0);
        // The box, drawn so the alignment can be seen.
        go.AddComponent<UiImage>(i => { i.Size = box; i.Color = new Color(1, 1, 1, 0.35f); });
        var child = w.CreateObject("text", go.Transform);
        return child.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.Size = box;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = Color.FromHex(Ink);
            t.SortingOrder = 1;
            if (outline)
            {
                t.Color = Color.FromHex("#FFF8EE");
                t.OutlineColor = Color.FromHex(Ink);
                t.OutlineWidth = 0.08f;
            }
        });
    }

    /// <summary>First and last column of dark ink on a row, between two columns.</summary>
    static (float First, float Last) InkSpan(RgbaImage frame, int row, int from, int to)
    {
        int first = -1, last = -1;
        for (int x = from; x < to; x++)
        {
            var (r, g, b, _) = frame.GetPixel(x, row);
            if (r + g + b < 300)
            {
                if (first < 0) first = x;
                last = x;
            }
        }
        return (first, last);
    }
}
