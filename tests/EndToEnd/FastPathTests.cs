/*
 * Each test builds a world on the test's thread, advances it one frame, then draws it through
 * display.Gl.Invoke in two ways that must agree byte for byte. The pairs compared are fast paths
 * against plain ones, partial redraws against a full one, and masked quads in runs against one at
 * a time. Every drawing has its own art source, textures and renderer, so nothing cached by one
 * can help or spoil the other. Two of the tests also check the redrawn share or the draw call
 * count, to prove that the cheaper way was really taken.
 */
using System.Numerics;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;
using static MakiKitchen.EndToEnd.Support.TestArt;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The cheap ways of drawing (opaque pictures unblended, no clear under a covering background, the
/// scene copied into the window by a blit with only the bars cleared) give exactly the pixels of
/// the plain ways.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FastPathTests(DisplayFixture display)
{
    /// <summary>
    /// Used only to build the worlds. Drawings load their own copies, because an ArtSource disposes
    /// the art it is given.
    /// </summary>
    readonly IReadOnlyList<SvgArt> _arts = Load();

    /// <summary>
    /// 1280x720 and 1920x1080 are 16:9 like the scene. 1000x900 is narrower and 1500x700 wider, so
    /// those two leave bars above and below or at the sides. The last argument decides whether the
    /// background hides everything beneath it or leaves part of the scene uncovered.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720, true)]
    [InlineData(1000, 900, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1500, 700, false)]
    public void Fast_paths_draw_the_same_pixels_as_the_plain_ones(int width, int height, bool coveringBackground)
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() =>
        {
            if (coveringBackground)
                Sprite(world, "t_back", Vector2.Zero, order: -10);
            else
                Sprite(world, "t_back", new(0.3f, -0.2f), order: -10, scale: 0.9f);
            // Opaque pictures: upright, turned, faded, tinted, under a mask.
            Sprite(world, "t_red", new(-5, 2));
            Sprite(world, "t_red", new(-2, 2), scale: 1.3f).Transform.LocalRotation = 30f;
            // Half alpha makes an opaque picture translucent, so it has to blend with what lies
            // beneath. The tint on the next sprite keeps alpha at 1 and changes only the colour.
            Sprite(world, "t_green", new(2, 2)).Color = new Color(1, 1, 1, 0.5f);
            Sprite(world, "t_green", new(5, -2)).Color = new Color(0.6f, 0.8f, 1f, 1f);
            var cut = Sprite(world, "t_red", new(-4, -2), scale: 2f);
            cut.MaskInteraction = MaskInteraction.VisibleInsideMask;
            Mask(world, "t_mask", new(-4, -2), group: 0, scale: 1.5f);
            // A held item, raised over its shadow, pixel-aligned before the lift.
            Sprite(world, "t_red", new(3, -3)).Lift = 0.25f;
            // Translucent edges over opaque ones.
            Sprite(world, "t_blue", new(-2, 2.3f), order: 3);
            Sprite(world, "t_blue", new(1, -2), order: 3);
        });
        world.Frame(1f / 60f);

        // Both drawings run in one call with no Frame between them, so they see the same world
        // state and any difference comes from the drawing.
        var (fast, plain) = display.Gl.Invoke(() => (Draw(world, width, height, fast: true), Draw(world, width, height, fast: false)));

        // Sizes are compared first because the loop indexes the fast picture by the plain one's
        // length.
        Assert.Equal(plain.Width, fast.Width);
        Assert.Equal(plain.Height, fast.Height);
        // Counts bytes, not pixels: one wrong pixel can add up to four.
        int differ = 0;
        for (int i = 0; i < plain.Pixels.Length; i++)
            if (plain.Pixels[i] != fast.Pixels[i])
                differ++;
        Assert.True(differ == 0, $"{differ} bytes differ between the fast and the plain drawing at {width}x{height}.");
    }

    [WindowFact]
    public void Redrawing_only_what_changed_leaves_the_same_pixels_as_drawing_everything()
    {
        var world = NewWorld(_arts);
        // Filled inside the BuildBatch callback and changed later, between two renders, to give
        // the renderer something to redraw.
        SpriteRenderer mover = null!, turner = null!;
        UiText label = null!;
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            mover = Sprite(world, "t_blue", new(-4, 1));
            turner = Sprite(world, "t_green", new(3, -2));
            // Its higher order keeps it on top. When the mover's area is redrawn, this sprite must
            // be drawn again over it although it has not changed itself.
            Sprite(world, "t_red", new(-3.5f, 1.2f), order: 5); // over the mover
            var labelGo = world.CreateObject("label");
            labelGo.Transform.Position = new Vector3(2, 3, 0);
            label = labelGo.AddComponent<UiText>(t => { t.Text = "12"; t.Size = new(3, 1); });
        });
        world.Frame(1f / 60f);

        var (partial, whole, shares) = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(Load(), log);
            using var sprites = new SpriteTextures(source, log);
            using var renderer = new SceneRenderer(sprites);
            using var target = new RenderTarget(1280, 720);
            var seen = new List<float>();
            // The same renderer and target are used for three renders in a row, since a partial
            // redraw builds on the pixels the target already holds. Using another target here
            // would break the test's premise.
            renderer.Render(world, target);
            seen.Add(renderer.LastRedrawnShare);
            // A move, a turn and a new text each leave old pixels behind, so the place a thing has
            // left must be redrawn as well as the place it now covers.
            mover.Transform.Position += new Vector3(0.37f, -0.21f, 0);
            turner.Transform.LocalRotation = 17f;
            label.Text = "13";
            world.Frame(1f / 60f);
            renderer.Render(world, target);
            seen.Add(renderer.LastRedrawnShare);
            renderer.Render(world, target); // nothing changed
            seen.Add(renderer.LastRedrawnShare);
            var partial = target.ReadPixels();

            using var freshSource = new ArtSource(Load(), log);
            using var freshSprites = new SpriteTextures(freshSource, log);
            // The reference draws the changed world once with partial redraw off, on a target that
            // has never held the earlier frame.
            using var fresh = new SceneRenderer(freshSprites) { PartialRedraw = false };
            using var freshTarget = new RenderTarget(1280, 720);
            fresh.Render(world, freshTarget);
            return (partial, freshTarget.ReadPixels(), seen);
        });

        // The share runs from 0, nothing redrawn, to 1, the whole frame. The first render has
        // nothing to build on and must be 1.
        Assert.Equal(1f, shares[0]);
        // The upper bound fails a renderer that falls back to drawing everything, which the pixel
        // comparison alone would let through.
        Assert.InRange(shares[1], 0.01f, 0.6f); // a part of the frame was redrawn
        Assert.Equal(0f, shares[2]);
        int differ = 0;
        for (int i = 0; i < whole.Pixels.Length; i++)
            if (whole.Pixels[i] != partial.Pixels[i])
                differ++;
        Assert.True(differ == 0, $"{differ} bytes differ between redrawing what changed and drawing everything.");
    }

    [WindowFact]
    public void Quads_under_one_mask_drawn_in_one_batch_give_the_pixels_of_one_batch_each()
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            // Group 0: five sprites inside two masks, textures alternating; group 1: outside one mask.
            for (int i = 0; i < 5; i++)
            {
                // Alternating textures make a run cross texture changes. The sprites step right
                // and up: i = 0 sits at (-5, 1) unturned, and i = 4 at (0.2, 1.8) turned by 44
                // degrees.
                var s = Sprite(world, i % 2 == 0 ? "t_red" : "t_blue", new(-5 + 1.3f * i, 1 + 0.2f * i), order: i, scale: 1.2f);
                s.MaskInteraction = MaskInteraction.VisibleInsideMask;
                s.Transform.LocalRotation = 11f * i;
            }
            Mask(world, "t_mask", new(-4, 1.5f), group: 0, scale: 2f);
            Mask(world, "t_mask", new(-1, 1.8f), group: 0, scale: 1.4f);
            for (int i = 0; i < 3; i++)
            {
                var s = Sprite(world, "t_green", new(2 + 0.7f * i, -2 + 0.4f * i), order: 10 + i);
                s.MaskInteraction = MaskInteraction.VisibleOutsideMask;
                // The five sprites above leave MaskGroup unset and belong to group 0. These three
                // must name group 1, or the wrong masks would cut them.
                s.MaskGroup = 1;
            }
            Mask(world, "t_mask", new(3, -1.5f), group: 1, scale: 1.1f);
        });
        world.Frame(1f / 60f);

        var ((together, togetherCalls), (alone, aloneCalls)) = display.Gl.Invoke(() => (DrawMasked(world, alone: false), DrawMasked(world, alone: true)));

        // Equal pixels would also come out if nothing were batched, so the lower draw call count
        // is what proves that the runs were formed.
        Assert.True(togetherCalls < aloneCalls, $"{togetherCalls} draw calls in runs, {aloneCalls} one by one");
        int differ = 0;
        for (int i = 0; i < alone.Pixels.Length; i++)
            if (alone.Pixels[i] != together.Pixels[i])
                differ++;
        Assert.True(differ == 0, $"{differ} bytes differ between masked quads in runs and one by one.");
    }

    /// <summary>
    /// Draws the world once on a fresh renderer and returns the pixels with that frame's draw call
    /// count. LastFrame describes the latest render, so it is read after Render.
    /// </summary>
    static (RgbaImage, int) DrawMasked(World world, bool alone)
    {
        var log = new MemoryLog();
        using var source = new ArtSource(Load(), log);
        using var sprites = new SpriteTextures(source, log);
        using var renderer = new SceneRenderer(sprites) { MaskedQuadsAlone = alone };
        using var target = new RenderTarget(1280, 720);
        renderer.Render(world, target);
        return (target.ReadPixels(), renderer.LastFrame.DrawCalls);
    }

    /// <summary>
    /// Takes a world through the whole route to a window-sized picture: scene target, then Compose
    /// into the window target, then a read back. The fast flag switches both the opaque path in the
    /// renderer and the blit in the view, so a difference may come from either.
    /// </summary>
    RgbaImage Draw(World world, int width, int height, bool fast)
    {
        var log = new MemoryLog();
        // The source owns (and disposes) its art: each drawing gets its own.
        using var source = new ArtSource(Load(), log);
        using var sprites = new SpriteTextures(source, log);
        using var renderer = new SceneRenderer(sprites) { OpaqueFastPath = fast };
        using var view = new FrameView { UseBlit = fast };
        view.Fit(world.Camera, width, height);
        // A window's back buffer holds an older frame: the bars must be drawn, not assumed.
        using var window = new RenderTarget(width, height);
        // If only one of the two ways leaves a bar uncleared, this colour survives in that picture
        // alone and is counted as a difference.
        window.Clear(new Raylib_cs.Color(200, 30, 90, 255));
        // The scene target starts with leftovers too, which a covering background hides.
        view.Scene.Clear(new Raylib_cs.Color(10, 200, 90, 255));
        renderer.Render(world, view.Scene);
        // Compose copies the finished scene into the target that is open between Begin and End, so
        // the scene must be rendered before it and the pixels read after End.
        window.Begin();
        view.Compose();
        window.End();
        return window.ReadPixels();
    }
}
