using System.IO.Compression;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.EndToEnd;

/// <summary>Sprite textures: made at the size they are shown, redone after a big change of scale, and kept on disk for the splash.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SpriteTextureTests(DisplayFixture display) : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-art-").FullName;

    string WriteSvg(string name, string fill = "#E84A4A", int width = 144, int height = 72)
    {
        string path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}"><rect width="{width}" height="{height}" fill="{fill}"/></svg>""");
        return path;
    }

    [WindowFact]
    public void Textures_follow_the_scale_they_are_shown_at_and_are_redone_only_after_a_big_change()
    {
        WriteSvg("bar");
        var log = new MemoryLog();
        var widths = display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log);
            var seen = new List<int>();
            sprites.Scale = 1f;
            Assert.True(sprites.TryGet("bar", out var t));
            seen.Add(t.Width);
            sprites.Scale = 1.2f; // within a quarter: kept
            Assert.True(sprites.TryGet("bar", out t));
            seen.Add(t.Width);
            sprites.Scale = 2f; // far off: the old one serves until the new one is uploaded
            Assert.True(sprites.TryGet("bar", out t));
            seen.Add(t.Width);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (t.Width == seen[0] && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                sprites.Pump();
                sprites.TryGet("bar", out t);
            }
            seen.Add(t.Width);
            return seen;
        });
        Assert.Equal([144, 144, 144, 288], widths);
    }

    [WindowFact]
    public void Unknown_and_broken_sprites_draw_nothing_and_are_reported_once()
    {
        File.WriteAllText(Path.Combine(_folder, "broken.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10");
        var log = new MemoryLog();
        var found = display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log);
            return (sprites.TryGet("broken", out _), sprites.TryGet("broken", out _), sprites.TryGet("nowhere", out _));
        });
        Assert.Equal((false, false, false), found);
        Assert.Equal(1, log.Count(LogLevel.Error, "\"broken\""));
    }

    [WindowFact]
    public void With_everything_cached_every_sprite_is_kept_on_disk_at_the_scale_it_was_made()
    {
        WriteSvg("bar");
        WriteSvg("tile", fill: "#4A90E2", width: 72, height: 72);
        var log = new MemoryLog();
        string folder = Path.Combine(_folder, "cache");
        string[] Start(float scale) => display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log) { Cache = new RasterCache(folder, log), CacheEverything = true, Scale = scale };
            sprites.PrefetchAll();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while ((sprites.Outstanding > 0 || !Directory.Exists(folder) || Directory.GetFiles(folder, "*.mkrc").Length < 2) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
                sprites.Pump();
            }
            return Directory.GetFiles(folder, "*.mkrc").Select(f => Path.GetFileName(f)).Order().ToArray();
        });

        var first = Start(1.5f);
        Assert.Equal(2, first.Length); // every sprite, not only the splash's
        Assert.Contains(first, f => f.StartsWith("bar-", StringComparison.Ordinal));
        Assert.Equal(first, Start(1.5f)); // read back, nothing new written
        Assert.NotEqual(first, Start(3f)); // another scale is another picture
    }

    static void PumpUntil(SpriteTextures sprites, Func<bool> done, Action? eachFrame = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            eachFrame?.Invoke();
            sprites.Pump();
        }
        Assert.True(done(), "the sprites did not get there in 10 s");
    }

    [WindowFact]
    public void Kept_groups_are_made_in_the_background_and_what_no_group_holds_goes_once_no_frame_draws_it()
    {
        WriteSvg("a");
        WriteSvg("b", fill: "#4A90E2");
        WriteSvg("c", fill: "#7BC96F", width: 72, height: 72);
        var log = new MemoryLog();
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log) { DropAfterUse = true };
            using var sprites = new SpriteTextures(art, log);
            sprites.Keep([new SpriteGroup("menu", ["a", "b"])]);
            Assert.True(sprites.Awaiting);
            PumpUntil(sprites, () => sprites.NotReady(["a", "b"]) == 0);
            Assert.False(sprites.Awaiting); // what starts after the first art (the sounds) may start
            Assert.Equal(2, sprites.Loaded);
            Assert.False(sprites.IsLoaded("c"));
            Assert.Equal(0, sprites.RasterisedInFrame); // none had to be made on the main thread
            Assert.Equal(0, sprites.PictureBytes); // every picture went once uploaded
            Assert.Equal(0, art.Parsed); // and so did the SVG documents

            // The next scene wants b and c; a was on screen in the frame drawn last.
            Assert.True(sprites.TryGet("a", out _));
            sprites.Keep([new SpriteGroup("shop", ["b", "c"])]);
            sprites.Pump();
            Assert.True(sprites.IsLoaded("a"));
            int version = sprites.Version;
            PumpUntil(sprites, () => sprites.NotReady(["b", "c"]) == 0, eachFrame: () => sprites.TryGet("b", out _));
            // The new pictures may have come in the very frame that still drew a: a frame without it lets it go.
            sprites.TryGet("b", out _);
            sprites.Pump();
            Assert.False(sprites.IsLoaded("a"));
            Assert.NotEqual(version, sprites.Version); // a frame drawn before and after may differ
            Assert.Equal(2, sprites.Loaded);
            Assert.Contains(log.Entries, e => e.Message.Contains("sprite textures ready at scale 1 for shop", StringComparison.Ordinal));
        });
    }

    [WindowFact]
    public void The_next_scenes_pictures_go_on_the_gpu_only_once_the_art_left_behind_has_gone()
    {
        WriteSvg("a", width: 640, height: 360);
        WriteSvg("b", fill: "#4A90E2");
        WriteSvg("c", fill: "#7BC96F");
        WithEatingScene(["a"], (sprites, loading) =>
        {
            // The scene's last frame draws a; the next scene's b is made meanwhile.
            Assert.True(sprites.TryGet("a", out _));
            sprites.Keep([loading, new SpriteGroup("menu", ["b"])]);
            WaitForWorkers(sprites);
            sprites.Pump();
            Assert.True(sprites.IsLoaded("a"));
            Assert.False(sprites.IsLoaded("b"));
            // A frame without a: it goes, and b comes in at the same boundary.
            Assert.True(sprites.TryGet("spinner", out _));
            sprites.Pump();
            Assert.False(sprites.IsLoaded("a"));
            Assert.True(sprites.IsLoaded("b"));

            // A picture left behind that stays on screen holds the next ones back four frames at most.
            sprites.Keep([loading, new SpriteGroup("shop", ["c"])]);
            WaitForWorkers(sprites);
            for (int frame = 0; frame < 5; frame++)
            {
                Assert.True(sprites.TryGet("b", out _));
                sprites.Pump();
            }
            Assert.True(sprites.IsLoaded("b"));
            Assert.True(sprites.IsLoaded("c"));
        });
    }

    [WindowFact]
    public void A_picture_moving_to_the_next_scenes_page_lets_the_old_page_go_with_the_scene_left_behind()
    {
        foreach (var name in new[] { "a", "shared", "b" })
            WriteDisc(name);
        WithEatingSceneOnOnePage((sprites, loading) =>
        {
            // The eating scene's last frame draws a; the menu wants shared (on the eating scene's page) and b.
            Assert.True(sprites.TryGet("a", out _));
            sprites.Keep([loading, new SpriteGroup("menu", ["shared", "b"])]);
            Assert.False(sprites.IsLoaded("shared")); // not on screen: its place on the old page is given up now
            WaitForWorkers(sprites);
            // Each boundary may install everything that is made (a busy machine would spread the
            // installs over frames within the usual budget; what goes in which order is the point).
            sprites.Pump(budgetMs: 10_000);
            Assert.True(sprites.IsLoaded("a"));
            Assert.Equal(1, sprites.AtlasPages);
            Assert.True(sprites.TryGet("spinner", out _));
            sprites.Pump(budgetMs: 10_000);
            // The old page went with a before the menu's page was made.
            Assert.False(sprites.IsLoaded("a"));
            Assert.True(sprites.IsLoaded("shared"));
            Assert.True(sprites.IsLoaded("b"));
            Assert.Equal(1, sprites.AtlasPages);
        });
    }

    [WindowFact]
    public void A_picture_moving_pages_while_on_screen_lets_the_old_page_go_the_moment_it_leaves_the_screen()
    {
        foreach (var name in new[] { "a", "b" })
            WriteDisc(name);
        // Slow to draw, so the menu's own new picture is always made before it.
        var dots = string.Concat(Enumerable.Range(0, 4000).Select(i => $"<circle cx=\"{i % 200}\" cy=\"{i / 20}\" r=\"3\" fill=\"#7BC96F\"/>"));
        File.WriteAllText(Path.Combine(_folder, "shared.svg"),
            $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">{dots}</svg>""");
        WithEatingSceneOnOnePage((sprites, loading) =>
        {
            // The eating scene's last frame draws both; the menu wants shared too, on a page of its own.
            Assert.True(sprites.TryGet("a", out _));
            Assert.True(sprites.TryGet("shared", out _));
            sprites.Keep([loading, new SpriteGroup("menu", ["shared", "b"])]);
            Assert.True(sprites.IsLoaded("shared")); // on screen: drawn from its old place meanwhile
            WaitForWorkers(sprites);
            sprites.Pump(budgetMs: 0);
            Assert.True(sprites.IsLoaded("a"));
            Assert.False(sprites.IsLoaded("b"));

            // The first frame without them: a and shared's old place go at that boundary, with the
            // old page, before the one picture this boundary installs (b, made first) makes the menu's.
            Assert.True(sprites.TryGet("spinner", out _));
            sprites.Pump(budgetMs: 0);
            Assert.False(sprites.IsLoaded("a"));
            Assert.True(sprites.IsLoaded("b"));
            Assert.False(sprites.IsLoaded("shared"));
            Assert.Equal(1, sprites.AtlasPages);
            Assert.True(sprites.TryGet("spinner", out _));
            sprites.Pump(budgetMs: 0);
            Assert.True(sprites.IsLoaded("shared"));
            Assert.Equal(1, sprites.AtlasPages);
        });
    }

    void WriteDisc(string name) =>
        File.WriteAllText(Path.Combine(_folder, name + ".svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200"><circle cx="100" cy="100" r="90" fill="#E84A4A"/></svg>""");

    /// <summary>A loading screen's spinner and an eating scene of <paramref name="eat"/>, all made.</summary>
    void WithEatingScene(string[] eat, Action<SpriteTextures, SpriteGroup> test)
    {
        WriteSvg("spinner", fill: "#FFFFFF", width: 72, height: 72);
        var log = new MemoryLog();
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log);
            var loading = new SpriteGroup("loading", ["spinner"]);
            sprites.Keep([loading, new SpriteGroup("eat", eat)]);
            PumpUntil(sprites, () => sprites.NotReady([.. eat, "spinner"]) == 0);
            test(sprites, loading);
        });
    }

    /// <summary>As <see cref="WithEatingScene"/> for a and shared, the scene's two on one page.</summary>
    void WithEatingSceneOnOnePage(Action<SpriteTextures, SpriteGroup> test) =>
        WithEatingScene(["a", "shared"], (sprites, loading) =>
        {
            Assert.Equal(1, sprites.AtlasPages);
            test(sprites, loading);
        });

    static void WaitForWorkers(SpriteTextures sprites)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (sprites.Outstanding > 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.Equal(0, sprites.Outstanding);
    }

    [WindowFact]
    public void A_sprite_outside_every_group_is_drawn_at_once_reported_once_and_goes_when_no_longer_drawn()
    {
        WriteSvg("a");
        WriteSvg("stray", fill: "#4A90E2");
        var log = new MemoryLog();
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log);
            sprites.Keep([new SpriteGroup("scene", ["a"])]);
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.True(sprites.TryGet("stray", out var region));
                Assert.Equal(144, region.Width);
                sprites.Pump();
            }
            Assert.Equal(1, log.Count(LogLevel.Debug, "\"stray\" is drawn but no kept group holds it"));
            Assert.True(sprites.IsLoaded("stray"));
            sprites.TryGet("a", out _); // a frame without it
            sprites.Pump();
            Assert.False(sprites.IsLoaded("stray"));
        });
    }

    [WindowFact]
    public void After_a_resize_what_is_kept_is_made_again_at_the_new_size_without_being_drawn()
    {
        WriteSvg("a");
        var log = new MemoryLog();
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = new SpriteTextures(art, log) { Scale = 1f };
            sprites.Keep([new SpriteGroup("scene", ["a"])]);
            PumpUntil(sprites, () => sprites.NotReady(["a"]) == 0);
            sprites.Scale = 2f;
            Assert.Equal(1, sprites.NotReady(["a"]));
            PumpUntil(sprites, () => sprites.NotReady(["a"]) == 0);
            Assert.True(sprites.TryGet("a", out var region));
            Assert.Equal(288, region.Width);
            Assert.Equal(0, sprites.RasterisedInFrame);
        });
    }

    const int RoomWidth = 1280, RoomHeight = 720;
    const long RoomBytes = 4L * RoomWidth * RoomHeight;

    /// <summary>A full-window picture: too big for a page at scale 1, so a texture of its own. Its rows differ, so strips out of place show.</summary>
    string WriteRoom(string name = "room", string tint = "#7BC96F")
    {
        string path = Path.Combine(_folder, name + ".svg");
        File.WriteAllText(path, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="1280" height="720" viewBox="0 0 1280 720">
              <defs><linearGradient id="g" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="#FDE8D0"/><stop offset="1" stop-color="{tint}"/></linearGradient></defs>
              <rect width="1280" height="720" fill="url(#g)"/>
              <circle cx="400" cy="300" r="250" fill="#E84A4A" fill-opacity="0.6"/>
              <rect x="700" y="100" width="400" height="500" rx="40" fill="#4A90E2"/>
            </svg>
            """);
        return path;
    }

    SpriteTextures Cached(ArtSource art, MemoryLog log) =>
        new(art, log) { Cache = new RasterCache(Path.Combine(_folder, "cache"), log), CacheEverything = true, StripBytes = 64 << 10 };

    /// <summary>The sprite's texture as uploaded, row for row. GL thread only.</summary>
    static byte[] TexturePixels(SpriteTextures sprites, string id)
    {
        Assert.True(sprites.TryGet(id, out var region));
        Assert.True(region.IsWholeTexture);
        return Gpu.Read(region.Texture);
    }

    /// <summary>Makes the room the first time (rasterised whole, stored in the cache) and returns its texture's pixels.</summary>
    byte[] FillCache(MemoryLog log, string room = "room") => display.Gl.Invoke(() =>
    {
        using var art = new ArtSource(_folder, log);
        using var sprites = Cached(art, log);
        sprites.Keep([new SpriteGroup("scene", [room])]);
        PumpUntil(sprites, () => sprites.NotReady([room]) == 0);
        Assert.Equal(RoomBytes, sprites.TextureBytes);
        return TexturePixels(sprites, room);
    });

    /// <summary>Pumps with no time to spare (one strip a frame) until the sprite is ready; returns the frames it streamed in.</summary>
    static int StreamUntilReady(SpriteTextures sprites, string id, Action<int>? eachStreamedFrame = null)
    {
        int frames = 0;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (sprites.NotReady([id]) > 0 && DateTime.UtcNow < deadline)
        {
            sprites.Pump(budgetMs: 0);
            if (sprites.Streaming == id)
            {
                frames++;
                eachStreamedFrame?.Invoke(frames);
            }
            else if (sprites.NotReady([id]) > 0)
                Thread.Sleep(2);
        }
        Assert.Equal(0, sprites.NotReady([id]));
        return frames;
    }

    [WindowFact]
    public void A_big_picture_read_back_from_the_cache_goes_to_the_gpu_a_strip_a_frame_and_shows_the_pixels_made_whole()
    {
        WriteRoom();
        var log = new MemoryLog();
        var made = FillCache(log);
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = Cached(art, log);
            sprites.Keep([new SpriteGroup("scene", ["room"])]);
            WaitForWorkers(sprites);
            long most = 0;
            int frames = StreamUntilReady(sprites, "room", frame =>
            {
                // Nothing draws the texture before its last row is in, and the picture is never whole in memory.
                Assert.False(sprites.IsLoaded("room"), $"frame {frame}");
                Assert.Equal(0, sprites.Loaded);
                Assert.Equal(RoomBytes, sprites.StreamingTextureBytes);
                most = Math.Max(most, sprites.PictureBytes);
            });
            // 12 rows of 5120 bytes a strip: 60 strips, one each frame, the last one installing it.
            Assert.Equal(59, frames);
            Assert.InRange(most, 12 * 4 * RoomWidth, RoomBytes / 8);
            Assert.Equal(0, sprites.PictureBytes);
            Assert.Null(sprites.Streaming);
            Assert.Equal((1, RoomBytes), (sprites.Loaded, sprites.TextureBytes));
            Assert.Equal(made, TexturePixels(sprites, "room"));
        });
        Assert.Equal(0, log.Count(LogLevel.Warning, "Art cache"));
        Assert.Equal(1, log.Count(LogLevel.Debug, "\"room\" (1280x720) went to the GPU from the cache in 60 strips over 60 frames"));
    }

    [WindowTheory]
    [InlineData("cut short", "could not read \"room\"")]
    [InlineData("other pixels in its last rows", "\"room\" holds other pixels")]
    public void A_damaged_cache_file_found_while_streaming_ends_with_the_picture_made_afresh_and_one_warning(string damage, string warning)
    {
        string svg = WriteRoom();
        var log = new MemoryLog();
        var made = FillCache(log);
        string stored = Directory.GetFiles(Path.Combine(_folder, "cache"), "room-*.mkrc").Single();
        byte[] file = File.ReadAllBytes(stored);
        if (damage == "cut short")
            File.WriteAllBytes(stored, file[..(file.Length / 2)]);
        else
        {
            const int header = 20;
            var pixels = new byte[RoomBytes];
            using (var unzip = new ZLibStream(new MemoryStream(file, header, file.Length - header), CompressionMode.Decompress))
                unzip.ReadExactly(pixels);
            pixels[^100] ^= 0x10;
            using var rewritten = new MemoryStream();
            rewritten.Write(file, 0, header);
            using (var zip = new ZLibStream(rewritten, CompressionLevel.Fastest, leaveOpen: true))
                zip.Write(pixels);
            File.WriteAllBytes(stored, rewritten.ToArray());
        }

        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = Cached(art, log);
            sprites.Keep([new SpriteGroup("scene", ["room"])]);
            WaitForWorkers(sprites);
            Assert.True(StreamUntilReady(sprites, "room") > 0, "it was streamed");
            Assert.Null(sprites.Streaming);
            Assert.Equal((1, RoomBytes, 0L), (sprites.Loaded, sprites.TextureBytes, sprites.PictureBytes));
            Assert.Equal(made, TexturePixels(sprites, "room"));
        });
        Assert.Equal(1, log.Count(LogLevel.Warning, "Art cache"));
        Assert.Equal(1, log.Count(LogLevel.Warning, warning));
        // Stored again whole: the next start reads it back.
        using var mended = new RasterCache(Path.Combine(_folder, "cache"), log).TryLoadPixels("room", svg, RoomWidth, RoomHeight);
        Assert.Equal(made, mended?.Span.ToArray());
    }

    [WindowFact]
    public void A_big_picture_dropped_or_drawn_at_once_while_it_streams_leaves_no_half_made_texture_behind()
    {
        WriteRoom();
        WriteSvg("spinner", fill: "#FFFFFF", width: 72, height: 72);
        var log = new MemoryLog();
        var made = FillCache(log);
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = Cached(art, log);
            var loading = new SpriteGroup("loading", ["spinner"]);
            sprites.Keep([loading]);
            PumpUntil(sprites, () => sprites.NotReady(["spinner"]) == 0);
            var level = (sprites.Loaded, sprites.TextureBytes);

            sprites.Keep([loading, new SpriteGroup("scene", ["room"])]);
            WaitForWorkers(sprites);
            for (int frame = 0; frame < 5; frame++)
                sprites.Pump(budgetMs: 0);
            Assert.Equal("room", sprites.Streaming);
            Assert.Equal(level, (sprites.Loaded, sprites.TextureBytes));

            sprites.Keep([loading]);
            sprites.Pump(budgetMs: 0);
            Assert.Null(sprites.Streaming);
            Assert.Equal(0, sprites.StreamingTextureBytes);
            Assert.Equal(level, (sprites.Loaded, sprites.TextureBytes));
            Assert.Equal(0, sprites.PictureBytes);

            // Wanted again, it streams from the start; a frame that draws it before it is in gets it whole there and then.
            sprites.Keep([loading, new SpriteGroup("scene", ["room"])]);
            WaitForWorkers(sprites);
            for (int frame = 0; frame < 5; frame++)
                sprites.Pump(budgetMs: 0);
            Assert.Equal("room", sprites.Streaming);
            Assert.Equal(made, TexturePixels(sprites, "room"));
            sprites.Pump(budgetMs: 0);
            Assert.Null(sprites.Streaming);
            Assert.Equal((level.Loaded + 1, level.TextureBytes + RoomBytes, 0L), (sprites.Loaded, sprites.TextureBytes, sprites.PictureBytes));
            Assert.Equal(made, TexturePixels(sprites, "room"));
        });
        Assert.Equal(0, log.Count(LogLevel.Warning, "Art cache"));
    }

    [Fact]
    public void The_raster_cache_returns_what_it_stored_and_misses_once_the_art_changes()
    {
        string svg = WriteSvg("logo");
        var log = new MemoryLog();
        var cache = new RasterCache(Path.Combine(_folder, "cache"), log);
        var picture = SvgArt.Load(svg).Rasterize(144, 72);
        cache.Save("logo", svg, picture);

        Assert.Equal(picture.Pixels, cache.TryLoad("logo", svg, 144, 72)?.Pixels);
        Assert.Null(cache.TryLoad("logo", svg, 288, 144)); // another size
        WriteSvg("logo", fill: "#4A90E2");
        Assert.Null(cache.TryLoad("logo", svg, 144, 72)); // edited art

        // A damaged file is a miss with a warning, never a crash.
        cache.Save("logo", svg, picture);
        var stored = Directory.GetFiles(Path.Combine(_folder, "cache")).Single();
        File.WriteAllBytes(stored, File.ReadAllBytes(stored)[..40]);
        Assert.Null(cache.TryLoad("logo", svg, 144, 72));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Art cache"));
    }

    [WindowTheory]
    [InlineData("read back from the cache")]
    [InlineData("rasterised, nothing cached")]
    [InlineData("damaged in the cache")]
    [InlineData("the old room drawn earlier in the frame")]
    public void A_room_asked_in_place_of_another_its_size_takes_over_its_texture_in_the_frame_it_is_first_drawn(string how)
    {
        WriteRoom();
        WriteRoom("room2", tint: "#4A90E2");
        var log = new MemoryLog();
        var made = FillCache(log);
        var made2 = FillCache(log, "room2");
        bool cached = how != "rasterised, nothing cached";
        if (!cached)
            Directory.Delete(Path.Combine(_folder, "cache"), recursive: true);
        if (how == "damaged in the cache")
        {
            string stored = Directory.GetFiles(Path.Combine(_folder, "cache"), "room2-*.mkrc").Single();
            byte[] file = File.ReadAllBytes(stored);
            File.WriteAllBytes(stored, file[..(file.Length / 2)]);
        }
        display.Gl.Invoke(() =>
        {
            using var art = new ArtSource(_folder, log);
            using var sprites = cached ? Cached(art, log) : new SpriteTextures(art, log);
            sprites.Keep([new SpriteGroup("scene", ["room"])]);
            PumpUntil(sprites, () => sprites.NotReady(["room"]) == 0);
            Assert.True(sprites.TryGet("room", out var shown));
            sprites.Pump();

            // The pick: room2 is asked for in place of room; it waits at hand, never on the GPU beside it.
            sprites.InPlaceOf = new Dictionary<string, IReadOnlyCollection<string>> { ["room2"] = ["room"] };
            sprites.Keep([new SpriteGroup("scene", ["room", "room2"])]);
            PumpUntil(sprites, () => sprites.NotReady(["room2"]) == 0, eachFrame: () =>
            {
                Assert.True(sprites.TryGet("room", out _));
                Assert.Equal((1, RoomBytes, 0L), (sprites.Loaded, sprites.TextureBytes, sprites.StreamingTextureBytes));
            });
            Assert.Equal(1, sprites.Parked);
            Assert.False(sprites.IsLoaded("room2"));
            Assert.Equal(made, TexturePixels(sprites, "room")); // the room on screen is untouched until the swap
            sprites.Pump();

            // The frame of the swap draws room2 and not room (unless room was drawn first).
            bool drawnFirst = how == "the old room drawn earlier in the frame";
            if (drawnFirst)
                Assert.True(sprites.TryGet("room", out _));
            Assert.True(sprites.TryGet("room2", out var region));
            Assert.Equal(0, sprites.Parked);
            Assert.Equal(made2, Gpu.Read(region.Texture));
            if (drawnFirst)
            {
                Assert.NotEqual(shown.Texture.Id, region.Texture.Id);
                Assert.Equal((2, 2 * RoomBytes), (sprites.Loaded, sprites.TextureBytes));
                Assert.Equal(made, TexturePixels(sprites, "room"));
            }
            else
            {
                // A damaged file gives the old texture up and makes room2 afresh there and then.
                if (how != "damaged in the cache")
                    Assert.Equal(shown.Texture.Id, region.Texture.Id);
                Assert.False(sprites.IsLoaded("room"));
                Assert.Equal((1, RoomBytes), (sprites.Loaded, sprites.TextureBytes));
            }
            // The scene lets the old room go: room2 stays, and room goes (if it still had a texture).
            sprites.Keep([new SpriteGroup("scene", ["room2"])]);
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.True(sprites.TryGet("room2", out _));
                sprites.Pump();
            }
            Assert.Equal((1, RoomBytes, 0L), (sprites.Loaded, sprites.TextureBytes, sprites.PictureBytes));
            Assert.Equal(made2, TexturePixels(sprites, "room2"));
        });
        Assert.Equal(how == "damaged in the cache" ? 1 : 0, log.Count(LogLevel.Warning, "Art cache"));
        Assert.Equal(how == "the old room drawn earlier in the frame" || how == "damaged in the cache" ? 0 : 1,
            log.Count(LogLevel.Debug, "\"room2\" (1280x720) took over the texture of \"room\" in "));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
