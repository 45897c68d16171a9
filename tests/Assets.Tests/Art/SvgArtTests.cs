/*
 * Tests SvgArt and SvgLibrary on small SVG texts written for the purpose: sizes and error messages
 * from parsing, exact pixels from rasterising, PNG output, and how a library copes with bad files.
 * Single-sprite tests parse strings in memory, while library tests put files under _dir with Write
 * before loading that folder. xUnit makes a new instance for each test case, so each has its own
 * _dir, and Dispose removes it afterwards.
 */
using System.Numerics;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Assets.Tests.Art;

public sealed class SvgArtTests : IDisposable
{
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\"";
    /// <summary>
    /// Only the path is made here; Write creates the folder when a test first needs it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "maki-svg-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write nothing leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A viewBox wins over width and height: the second row expects 36 by 18 although the root says
    /// 72 by 36. Without one, width and height are used, with or without px. A missing data-pivot
    /// means the centre.
    /// </summary>
    [Theory]
    [InlineData("viewBox=\"0 0 144 72\" width=\"144\" height=\"72\" data-pivot=\"0.25 0\"", 144, 72, 0.25, 0)]
    [InlineData("viewBox=\"10 20 36 18\" width=\"72\" height=\"36\"", 36, 18, 0.5, 0.5)]
    [InlineData("width=\"90px\" height=\"45\"", 90, 45, 0.5, 0.5)]
    [InlineData("viewBox=\"0,0,72,144\" data-pivot=\"0.5,1\"", 72, 144, 0.5, 1)]
    public void Size_comes_from_the_viewBox_and_pivot_from_data_pivot(string root, float w, float h, float px, float py)
    {
        using var art = SvgArt.Parse("probe", $"<svg {Ns} {root}><circle cx=\"30\" cy=\"30\" r=\"10\"/></svg>");
        Assert.Equal(new Vector2(w, h), art.DesignSize);
        Assert.Equal(new Vector2(px, py), art.Pivot);
        // 72 design units make one world unit, so 144 by 72 becomes 2 by 1.
        Assert.Equal(new Vector2(w, h) / 72f, art.WorldSize);
    }

