/*
 * Checks how pictures are packed onto shared atlas pages, first as arithmetic and then on the GPU.
 * AtlasLayoutTests places slots and plans pages without a display, uses AssertSound to verify the
 * result and takes real sprite sizes from KitScenes. AtlasPageTests does its GPU work inside
 * display.Gl.Invoke and brings back plain results for the final assertions. Its drawing test sends
 * the same pictures through Draw twice, from textures of their own and from one page, and Differ
 * counts the bytes that changed. The remaining tests follow pages as they are planned, filled,
 * closed and released.
 */
using System.Numerics;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.EndToEnd;

/// <summary>Packing pictures onto atlas pages: pure bookkeeping, no display needed.</summary>
public sealed class AtlasLayoutTests
{
    /// <summary>
    /// Room kept free on each side of a picture, so a picture takes up its width and height plus 2
    /// * G, and two neighbours stand at least 2 * G apart.
    /// </summary>
    const int G = AtlasLayout.Gutter;

    /// <summary>
    /// Checks the two rules of a layout: each slot with its gutter lies inside the page, and no two
    /// of these grown cells overlap. The inner loop stops before i, so each pair is compared once.
    /// </summary>
    static void AssertSound(AtlasLayout layout, List<AtlasSlot> slots)
    {
        var page = new AtlasSlot(0, 0, layout.Width, layout.Height);
        for (int i = 0; i < slots.Count; i++)
        {
            var cell = slots[i].Grown(G);
            Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.Right <= page.Right && cell.Bottom <= page.Bottom, $"{cell} leaves the page");
            for (int j = 0; j < i; j++)
                Assert.False(cell.Overlaps(slots[j].Grown(G)), $"{slots[i]} and {slots[j]} come closer than the gutter");
        }
    }

    [Fact]
    public void Pictures_of_the_kits_sizes_go_within_the_page_never_closer_than_the_gutter_and_fill_most_of_it()
    {
        // A fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(18);
        var layout = new AtlasLayout(1024, 1024);
        var slots = new List<AtlasSlot>();
        // Sums the bare picture areas, to be compared with what the layout says is used.
        long pictures = 0;
        // Mostly small pieces, some wide, some tall, a few big; until nothing fits any more.
        for (int misses = 0; misses < 40;)
        {
            int w = random.Next(3) == 0 ? random.Next(8, 400) : random.Next(8, 160);
            int h = random.Next(4) == 0 ? random.Next(4, 300) : random.Next(8, 160);
            if (layout.TryPlace(w, h, out var slot))
            {
                Assert.Equal((w, h), (slot.Width, slot.Height));
                slots.Add(slot);
                pictures += (long)w * h;
            }
            else
                misses++;
        }
        AssertSound(layout, slots);
        Assert.Equal(slots.Count, layout.Count);
        Assert.True(layout.UsedTexels > 0.8 * layout.Width * layout.Height, $"only {layout.UsedTexels} of {layout.Width * layout.Height} texels used");
        // UsedTexels is more than the bare pictures, so it must not be read as picture area.
        Assert.True(pictures < layout.UsedTexels);
    }

    [Fact]
    public void A_full_page_says_no_and_a_picture_bigger_than_any_page_is_never_placed()
    {
        // Room for exactly two cells side by side, one row.
        var layout = new AtlasLayout(2 * (100 + 2 * G), 50 + 2 * G);
        // Each cell is 100 + 2 * G wide, so the second starts at 100 + 2 * G and its picture one
        // gutter further, at 100 + 3 * G, as checked below.
        Assert.True(layout.TryPlace(100, 50, out var a));
        Assert.True(layout.TryPlace(100, 50, out var b));
        Assert.False(layout.TryPlace(100, 50, out _));
        // Even a single texel needs a cell of 1 + 2 * G each way, and the page has no such room
        // left.
        Assert.False(layout.TryPlace(1, 1, out _));
        Assert.Equal(new AtlasSlot(G, G, 100, 50), a);
        Assert.Equal(new AtlasSlot(100 + 3 * G, G, 100, 50), b);

        var empty = new AtlasLayout(64, 64);
        // The widest picture a 64 page takes is 64 - 2 * G; one texel more is refused by
        // CouldHold, and in height by TryPlace. A width of zero is refused too.
        Assert.False(empty.CouldHold(64 - 2 * G + 1, 10));
        Assert.False(empty.TryPlace(10, 64 - 2 * G + 1, out _));
        Assert.False(empty.TryPlace(0, 10, out _));
        Assert.True(empty.TryPlace(64 - 2 * G, 64 - 2 * G, out var whole));
        Assert.Equal(new AtlasSlot(G, G, 64 - 2 * G, 64 - 2 * G), whole);
    }

    [Fact]
    public void A_lower_gap_left_of_a_tall_picture_is_filled_before_anything_goes_on_top()
    {
        var layout = new AtlasLayout(256, 256);
        var slots = new List<AtlasSlot>();
        void Place(int w, int h)
        {
            Assert.True(layout.TryPlace(w, h, out var s));
            slots.Add(s);
        }
        // The three floor cells need 60 + 100 + 80 + 6 * G of the 256 texels, which leaves less
        // than 16 on the floor. The 150 wide picture therefore has to go on top of something, and
        // the two short ones together offer 180 + 4 * G.
        Place(60, 200);  // tall, left
        Place(100, 20);  // short, beside it
        Place(80, 20);   // still room on the floor to the right
        Place(150, 20);  // too wide for the floor: on the short one, not on the tall one
        AssertSound(layout, slots);
        // The third picture stands on the same floor as the second, one double gutter to its
        // right.
        Assert.Equal((slots[1].Y, slots[1].Right + 2 * G), (slots[2].Y, slots[2].X));
        // The fourth rests one double gutter past the second one's bottom edge and lines up with
        // its left side.
        Assert.Equal((slots[1].Bottom + 2 * G, slots[1].X), (slots[3].Y, slots[3].X));
    }

    /// <summary>Every scene's pictures that go on pages, at a scale: the kit's own sizes, whole or trimmed to the bounds beside the art.</summary>
    static IEnumerable<(string Scene, List<AtlasPicture> Pictures)> KitScenes(float scale, bool trimmed = false)
    {
        string art = Path.Combine(DisplayFixture.AssetsFolder, "art");
        // Sprites are looked up by bare file name, so two files of the same name in different
        // folders would make ToDictionary throw.
        var paths = Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), StringComparer.Ordinal);
        // Missing bounds stop the test with the loader's message instead of letting whole sizes
        // pass for trimmed ones.
        var bounds = SpriteBounds.Load(art, out var error) ?? throw new InvalidOperationException(error);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(art, MakiKitchen.Game.Shell.SceneArt.FileName)));
        // Texels of the screen at this scale, for instance 1920 by 1080 at 1.5; AtlasPages.Takes
        // measures each picture against it.
        long screen = (long)(1280 * scale) * (long)(720 * scale);
        foreach (var scene in doc.RootElement.EnumerateObject())
        {
            var pictures = new List<AtlasPicture>();
            foreach (var id in scene.Value.EnumerateArray().Select(e => e.GetString()!))
            {
                var design = MakiKitchen.Engine.Presentation.SvgManifest.ReadFile(paths[id]).Size * MakiKitchen.Engine.Presentation.SvgManifest.PixelsPerUnit;
                int w = (int)MathF.Round(design.X * scale), h = (int)MathF.Round(design.Y * scale);
                // Decided on the whole size, before trimming, so the trimmed and the whole run
                // plan the same set of pictures and their page areas can be compared.
                if (!AtlasPages.Takes(w, h, screen))
                    continue;
                // Bounds are looked up by name and by a hash of the file's bytes. When none are
                // found, the picture keeps its whole size. The "is var" pattern always matches and
                // only gives the part a name, so the default branch is never taken.
                if (trimmed && bounds.Of(id, SpriteBounds.HashOf(File.ReadAllBytes(paths[id]))) is { } b)
                    (w, h) = PicturePart.Of(b, design.X, design.Y, w, h) is var part ? (part.Width, part.Height) : default;
                pictures.Add(new AtlasPicture(id, w, h));
            }
            yield return (scene.Name, pictures);
        }
    }

    /// <summary>Texels of the pages planned for a scene's pictures.</summary>
    static long PlannedTexels(List<AtlasPicture> pictures) =>
        AtlasPlanner.Plan(pictures, AtlasPages.MaxSide).Sum(p => (long)p.Layout.Width * p.Layout.Height);

    [Fact]
    public void Pictures_trimmed_to_what_they_draw_take_far_smaller_pages()
    {
        // Both dictionaries have the same scenes as keys, and each value is the total area of the
        // pages planned for that scene.
        var whole = KitScenes(1.5f).ToDictionary(s => s.Scene, s => PlannedTexels(s.Pictures));
        var trimmed = KitScenes(1.5f, trimmed: true).ToDictionary(s => s.Scene, s => PlannedTexels(s.Pictures));
        Assert.All(whole.Keys, scene => Assert.True(trimmed[scene] <= whole[scene], $"{scene}: {trimmed[scene]} texels trimmed, {whole[scene]} whole"));
        // The boxes share one canvas per box, mostly empty.
        Assert.True(trimmed["10_Box_Selection"] < 0.6 * whole["10_Box_Selection"], $"{trimmed["10_Box_Selection"]} texels trimmed, {whole["10_Box_Selection"]} whole");
        Assert.True(trimmed.Values.Sum() < 0.8 * whole.Values.Sum(), $"{trimmed.Values.Sum()} texels trimmed, {whole.Values.Sum()} whole");
    }

    /// <summary>
    /// Area with gutters, the least a page can spend on these pictures: one of 100 by 50 counts as
    /// (100 + 2 * G) * (50 + 2 * G).
    /// </summary>
    static long Cells(IEnumerable<AtlasPicture> pictures) => pictures.Sum(p => (long)(p.Width + 2 * G) * (p.Height + 2 * G));

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(3f, true)]
    public void Each_scenes_planned_pages_hold_all_its_pictures_in_few_pages_little_bigger_than_they(float scale, bool trimmed)
    {
        foreach (var (scene, pictures) in KitScenes(scale, trimmed))
        {
            var plan = AtlasPlanner.Plan(pictures, AtlasPages.MaxSide);
            // Sorted lists of keys are compared, so a picture that is lost, added or planned twice
            // makes the test fail.
            Assert.Equal(pictures.Select(p => p.Key).Order(), plan.SelectMany(p => p.Slots.Keys).Order());
            foreach (var page in plan)
            {
                Assert.True(page.Layout.Width <= AtlasPages.MaxSide && page.Layout.Height <= AtlasPages.MaxSide);
                var slots = page.Slots.Values.ToList();
                AssertSound(page.Layout, slots);
                // Planning may move a picture but must not change its size or turn it on its side.
                Assert.All(pictures.Where(p => page.Slots.ContainsKey(p.Key)), p => Assert.Equal((p.Width, p.Height), (page.Slots[p.Key].Width, page.Slots[p.Key].Height)));
                // Cropped: nothing to take off on the right or at the bottom.
                Assert.Equal(page.Layout.Width, slots.Max(s => s.Grown(G).Right));
                Assert.Equal(page.Layout.Height, slots.Max(s => s.Grown(G).Bottom));
            }
            long cells = Cells(pictures), area = plan.Sum(p => (long)p.Layout.Width * p.Layout.Height);
            // The fewest pages that could hold the cells if packing were perfect. One more is
            // allowed: 20 million texels on pages of 4096 by 4096 need at least 2, so 3 still
            // pass.
            int fewest = (int)Math.Ceiling(cells / (double)AtlasPages.MaxSide / AtlasPages.MaxSide);
            Assert.True(plan.Count <= Math.Max(1, fewest + 1), $"{scene} at {scale}: {plan.Count} pages for {cells} texels");
            // The fixed 65,536 texels give small scenes some slack, where a fifth would be too
            // tight: 100,000 texels of cells may take pages of 185,536.
            Assert.True(area <= cells * 1.2 + 64 * 1024, $"{scene} at {scale}: pages of {area} texels for {cells} texels of pictures");
        }
    }

    [Fact]
    public void A_plan_goes_over_to_more_pages_only_when_one_is_full_and_leaves_out_what_no_page_holds()
    {
        var random = new Random(3);
        var pictures = Enumerable.Range(0, 300).Select(i => new AtlasPicture($"p{i}", random.Next(20, 200), random.Next(20, 150))).ToList();
        // One texel wider than a page of 1024 can hold once both gutters are taken off.
        pictures.Add(new AtlasPicture("too wide", 1024 - 2 * G + 1, 10));
        pictures.Add(pictures[0]); // named twice: planned once
        var plan = AtlasPlanner.Plan(pictures, 1024);
        // Of the 302 entries, the repeated one and the one that is too wide drop out.
        Assert.Equal(300, plan.Sum(p => p.Slots.Count));
        Assert.DoesNotContain(plan, p => p.Slots.ContainsKey("too wide"));
        // Every page but the last is filled before the next is begun.
        foreach (var page in plan.SkipLast(1))
            Assert.True(page.Layout.UsedTexels > 0.85 * 1024 * 1024, $"a page before the last holds only {page.Layout.UsedTexels} texels");
        // The page count is bounded as if each page were filled to 85 percent, rounded up for the
        // last one. Take(300) leaves out the two extra entries.
        Assert.True(plan.Count <= Math.Ceiling(Cells(pictures.Take(300)) / (0.85 * 1024 * 1024)));
    }

    [Fact]
    public void A_cropped_page_still_takes_what_fits_in_the_room_left_and_nothing_outside_it()
    {
        var layout = new AtlasLayout(1000, 1000);
        Assert.True(layout.TryPlace(300, 200, out var tall));
        Assert.True(layout.TryPlace(100, 50, out var low));
        // Cropping shrinks the page to the cells placed so far: both widths with their gutters
        // side by side, and the height of the taller one.
        layout.Crop();
        Assert.Equal((300 + 100 + 4 * G, 200 + 2 * G), (layout.Width, layout.Height));
        // The crop leaves 150 texels free beside the taller picture, past the low one. A height of
        // 140 with its gutters fits there, in a column exactly 100 + 2 * G wide.
        Assert.True(layout.TryPlace(100, 140, out var above));  // over the low one
        // One texel too wide for that column, and the taller picture's cell already reaches the
        // full height of the page.
        Assert.False(layout.TryPlace(101, 10, out _));
        AssertSound(layout, [tall, low, above]);
        Assert.Equal(low.X, above.X);
    }

    /// <summary>
    /// Two limits apply: an area below a quarter of the screen, and no side longer than half of
    /// AtlasPages.MaxSide. At scale 1 a quarter is 230,400 texels, so 480 by 400 (192,000) goes on
    /// a page while 760 by 540 (410,400) does not. Zero width is refused as well.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, false)]    // a full-screen background at 720p
    [InlineData(1920, 1080, 1.5f, false)] // ... at 1080p
    [InlineData(760, 540, 1f, false)]     // a panel, almost half the screen
    [InlineData(480, 400, 1f, true)]      // a board or a tray
    [InlineData(1440, 1200, 3f, true)]    // ... at 4K
    [InlineData(2048, 100, 3f, true)]     // wide but thin
    [InlineData(2049, 10, 3f, false)]     // wider than half the biggest page
    [InlineData(0, 10, 1f, false)]
    public void Pictures_of_a_quarter_of_the_screen_or_more_keep_textures_of_their_own(int width, int height, float scale, bool onPage) =>
        Assert.Equal(onPage, AtlasPages.Takes(width, height, (long)(1280 * scale) * (long)(720 * scale)));

    /// <summary>
    /// The size chosen is larger than the expected texels: 2,500,000 get 2048 by 1536, which is
    /// 3,145,728. Nothing expected still gives a small page, and no side grows beyond
    /// AtlasPages.MaxSide.
    /// </summary>
    [Theory]
    [InlineData(0L, 512, 256)]
    [InlineData(2_500_000L, 2048, 1536)]  // a busy scene at 720p
    [InlineData(5_700_000L, 4096, 1792)]  // ... at 1080p
    [InlineData(40_000_000L, 4096, 4096)] // more than a page: the biggest
    public void Pages_are_sized_for_what_is_expected_with_room_to_spare(long texels, int width, int height)
    {
        Assert.Equal((width, height), AtlasPages.SizeFor(texels));
        Assert.True(texels <= (long)width * height || width == AtlasPages.MaxSide);
    }
}

