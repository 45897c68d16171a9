/*
 * Covers loading an atlas from a folder of SVG fixtures and looking sprites up by id. Problems are
 * reported through a MemoryLog instead of exceptions, so each test checks both the atlas content
 * and the exact number of log entries.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Presentation;

public class SpriteAtlasTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so call it without an argument. The
    /// fixtures are read from the source tree, which must still be where it was compiled.
    /// </summary>
    static string FixtureFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "atlas");

    [Fact]
    public void Loads_every_svg_below_the_folder_and_skips_broken_ones()
    {
        var log = new MemoryLog();
        var atlas = SpriteAtlas.Load(FixtureFolder(), log);

        // Sorted before comparing, so the test doesn't depend on the order in which files are
        // found.
        Assert.Equal(["plate", "pot_body"], atlas.Names.Order());

        Assert.True(atlas.TryGet("pot_body", out var pot));
        Assert.Equal(new Vector2(300 / 72f, 220 / 72f), pot.Size);
        Assert.Equal(new Vector2(0.5f, 0.1f), pot.Pivot);
        // Two fixtures claim the id pot_body. The path shows that the one directly in the atlas
        // folder is kept.
        Assert.EndsWith(Path.Combine("atlas", "pot_body.svg"), pot.Path);

        Assert.True(atlas.TryGet("plate", out var plate));
        Assert.Equal(new Vector2(240 / 72f, 80 / 72f), plate.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), plate.Pivot);

        Assert.Equal(1, log.Count(LogLevel.Error, "broken.svg"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"pot_body\" is used twice"));
    }

    [Fact]
    public void Missing_folder_is_logged_and_gives_an_empty_atlas()
    {
        var log = new MemoryLog();
        var atlas = SpriteAtlas.Load(Path.Combine(FixtureFolder(), "nope"), log);

        Assert.Equal(0, atlas.Count);
        Assert.Equal(1, log.Count(LogLevel.Error, "does not exist"));
    }

    [Fact]
    public void Unknown_ids_resolve_to_a_placeholder_with_one_warning_each()
    {
        var log = new MemoryLog();
        var atlas = new SpriteAtlas(log).Add("knife", new Vector2(4, 1), new Vector2(0.2f, 0.5f));

        Assert.Equal(new Vector2(4, 1), atlas.Resolve("knife").Size);
        // Repeated lookups must keep returning the placeholder while the log gains one entry per
        // id, not per call.
        for (int i = 0; i < 3; i++)
        {
            var missing = atlas.Resolve("spatula");
            Assert.Equal(Vector2.One, missing.Size);
            Assert.Equal(new Vector2(0.5f, 0.5f), missing.Pivot);
        }
        atlas.Resolve("ladle");

        Assert.Equal(1, log.Count(LogLevel.Warning, "\"spatula\""));
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"ladle\""));
        // The total also proves that resolving the known knife logged nothing.
        Assert.Equal(2, log.Entries.Count);
    }
}
