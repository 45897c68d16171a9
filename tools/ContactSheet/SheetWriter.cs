/*
 * Builds the contact sheet in two passes over the same groups: the first adds up the image height,
 * the second draws and advances y by the same amounts. Before that it loads the library and
 * rasterises the whole kit at each screen size, purely to collect times and errors. Each cell is
 * drawn by a helper that places the checker, the sprite, the pivot cross and two lines of text.
 * Failures are listed in rows below the last group and returned in the report.
 */
using System.Globalization;
using MakiKitchen.Engine.Skia;
using SkiaSharp;

namespace MakiKitchen.ContactSheet;

/// <summary>
/// Errors joins the sprites that failed to load with those that failed to rasterise; callers use
/// its count to decide success.
/// </summary>
internal sealed record SheetReport(int Sprites, int Groups, IReadOnlyList<SvgLoadError> Errors, TimeSpan LoadTime,
    IReadOnlyList<(string Screen, TimeSpan Time)> RasterTimes);

/// <summary>
/// Lays every sprite out in a grid, one section per art folder, each on a checker cell with its
/// name and world size underneath. Sprites are drawn as vectors straight onto the sheet, at their
/// 720p size when they fit and scaled down when not; a small cross marks the pivot.
/// </summary>
internal static class SheetWriter
{
    /// <summary>
    /// ArtH is the upper part of CellH, which leaves 60 px under the picture for the name and size
    /// lines.
    /// </summary>
    private const int Columns = 8, CellW = 230, CellH = 250, ArtH = 190, Gap = 14, Margin = 28, HeaderH = 64;
    /// <summary>
    /// Works out as 56 + 8 * 230 + 7 * 14 = 1994 px.
    /// </summary>
    private const int SheetW = Margin * 2 + Columns * CellW + (Columns - 1) * Gap;

    private static readonly SKColor Ink = SKColor.Parse("#3D2B2B");
    private static readonly SKColor Sheet = SKColor.Parse("#9AA0A6");
    private static readonly SKColor CheckA = SKColor.Parse("#E4E6E8"), CheckB = SKColor.Parse("#CDD1D5");
    private static readonly SKColor Label = SKColor.Parse("#F4F5F6");

    public static SheetReport Write(string artRoot, string output)
    {
        using var library = SvgLibrary.Load(artRoot);
        // Only the times and failures are kept: a whole kit at 4K is a few hundred megabytes.
        var kits = KitTimes.Screens.Select(s => library.RasterizeAll(s.Height / 720f) is var k ? (s.Label, k.Elapsed, k.Errors) : default).ToList();
        // Rasterising errors come from the first screen size only, so a sprite failing at all
        // three is listed once.
        var errors = library.Errors.Concat(kits[0].Errors).ToList();

        var groups = library.Sprites.GroupBy(a => a.Group).ToList();
        int height = Margin;
        // Must match how y advances in the drawing callback, or the last rows are cut off. Nine
        // sprites need two rows: 64 + 2 * 264 = 592 px.
        foreach (var g in groups) height += HeaderH + Rows(g.Count()) * (CellH + Gap);
        height += errors.Count * 30 + Margin;

        var text = TextRenderer.Default;
        var image = RgbaImage.Draw(SheetW, Math.Max(height, 200), canvas =>
        {
            canvas.Clear(Sheet);
            float y = Margin;
            foreach (var g in groups)
            {
                string title = (g.Key.Length == 0 ? "(root)" : g.Key) + $"  ({g.Count()})";
                text.Draw(canvas, title, new SKPoint(Margin, y + 8), SheetW - 2 * Margin, 44, SKColors.White, Ink, 4, TextAlign.Left);
                y += HeaderH;
                int i = 0;
                foreach (var art in g)
                {
                    // Cells fill left to right, then down: i = 10 is column 2 of row 1, so x = 28
                    // + 2 * 244 = 516.
                    float x = Margin + (i % Columns) * (CellW + Gap);
                    float cy = y + (i / Columns) * (CellH + Gap);
                    DrawCell(canvas, text, art, x, cy);
                    i++;
                }
                y += Rows(g.Count()) * (CellH + Gap);
            }
            foreach (var e in errors)
            {
                text.Draw(canvas, "skipped " + e.Name + ": " + e.Reason, new SKPoint(Margin, y), SheetW - 2 * Margin, 22,
                    SKColor.Parse("#B93434"), null, 0, TextAlign.Left);
                y += 30;
            }
        });
        image.SavePng(output);
        return new SheetReport(library.Count, groups.Count, errors, library.LoadTime, kits.Select(k => (k.Label, k.Elapsed)).ToList());
    }

