using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Raylib.Art;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// Plain, flat-coloured sprites owned by these tests (so the kit's art can change without touching
/// the reference pictures), and the helpers that lay them out and draw a world off-screen.
/// </summary>
public static class TestArt
{
    public static readonly Color Backdrop = Color.FromHex("#FDE8D0");
    public static readonly Color Red = Color.FromHex("#E84A4A");
    public static readonly Color Blue = Color.FromHex("#4A90E2");
    public static readonly Color Green = Color.FromHex("#7BC96F");
    public const string Ink = "#3D2B2B";

    static readonly (string Name, string Svg)[] Sources =
    [
        ("t_back", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="1280" height="720" viewBox="0 0 1280 720">
              <rect x="0" y="0" width="1280" height="720" fill="#FDE8D0"/>
              <rect x="6" y="6" width="1268" height="708" rx="14" fill="none" stroke="{Ink}" stroke-width="12"/>
              <rect x="560" y="0" width="160" height="40" fill="#F2CFA8"/>
            </svg>
            """),
        ("t_red", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <rect x="0" y="0" width="144" height="144" fill="#E84A4A"/>
            </svg>
            """),
        ("t_blue", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <circle cx="72" cy="72" r="69" fill="#4A90E2" stroke="{Ink}" stroke-width="6"/>
            </svg>
            """),
        ("t_green", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="288" height="144" viewBox="0 0 288 144">
              <rect x="0" y="0" width="288" height="144" fill="#7BC96F"/>
            </svg>
            """),
        ("t_mask", """
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="144" viewBox="0 0 144 144">
              <circle cx="72" cy="72" r="72" fill="#000000"/>
            </svg>
            """),
        // Points right from its pivot at the middle of its left edge.
        ("t_arrow", $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="144" height="72" viewBox="0 0 144 72" data-pivot="0 0.5">
              <polygon points="0,20 96,20 96,0 144,36 96,72 96,52 0,52" fill="#E84A4A"/>
            </svg>
            """),
    ];

    public static IReadOnlyList<SvgArt> Load() => Sources.Select(s => SvgArt.Parse(s.Name, s.Svg)).ToArray();

    /// <summary>A world on fake services whose atlas knows the test sprites.</summary>
    public static World NewWorld(IReadOnlyList<SvgArt> arts)
    {
        var world = new World(EngineServices.CreateFakes()) { RethrowExceptions = true };
        var atlas = new SpriteAtlas(world.Log);
        foreach (var art in arts)
            atlas.Add(art.Name, art.WorldSize, art.Pivot);
        world.Presentation.Atlas = atlas;
        return world;
    }

    public static SpriteRenderer Sprite(World world, string sprite, Vector2 at, int order = 0, float scale = 1f, float z = 0f)
    {
        var go = world.CreateObject(sprite);
        go.Transform.Position = new Vector3(at, z);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
    }

    public static SpriteMask Mask(World world, string sprite, Vector2 at, int group, float scale = 1f)
    {
        var go = world.CreateObject("mask_" + sprite);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return go.AddComponent<SpriteMask>(m => { m.Sprite = sprite; m.MaskGroup = group; });
    }

    /// <summary>Design pixel of a world point, for probing (camera at its defaults).</summary>
    public static Vector2 Px(float x, float y) => new(640f + x * 72f, 360f - y * 72f);

    /// <summary>
    /// Draws the world as a window of <paramref name="width"/> x <paramref name="height"/> would
    /// show it (design area letterboxed, black bars) and reads the picture back; with more than one
    /// frame the world is stepped at 60 fps between them (fades). GL thread only.
    /// </summary>
    public static RgbaImage Draw(World world, IReadOnlyList<SvgArt> arts, int width = 1280, int height = 720, int frames = 1)
    {
        var log = new MemoryLog();
        using var source = new ArtSource(arts, log);
        using var sprites = new SpriteTextures(source, log);
        using var renderer = new SceneRenderer(sprites);
        using var view = new FrameView();
        view.Fit(world.Camera, width, height);
        for (int i = 0; i < frames; i++)
        {
            if (i > 0)
                world.Frame(1f / 60f);
            renderer.Render(world, view.Scene);
        }
        using var window = new RenderTarget(width, height);
        window.Begin();
        view.Compose();
        window.End();
        return window.ReadPixels();
    }

    public static (byte R, byte G, byte B) At(RgbaImage image, Vector2 p)
    {
        var (r, g, b, _) = image.GetPixel((int)p.X, (int)p.Y);
        return (r, g, b);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public static void AssertColour(RgbaImage image, Vector2 p, Color expected, string what, int tolerance = 6)
    {
        var (r, g, b) = At(image, p);
        byte er = Gpu(expected.R), eg = Gpu(expected.G), eb = Gpu(expected.B);
        bool ok = Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
        Assert.True(ok, $"{what}: pixel ({p.X:0},{p.Y:0}) is #{r:X2}{g:X2}{b:X2}, expected #{er:X2}{eg:X2}{eb:X2}.");
    }

    static byte Gpu(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