    [Theory]
    [InlineData("<svg viewBox=\"0 0 10 10\"><rect", "not well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"5\" height=\"5\"/></svg>", "no viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 0 10\"/>", "no area")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 ten 10\"/>", "four numbers")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\" data-pivot=\"middle\"/>", "data-pivot")]
    [InlineData("<html/>", "not <svg>")]
    public void Unusable_svg_is_rejected_with_the_reason(string text, string reason)
    {
        var e = Assert.Throws<SvgArtException>(() => SvgArt.Parse("bad", text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Rasterising_scales_to_fill_exactly_and_is_premultiplied_and_anti_aliased()
    {
        // Left half: opaque red square edge to edge; right half: a half-transparent blue circle.
        using var art = SvgArt.Parse("probe", $"<svg {Ns} viewBox=\"0 0 100 50\" width=\"100\" height=\"50\">" +
            "<rect x=\"0\" y=\"0\" width=\"50\" height=\"50\" fill=\"#FF0000\"/>" +
            "<circle cx=\"75\" cy=\"25\" r=\"20\" fill=\"#0000FF\" fill-opacity=\"0.5\"/></svg>");
        // 100 by 50 units go into 37 by 19 pixels, a factor of 0.37 across and 0.38 down, so the
        // axes must scale separately to fill the image.
        var image = art.Rasterize(37, 19);

        Assert.True(image.Premultiplied);
        Assert.Equal((255, 0, 0, 255), ToInts(image.GetPixel(0, 0)));
        // The red edge falls at 50 * 0.37 = 18.5, so column 17 is fully covered; row 18 is the
        // last, which shows that no gap is left at the bottom.
        Assert.Equal((255, 0, 0, 255), ToInts(image.GetPixel(17, 18)));
        // The circle's centre lands at (27.75, 9.5), so this pixel is well inside it and has about
        // half of 255 as alpha.
        var (r, g, b, a) = image.GetPixel(27, 9);
        Assert.InRange(a, 120, 135);
        Assert.InRange(b, a - 2, a); // premultiplied: blue at full strength is stored as alpha
        Assert.Equal(0, image.GetPixel(36, 0).A);

        var alphas = Enumerable.Range(0, image.Width * image.Height).Select(i => image.Pixels[i * 4 + 3]).ToHashSet();
        // The red edge half covers column 18, which gives an alpha near 128, so the limit of 120
        // keeps that edge from satisfying the check.
        Assert.Contains(alphas, v => v is > 0 and < 120); // soft circle edge
        AssertPremultiplied(image);
    }

    [Fact]
    public void Library_reports_bad_files_and_reused_ids_and_keeps_the_rest()
    {
        // Both pot.svg files claim the same id: the kitchen one, 72 by 72, must be kept and the ui
        // one reported. The text file must give neither a sprite nor an error.
        Write("kitchen/pot.svg", $"<svg {Ns} viewBox=\"0 0 72 72\"><rect width=\"72\" height=\"72\"/></svg>");
        Write("kitchen/broken.svg", $"<svg {Ns} viewBox=\"0 0 72 72\"><rect");
        Write("ui/no_size.svg", $"<svg {Ns}><rect width=\"5\" height=\"5\"/></svg>");
        Write("ui/pot.svg", $"<svg {Ns} viewBox=\"0 0 36 36\"><rect width=\"36\" height=\"36\"/></svg>");
        Write("ui/readme.txt", "not art");

        using var library = SvgLibrary.Load(_dir);

        Assert.Equal(["pot"], library.Sprites.Select(s => s.Name));
        Assert.Equal("kitchen", library["pot"].Group);
        Assert.Equal(new Vector2(72, 72), library["pot"].DesignSize);
        Assert.Equal(["broken", "no_size", "pot"], library.Errors.Select(e => e.Name).Order());
        Assert.Contains("already used", library.Errors.Single(e => e.Name == "pot").Reason);
        Assert.False(library.TryGet("broken", out _));
        Assert.Throws<KeyNotFoundException>(() => library["broken"]);
    }

    [Fact]
    public void Missing_art_folder_gives_an_empty_library_with_an_error()
    {
        using var library = SvgLibrary.Load(Path.Combine(_dir, "nowhere"));
        Assert.Equal(0, library.Count);
        Assert.Contains("does not exist", Assert.Single(library.Errors).Reason);
    }

    [Fact]
    public void Rasterising_a_kit_reports_a_failing_size_without_stopping_the_others()
    {
        for (int i = 0; i < 6; i++)
            Write($"fx/spark_{i}.svg", $"<svg {Ns} viewBox=\"0 0 20 20\"><circle cx=\"10\" cy=\"10\" r=\"8\"/></svg>");
        using var library = SvgLibrary.Load(_dir);

        // One of the six sprites is given a size of 0 by 0, so five images and one error must come
        // back.
        var kit = library.RasterizeAll(art => art.Name == "spark_3" ? (0, 0) : (40, 40));

        Assert.Equal(5, kit.Images.Count);
        Assert.Equal("spark_3", Assert.Single(kit.Errors).Name);
        Assert.All(kit.Images.Values, img => Assert.True(img.HasInk()));
    }

    [Fact]
    public void Png_encoding_round_trips_straight_colour()
    {
        using var art = SvgArt.Parse("probe", $"<svg {Ns} viewBox=\"0 0 4 4\"><rect width=\"4\" height=\"4\" fill=\"#FF8A65\" fill-opacity=\"0.5\"/></svg>");
        var png = art.Rasterize(4, 4).EncodePng();
        using var decoded = SkiaSharp.SKBitmap.Decode(png);
        var c = decoded.GetPixel(1, 1);
        Assert.InRange(c.Alpha, 126, 129);
        Assert.InRange(c.Red, 250, 255);
        // Green 8A is 138. Left premultiplied at half alpha it would read about 69, so this range
        // shows that the colour was restored to full strength.
        Assert.InRange(c.Green, 134, 142);
    }

    /// <summary>
    /// Premultiplied colour can't exceed its alpha. Pixels are four bytes each with alpha last; in
    /// an image 37 wide, i = 160 is pixel 40, reported as 3,1.
    /// </summary>
    internal static void AssertPremultiplied(RgbaImage image)
    {
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
            if (p[i] > p[i + 3] || p[i + 1] > p[i + 3] || p[i + 2] > p[i + 3])
                Assert.Fail($"pixel {i / 4 % image.Width},{i / 4 / image.Width} = ({p[i]},{p[i + 1]},{p[i + 2]},{p[i + 3]}) has colour above alpha");
    }

    /// <summary>
    /// Widens the bytes so that the tuple has the same type as the int literals it is compared
    /// with.
    /// </summary>
    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