/// <summary>Atlas pages on the GPU: what is drawn from a page is what its own texture draws.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AtlasPageTests(DisplayFixture display)
{
    static List<RgbaImage> Pictures()
    {
        // The test kit: an opaque square (its edges repeat into the gutter), a circle touching its
        // edges, an arrow, a wide opaque bar; plus a plain white and a plain black neighbour that
        // would show at once if sampling strayed across the gutter.
        var arts = TestArt.Load();
        // The background is left out, as it would not go on a page. The odd scale of 1.37 gives
        // the pictures uneven sizes.
        var pictures = arts.Where(a => a.Name != "t_back").Select(a =>
        {
            var (w, h) = a.PixelSizeAt(1.37f);
            return a.Rasterize(w, h);
        }).ToList();
        pictures.Add(Plain(50, 30, 255));
        pictures.Add(Plain(30, 50, 0));
        return pictures;
    }

    static RgbaImage Plain(int w, int h, byte value)
    {
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (value, value, value, 255);
        // With alpha at 255 the premultiplied colours equal the plain ones, so the bytes can be
        // marked premultiplied as they are.
        return new RgbaImage(w, h, pixels, premultiplied: true);
    }

    /// <summary>Each picture in the same places and poses: upright on whole pixels, stretched, turned, shrunk, mirrored, magnified.</summary>
    static RgbaImage Draw(IReadOnlyList<SpriteRegion> regions, bool nearest = false)
    {
        using var target = new RenderTarget(900, 700);
        target.Clear(new Raylib_cs.Color(40, 90, 160, 255));
        var batcher = new Batcher(new MaskPass());
        target.Begin();
        batcher.Begin();
        for (int i = 0; i < regions.Count; i++)
        {
            // The quad is sized by the region and not by its texture, so a picture has the same
            // geometry whether it comes from a page or from its own texture; only the texture and
            // the coordinates differ.
            var r = regions[i];
            var size = new Vector2(r.Width, r.Height);
            // Scaling or turning comes first and the move second, so the translation is the final
            // position in pixels. Columns are 130 apart and start again after six pictures. The
            // fractional offsets make samples fall between texels, where a neighbour's colour
            // could bleed in.
            Matrix3x2[] poses =
            [
                Matrix3x2.CreateTranslation(10 + 130 * (i % 6), 10),
                Matrix3x2.CreateScale(1.37f, 0.81f) * Matrix3x2.CreateTranslation(15.3f + 130 * (i % 6), 190.6f),
                Matrix3x2.CreateRotation(0.41f) * Matrix3x2.CreateTranslation(60.5f + 130 * (i % 6), 290.2f),
                Matrix3x2.CreateScale(0.43f) * Matrix3x2.CreateTranslation(20.7f + 130 * (i % 6), 470.1f),
                Matrix3x2.CreateScale(-1f, 1f) * Matrix3x2.CreateTranslation(130.25f + 130 * (i % 6), 530.5f),
                Matrix3x2.CreateScale(3.1f) * Matrix3x2.CreateTranslation(700.4f - 20f * i, 15.6f + 40f * i),
            ];
            foreach (var pose in poses)
            {
                batcher.PushTransform(pose);
                // Opaque pictures are drawn without blending except when mirrored: M11 is positive
                // in the other five poses (about 0.92 when turned by 0.41) and -1 in the mirrored
                // one. Both ways of drawing are thus covered.
                batcher.SetUnblended(r.Opaque && pose.M11 > 0);
                batcher.Rect(r.Texture, Vector2.Zero, size, r.Uv, new Raylib_cs.Color(255, 255, 255, 255));
                batcher.PopTransform();
            }
        }
        batcher.End();
        target.End();
        return target.ReadPixels();
    }

    /// <summary>
    /// Returns how many bytes differ and the largest difference. Both pictures must have the same
    /// size, since the loop runs over the length of the first.
    /// </summary>
    static (int Bytes, int Largest) Differ(RgbaImage a, RgbaImage b)
    {
        int count = 0, largest = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            int d = Math.Abs(a.Pixels[i] - b.Pixels[i]);
            if (d > 0)
                count++;
            largest = Math.Max(largest, d);
        }
        return (count, largest);
    }

    [WindowFact]
    public void Sprites_drawn_from_a_shared_page_give_the_pixels_of_their_own_textures_within_a_rounding_step()
    {
        var pictures = Pictures();
        var (fromOwn, fromPage, pageRegions, bytes) = display.Gl.Invoke(() =>
        {
            // Built in the same order as the page's regions below, so index i is the same picture
            // with the same poses in both drawings.
            var own = pictures.Select(p => SpriteRegion.Whole(Gpu.Upload(p), Gpu.IsOpaque(p))).ToList();
            using var page = new AtlasPage(1024, 512);
            var onPage = pictures.Select(p =>
            {
                Assert.True(page.TryAdd(p, Gpu.IsOpaque(p), out var region));
                return region;
            }).ToList();
            var a = Draw(own);
            var b = Draw(onPage);
            // The page is freed by its using declaration, but these textures have no owner and are
            // unloaded by hand, after both drawings are done.
            foreach (var r in own)
                RL.UnloadTexture(r.Texture);
            return (a, b, onPage, page.Bytes);
        });

        Assert.Equal(1024L * 512 * 4, bytes);
        Assert.All(pageRegions, r => Assert.False(r.IsWholeTexture));
        Assert.Single(pageRegions.Select(r => r.Texture.Id).Distinct());
        // The opaque flag given to TryAdd must come back in the region, because drawing relies on
        // it to turn blending off.
        Assert.Equal(pictures.Select(Gpu.IsOpaque), pageRegions.Select(r => r.Opaque));
        // A drawing has 900 * 700 * 4 = 2,520,000 bytes, so at most 252 of them may differ, each
        // by one step.
        var (count, largest) = Differ(fromOwn, fromPage);
        // The page's texture coordinates are the own texture's moved and scaled, which rounds a
        // little differently: a handful of magnified pixels come out one step apart (15 of 2.5
        // million bytes here), never more; no sample reaches across the gutter.
        Assert.True(largest <= 1 && count <= fromOwn.Pixels.Length / 10_000,
            $"{count} bytes differ (by up to {largest}) between drawing from a page and from own textures.");
    }

    [WindowFact]
    public void Pages_open_as_they_fill_hold_only_what_fits_and_free_everything_at_once()
    {
        var (pages, count, regions, ownSized, freed) = display.Gl.Invoke(() =>
        {
            // Expects 90,000 texels while the six pictures bring 240,000, so the set has to open
            // further pages as it goes.
            var set = new AtlasPages(expectedTexels: 300 * 300);
            var picture = Plain(200, 200, 255);
            var found = new List<SpriteRegion>();
            for (int i = 0; i < 6; i++)
            {
                Assert.True(set.TryAdd(picture, true, out var r));
                found.Add(r);
            }
            // A picture that fills the screen is refused, and the caller has to give it a texture
            // of its own.
            bool background = set.TryAdd(Plain(1280, 720, 0), true, out _, screenTexels: 1280 * 720);
            // The counts are taken before Dispose. The last item is a placeholder that is filled
            // with the bytes still held afterwards.
            var result = (set.Pages.Count, set.Count, found, background, 0L);
            set.Dispose();
            result.Item5 = set.Bytes;
            return result;
        });
        Assert.True(pages >= 2, $"{pages} pages for six pictures each a page of their own would almost fill");
        Assert.Equal(6, count);
        Assert.False(ownSized);
        Assert.Equal(0L, freed);
        // No two regions on one page overlap.
        foreach (var group in regions.GroupBy(r => r.Texture.Id))
        {
            // Source gives the place on the page in texels. It is grown by the gutter so that the
            // gutters are checked for overlap too.
            var slots = group.Select(r => new AtlasSlot((int)r.Source.X, (int)r.Source.Y, r.Width, r.Height).Grown(AtlasLayout.Gutter)).ToList();
            for (int i = 0; i < slots.Count; i++)
                for (int j = 0; j < i; j++)
                    Assert.False(slots[i].Overlaps(slots[j]));
        }
    }

    [WindowFact]
    public void Each_group_has_pages_of_its_own_which_go_with_the_last_picture_released_from_them_and_closed_ones_take_no_more()
    {
        var picture = Plain(100, 80, 255);
        var seen = display.Gl.Invoke(() =>
        {
            using var groups = new GroupPages();
            // Announces room for the three rice pictures; butter is added without any such notice
            // and still gets a page.
            groups.Expect("rice", 3 * 100 * 80);
            var rice = new List<SpriteRegion>();
            for (int i = 0; i < 3; i++)
            {
                Assert.True(groups.TryAdd("rice", picture.Pixels, 100, 80, true, 1280 * 720, out var r));
                rice.Add(r);
            }
            Assert.True(groups.TryAdd("butter", picture.Pixels, 100, 80, false, 1280 * 720, out var butter));
            // 640 by 360 is exactly a quarter of the screen, and that is already too big for a
            // page.
            bool background = groups.TryAdd("rice", new byte[640 * 360 * 4], 640, 360, true, 1280 * 720, out _);
            var result = new List<object>
            {
                rice.Select(r => r.Texture.Id).Distinct().Count(), // 0
                butter.Texture.Id != rice[0].Texture.Id,
                groups.GroupOf(rice[1])!,
                groups.GroupOf(butter)!,
                background,
                groups.PageCount, // 5
            };
            // Read before the releases, to show that letting the last rice picture go really frees
            // the page's memory.
            long before = groups.Bytes;
            foreach (var r in rice)
                Assert.True(groups.Release(r));
            result.Add(groups.PageCount); // 6
            result.Add(groups.Bytes < before);
            result.Add(groups.GroupOf(rice[0]) is null);
            // A second release of the same region returns false and changes nothing, as its page
            // is no longer there.
            result.Add(groups.Release(rice[0])); // 9: already gone
            result.Add(groups.Groups.Single());
            // After a resize: the old page takes nothing more, goes with its last picture.
            groups.Close();
            // The new picture must open a new page although the old one has room, so for a while
            // the group has two, until the old picture is released.
            Assert.True(groups.TryAdd("butter", picture.Pixels, 100, 80, false, 1280 * 720, out var resized));
            result.Add(resized.Texture.Id != butter.Texture.Id);
            result.Add(groups.PageCount);
            groups.Release(butter);
            result.Add(groups.PageCount);
            return result;
        });
        // The entries follow the order of the Add calls above; a new check has to be put in at the
        // same position in both lists.
        Assert.Equal<object>([1, true, "rice", "butter", false, 2, 1, true, true, false, "butter", true, 2, 1], seen);
    }

    [WindowFact]
    public void A_planned_group_gets_pages_of_its_plans_size_as_its_pictures_come_and_unplanned_ones_still_find_room()
    {
        AtlasPicture[] coming = [new("board", 300, 200), new("knife", 220, 40), new("fish", 90, 70), new("leaf", 60, 90), new("never", 80, 80)];
        // Planned here independently, to know the size and places the group should use. Single
        // also makes sure that the five pictures fit one page.
        var expected = AtlasPlanner.Plan(coming, AtlasPages.MaxSide).Single();
        var seen = display.Gl.Invoke(() =>
        {
            using var groups = new GroupPages();
            // Planning only records places: zero bytes and one page still to be made are expected
            // until the first picture arrives.
            groups.Plan(new Dictionary<string, List<AtlasPicture>> { ["rice"] = [.. coming] });
            var result = new List<object> { groups.Bytes, groups.PlannedCount }; // nothing made before a picture comes
            var regions = new Dictionary<string, SpriteRegion>();
            // The fifth picture is planned but never added, so its place stays reserved on the
            // page; the planning further down depends on that.
            foreach (var p in coming.Take(4))
            {
                // One a little smaller than its plan (rounded differently) still takes its place.
                int h = p.Key == "leaf" ? p.Height - 1 : p.Height;
                // The key ties the picture to its planned place. The leaf comes 89 texels high
                // instead of 90 and must still land where the plan put it.
                Assert.True(groups.TryAdd("rice", new byte[p.Width * h * 4], p.Width, h, false, 1280 * 720, out var r, key: p.Key));
                regions[p.Key] = r;
            }
            result.Add(groups.PageCount);
            result.Add(groups.Bytes);
            // The page has the plan's width, which shows that it was made for the plan and not at
            // some general size.
            result.Add(regions.Values.All(r => r.Texture.Id == regions["board"].Texture.Id && r.Texture.Width == expected.Layout.Width));
            result.Add(coming.Take(4).All(p => (int)regions[p.Key].Source.X == expected.Slots[p.Key].X && (int)regions[p.Key].Source.Y == expected.Slots[p.Key].Y));
            // Unplanned: one that fits in the room the plan left, then one that does not (a small page of its own).
            Assert.True(groups.TryAdd("rice", new byte[20 * 20 * 4], 20, 20, false, 1280 * 720, out var small, key: "stray"));
            result.Add(small.Texture.Id == regions["board"].Texture.Id);
            long before = groups.Bytes;
            Assert.True(groups.TryAdd("rice", new byte[500 * 300 * 4], 500, 300, false, 1280 * 720, out var big, key: "straggler"));
            result.Add(big.Texture.Id != regions["board"].Texture.Id);
            // The extra page must stay small: 504 by 304 is the picture plus 4 texels each way,
            // and 2.1 times that at 4 bytes a texel is about 1.29 million bytes.
            result.Add(groups.Bytes - before <= 2.1 * 504 * 304 * 4);
            // A picture released and made again goes back to its place; planning again what is
            // still to come plans a page only for what the pages made keep no place for.
            Assert.True(groups.Release(regions["fish"]));
            Assert.True(groups.TryAdd("rice", new byte[90 * 70 * 4], 90, 70, false, 1280 * 720, out var again, key: "fish"));
            // The place stays tied to its key after a release, so the fish gets the same source
            // rectangle again.
            result.Add(again.Source.Equals(regions["fish"].Source));
            groups.Plan(new Dictionary<string, List<AtlasPicture>> { ["rice"] = [coming[4]] });
            // Expects 0, because the page already made still keeps the place of the picture that
            // never came.
            result.Add(groups.PlannedCount);
            groups.Plan(new Dictionary<string, List<AtlasPicture>> { ["rice"] = [coming[4], new("nori", 600, 400)] });
            // Expects 1: the 600 by 400 picture has no place on the pages made, so one more page
            // is planned for it.
            result.Add(groups.PlannedCount);
            // Everything released: every page goes, and the group with them.
            foreach (var r in regions.Values.Append(small).Append(big))
                groups.Release(r);
            result.Add(groups.PageCount);
            result.Add(groups.Bytes);
            result.Add(groups.Groups.Count());
            return result;
        });
        long planned = 4L * expected.Layout.Width * expected.Layout.Height;
        // At the end pages and bytes are 0, but the group is still listed once; the page planned
        // for the last picture was never made.
        Assert.Equal<object>([0L, 1, 1, planned, true, true, true, true, true, true, 0, 1, 0, 0L, 1], seen);
    }

    [WindowFact]
    public void A_picture_planned_late_goes_in_the_room_left_on_its_groups_page()
    {
        var seen = display.Gl.Invoke(() =>
        {
            using var pages = new AtlasPages();
            pages.Plan([new("counter", 200, 100), new("cup", 50, 50)]);
            // Adding the first picture creates the page in the size of the plan, with the cup's
            // place kept free.
            Assert.True(pages.TryAdd(new byte[200 * 100 * 4], 200, 100, false, out var counter, key: "counter"));
            // Side by side, the page is as tall as the counter: room above the cup.
            var size = (pages.Pages[0].Width, pages.Pages[0].Height);
            // Plans again with the page already made: the spoon is new, while the cup keeps its
            // place.
            pages.Plan([new("cup", 50, 50), new("spoon", 40, 40)]);
            int planned = pages.Planned;
            // The spoon comes before the cup, which shows that it does not take the place kept for
            // the cup.
            Assert.True(pages.TryAdd(new byte[40 * 40 * 4], 40, 40, false, out var spoon, key: "spoon"));
            Assert.True(pages.TryAdd(new byte[50 * 50 * 4], 50, 50, false, out var cup, key: "cup"));
            return (size, planned, pages.Pages.Count, spoon.Texture.Id == counter.Texture.Id, cup.Texture.Id == counter.Texture.Id);
        });
        // Beside the 100 high counter the 50 high cup leaves 50 texels free, enough for the 40
        // high spoon with its gutters. No further page is planned, and all three pictures share
        // one texture.
        Assert.Equal(((200 + 50 + 4 * AtlasLayout.Gutter, 100 + 2 * AtlasLayout.Gutter), 0, 1, true, true), seen);
    }
}
