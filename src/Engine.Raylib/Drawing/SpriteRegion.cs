using System.Numerics;
using Raylib_cs;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Where a sprite's picture is on the GPU: a rectangle of texels (<paramref name="Source"/>, y down
/// from the texture's top row) of <paramref name="Texture"/>, which may hold other pictures around
/// it (an atlas page) or be the sprite's own. <paramref name="Opaque"/>: no pixel of the region
/// lets anything through, so it may be drawn with blending off.
/// </summary>
public readonly record struct SpriteRegion(Texture2D Texture, Rectangle Source, bool Opaque)
{
    /// <summary>The whole of a texture made for one picture.</summary>
    public static SpriteRegion Whole(Texture2D texture, bool opaque) =>
        new(texture, new Rectangle(0, 0, texture.Width, texture.Height), opaque);

    /// <summary>The region's texture coordinates (u0, v0, u1, v1; v = 0 at the top), exactly 0 and 1 for a whole texture.</summary>
    public Vector4 Uv
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            if (w <= 0 || h <= 0)
                return new Vector4(0, 0, 1, 1);
            return new Vector4(Source.X / w, Source.Y / h, (Source.X + Source.Width) / w, (Source.Y + Source.Height) / h);
        }
    }

    /// <summary>Whether the region is its texture's whole picture (so the texture's own state, its filter, is the region's).</summary>
    public bool IsWholeTexture => Source.X == 0 && Source.Y == 0 && Source.Width == Texture.Width && Source.Height == Texture.Height;

    /// <summary>Size of the picture in texels.</summary>
    public int Width => (int)Source.Width;

    public int Height => (int)Source.Height;
}
