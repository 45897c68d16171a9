/*
 * Runs over the shipped art folder, so a new SVG or subfolder becomes a new test case without a
 * code change. SvgFiles and ManifestFolders supply the cases, and the two theories check both
 * directions, from art to manifest and from manifest to art, reading the JSON through
 * ReadManifest. The last test loads everything as one library, where a name must be unique across
 * folders and not just within its own.
 */
using System.Text.Json;
using MakiKitchen.Engine.Skia;
using Xunit.Abstractions;

namespace MakiKitchen.Assets.Tests.Art;

/// <summary>Checks every shipped SVG against its folder manifest and the rasteriser.</summary>
public sealed class SpriteKitTests(ITestOutputHelper output)
{
    /// <summary>
    /// One value in manifest.json, keyed by sprite name. Pivot stays null when the manifest leaves
    /// it out, and is then not compared.
    /// </summary>
    private sealed record ManifestEntry(float W, float H, float[]? Pivot);

    public static TheoryData<string> SvgFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(AssetPaths.ArtRoot, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(AssetPaths.ArtRoot, f).Replace('\\', '/'));
        return data;
    }

    public static TheoryData<string> ManifestFolders()
    {
        var data = new TheoryData<string>();
        // Looks at direct subfolders only. A folder with SVGs but no manifest is listed too, so
        // that the theory below can fail on it.
        foreach (var d in Directory.EnumerateDirectories(AssetPaths.ArtRoot).Order(StringComparer.Ordinal))
            if (Directory.EnumerateFiles(d, "*.svg").Any() || File.Exists(Path.Combine(d, "manifest.json")))
                data.Add(Path.GetFileName(d));
        return data;
    }

    [Theory]
    [MemberData(nameof(SvgFiles))]
    public void Sprite_parses_rasterises_with_ink_and_matches_its_manifest(string relativePath)
    {
        string path = Path.Combine(AssetPaths.ArtRoot, relativePath);
        using var art = SvgArt.Load(path);

        foreach (float scale in new[] { 1f, 2.5f })
        {
            var (w, h) = art.PixelSizeAt(scale);
            var image = art.Rasterize(w, h);
            Assert.Equal((w, h), (image.Width, image.Height));
            Assert.True(image.HasInk(), $"{relativePath} rasterised at x{scale} is fully transparent");
        }

        // The manifest is read from the SVG's own folder, so art in a nested folder needs a
        // manifest.json right beside it.
        var manifest = ReadManifest(Path.GetDirectoryName(path)!);
        Assert.True(manifest.TryGetValue(art.Name, out var entry), $"{art.Name} is not listed in its folder's manifest.json");
        // The tolerance leaves room for rounded manifest numbers: art 100 units wide measures 100
        // / 72 = 1.3889, which an entry of 1.39 matches.
        Assert.InRange(art.WorldSize.X, entry!.W - 0.01f, entry.W + 0.01f);
        Assert.InRange(art.WorldSize.Y, entry.H - 0.01f, entry.H + 0.01f);
        if (entry.Pivot is { Length: 2 } pivot)
        {
            Assert.InRange(art.Pivot.X, pivot[0] - 0.01f, pivot[0] + 0.01f);
            Assert.InRange(art.Pivot.Y, pivot[1] - 0.01f, pivot[1] + 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(ManifestFolders))]
    public void Every_manifest_entry_has_its_svg(string folder)
    {
        string dir = Path.Combine(AssetPaths.ArtRoot, folder);
        Assert.True(File.Exists(Path.Combine(dir, "manifest.json")), $"{folder}/ has SVGs but no manifest.json");
        // Keys become file names as they stand, so on a case-sensitive file system their case must
        // match as well.
        var missing = ReadManifest(dir).Keys.Where(name => !File.Exists(Path.Combine(dir, name + ".svg"))).ToList();
        Assert.True(missing.Count == 0, $"{folder}/manifest.json lists sprites with no file: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Whole_kit_loads_with_unique_ids_and_rasterises_in_parallel()
    {
        using var library = SvgLibrary.Load(AssetPaths.ArtRoot);
        Assert.Empty(library.Errors);
        int files = Directory.EnumerateFiles(AssetPaths.ArtRoot, "*.svg", SearchOption.AllDirectories).Count();
        Assert.Equal(files, library.Count);

        var kit = library.RasterizeAll(1.5f);
        Assert.Empty(kit.Errors);
        Assert.Equal(library.Count, kit.Images.Count);
        foreach (var art in library.Sprites)
            Assert.Equal(art.PixelSizeAt(1.5f), (kit.Images[art.Name].Width, kit.Images[art.Name].Height));
        output.WriteLine($"{library.Count} sprites: loaded in {library.LoadTime.TotalMilliseconds:F0} ms, rasterised at 1080p in {kit.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Property names match in any case, so w and W both fill the entry, but the sprite names are
    /// dictionary keys and stay case-sensitive.
    /// </summary>
    private static Dictionary<string, ManifestEntry> ReadManifest(string folder)
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
        using var stream = File.OpenRead(Path.Combine(folder, "manifest.json"));
        return JsonSerializer.Deserialize<Dictionary<string, ManifestEntry>>(stream, options)
            ?? throw new InvalidDataException($"{folder}/manifest.json is empty");
    }
}
