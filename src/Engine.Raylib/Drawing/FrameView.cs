using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// The design area inside a window (or a window-sized test target): where it sits, letterboxed
/// with black bars, and the off-screen target the scene is drawn into at the area's real pixel size.
/// </summary>
public sealed class FrameView : IDisposable
{
    /// <summary>Largest scene target, in design sizes (3840x2160 for the 1280x720 design).</summary>
    public const float MaxSceneScale = 3f;

    RenderTarget? _scene;
    int _width = 1, _height = 1;

    /// <summary>The scene target, sized by the last <see cref="Fit"/>.</summary>
    public RenderTarget Scene => _scene ?? throw new InvalidOperationException("FrameView.Fit has not been called.");

    /// <summary>Where the design area goes, in the window's drawing coordinates (whole pixels).</summary>
    public Rectangle Dest { get; private set; }

    /// <summary>Whether <see cref="Compose"/> may copy with a blit (off only to compare with the plain path).</summary>
    public bool UseBlit { get; set; } = true;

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
        _width = width;
        _height = height;
        var fit = Viewport.Fit(camera.DesignWidth, camera.DesignHeight, width, height);
        int w = Math.Max(1, (int)MathF.Round(fit.Width));
        int h = Math.Max(1, (int)MathF.Round(fit.Height));
        int x = (width - w) / 2, y = (height - h) / 2;
        Dest = new Rectangle(x, y, w, h);
        camera.Letterbox(width, height);

        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            pixelsPerUnit = 1f;
        // Beyond 3x the design (a 4K window) the scene is drawn at 3x and stretched: the art is not
        // made bigger than that either, and no window size takes memory past what 4K costs.
        float density = MathF.Min(pixelsPerUnit, MaxSceneScale * camera.DesignWidth / (float)w);
        int pw = Math.Max(1, (int)MathF.Round(w * density));
        int ph = Math.Max(1, (int)MathF.Round(h * density));
        if (_scene is null || _scene.Width != pw || _scene.Height != ph)
        {
            _scene?.Dispose();
            _scene = new RenderTarget(pw, ph);
        }
        Scale = pw / (float)camera.DesignWidth;
    }

    /// <summary>
    /// Black bars and the scene, into whatever target is open now. When the scene target has the
    /// open target's pixels one to one (the usual case) it is copied with a framebuffer blit and only
    /// the bars are cleared: under a software GL a full-window clear plus a textured quad cost as
    /// much as a small scene. Anything else (a high-DPI mismatch) is drawn as a scaled quad.
    /// </summary>
    public void Compose()
    {
        var scene = Scene;
        Rlgl.DrawRenderBatchActive();
        int fw = Rlgl.GetFramebufferWidth(), fh = Rlgl.GetFramebufferHeight();
        float k = fw / (float)_width;
        var dest = Dest;
        int x = (int)MathF.Round(dest.X * k), y = (int)MathF.Round(dest.Y * k);
        if (scene.Width != (int)MathF.Round(dest.Width * k) || scene.Height != (int)MathF.Round(dest.Height * k)
            || MathF.Abs(fh - _height * k) > 1f || !UseBlit || !Blit.Available)
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            scene.DrawTo(dest);
            return;
        }
        // GL rows count from the bottom, for the window and for render textures alike.
        int glY = fh - y - scene.Height;
        ClearBars(fw, fh, x, glY, scene.Width, scene.Height);
        Blit.Copy(scene.Texture.Id, scene.Width, scene.Height, x, glY);
    }

    static void ClearBars(int fw, int fh, int x, int y, int w, int h)
    {
        if (x <= 0 && y <= 0 && x + w >= fw && y + h >= fh)
            return;
        Rlgl.EnableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        if (x > 0) Bar(0, 0, x, fh);
        if (x + w < fw) Bar(x + w, 0, fw - x - w, fh);
        if (y > 0) Bar(x, 0, w, y);
        if (y + h < fh) Bar(x, y + h, w, fh - y - h);
        Rlgl.DisableScissorTest();

        static void Bar(int bx, int by, int bw, int bh)
        {
            Rlgl.Scissor(bx, by, bw, bh);
            Rlgl.ClearScreenBuffers();
        }
    }

    /// <summary>
    /// A framebuffer blit from a render target into the open target. The binding's own
    /// BlitFramebuffer takes no arguments, so the native function is imported here.
    /// </summary>
    static class Blit
    {
        const uint ReadFramebuffer = 0x8CA8, ColourBit = 0x4000;
        static bool _failed;

        public static bool Available => !_failed;

        [DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
        static extern void Native(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

        public static void Copy(uint source, int w, int h, int x, int y)
        {
            uint open = Rlgl.GetActiveFramebuffer();
            try
            {
                Rlgl.BindFramebuffer(ReadFramebuffer, source);
                Native(0, 0, w, h, x, y, x + w, y + h, (int)ColourBit);
            }
            catch (EntryPointNotFoundException)
            {
                _failed = true;
            }
            finally
            {
                Rlgl.BindFramebuffer(ReadFramebuffer, open);
            }
        }
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
