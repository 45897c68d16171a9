using System.Numerics;
using SkiaSharp;

namespace MakiKitchen.Engine.Skia;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Draws text in a <see cref="MakiFont"/> with Skia: each line's strokes become one path, stroked with
/// round caps and joins, the outline first (wider, behind) and the fill on top. A pixel height maps onto
/// the font's line height (ascent + descent), so every label of one size has the same line box.
/// Stateless and safe to share between threads.
/// </summary>
public sealed class TextRenderer(MakiFont font)
{
    private static readonly Lazy<TextRenderer> s_default = new(() => new TextRenderer(MakiFont.Default));

    public MakiFont Font { get; } = font;

    public static TextRenderer Default => s_default.Value;

    /// <summary>Margin around the text block in a rendered image: room for the outline plus anti-aliasing.</summary>
    public static float PaddingFor(float outlineWidthPx) => MathF.Ceiling(MathF.Max(0, outlineWidthPx)) + 1;

    /// <summary>
    /// Size in pixels of the text block (widest line by all lines), without the padding a rendered
    /// image adds around it.
    /// </summary>
    public Vector2 Measure(string text, float pixelHeight)
    {
        if (!(pixelHeight > 0)) return Vector2.Zero;
        var lines = SplitLines(text);
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, LineWidthUnits(line));
        return new Vector2(widest, BlockHeightUnits(lines.Length)) * (pixelHeight / Font.LineHeight);
    }

    /// <summary>The pixel size of the image <see cref="Render(string, float, SKColor, SKColor?, float, TextAlign)"/> returns.</summary>
    public (int Width, int Height) ImageSize(string text, float pixelHeight, float outlineWidthPx = 0)
    {
        if (!(pixelHeight > 0)) return (1, 1);
        var size = Measure(text, pixelHeight);
        float pad = PaddingFor(outlineWidthPx);
        return (Math.Max(1, (int)MathF.Ceiling(size.X + 2 * pad)), Math.Max(1, (int)MathF.Ceiling(size.Y + 2 * pad)));
    }

    /// <summary>
    /// Renders <paramref name="text"/> ('\n' starts a new line, aligned within the block) into a new
    /// premultiplied image of <see cref="ImageSize"/>. A height that is not positive gives a 1x1 blank.
    /// </summary>
    public RgbaImage Render(string text, float pixelHeight, SKColor fill, SKColor? outline = null,
        float outlineWidthPx = 0, TextAlign align = TextAlign.Center)
    {
        var (w, h) = ImageSize(text, pixelHeight, outlineWidthPx);
        if (!(pixelHeight > 0)) return RgbaImage.Transparent(1, 1);
        float pad = PaddingFor(outlineWidthPx);
        return RgbaImage.Draw(w, h, canvas =>
            Draw(canvas, text, new SKPoint(pad, pad), w - 2 * pad, pixelHeight, fill, outline, outlineWidthPx, align));
    }

    /// <summary>Renders with engine colours; see the Skia-colour overload.</summary>
    public RgbaImage Render(string text, float pixelHeight, Color fill, Color? outline = null,
        float outlineWidthPx = 0, TextAlign align = TextAlign.Center) =>
        Render(text, pixelHeight, ToSkia(fill), outline is Color o ? ToSkia(o) : null, outlineWidthPx, align);

    /// <summary>Channels clamped to 0..1 and rounded to bytes (straight alpha; Skia premultiplies when drawing).</summary>
    public static SKColor ToSkia(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Draws onto any canvas with the block's top-left at <paramref name="topLeft"/>; lines are aligned
    /// within <paramref name="blockWidth"/> pixels.
    /// </summary>
    public void Draw(SKCanvas canvas, string text, SKPoint topLeft, float blockWidth, float pixelHeight,
        SKColor fill, SKColor? outline = null, float outlineWidthPx = 0, TextAlign align = TextAlign.Center)
    {
        if (!(pixelHeight > 0)) return;
        float scale = pixelHeight / Font.LineHeight;
        var (path, dots) = BuildPaths(SplitLines(text), blockWidth / scale, align);
        using var _ = path;
        using var __ = dots;

        canvas.Save();
        canvas.Translate(topLeft.X, topLeft.Y);
        canvas.Scale(scale, -scale);
        canvas.Translate(0, -Font.Ascent);

        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        if (outline is SKColor ink && outlineWidthPx > 0)
        {
            paint.Color = ink;
            paint.StrokeWidth = Font.Weight + 2 * outlineWidthPx / scale;
            canvas.DrawPath(path, paint);
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = 2 * outlineWidthPx / scale;
            canvas.DrawPath(dots, paint);
        }
        paint.Color = fill;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = Font.Weight;
        canvas.DrawPath(path, paint);
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawPath(dots, paint);
        canvas.Restore();
    }

    /// <summary>
    /// All strokes of the text, and all its dots as discs, in font units, y up, first baseline at 0,
    /// block starting at x = 0. One path per kind so overlapping strokes are filled once (no darker
    /// seams with translucent colours).
    /// </summary>
    private (SKPath Strokes, SKPath Dots) BuildPaths(string[] lines, float blockWidthUnits, TextAlign align)
    {
        using var path = new SKPathBuilder();
        using var dots = new SKPathBuilder();
        float lineStep = Font.LineHeight + Font.LineGap;
        float inset = (Font.Weight + Font.Tracking) / 2;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = LineWidthUnits(line);
            float x = align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => blockWidthUnits - width,
                _ => (blockWidthUnits - width) / 2,
            };
            float y = -li * lineStep;
            char prev = '\0';
            foreach (char c in line)
            {
                x += Font.Kerning(prev, c);
                var glyph = Font.GlyphOrMissing(c);
                path.AddPath(glyph.Skeleton, x + inset, y);
                foreach (var d in glyph.Dots) dots.AddCircle(x + inset + d.X, y + d.Y, Font.DotRadius);
                x += Font.Advance(glyph);
                prev = c;
            }
        }
        return (path.Detach(), dots.Detach());
    }

    private float LineWidthUnits(string line)
    {
        float width = 0;
        char prev = '\0';
        foreach (char c in line)
        {
            width += Font.Kerning(prev, c) + Font.Advance(Font.GlyphOrMissing(c));
            prev = c;
        }
        return width;
    }

    private float BlockHeightUnits(int lineCount) => lineCount * Font.LineHeight + (lineCount - 1) * Font.LineGap;

    private static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
}
