using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// The design area inside a window (or a window-sized test target): where it sits, letterboxed
/// with black bars, and the off-screen target the scene is drawn into at the area's real pixel size.
/// </summary>
public sealed class FrameView : IDisposable
{
    RenderTarget? _scene;

    /// <summary>The scene target, sized by the last <see cref="Fit"/>.</summary>
    public RenderTarget Scene => _scene ?? throw new InvalidOperationException("FrameView.Fit has not been called.");

    /// <summary>Where the design area goes, in the window's drawing coordinates (whole pixels).</summary>
    public Rectangle Dest { get; private set; }

    /// <summary>Scene target pixels per design pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Letterboxes the camera's design area into a window of <paramref name="width"/> x
    /// <paramref name="height"/> drawing units (the camera learns it, for pointer mapping) and
    /// makes the scene target <paramref name="pixelsPerUnit"/> times that size (high-DPI screens).
    /// </summary>
    public void Fit(Camera camera, int width, int height, float pixelsPerUnit = 1f)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var fit = Viewport.Fit(camera.DesignWidth, camera.DesignHeight, width, height);
        int w = Math.Max(1, (int)MathF.Round(fit.Width));
        int h = Math.Max(1, (int)MathF.Round(fit.Height));
        int x = (width - w) / 2, y = (height - h) / 2;
        Dest = new Rectangle(x, y, w, h);
        camera.Letterbox(width, height);

        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            pixelsPerUnit = 1f;
        int pw = Math.Max(1, (int)MathF.Round(w * pixelsPerUnit));
        int ph = Math.Max(1, (int)MathF.Round(h * pixelsPerUnit));
        if (_scene is null || _scene.Width != pw || _scene.Height != ph)
        {
            _scene?.Dispose();
            _scene = new RenderTarget(pw, ph);
        }
        Scale = pw / (float)camera.DesignWidth;
    }

    /// <summary>Black bars and the scene, into whatever target is open now.</summary>
    public void Compose()
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        Scene.DrawTo(Dest);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
