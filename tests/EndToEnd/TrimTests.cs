/*
 * Checks that cutting sprites down to their measured bounds saves page memory without changing
 * what is drawn. One test measures bounds in memory, draws a single world from whole and from
 * trimmed pictures at two sizes, and compares the results byte by byte. The other reads bounds
 * from a file beside the art and follows them through the disk cache, including a stale entry and
 * a missing file. In both, texture work runs inside display.Gl.Invoke and keeps one order: set the
 * scale, ask for the sprites with Keep, let them settle, then render or read their regions.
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
/// Pictures trimmed to what their sprites draw: smaller on the page, the same on screen by every
/// way a sprite is drawn (flipped, turned, lifted, faded, masked, as a mask, as a filled bar).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TrimTests(DisplayFixture display)
{
    /// <summary>
    /// The shapes leave different amounts of empty canvas. With its stroke, m_ball spans 18.5 to
    /// 81.5 across and 60.5 to 123.5 down, so 63 of 144 units each way and about a fifth of the
    /// canvas area. The assertions below depend on these margins, so changing a shape can change
    /// which of them hold.
    /// </summary>
    static readonly (string Name, string Svg)[] Sources =
    [
        // A shaded ball off to one side of a big canvas.
        ("m_ball", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <defs><radialGradient id="g" cx="0.35" cy="0.35" r="0.7"><stop offset="0" stop-color="#FFF3C4"/><stop offset="1" stop-color="#E8A23A"/></radialGradient></defs>
              <circle cx="50" cy="92" r="30" fill="url(#g)" stroke="{Ink}" stroke-width="3"/>
            </svg>
            """),
        // A bar in the middle of its canvas, for fills.
        ("m_bar", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="288" height="72" viewBox="0 0 288 72">
              <defs><linearGradient id="g"><stop offset="0" stop-color="#7BC96F"/><stop offset="1" stop-color="#4A90E2"/></linearGradient></defs>
              <rect x="41.5" y="20" width="205" height="31" rx="12" fill="url(#g)" stroke="{Ink}" stroke-width="2"/>
            </svg>
            """),
        ("m_hole", """
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <circle cx="84" cy="62" r="37" fill="#000000"/>
            </svg>
            """),
        // Touches its left edge: nothing is cut there.
        ("m_tab", """
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="72" viewBox="0 0 144 72" data-pivot="0 0.5">
              <polygon points="0,24 70,30 70,48 0,52" fill="#E84A4A"/>
            </svg>
            """),
        // Its bounds are not known: made whole.
        ("m_plain", """
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <rect x="30" y="30" width="40" height="40" fill="#4A90E2"/>
            </svg>
            """),
    ];

    /// <summary>
    /// Parses everything anew on each call, so callers never share SvgArt objects, which are
    /// disposable.
    /// </summary>
    static IReadOnlyList<SvgArt> Arts() => [.. TestArt.Load(), .. Sources.Select(s => SvgArt.Parse(s.Name, s.Svg))];

    /// <summary>
    /// Pumps until the wanted sprites are ready and no work is outstanding, or ten seconds have
    /// passed. Both callers run it inside Gl.Invoke, after Keep has asked for the sprites.
    /// </summary>
    static void Settle(SpriteTextures sprites, IReadOnlyList<string> ids)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(sprites.NotReady(ids) == 0 && sprites.Outstanding == 0) && DateTime.UtcNow < deadline)
        {
            // The short sleep leaves time for pending work between pumps instead of spinning.
            Thread.Sleep(5);
            sprites.Pump();
        }
        // Fails here by name on a timeout, rather than later as a puzzling picture difference.
        Assert.True(sprites.NotReady(ids) == 0, "the sprites did not settle");
    }

    /// <summary>
    /// Builds the world that both kinds of picture are drawn from. Its atlas comes from the arts'
    /// own sizes and pivots and knows nothing of bounds, so layout is the same whichever pictures
    /// are used.
    /// </summary>
    static World Scene(IReadOnlyList<SvgArt> arts)
    {
        var world = NewWorld(arts);
        world.BuildBatch(() =>
        {
            Sprite(world, "t_back", Vector2.Zero, order: -10);
            Sprite(world, "m_ball", new(-6, 2.5f));
            Sprite(world, "m_ball", new(-4.5f, 2.5f)).FlipX = true;
            var turned = Sprite(world, "m_ball", new(-3, 2.5f), scale: 1.37f);
            turned.FlipY = true;
            turned.Transform.LocalRotation = 33f;
            Sprite(world, "m_ball", new(-1, 2.5f)).Lift = 0.3f;
            Sprite(world, "m_ball", new(0.5f, 2.5f)).Color = new Color(1, 1, 1, 0.6f);
            Sprite(world, "m_tab", new(3, 2.5f), scale: 0.77f).FlipX = true;
            Sprite(world, "m_tab", new(3.5f, 2.5f)).Transform.LocalRotation = -70f;
            Sprite(world, "m_plain", new(5.5f, 2.5f), scale: 1.2f);

            // A few masks: drawn straight from their textures.
            var inside = Sprite(world, "m_ball", new(-4, -0.5f), order: 5, scale: 2.2f);
            inside.MaskInteraction = MaskInteraction.VisibleInsideMask;
            // Turned and off-centre, so the mask's own trimmed picture must land correctly for the
            // edge of the ball to match.
            Mask(world, "m_hole", new(-4.3f, -0.4f), group: 0, scale: 1.5f).Transform.LocalRotation = 20f;
            // More masks than go straight: drawn into a texture of masks first.
            var outside = Sprite(world, "t_blue", new(2.5f, -0.8f), order: 6, scale: 2.4f);
            outside.MaskInteraction = MaskInteraction.VisibleOutsideMask;
            // A group of its own keeps these masks apart from the single mask in group 0 above.
            outside.MaskGroup = 1;
            // Counting from MaxDirectMasks keeps this group two over the limit if that constant
            // changes. The i % 4 steps the masks through four heights while they move right.
            for (int i = 0; i < MaskPass.MaxDirectMasks + 2; i++)
                Mask(world, "m_hole", new(0.2f + 0.5f * i, -1.6f + 0.35f * (i % 4)), group: 1, scale: 0.5f + 0.05f * i).Transform.LocalRotation = 17f * i;

            // Bars filled to a line inside the bar, in its margin on either side, and full.
            float[] fills = [0.55f, 0.1f, 0.9f, 0.97f, 1f];
            // The bar with its stroke covers 40.5 to 247.5 of 288 units. A fill of 0.1 ends at
            // 28.8, before the bar starts; 0.55 ends at 158.4, inside it; 0.9 ends at 259.2, past
            // its end.
            for (int i = 0; i < fills.Length; i++)
            {
                var bar = world.CreateObject("bar" + i);
                bar.Transform.Position = new Vector3(-4 + 2.2f * (i % 3), -2.6f - 0.7f * (i / 3), 0);
                // A for loop shares one i among its lambdas, so the value is copied first; a
                // lambda run after the loop would index past the end of fills.
                float fill = fills[i];
                bar.AddComponent<UiImage>(image => { image.Sprite = "m_bar"; image.FillAmount = fill; });
            }
        });
        // Stepped once here and not again by the test, so every picture shows the same moment.
        world.Frame(1f / 60f);
        return world;
    }

    [WindowFact]
    public void A_scene_of_trimmed_pictures_looks_as_it_does_from_whole_ones_and_its_page_holds_less()
    {
        var arts = Arts();
        var world = Scene(arts);
        var ids = arts.Select(a => a.Name).ToArray();
        // Measured as the bounds file is; one sprite left out.
        var bounds = arts.Where(a => a.Name != "m_plain").ToDictionary(a => a.Name, SpriteBounds.Measure);

        // The scale below becomes 1 for the first size and 1.5 for the second, so the pictures are
        // also compared when made larger than their design size.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            (RgbaImage Picture, long Paged, Dictionary<string, SpriteRegion> Regions) Draw(bool trimmed) => display.Gl.Invoke(() =>
            {
                var log = new MemoryLog();
                // Takes freshly parsed arts because this source is disposed at the end of each
                // draw, while the outer arts serve the whole test. Null bounds give the whole
                // pictures to compare against.
                using var source = new ArtSource(Arts(), log, trimmed ? bounds : null);
                using var sprites = new SpriteTextures(source, log);
                using var renderer = new SceneRenderer(sprites);
                using var target = new RenderTarget(width, height);
                sprites.Scale = width / 1280f;
                sprites.Keep([new SpriteGroup("scene", ids)]);
                Settle(sprites, ids);
                renderer.Render(world, target);
                // Regions are collected while the textures still exist; afterwards only their
                // measurements are looked at.
                var regions = ids.ToDictionary(id => id, id => sprites.TryGet(id, out var r) ? r : default);
                return (target.ReadPixels(), sprites.PagedPictureBytes, regions);
            });

            var whole = Draw(trimmed: false);
            var trimmed = Draw(trimmed: true);

            Assert.All(Sources.Select(s => s.Name), id => Assert.False(whole.Regions[id].IsTrimmed, id));
            Assert.All(["m_ball", "m_bar", "m_hole", "m_tab"], id => Assert.True(trimmed.Regions[id].IsTrimmed, id));
            Assert.False(trimmed.Regions["m_plain"].IsTrimmed); // no bounds: whole
            Assert.False(trimmed.Regions["t_red"].IsTrimmed);   // fills its canvas
            Assert.Equal(0f, trimmed.Regions["m_tab"].Cut.X);   // drawn up to its left edge
            // The tab ends at 70 of 144 units, so about 0.51 of the width is empty on the right;
            // 0.4 leaves room for a margin around the cut.
            Assert.True(trimmed.Regions["m_tab"].Cut.Z > 0.4f);
            Assert.True(trimmed.Paged < whole.Paged * 0.7, $"{trimmed.Paged} bytes of trimmed pictures on the page, {whole.Paged} whole");

            // Counts differing bytes and the largest difference. At four bytes a pixel, 1280x720
            // has 3,686,400 bytes, so the limit below allows 368 of them to differ, each by 1 at
            // most.
            int count = 0, largest = 0;
            for (int i = 0; i < whole.Picture.Pixels.Length; i++)
            {
                int d = Math.Abs(whole.Picture.Pixels[i] - trimmed.Picture.Pixels[i]);
                count += d > 0 ? 1 : 0;
                largest = Math.Max(largest, d);
            }
            // As for a picture on a page against its own texture: texture coordinates round a little differently.
            Assert.True(largest <= 1 && count <= whole.Picture.Pixels.Length / 10_000,
                $"at {width}x{height}, {count} bytes differ (by up to {largest}) between trimmed and whole pictures.");
        }
    }

    [WindowFact]
    public void Bounds_beside_the_art_trim_its_pictures_in_the_cache_too_but_not_those_of_art_changed_since()
    {
        var folder = Directory.CreateTempSubdirectory("maki-trim-");
        try
        {
            string art = Path.Combine(folder.FullName, "art"), cacheFolder = Path.Combine(folder.FullName, "cache");
            Directory.CreateDirectory(art);
            var svgs = Sources.ToDictionary(s => s.Name, s => s.Svg);
            foreach (var (name, svg) in Sources)
                File.WriteAllText(Path.Combine(art, name + ".svg"), svg);
            // Pairs each measurement with a hash of the file's bytes as they are now. m_plain is
            // left out on purpose, to stand for art without bounds.
            var listed = new[] { "m_ball", "m_tab" }.Select(id =>
            {
                using var parsed = SvgArt.Parse(id, svgs[id]);
                return (id, SpriteBounds.HashOf(File.ReadAllBytes(Path.Combine(art, id + ".svg"))), SpriteBounds.Measure(parsed));
            }).ToList();
            // Must be written before m_tab is edited below, so that its entry carries the old
            // hash. The edit moves the tab's right end from 70 to 140, and the old bounds would
            // cut that new part off.
            File.WriteAllText(Path.Combine(art, SpriteBounds.FileName), SpriteBounds.From(listed).ToJson());
            // Edited after it was measured: its old bounds no longer hold.
            File.WriteAllText(Path.Combine(art, "m_tab.svg"), svgs["m_tab"].Replace("70,30 70,48", "140,30 140,48"));
            // One sprite with current bounds, one with outdated bounds and one with none.
            string[] ids = ["m_ball", "m_tab", "m_plain"];

            (Dictionary<string, SpriteRegion> Regions, MemoryLog Log) Start() => display.Gl.Invoke(() =>
            {
                // Each start builds its own source, textures and cache object, so only the files
                // on disk carry over from one start to the next.
                var log = new MemoryLog();
                using var source = new ArtSource(art, log);
                using var sprites = new SpriteTextures(source, log) { Cache = new RasterCache(cacheFolder, log), CacheEverything = true, Scale = 1.5f };
                sprites.Keep([new SpriteGroup("scene", ids)]);
                Settle(sprites, ids);
                return (ids.ToDictionary(id => id, id => sprites.TryGet(id, out var r) ? r : default), log);
            });

            var first = Start();
            var stored = Directory.GetFiles(cacheFolder).Select(Path.GetFileName).Order().ToList();
            // Taken between the two starts, so a file written or added by the second would show up
            // in the comparison below. At scale 1.5 a 144-unit canvas is 216 pixels, the size
            // looked for in the stored name.
            var times = Directory.GetFiles(cacheFolder).Select(File.GetLastWriteTimeUtc).ToList();
            var again = Start();
            Assert.Equal((true, false, false), (first.Regions["m_ball"].IsTrimmed, first.Regions["m_tab"].IsTrimmed, first.Regions["m_plain"].IsTrimmed));
            Assert.Equal(first.Regions["m_ball"].Cut, again.Regions["m_ball"].Cut);
            Assert.Equal(first.Regions["m_ball"].Source.Size, again.Regions["m_ball"].Source.Size);
            // The trimmed picture is stored under a name of its own, and read back rather than drawn again.
            Assert.Contains(stored, f => f!.StartsWith("m_ball-", StringComparison.Ordinal) && f.Contains("-of216x216at"));
            Assert.Equal(times, Directory.GetFiles(cacheFolder).Select(File.GetLastWriteTimeUtc).ToList());
            // Outdated or absent bounds for single sprites are ordinary cases and must not be
            // logged as problems.
            Assert.Equal(0, first.Log.Count(LogLevel.Warning) + first.Log.Count(LogLevel.Error));

            // Without the file everything is made whole, which is said once.
            File.Delete(Path.Combine(art, SpriteBounds.FileName));
            // The cache still holds the trimmed m_ball from the earlier starts, so this also shows
            // that it is not used once the bounds are gone.
            var bare = Start();
            Assert.All(ids, id => Assert.False(bare.Regions[id].IsTrimmed, id));
            Assert.Equal(1, bare.Log.Count(LogLevel.Warning, SpriteBounds.FileName));
        }
        finally
        {
            // Runs when an assertion fails too, so the art and cache do not pile up in the temp
            // folder.
            folder.Delete(recursive: true);
        }
    }
}
