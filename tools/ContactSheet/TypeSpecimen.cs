/*
 * Draws a stack of full-width bands, one per text block, and saves them as a PNG. The blocks are
 * measured first because the image height is the sum of the band heights; the drawing callback
 * then reuses those heights to place each band and its text.
 */
using MakiKitchen.Engine.Skia;
using SkiaSharp;

namespace MakiKitchen.ContactSheet;

/// <summary>Every glyph at three sizes, white with an ink outline, on coloured bands; plus a few sample lines.</summary>
internal static class TypeSpecimen
{
    private static readonly SKColor Ink = SKColor.Parse("#3D2B2B");
    private static readonly SKColor[] Bands = [SKColor.Parse("#FFA43A"), SKColor.Parse("#4DB6F0"), SKColor.Parse("#5CC26A"), SKColor.Parse("#FF8FB1")];

    public static void Write(string path)
    {
        var text = TextRenderer.Default;
        // Character codes 32 to 126, the printable ASCII range from space to tilde.
        string all = string.Concat(Enumerable.Range(32, 95).Select(c => (char)c));
        var blocks = new List<(string Text, float Size, float Outline)>
        {
            (Wrap(all, 48), 24, 2),
            (Wrap(all, 32), 48, 4),
            (Wrap(all, 16), 96, 7),
            ("Maki Kitchen!\nNext  Home  Play  Buy  Rate us\nScore 12,480  x3  $1.25  100%  12:05\nWAVY AVATAR, Today: LYNX Typo. {\"ok\"} <q@j.p> ~#_|", 56, 5),
            ("Tiny labels stay legible at 20 px: Salmon, Tuna, Egg, Cucumber (0-9) & more?", 20, 2),
        };

        const int width = 1800, margin = 30;
        // Outline padding and margin are counted on both sides, matching the offset used when
        // drawing, so the text stays inside its band.
        var heights = blocks.Select(b => (int)text.Measure(b.Text, b.Size).Y + 2 * (int)TextRenderer.PaddingFor(b.Outline) + 2 * margin).ToArray();
        int height = heights.Sum();

        var image = RgbaImage.Draw(width, height, canvas =>
        {
            float y = 0;
            for (int i = 0; i < blocks.Count; i++)
            {
                var (t, size, outline) = blocks[i];
                // Colours repeat when blocks outnumber them: the fifth block uses the first colour
                // again.
                using var band = new SKPaint { Color = Bands[i % Bands.Length] };
                canvas.DrawRect(0, y, width, heights[i], band);
                float pad = TextRenderer.PaddingFor(outline);
                text.Draw(canvas, t, new SKPoint(margin + pad, y + margin + pad), width - 2 * (margin + pad), size,
                    SKColors.White, Ink, outline, TextAlign.Left);
                y += heights[i];
            }
        });
        image.SavePng(path);
    }

    /// <summary>
    /// Cuts by character count, not at words. The 95 glyphs at 48 per line give lines of 48 and 47;
    /// Math.Min keeps the short last line within the string.
    /// </summary>
    private static string Wrap(string s, int perLine) =>
        string.Join('\n', Enumerable.Range(0, (s.Length + perLine - 1) / perLine).Select(i => s.Substring(i * perLine, Math.Min(perLine, s.Length - i * perLine))));
}
