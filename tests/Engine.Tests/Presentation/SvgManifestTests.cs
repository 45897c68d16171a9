/*
 * Feeds SVG text to SvgManifest.ReadText and checks the size, pivot and messages it returns.
 * Unusable size data or markup gives a failed result with an error, while an unreadable pivot only
 * gives a warning. No files are needed.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class SvgManifestTests
{
    [Theory]
    // viewBox in design px, 72 px per world unit; pivot x from left, y from bottom
    [InlineData("<svg viewBox=\"0 0 144 72\" data-pivot=\"0.25 0\"/>", 2f, 1f, 0.25f, 0f)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10,20,36,180\"/>", 0.5f, 2.5f, 0.5f, 0.5f)]
    [InlineData("<svg width=\"72px\" height=\"36\"/>", 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData("<svg viewBox=\"0 0 72 72\" data-pivot=\" 1 , 1 \"><g><rect/></g></svg>", 1f, 1f, 1f, 1f)]
    public void Reads_size_and_pivot(string svg, float w, float h, float px, float py)
    {
        var r = SvgManifest.ReadText(svg);

        // The error text is passed as the assertion message, so a failing case shows why the
        // reader refused it.
        Assert.True(r.Ok, r.Error);
        Assert.Null(r.Warning);
        // Only the last two viewBox numbers set the size: \"10,20,36,180\" gives 36 / 72 = 0.5 by
        // 180 / 72 = 2.5. Width and height are used when there is no viewBox.
        Assert.Equal(new Vector2(w, h), r.Size);
        Assert.Equal(new Vector2(px, py), r.Pivot);
    }

    [Theory]
    [InlineData("<svg viewBox=\"0 0 72 72\"><circle></svg>", "not well-formed")]
    [InlineData("<svg viewBox=\"0 0 72 72\">", "not well-formed")]
    [InlineData("", "not well-formed")]
    [InlineData("<html viewBox=\"0 0 72 72\"/>", "expected <svg>")]
    [InlineData("<svg viewBox=\"0 0 72\"/>", "not four numbers")]
    [InlineData("<svg viewBox=\"0 0 wide 72\"/>", "not four numbers")]
    [InlineData("<svg viewBox=\"0 0 0 72\"/>", "no area")]
    [InlineData("<svg width=\"100%\" height=\"72\"/>", "neither a viewBox")]
    public void Rejects_malformed_files_with_a_reason(string svg, string reason)
    {
        var r = SvgManifest.ReadText(svg);

        Assert.False(r.Ok);
        // Matching a fragment of the reason makes sure each input fails for its own cause and not
        // an earlier one.
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Unreadable_pivot_keeps_the_sprite_with_a_centred_pivot_and_a_warning()
    {
        var r = SvgManifest.ReadText("<svg viewBox=\"0 0 72 72\" data-pivot=\"left bottom\"/>");

        Assert.True(r.Ok);
        Assert.Equal(new Vector2(0.5f, 0.5f), r.Pivot);
        // The warning quotes the bad value, so its source can be found in the file.
        Assert.Contains("left bottom", r.Warning);
    }
}
