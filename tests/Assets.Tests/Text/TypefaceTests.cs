/*
 * Tests how MakiFont and TextRenderer measure and draw text, reading results back from the pixels
 * of the rendered image. One shared renderer serves the whole class, and expected sizes mostly
 * come from measuring related strings with it, so the tests pin down relations between sizes more
 * than fixed widths. Drawing tests look at alpha to find ink and at red to tell a white fill from
 * a black outline. The last theory leaves rendering aside and checks the errors of the typeface
 * parser.
 */
using MakiKitchen.Assets.Tests.Art;
using MakiKitchen.Engine.Skia;
using SkiaSharp;

namespace MakiKitchen.Assets.Tests.Text;

public sealed class TypefaceTests
{
    private static readonly TextRenderer Text = TextRenderer.Default;
    private static readonly SKColor Ink = SKColor.Parse("#3D2B2B");

    [Fact]
    public void Every_printable_ascii_glyph_exists_and_only_space_is_blank()
    {
        var font = MakiFont.Default;
        // Collected so that one run reports every faulty glyph, not just the first.
        var problems = new List<string>();
        for (char c = ' '; c <= '~'; c++)
        {
            // A missing character would be drawn as a box and so count as inked, hence this check
            // comes first and skips the others.
            if (!font.TryGetGlyph(c, out var glyph)) { problems.Add($"'{c}' missing"); continue; }
            bool inked = Text.Render(c.ToString(), 40, SKColors.White).HasInk();
            // The two sides are equal in just the faulty cases: a space with ink, or another
            // character without it.
            if (inked == (c == ' ')) problems.Add(c == ' ' ? "space draws ink" : $"'{c}' draws nothing");
            // An advance no greater than the stroke weight leaves no room for the glyph itself.
            if (font.Advance(glyph) <= font.Weight) problems.Add($"'{c}' has no advance");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    [Fact]
    public void Typeface_file_in_the_repo_is_the_one_built_in()
    {
        var fromFile = MakiFont.Load(AssetPaths.FontFile);
        Assert.Equal(MakiFont.Default.Glyphs.Count, fromFile.Glyphs.Count);
        // Sameness is judged by the glyph count and by one measured string.
        Assert.Equal(Text.Measure("Maki Kitchen", 50), new TextRenderer(fromFile).Measure("Maki Kitchen", 50));
    }

    [Theory]
    [InlineData("i", "il")]
    [InlineData("Next", "Next!")]
    [InlineData("12", "123")]
    [InlineData("a b", "a  b")]
    public void Measured_width_grows_with_length(string shorter, string longer)
    {
        var a = Text.Measure(shorter, 32);
        var b = Text.Measure(longer, 32);
        // The "a  b" case shows that repeated spaces are not collapsed.
        Assert.True(b.X > a.X, $"\"{longer}\" ({b.X}) is not wider than \"{shorter}\" ({a.X})");
        // Height depends on the number of lines, not on which characters they hold.
        Assert.Equal(a.Y, b.Y);
    }

    [Fact]
    public void Measure_scales_with_pixel_height_and_lines_stack()
    {
        var one = Text.Measure("Home", 20);
        // Size is proportional to pixel height: 60 is three times 20, so both width and height
        // triple.
        Assert.Equal(one * 3, Text.Measure("Home", 60), new Vector2Comparer(0.01f));
        Assert.Equal(20, one.Y, 0.001);

        var two = Text.Measure("Home\nHome", 20);
        // Both lines are the same, so stacking them must leave the width alone.
        Assert.Equal(one.X, two.X, 0.001);
        Assert.True(two.Y > 2 * one.Y, "second line should add a line and a gap");
        Assert.Equal(0, Text.Measure("", 20).X);
    }

    [Fact]
    public void Kerning_pulls_pairs_together()
    {
        // At 40 pixels the pair has to be more than one pixel narrower than its letters measured
        // apart.
        Assert.True(Text.Measure("AV", 40).X < Text.Measure("A", 40).X + Text.Measure("V", 40).X - 1);
    }

    [Fact]
    public void Rendered_image_is_the_measured_block_plus_padding_and_premultiplied()
    {
        var fill = new SKColor(0xFF, 0x8A, 0x65, 0x99); // translucent: colour must still stay under alpha
        var image = Text.Render("Sushi & Rice 42\nlevel 3", 48, fill, Ink.WithAlpha(0xC0), 4, TextAlign.Center);

        var size = Text.Measure("Sushi & Rice 42\nlevel 3", 48);
        float pad = TextRenderer.PaddingFor(4);
        // Padding goes on both sides and the sum is rounded up once. ImageSize must round in the
        // same way to agree with the image.
        Assert.Equal((int)MathF.Ceiling(size.X + 2 * pad), image.Width);
        Assert.Equal((int)MathF.Ceiling(size.Y + 2 * pad), image.Height);
        Assert.Equal(Text.ImageSize("Sushi & Rice 42\nlevel 3", 48, 4), (image.Width, image.Height));
        Assert.True(image.Premultiplied);
        SvgArtTests.AssertPremultiplied(image);
    }

    [Fact]
    public void Overlapping_strokes_of_a_translucent_fill_are_not_darker()
    {
        // The crossing of the X is covered by two strokes; it must have the same alpha as a single stroke.
        var image = Text.Render("X", 100, SKColors.White.WithAlpha(128));
        // Alpha is the fourth byte of each pixel.
        var alphas = Enumerable.Range(0, image.Width * image.Height).Select(i => image.Pixels[i * 4 + 3]).ToList();
        // Blending two strokes at alpha 128 one over the other would give about 192, well outside
        // this range.
        Assert.InRange(alphas.Max(), 126, 130);
    }

    [Fact]
    public void Outline_surrounds_the_fill()
    {
        var plain = Text.Render("O", 80, SKColors.White);
        var outlined = Text.Render("O", 80, SKColors.White, SKColors.Black, 5);
        // A width of 5 adds 5 pixels on the left and 5 on the right.
        Assert.Equal(plain.Width + 2 * 5, outlined.Width);

        // Across the middle row of the O: outline, then fill, then outline again before the counter.
        int y = outlined.Height / 2 - 3;
        var row = Enumerable.Range(0, outlined.Width).Select(x => outlined.GetPixel(x, y)).ToList();
        // Asking for full alpha skips the softened edge pixels. The black outline is opaque with
        // red at 0, so red at 255 marks the fill.
        int firstInk = row.FindIndex(p => p.A == 255);
        int firstWhite = row.FindIndex(p => p.A == 255 && p.R == 255);
        Assert.True(firstInk >= 0 && row[firstInk].R == 0, "outline colour should come first");
        // The distance is the outline's thickness, 5, give or take 2 for soft edges.
        Assert.InRange(firstWhite - firstInk, 3, 7);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Lines_align_within_the_block(TextAlign align)
    {
        var image = Text.Render("I\nIIIIIIII", 40, SKColors.White, null, 0, align);
        // The top third of the image holds only the first line.
        var (left, right) = InkSpan(image, 0, image.Height / 3);
        float middle = (left + right) / 2f;
        switch (align)
        {
            case TextAlign.Left: Assert.True(left < image.Width * 0.15); break;
            case TextAlign.Right: Assert.True(right > image.Width * 0.85); break;
            default: Assert.InRange(middle, image.Width * 0.45, image.Width * 0.55); break;
        }
    }

    [Fact]
    public void Unknown_characters_draw_a_small_box()
    {
        var box = Text.Render("\u00E9", 40, SKColors.White);
        Assert.True(box.HasInk());
        // Neither character is printable ASCII, and both must measure the same because they get
        // the same box.
        Assert.Equal(Text.Measure("\u2603", 40), Text.Measure("\u00E9", 40));
        Assert.True(Text.Measure("\u00E9", 40).X > Text.Measure("i", 40).X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Pointless_heights_give_a_blank_pixel(float height)
    {
        // NaN makes every ordered comparison false, so a plain "height <= 0" test would let it
        // through.
        var image = Text.Render("Hi", height, SKColors.White);
        Assert.Equal((1, 1), (image.Width, image.Height));
        Assert.False(image.HasInk());
    }

    [Theory]
    [InlineData("glyph A", "line 1", "glyph <char> <width>")]
    [InlineData("glyph AB 3", "line 1", "not one character")]
    [InlineData("glyph A 3\n  L 1,1", "line 2", "current point")]
    [InlineData("glyph A 3\n  M 1,x", "line 2", "not a number")]
    [InlineData("glyph A 3\n  W 1,1", "line 2", "unknown stroke command")]
    [InlineData("  M 0,0 L 1,1", "line 1", "outside a glyph")]
    [InlineData("glyph A 3\nglyph A 4", "line 2", "defined twice")]
    [InlineData("serif yes", "line 1", "unknown keyword")]
    public void Malformed_typeface_data_names_the_line(string text, string line, string reason)
    {
        // Each row gives faulty data, the line to be named, counted from 1, and part of the
        // reason. In the third row, for instance, L draws before any M has set a starting point.
        var e = Assert.Throws<FormatException>(() => MakiFont.Parse(text, "probe"));
        Assert.Contains(line, e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Returns the first and last columns with alpha above 128; the bottom row is excluded. Without
    /// such ink the result is (int.MaxValue, -1).
    /// </summary>
    private static (int Left, int Right) InkSpan(RgbaImage image, int top, int bottom)
    {
        int left = int.MaxValue, right = -1;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).A > 128) { left = Math.Min(left, x); right = Math.Max(right, x); }
        return (left, right);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }
}
