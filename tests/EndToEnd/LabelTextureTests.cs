/*
 * Counts how often SceneRenderer really renders label texts, using its running total LabelRenders
 * and the number of textures it holds, LabelTextures. Each test builds a world with one label,
 * then changes the text and draws frame after frame inside display.Gl.Invoke, where the renderer
 * and its textures are also made and disposed. Only plain counts and pixels come back out, and the
 * assertions run on those afterwards.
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
/// A label whose text changes every frame (the loading screen's percentage) renders each text once:
/// shown again, by the same label or a new one in the same look, a text costs no render and gives
/// the same pixels; the textures kept for texts no label shows stay bounded.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LabelTextureTests(DisplayFixture display)
{
    readonly IReadOnlyList<SvgArt> _arts = Load();

    /// <summary>
    /// Every call gives the same size, font size, colours and outline. The reuse test depends on
    /// it: its second label must differ from the first in nothing that shapes the pixels.
    /// </summary>
    static UiText Counter(World world)
    {
        var go = world.CreateObject("percentage");
        go.Transform.Position = new Vector3(0, -1, 0);
        return go.AddComponent<UiText>(t =>
        {
            t.Text = "0";
            t.Size = new Vector2(3f, 0.9f);
            t.FontSize = 0.6f;
            t.Color = Color.FromHex("#FFF8EE");
            t.OutlineColor = Color.FromHex(Ink);
            t.OutlineWidth = 0.08f;
        });
    }

    [WindowFact]
    public void A_counter_shown_a_second_time_renders_none_of_its_numbers_again_and_looks_the_same()
    {
        var world = NewWorld(_arts);
        UiText label = null!;
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            label = Counter(world);
        });
        world.Frame(1f / 60f);

        var (firstRenders, secondRenders, firstPicture, secondPicture) = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(_arts, log);
            using var sprites = new SpriteTextures(source, log);
            using var renderer = new SceneRenderer(sprites);
            using var view = new FrameView();
            view.Fit(world.Camera, 1280, 720);

            RgbaImage? shownAt57 = null;
            // Counts 0 to 100 on whatever label the variable holds at the time, so the second call
            // drives the new label. LabelRenders only adds up, hence the difference from its value
            // at the start.
            int Showing()
            {
                int before = renderer.LabelRenders;
                for (int n = 0; n <= 100; n++)
                {
                    label.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    world.Frame(1f / 60f);
                    renderer.Render(world, view.Scene);
                    // One number from the middle of the count serves as the sample; it is read
                    // before the next render draws over the scene.
                    if (n == 57)
                        shownAt57 = view.Scene.ReadPixels();
                }
                return renderer.LabelRenders - before;
            }

            int first = Showing();
            // Kept in its own variable because the second showing overwrites shownAt57.
            var firstAt57 = shownAt57!;
            // The screen closes (its label goes, and a few seconds of another scene pass), then opens again with a new label.
            world.Destroy(label.GameObject);
            // 200 frames of 1/60 s are about 3.3 seconds of game time, all drawn by the same
            // renderer, so the texts must survive a while without any label showing them.
            for (int i = 0; i < 200; i++)
            {
                world.Frame(1f / 60f);
                renderer.Render(world, view.Scene);
            }
            world.BuildBatch(() => label = Counter(world));
            int second = Showing();
            return (first, second, firstAt57, shownAt57!);
        });

        // 0 to 100 inclusive is 101 different texts, one render each; the second showing must find
        // them all.
        Assert.Equal(101, firstRenders);
        Assert.Equal(0, secondRenders);
        Assert.Equal(firstPicture.Width, secondPicture.Width);
        Assert.True(firstPicture.Pixels.AsSpan().SequenceEqual(secondPicture.Pixels), "\"57\" shown the second time differs from the first time.");
    }

    [WindowFact]
    public void Textures_kept_for_texts_no_label_shows_stay_bounded()
    {
        var world = NewWorld(_arts);
        UiText label = null!;
        world.BuildBatch(() => label = Counter(world));
        world.Frame(1f / 60f);

        var (renders, textures, againRenders) = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(_arts, log);
            using var sprites = new SpriteTextures(source, log);
            using var renderer = new SceneRenderer(sprites);
            using var view = new FrameView();
            view.Fit(world.Camera, 1280, 720);
            // A thousand different texts, each shown for one frame, are far more than the renderer
            // may keep.
            for (int n = 0; n < 1000; n++)
            {
                label.Text = $"#{n}";
                world.Frame(1f / 60f);
                renderer.Render(world, view.Scene);
            }
            int kept = renderer.LabelTextures;
            int before = renderer.LabelRenders;
            // The most recent texts are still there; the oldest were let go.
            label.Text = "#999";
            renderer.Render(world, view.Scene);
            label.Text = "#998";
            renderer.Render(world, view.Scene);
            // Taken before "#0" is shown, so it covers only the two recent texts, which should
            // cost nothing.
            int recent = renderer.LabelRenders - before;
            label.Text = "#0";
            renderer.Render(world, view.Scene);
            // The total is read after "#0" was drawn again: 1000 first renders plus one for the
            // text that had been let go makes 1001.
            return (renderer.LabelRenders, kept, recent);
        });

        Assert.Equal(0, againRenders);
        Assert.Equal(1001, renders);
        // The lower bound shows that textures are kept at all, the upper one that old ones are
        // released.
        Assert.InRange(textures, 100, 401);
    }
}
