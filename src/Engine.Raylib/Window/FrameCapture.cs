using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Screen capture for the window: requests wait until the frame has been drawn and are then served
/// from the scene target as an RGB picture (the window's bars are not part of it): the game's own
/// requests at the design size, the player's screenshots at the size the frame is drawn in the window.
/// </summary>
public sealed class FrameCapture : IScreenCapture
{
    readonly List<(CaptureRequest Request, bool AsDrawn)> _pending = [];
    readonly ILog _log;

    public FrameCapture(ILog log) => _log = log;

    public int Pending => _pending.Count;

    public CaptureRequest Request() => Add(asDrawn: false);

    /// <summary>A picture of the next drawn frame at the size it is drawn in the window.</summary>
    public CaptureRequest RequestAsDrawn() => Add(asDrawn: true);

    CaptureRequest Add(bool asDrawn)
    {
        var request = new CaptureRequest();
        _pending.Add((request, asDrawn));
        return request;
    }

    /// <summary>Called on the main thread once the frame is drawn into <paramref name="scene"/>.</summary>
    public void Serve(RenderTarget scene, int designWidth, int designHeight)
    {
        if (_pending.Count == 0)
            return;
        PixelImage? design = null, drawn = null;
        string? error = null;
        try
        {
            var frame = scene.ReadPixels();
            foreach (var (_, asDrawn) in _pending)
            {
                if (asDrawn) drawn ??= AsDrawnRgb(frame);
                else design ??= ToDesignRgb(frame, designWidth, designHeight);
            }
        }
        catch (Exception e)
        {
            error = $"reading the frame failed: {e.Message}";
            _log.Error("Screen capture failed", e);
        }
        foreach (var (request, asDrawn) in _pending)
        {
            if ((asDrawn ? drawn : design) is { } picture) request.Complete(picture);
            else request.Fail(error ?? "no picture");
        }
        _pending.Clear();
    }

    /// <summary>The frame as it is, without alpha.</summary>
    public static PixelImage AsDrawnRgb(RgbaImage frame) => ToDesignRgb(frame, frame.Width, frame.Height);

    /// <summary>Resamples (box filter when shrinking, nearest otherwise) and drops alpha.</summary>
    public static PixelImage ToDesignRgb(RgbaImage frame, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        var src = frame.Pixels;
        float sx = frame.Width / (float)width, sy = frame.Height / (float)height;
        for (int y = 0; y < height; y++)
        {
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, Math.Min(frame.Height, (int)((y + 1) * sy)));
            for (int x = 0; x < width; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, Math.Min(frame.Width, (int)((x + 1) * sx)));
                int r = 0, g = 0, b = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int row = yy * frame.Width;
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (row + xx) * 4;
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        n++;
                    }
                }
                int o = (y * width + x) * 3;
                rgb[o] = (byte)(r / n);
                rgb[o + 1] = (byte)(g / n);
                rgb[o + 2] = (byte)(b / n);
            }
        }
        return new PixelImage(width, height, PixelFormat.Rgb24, rgb);
    }
}
