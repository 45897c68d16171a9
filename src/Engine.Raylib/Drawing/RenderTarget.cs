using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// An off-screen picture to draw into. GL keeps render textures bottom row first; this type is the
/// one place that knows: <see cref="DrawTo"/> shows it the right way up and <see cref="ReadPixels"/>
/// returns rows top to bottom.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    RenderTexture2D _texture;

    public RenderTarget(int width, int height)
    {
        Width = Math.Clamp(width, 1, Gpu.MaxTextureSide);
        Height = Math.Clamp(height, 1, Gpu.MaxTextureSide);
        _texture = LoadColourOnly(Width, Height);
        RL.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A framebuffer with a colour texture and no depth buffer: 2D drawing never tests depth, and
    /// a software GL keeps a depth buffer in the process (4 bytes a pixel: 33 MB at 4K).
    /// </summary>
    internal static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return RL.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        RL.UnloadRenderTexture(target);
        return RL.LoadRenderTexture(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public RenderTexture2D Texture => _texture;

    /// <summary>Starts drawing into this target (origin top-left, y down, in its pixels).</summary>
    public void Begin() => RL.BeginTextureMode(_texture);

    public void End() => RL.EndTextureMode();

    public void Clear(Raylib_cs.Color colour)
    {
        Begin();
        RL.ClearBackground(colour);
        End();
    }

    /// <summary>Draws the whole target upright into <paramref name="dest"/> of the currently open target.</summary>
    public void DrawTo(Rectangle dest)
    {
        var source = new Rectangle(0, 0, Width, -Height);
        RL.DrawTexturePro(_texture.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>The picture as RGBA bytes, top row first (a GPU read: not for every frame).</summary>
    public RgbaImage ReadPixels() => new(Width, Height, Gpu.Read(_texture.Texture, flipRows: true), premultiplied: true);

    public void Dispose()
    {
        if (_texture.Id != 0)
            RL.UnloadRenderTexture(_texture);
        _texture = default;
    }
}
