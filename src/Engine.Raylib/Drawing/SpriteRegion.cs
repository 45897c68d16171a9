using System.Numerics;
using MakiKitchen.Engine.Raylib.Art;
using Raylib_cs;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Where a sprite's picture is on the GPU: a rectangle of texels (<paramref name="Source"/>, y down
/// from the texture's top row) of <paramref name="Texture"/>, which may hold other pictures around
/// it (an atlas page) or be the sprite's own. <paramref name="Opaque"/>: no pixel of the region
/// lets anything through, so it may be drawn with blending off. A picture trimmed to what its
/// sprite draws is only part of the sprite's whole picture: <see cref="Cut"/> says how much of
/// the whole was left off on each side, and <see cref="Trimmed"/> where it goes in the sprite's rectangle.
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

    /// <summary>Fractions of the sprite's whole picture left off at the left, top, right and bottom (all 0 for a whole picture).</summary>
    public Vector4 Cut { get; init; }

    /// <summary>Whether the texels are only part of the sprite's whole picture.</summary>
    public bool IsTrimmed => Cut != Vector4.Zero;

    /// <summary>The region holding <paramref name="part"/> of a sprite's picture.</summary>
    public SpriteRegion Of(PicturePart part) => part.IsWhole || part.FullWidth <= 0 || part.FullHeight <= 0 ? this : this with
    {
        Cut = new Vector4(
            part.Left / (float)part.FullWidth,
            part.Top / (float)part.FullHeight,
            (part.FullWidth - part.Left - part.Width) / (float)part.FullWidth,
            (part.FullHeight - part.Top - part.Height) / (float)part.FullHeight),
    };

    /// <summary>
    /// The part of a sprite's local rectangle (<paramref name="min"/> to <paramref name="max"/>, y up,
    /// before any flip) the texels cover; the whole rectangle for a whole picture.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Trimmed(Vector2 min, Vector2 max)
    {
        if (!IsTrimmed)
            return (min, max);
        var size = max - min;
        var cut = Cut;
        return (new Vector2(min.X + cut.X * size.X, min.Y + cut.W * size.Y), new Vector2(max.X - cut.Z * size.X, max.Y - cut.Y * size.Y));
    }

    /// <summary>Size of the picture in texels.</summary>
    public int Width => (int)Source.Width;

    public int Height => (int)Source.Height;
}
