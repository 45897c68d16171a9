/*
 * Checks the camera's conversions between world units, the 1280 x 720 design area and the window.
 * World y points up and screen y down, with the design's middle at the camera's position. Window
 * conversions depend on the viewport set by the last Letterbox call, so the tests make that call
 * first.
 */
using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Engine.Tests.Cameras;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(-8.888889f, 5f, 0f, 0f)]       // top-left corner of the design area
    [InlineData(8.888889f, -5f, 1280f, 720f)]  // bottom-right
    [InlineData(1f, 1f, 712f, 288f)]           // 72 pixels per unit, y down
    public void World_and_screen_map_both_ways(float wx, float wy, float sx, float sy)
    {
        var cam = new Camera();
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 2f));
        Assert.Equal(sx, screen.X, 1e-3f);
        Assert.Equal(sy, screen.Y, 1e-3f);
        // Screen z is the distance from the camera, which stands at z = -10 by default: 2 - (-10)
        // = 12. The way back needs it to restore the world z.
        Assert.Equal(12f, screen.Z, 1e-5f);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(new Vector3(wx, wy, 2f), back, new ApproxVector(1e-4f));
    }

    [Fact]
    public void Moved_and_zoomed_camera()
    {
        var cam = new Camera { Position = new Vector3(3f, -1f, -10f), OrthographicSize = 2.5f };
        // The size is half the visible height, so 720 / (2 * 2.5) = 144 pixels per unit; a point
        // one unit right of the camera lands at 640 + 144.
        Assert.Equal(144f, cam.PixelsPerUnit);
        Assert.Equal(new Vector3(640f + 144f, 360f, 10f), cam.WorldToScreenPoint(new Vector3(4f, -1f, 0f)), new ApproxVector(1e-3f));
    }

    [Fact]
    public void Screen_ray_starts_on_the_near_plane_and_looks_into_the_scene()
    {
        var cam = new Camera();
        var ray = cam.ScreenPointToRay(new Vector2(712f, 288f));
        // 712 is 72 pixels right of the middle and 288 is 72 above it, hence (1, 1). The near
        // plane lies 0.3 in front of the camera: -10 + 0.3 = -9.7.
        Assert.Equal(new Vector3(1f, 1f, -9.7f), ray.Origin, new ApproxVector(1e-4f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f, 1.5f)]
    [InlineData(1280, 1024, 0f, 152f, 1280f, 720f, 1f)]    // bars above and below
    [InlineData(2560, 720, 640f, 0f, 1280f, 720f, 1f)]     // bars left and right
    [InlineData(640, 480, 0f, 60f, 640f, 360f, 0.5f)]
    public void Letterbox_fits_the_design_area(int w, int h, float x, float y, float vw, float vh, float scale)
    {
        var cam = new Camera();
        // The smaller of the two ratios wins and the spare room is halved: 1280 x 1024 gives scale
        // 1 and (1024 - 720) / 2 = 152 above.
        Assert.Equal(new Viewport(x, y, vw, vh, scale), cam.Letterbox(w, h));
        Assert.Equal(new Vector2(640f, 360f), cam.WindowToDesign(new Vector2(x + vw / 2f, y + vh / 2f)), new ApproxVector2(1e-3f));
        Assert.Equal(new Vector2(0f, 0f), cam.WindowToDesign(new Vector2(x, y)), new ApproxVector2(1e-3f));
        Assert.Equal(new Vector2(x + vw, y + vh), cam.DesignToWindow(new Vector2(1280f, 720f)), new ApproxVector2(1e-3f));
    }

    [Fact]
    public void Degenerate_window_keeps_a_usable_viewport()
    {
        var cam = new Camera();
        // A window without area would give scale 0 and a division by zero on the way back; the
        // scale stays 1 and points pass through unchanged.
        var v = cam.Letterbox(0, 0);
        Assert.Equal(1f, v.Scale);
        Assert.Equal(new Vector2(10f, 20f), cam.WindowToDesign(new Vector2(10f, 20f)));
    }
}

/// <summary>
/// Vectors within the tolerance count as equal, so they must share a hash code; a constant is the
/// one value that guarantees it.
/// </summary>
sealed class ApproxVector(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    public int GetHashCode(Vector3 v) => 0;
}

sealed class ApproxVector2(float tol) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
    public int GetHashCode(Vector2 v) => 0;
}
