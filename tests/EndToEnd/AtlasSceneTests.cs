/*
 * Draws small scenes through SpriteTextures and SceneRenderer and checks which sprites come from
 * atlas pages, how many draw calls that takes and whether pages go when their group does. The GPU
 * tests run inside display.Gl.Invoke, where they create their own source, sprites and renderer,
 * dispose them at the end and hand back plain values to assert on. Sprites are loaded by worker
 * threads, so a test calls Keep with a group and then Settle, which pumps until the wanted state
 * is reached. The worlds are built and advanced one frame before any drawing.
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

/// <summary>A kept group's sprites drawn from that group's atlas pages.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AtlasSceneTests(DisplayFixture display)
{
    readonly IReadOnlyList<SvgArt> _arts = Load();

    /// <summary>
    /// Names the background and the mask as well, so that Settle waits for everything the scene
    /// uses, whether or not it ends up on a page.
    /// </summary>
    static readonly string[] SceneIds = ["t_back", "t_red", "t_blue", "t_green", "t_mask", "t_arrow"];

    /// <summary>Pumps until <paramref name="done"/> holds (workers are real threads) or ten seconds pass.</summary>
    static void Settle(SpriteTextures sprites, Func<bool> done)
    {
        // The limit turns a load that never finishes into a failed assertion instead of a hung
        // run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The condition is tested before the first pump, so a state that already holds returns at
        // once without pumping.
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            sprites.Pump();
        }
        // Evaluates the condition once more, so it must be cheap to repeat and have no side
        // effects.
        Assert.True(done(), "the sprites did not settle");
    }

    [WindowFact]
    public void A_scene_drawn_from_its_groups_pages_looks_as_from_own_textures_in_fewer_draw_calls()
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            // Blue and arrow take alternate orders (blue 0, arrow 1, blue 2, arrow 3 and so on to
            // 7). With textures of their own that means a texture change at each step; on a shared
            // page it means none, which is where the saving in draw calls comes from.
            for (int i = 0; i < 4; i++)
            {
                Sprite(world, "t_blue", new(-5 + 2.5f * i, 2), order: 2 * i).Transform.LocalRotation = 9f * i;
                Sprite(world, "t_arrow", new(-5 + 2.5f * i, 0.5f), order: 2 * i + 1, scale: 0.8f + 0.15f * i);
            }
            Sprite(world, "t_red", new(-3, -2.5f), order: 20);
            Sprite(world, "t_green", new(2, -2.4f), order: 21).Color = new Color(1, 1, 1, 0.6f);
            // A masked sprite is part of the scene so that drawing through a mask is compared too.
            var cut = Sprite(world, "t_blue", new(4.5f, -2), order: 22, scale: 1.6f);
            cut.MaskInteraction = MaskInteraction.VisibleInsideMask;
            Mask(world, "t_mask", new(4.8f, -2.2f), group: 0, scale: 1.3f);
        });
        // Advanced once, before both drawings, so the two pictures show the same state of the
        // world.
        world.Frame(1f / 60f);

        (RgbaImage Picture, int Calls, SpriteRegion Blue, SpriteRegion Red, SpriteRegion Back, int Pages) Draw(bool atlas) => display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            // Source, textures and renderer are made anew for each drawing, so the second cannot
            // reuse anything the first one loaded.
            using var source = new ArtSource(Load(), log);
            using var sprites = new SpriteTextures(source, log) { UseAtlas = atlas };
            // Keep only asks for the group; the pictures arrive while Settle pumps, and rendering
            // earlier could leave sprites out.
            sprites.Keep([new SpriteGroup("scene", SceneIds)]);
            Settle(sprites, () => sprites.NotReady(SceneIds) == 0 && sprites.Outstanding == 0);
            using var renderer = new SceneRenderer(sprites);
            using var target = new RenderTarget(1280, 720);
            renderer.Render(world, target);
            sprites.TryGet("t_blue", out var blue);
            sprites.TryGet("t_red", out var red);
            sprites.TryGet("t_back", out var back);
            // Pixels, counts and regions are read here because the using declarations dispose
            // their owners as the lambda returns.
            return (target.ReadPixels(), renderer.LastFrame.DrawCalls, blue, red, back, sprites.AtlasPages);
        });

        var paged = Draw(atlas: true);
        var own = Draw(atlas: false);

        Assert.False(paged.Blue.IsWholeTexture);  // on the page
        Assert.True(paged.Red.IsWholeTexture);    // opaque: drawn unblended, on its own
        Assert.True(paged.Back.IsWholeTexture);   // a full-screen background
        Assert.Equal(1, paged.Pages);
        Assert.Equal(0, own.Pages);
        // Whole-number division makes this strict: with 13 calls from own textures the limit is 6,
        // so at most 5 may come from pages.
        Assert.True(paged.Calls < own.Calls / 2, $"{paged.Calls} draw calls from pages, {own.Calls} from own textures");
        int count = 0, largest = 0;
        // Compares byte by byte, all four channels: a 1280 by 720 picture has 3,686,400 bytes, so
        // at most 368 of them may differ, each by one step.
        for (int i = 0; i < own.Picture.Pixels.Length; i++)
        {
            int d = Math.Abs(own.Picture.Pixels[i] - paged.Picture.Pixels[i]);
            count += d > 0 ? 1 : 0;
            largest = Math.Max(largest, d);
        }
        // Texture coordinates on a page round a little differently (see AtlasPageTests).
        Assert.True(largest <= 1 && count <= own.Picture.Pixels.Length / 10_000,
            $"{count} bytes differ (by up to {largest}) between the scene drawn from pages and from own textures.");
    }

    [WindowFact]
    public void A_sprite_shared_with_the_next_group_moves_to_its_pages_and_the_old_page_goes()
    {
        var seen = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(Load(), log);
            using var sprites = new SpriteTextures(source, log);
            // The blue circle is in both groups, green only in the first and arrow only in the
            // second.
            string[] first = ["t_blue", "t_green"], next = ["t_blue", "t_arrow"];
            sprites.Keep([new SpriteGroup("first", first)]);
            Settle(sprites, () => sprites.NotReady(first) == 0 && sprites.Outstanding == 0);
            sprites.TryGet("t_blue", out var before);
            int pagesBefore = sprites.AtlasPages;
            sprites.Keep([new SpriteGroup("next", next)]);
            // Being ready is not enough here, since the blue circle may still be served from the
            // first group's page. The wait therefore also asks for a new texture id and for green
            // to be gone.
            Settle(sprites, () => sprites.NotReady(next) == 0 && sprites.Outstanding == 0
                && sprites.TryGet("t_blue", out var now) && now.Texture.Id != before.Texture.Id && !sprites.IsLoaded("t_green"));
            sprites.TryGet("t_blue", out var after);
            sprites.TryGet("t_arrow", out var arrow);
            sprites.Pump();
            return (pagesBefore, before.IsWholeTexture, after.IsWholeTexture, after.Texture.Id == arrow.Texture.Id, sprites.AtlasPages);
        });
        // One page before, blue on a page both times, then on the same page as the arrow, and
        // again one page in all: the first group's page has gone.
        Assert.Equal((1, false, false, true, 1), seen);
    }

    [WindowFact]
    public void Textures_and_pages_return_to_their_level_when_a_scene_comes_round_again()
    {
        var seen = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(Load(), log);
            using var sprites = new SpriteTextures(source, log);
            string[] a = ["t_red", "t_blue", "t_green"], b = ["t_arrow", "t_mask"];
            // Each entry holds, in order, sprites loaded, texture bytes, bytes of pictures on
            // pages, number of pages and page bytes.
            var levels = new List<(int, long, long, int, long)>();
            // Entries 0, 2 and 4 show group a, entries 1 and 3 group b.
            foreach (var ids in new[] { a, b, a, b, a })
            {
                // Compares array references, which works because the loop hands out the very
                // arrays a and b.
                sprites.Keep([new SpriteGroup(ids == a ? "a" : "b", ids)]);
                var other = ids == a ? b : a;
                // Waits for the other group to be unloaded as well; otherwise its textures would
                // be counted in this level.
                Settle(sprites, () => sprites.NotReady(ids) == 0 && sprites.Outstanding == 0 && !other.Any(sprites.IsLoaded));
                levels.Add((sprites.Loaded, sprites.TextureBytes, sprites.PagedPictureBytes, sprites.AtlasPages, sprites.PageBytes));
            }
            return levels;
        });
        Assert.True(seen[0].Item3 > 0 && seen[0].Item3 <= seen[0].Item2, $"pictures on pages: {seen[0]}");
        // The first showing plans places for the opaque squares too (which keep textures of their
        // own, as is known only once they are made); from then on the pages are planned for what
        // they hold: little more than their pictures (gutters and packing), and the same each time.
        Assert.Equal((seen[0].Item1, seen[0].Item3, seen[0].Item4), (seen[2].Item1, seen[2].Item3, seen[2].Item4));
        Assert.True(seen[2].Item2 <= seen[0].Item2 && seen[2].Item5 <= seen[0].Item5, $"{seen[2]} after {seen[0]}");
        Assert.All(seen.Skip(1), level => Assert.True(level.Item5 < 1.35 * level.Item3, $"pages of {level.Item5} bytes hold {level.Item3} bytes of pictures"));
        // From the second showing on, all five numbers must match exactly, so a leak of even one
        // texture or page shows up.
        Assert.Equal(seen[2], seen[4]);
        Assert.Equal(seen[1], seen[3]);
    }

    [WindowFact]
    public void Labels_drawn_one_after_another_share_a_text_page_and_a_draw_call()
    {
        var world = NewWorld(_arts);
        world.BuildBatch(() =>
        {
            for (int i = 0; i < 6; i++)
            {
                var go = world.CreateObject("label" + i);
                go.Transform.Position = new Vector3(-4 + 1.6f * i, 1 - 0.5f * i, 0);
                go.AddComponent<UiText>(t => { t.Text = $"Label {i}"; t.Size = new(3, 1); });
            }
        });
        world.Frame(1f / 60f);
        var (calls, labels) = display.Gl.Invoke(() =>
        {
            var log = new MemoryLog();
            using var source = new ArtSource(Load(), log);
            // No group is kept, so the draw calls counted below come from the labels alone.
            using var sprites = new SpriteTextures(source, log);
            using var renderer = new SceneRenderer(sprites);
            using var target = new RenderTarget(1280, 720);
            renderer.Render(world, target);
            return (renderer.LastFrame.DrawCalls, renderer.LastFrame.UiGraphics);
        });
        // Checked before the draw calls, so that a single call cannot come from labels that were
        // never drawn.
        Assert.Equal(6, labels);
        Assert.Equal(1, calls);
    }
}
