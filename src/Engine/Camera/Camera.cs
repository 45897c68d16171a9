using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// The scene's orthographic camera, looking down +z. Screen coordinates are design pixels
/// (origin top-left, y down); the window maps onto them through <see cref="Letterbox"/>.
/// </summary>
public sealed class Camera
{
    public const int DefaultDesignWidth = 1280;
    public const int DefaultDesignHeight = 720;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Vector3 Position { get; set; } = new(0f, 0f, -10f);
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public int DesignWidth { get; set; } = DefaultDesignWidth;
    public int DesignHeight { get; set; } = DefaultDesignHeight;

    /// <summary>Where the design area sits in the window, as set by the last <see cref="Letterbox"/> call.</summary>
    public Viewport Viewport { get; private set; } = new(0, 0, DefaultDesignWidth, DefaultDesignHeight);

    public float Aspect => (float)DesignWidth / DesignHeight;

    /// <summary>Design pixels per world unit (72 at the defaults).</summary>
    public float PixelsPerUnit => DesignHeight / (2f * OrthographicSize);

    /// <summary>Screen position in design pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        var p = Position;
        return new Vector3(
            DesignWidth * 0.5f + (world.X - p.X) * ppu,
            DesignHeight * 0.5f - (world.Y - p.Y) * ppu,
            world.Z - p.Z);
    }

    /// <summary>The world point under a screen position, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float ppu = PixelsPerUnit;
        var p = Position;
        return new Vector3(
            p.X + (screen.X - DesignWidth * 0.5f) / ppu,
            p.Y - (screen.Y - DesignHeight * 0.5f) / ppu,
            p.Z + screen.Z);
    }

    /// <summary>The ray through a screen position, starting on the near plane and going into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Vector3.UnitZ);

    /// <summary>Farthest a pointer ray reaches, measured from its start on the near plane.</summary>
    public float RayLength => FarClipPlane - NearClipPlane;

    /// <summary>
    /// Fits the design area into a window of that size keeping its aspect (bars on the long
    /// sides), remembers it for <see cref="WindowToDesign"/> and returns it.
    /// </summary>
    public Viewport Letterbox(int windowWidth, int windowHeight)
    {
        Viewport = Viewport.Fit(DesignWidth, DesignHeight, windowWidth, windowHeight);
        return Viewport;
    }

    /// <summary>A window pixel position in design pixels (may fall outside the design area on the bars).</summary>
    public Vector2 WindowToDesign(Vector2 window)
    {
        var v = Viewport;
        return new Vector2((window.X - v.X) / v.Scale, (window.Y - v.Y) / v.Scale);
    }

    public Vector2 DesignToWindow(Vector2 design)
    {
        var v = Viewport;
        return new Vector2(v.X + design.X * v.Scale, v.Y + design.Y * v.Scale);
    }
}

/// <summary>The design area inside the window, in window pixels; <see cref="Scale"/> is window pixels per design pixel.</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height, float Scale = 1f)
{
    public static Viewport Fit(int designWidth, int designHeight, int windowWidth, int windowHeight)
    {
        if (designWidth <= 0 || designHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return new Viewport(0, 0, Math.Max(designWidth, 1), Math.Max(designHeight, 1));
        float scale = MathF.Min((float)windowWidth / designWidth, (float)windowHeight / designHeight);
        float w = designWidth * scale, h = designHeight * scale;
        return new Viewport((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, scale);
    }
}