    /// <summary>
    /// Division rounded up: 8 sprites take one row, 9 take two.
    /// </summary>
    private static int Rows(int count) => (count + Columns - 1) / Columns;

    private static void DrawCell(SKCanvas canvas, TextRenderer text, SvgArt art, float x, float y)
    {
        var cell = SKRect.Create(x, y, CellW, CellH);
        using (var label = new SKPaint { Color = Label })
            canvas.DrawRoundRect(cell, 10, 10, label);

        var artArea = SKRect.Create(x + 6, y + 6, CellW - 12, ArtH - 6);
        canvas.Save();
        // The clip rounds the checker's corners and trims squares that overrun the area. It is
        // restored before the sprite is drawn, so the art is not cut by it.
        canvas.ClipRoundRect(new SKRoundRect(artArea, 6));
        DrawChecker(canvas, artArea);
        canvas.Restore();

        // The usable area is 210 by 176 px. A 420 by 176 sprite gets min(1, 0.5, 1) = 0.5 and is
        // drawn 210 by 88; the cap at 1 keeps small sprites from being enlarged.
        float scale = MathF.Min(1f, MathF.Min((artArea.Width - 8) / art.DesignSize.X, (artArea.Height - 8) / art.DesignSize.Y));
        float w = art.DesignSize.X * scale, h = art.DesignSize.Y * scale;
        var dest = SKRect.Create(artArea.MidX - w / 2, artArea.MidY - h / 2, w, h);
        art.Draw(canvas, dest);
        // The pivot is a fraction of the sprite measured from its bottom left, while canvas y
        // grows downwards, hence the subtraction from the bottom edge.
        DrawPivot(canvas, dest.Left + art.Pivot.X * w, dest.Bottom - art.Pivot.Y * h);

        string size = string.Create(CultureInfo.InvariantCulture, $"{art.WorldSize.X:0.##} x {art.WorldSize.Y:0.##} u");
        // The percentage appears only when the sprite was really shrunk; the margin under 1
        // absorbs float rounding.
        if (scale < 0.999f) size += string.Create(CultureInfo.InvariantCulture, $"  @{scale * 100:0}%");
        FitLine(canvas, text, art.Name, x, y + ArtH + 4, 22, Ink);
        FitLine(canvas, text, size, x, y + ArtH + 30, 16, SKColor.Parse("#5E6B78"));
    }

    // Long names shrink to fit the cell rather than spill into the neighbour.
    private static void FitLine(SKCanvas canvas, TextRenderer text, string line, float x, float y, float size, SKColor color)
    {
        float width = text.Measure(line, size).X;
        float usable = CellW - 12;
        // Treats width as proportional to size: a name 436 px wide at size 22 is redrawn at 11 to
        // fit 218.
        if (width > usable) size *= usable / width;
        text.Draw(canvas, line, new SKPoint(x + 6, y), usable, size, color, null, 0, TextAlign.Center);
    }

    private static void DrawChecker(SKCanvas canvas, SKRect area)
    {
        const float square = 12;
        using var a = new SKPaint { Color = CheckA };
        using var b = new SKPaint { Color = CheckB };
        canvas.DrawRect(area, a);
        // Odd rows start one square further right and each row steps by two squares, which gives
        // the alternating pattern over the base colour.
        for (float yy = area.Top; yy < area.Bottom; yy += square)
            for (float xx = area.Left + ((int)((yy - area.Top) / square) % 2) * square; xx < area.Right; xx += 2 * square)
                canvas.DrawRect(xx, yy, square, square, b);
    }

    private static void DrawPivot(SKCanvas canvas, float px, float py)
    {
        using var paint = new SKPaint { Color = SKColor.Parse("#E0339A"), StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        canvas.DrawLine(px - 5, py, px + 5, py, paint);
        canvas.DrawLine(px, py - 5, px, py + 5, paint);
    }
}
