/*
 * Measures the SVGs under the art root and compares the results with the stored bounds file, which
 * the first test can also rewrite when an environment variable is set. The scale theory rasterises
 * the same sprites and looks for ink outside their listed bounds, so it depends on that file being
 * current. The last two tests need no art: they give SpriteBounds literal JSON and made-up entries
 * to pin down its parse errors and its round trip.
 */
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Assets.Tests.Art;

/// <summary>
/// The bounds beside the art, which sprite pictures are trimmed to: they must match the art as it
/// is now, and a picture trimmed to them must lose nothing the whole picture draws.
/// </summary>
public sealed class SpriteBoundsTests
{
    const string UpdateVariable = "MAKI_UPDATE_REFERENCES";

    /// <summary>
    /// Sorting comes before DistinctBy so that, when two folders hold the same file name, the path
    /// that sorts first is the one kept.
    /// </summary>
    static IEnumerable<(string Id, string Path)> Files() =>
        Directory.GetFiles(AssetPaths.ArtRoot, "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileNameWithoutExtension(f), f))
            .DistinctBy(f => f.Item1);

    [Fact]
    public void The_bounds_beside_the_art_are_those_of_the_art_as_it_is()
    {
        var measured = Files().AsParallel().Select(f =>
        {
            byte[] bytes = File.ReadAllBytes(f.Path);
            using var art = SvgArt.Load(f.Path);
            return (f.Id, SpriteBounds.HashOf(bytes), SpriteBounds.Measure(art));
        }).ToList();
        var expected = SpriteBounds.From(measured);
        string path = Path.Combine(AssetPaths.ArtRoot, SpriteBounds.FileName);
        // The rewrite comes before the load below, so an updating run is checked against the file
        // it has just written.
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
            File.WriteAllText(path, expected.ToJson());

        var listed = SpriteBounds.Load(AssetPaths.ArtRoot, out var error);
        Assert.True(listed is not null, error);
        var problems = new List<string>();
        foreach (var (id, hash, bounds) in measured)
        {
            if (!listed.TryGet(id, out var listedHash, out var listedBounds))
                problems.Add($"{id} is not listed");
            else if (listedHash != hash || listedBounds != bounds)
                problems.Add($"{id} is listed as {listedBounds} (art {listedHash:x16}), measures {bounds} (art {hash:x16})");
        }
        // The loop above finds art whose entry is missing or stale; this finds the reverse,
        // entries whose art was deleted or renamed.
        foreach (var id in listed.Ids.Except(measured.Select(m => m.Id)))
            problems.Add($"{id} has no art");
        Assert.True(problems.Count == 0,
            $"\"{path}\" is out of date; {UpdateVariable}=1 dotnet test tests/Assets.Tests -c Release --filter {nameof(SpriteBoundsTests)} rewrites it.\n"
            + string.Join("\n", problems));
        // Most sprites are drawn on a transparent canvas bigger than what they show.
        Assert.True(measured.Count(m => m.Item3 != new ContentBounds(0, 0, 0, 0) && Area(m.Item3) < 0.8f * Area(Canvas(m.Id))) > 50);
    }

    static float Area(ContentBounds b) => (b.Right - b.Left) * (b.Bottom - b.Top);

    static ContentBounds Canvas(string id)
    {
        using var art = SvgArt.Load(Files().First(f => f.Id == id).Path);
        return new ContentBounds(0, 0, art.DesignSize.X, art.DesignSize.Y);
    }

    /// <summary>At the window scales the art is drawn at, nothing of any sprite lies outside its bounds (a texel to spare each side).</summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Nothing_is_drawn_outside_the_bounds(float scale)
    {
        var bounds = SpriteBounds.Load(AssetPaths.ArtRoot, out var error) ?? throw new InvalidOperationException(error);
        var outside = Files().AsParallel().Select(f =>
        {
            using var art = SvgArt.Load(f.Path);
            // A sprite with no entry, or whose bounds cover at least 98% of its canvas, is
            // skipped: on a 100 by 100 canvas that means an area of 9800 or more.
            if (!bounds.TryGet(f.Id, out _, out var b) || Area(b) >= 0.98f * art.DesignSize.X * art.DesignSize.Y)
                return null;
            var (w, h) = art.PixelSizeAt(scale);
            var pixels = art.Rasterize(w, h).Pixels;
            // Each axis has its own factor because the picture is a whole number of pixels each
            // way, and rounding can scale the two slightly differently.
            float sx = w / art.DesignSize.X, sy = h / art.DesignSize.Y;
            // The trimmed picture keeps two texels more each side; one of them must be clear.
            int x0 = (int)MathF.Floor(b.Left * sx) - 1, y0 = (int)MathF.Floor(b.Top * sy) - 1;
            // The right and bottom limits are exclusive. At a factor of 1.5, a left of 10.5 gives
            // 15.75, floored to 15, less 1 is 14; a right of 20.5 gives 30.75, raised to 31, plus
            // 1 is 32. Ink may then lie in columns 14 to 31.
            int x1 = (int)MathF.Ceiling(b.Right * sx) + 1, y1 = (int)MathF.Ceiling(b.Bottom * sy) + 1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if ((x < x0 || x >= x1 || y < y0 || y >= y1) && pixels[(y * w + x) * 4 + 3] != 0)
                        return $"{f.Id} draws at ({x}, {y}) of {w}x{h}, outside {x0}..{x1} x {y0}..{y1}";
            return null;
        }).Where(p => p is not null).ToList();
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    /// <summary>
    /// The second and third rows expect the same message: a missing number and a hash that is not
    /// hexadecimal both count as a wrongly shaped entry.
    /// </summary>
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"a\": [\"00ff\", 0, 0, 1]}", "[hash, left, top, right, bottom]")]
    [InlineData("{\"a\": [\"zz\", 0, 0, 1, 1]}", "[hash, left, top, right, bottom]")]
    [InlineData("{\"a\": [\"00ff\", 0, \"0\", 1, 1]}", "not a number of pixels")]
    [InlineData("{\"a\": [\"00ff\", -1, 0, 1, 1]}", "not a number of pixels")]
    [InlineData("{\"a\": [", "not valid JSON")]
    public void A_broken_file_is_refused_with_its_reason(string json, string reason)
    {
        Assert.Null(SpriteBounds.Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Bounds_read_back_as_written_and_go_only_with_the_art_they_were_measured_from()
    {
        // 100.015625 is 100 + 1/64, which a float holds exactly, so the equality check below fails
        // if the JSON drops digits.
        var written = SpriteBounds.From([("a", 0x1234UL, new ContentBounds(1.5f, 2.25f, 100.015625f, 7f)), ("b", 5UL, new ContentBounds(0, 0, 0, 0))]);
        var read = SpriteBounds.Parse(written.ToJson(), out var error);
        Assert.Null(error);
        Assert.Equal(new ContentBounds(1.5f, 2.25f, 100.015625f, 7f), read!.Of("a", 0x1234UL));
        Assert.Null(read.Of("a", 0x1235UL)); // edited since
        Assert.Null(read.Of("c", 5UL));
        // Empty bounds still count as an entry: b gives a value, while an unknown id or another
        // hash gives null.
        Assert.True(read.Of("b", 5UL)!.Value.IsEmpty);
    }
}
