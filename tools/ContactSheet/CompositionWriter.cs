using System.Runtime.InteropServices;
using MakiKitchen.Engine.Skia;
using SkiaSharp;

namespace MakiKitchen.ContactSheet;

/// <summary>
/// Renders a <see cref="Composition"/> the way the game shows it: each sprite rasterised once at its
/// size for the target screen, then drawn as a texture (bilinear) with its pivot at the world
/// position, 72 px per unit at 720p, origin at the centre, y up.
/// </summary>
internal static class CompositionWriter
{
    /// <summary>Writes the PNG and returns the sprite ids the table names but the kit lacks.</summary>
    public static IReadOnlyList<string> Write(SvgLibrary library, Composition composition, string output, float screenScale)
    {
        float ppu = SvgArt.DesignPixelsPerUnit * screenScale;
        int width = (int)MathF.Round(composition.ViewWidth * ppu);
        int height = (int)MathF.Round(composition.ViewHeight * ppu);

        var missing = new List<string>();
        var textures = new Dictionary<string, (SvgArt Art, SKImage Image)>(StringComparer.Ordinal);
        try
        {
            foreach (var name in composition.Sprites.Select(p => p.Sprite).Distinct())
            {
                if (!library.TryGet(name, out var art))
                {
                    missing.Add(name);
                    continue;
                }
                var (w, h) = art.PixelSizeAt(screenScale);
                textures[name] = (art, ToSkia(art.Rasterize(w, h)));
            }

            var image = RgbaImage.Draw(width, height, canvas =>
            {
                canvas.Clear(composition.Backdrop is { } c ? SKColor.Parse(c) : SKColors.Black);
                using var paint = new SKPaint();
                var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
                foreach (var p in composition.Sprites)
                {
                    if (!textures.TryGetValue(p.Sprite, out var t)) continue;
                    float w = t.Art.DesignSize.X * screenScale, h = t.Art.DesignSize.Y * screenScale;
                    canvas.Save();
                    canvas.Translate(width / 2f + p.X * ppu, height / 2f - p.Y * ppu);
                    // World rotation is counter-clockwise with y up, which is clockwise-negative on a y-down canvas.
                    canvas.RotateDegrees(-p.Rotation);
                    canvas.Scale(p.ScaleX, p.ScaleY);
                    var dest = SKRect.Create(-t.Art.Pivot.X * w, -(1 - t.Art.Pivot.Y) * h, w, h);
                    canvas.DrawImage(t.Image, dest, sampling, paint);
                    canvas.Restore();
                }
            });
            image.SavePng(output);
        }
        finally
        {
            foreach (var t in textures.Values) t.Image.Dispose();
        }
        return missing;
    }

    private static SKImage ToSkia(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            // Copies, so the pin can go.
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), image.Stride);
            return SKImage.FromPixelCopy(pixmap) ?? throw new InvalidOperationException("Skia refused the pixels");
        }
        finally
        {
            pin.Free();
        }
    }
}
