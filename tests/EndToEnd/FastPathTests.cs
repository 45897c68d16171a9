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
    readonly IReadOnlyList<SvgArt> _arts = Load();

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

        var (fast, plain) = display.Gl.Invoke(() => (Draw(world, width, height, fast: true), Draw(world, width, height, fast: false)));

        Assert.Equal(plain.Width, fast.Width);
        Assert.Equal(plain.Height, fast.Height);
        int differ = 0;
        for (int i = 0; i < plain.Pixels.Length; i++)
            if (plain.Pixels[i] != fast.Pixels[i])
                differ++;
        Assert.True(differ == 0, $"{differ} bytes differ between the fast and the plain drawing at {width}x{height}.");
    }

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
        window.Clear(new Raylib_cs.Color(200, 30, 90, 255));
        // The scene target starts with leftovers too, which a covering background hides.
        view.Scene.Clear(new Raylib_cs.Color(10, 200, 90, 255));
        renderer.Render(world, view.Scene);
        window.Begin();
        view.Compose();
        window.End();
        return window.ReadPixels();
    }
}
