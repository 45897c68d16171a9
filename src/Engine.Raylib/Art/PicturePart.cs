using MakiKitchen.Engine.Skia;

namespace MakiKitchen.Engine.Raylib.Art;

/// <summary>
/// The part of a sprite's picture (<see cref="FullWidth"/> x <see cref="FullHeight"/> at its scale)
/// that is made and kept: <see cref="Width"/> x <see cref="Height"/> texels from
/// (<see cref="Left"/>, <see cref="Top"/>). Everything outside it is transparent.
/// </summary>
public readonly record struct PicturePart(int FullWidth, int FullHeight, int Left, int Top, int Width, int Height)
{
    /// <summary>Transparent texels kept round the content, so filtering at the cut reads what it read before.</summary>
    public const int Margin = 2;

    public static PicturePart Whole(int width, int height) => new(width, height, 0, 0, width, height);

    public bool IsWhole => Left == 0 && Top == 0 && Width == FullWidth && Height == FullHeight;

    public long Bytes => 4L * Width * Height;

    /// <summary>
    /// The part of a <paramref name="fullWidth"/> x <paramref name="fullHeight"/> picture of art
    /// <paramref name="designSize"/> design pixels big that holds <paramref name="bounds"/>, with
    /// <see cref="Margin"/> to spare, within the picture (nothing is cut where content meets its edge).
    /// </summary>
    public static PicturePart Of(ContentBounds bounds, float designWidth, float designHeight, int fullWidth, int fullHeight)
    {
        if (!(designWidth > 0 && designHeight > 0))
            return Whole(fullWidth, fullHeight);
        if (bounds.IsEmpty)
            return new PicturePart(fullWidth, fullHeight, 0, 0, 1, 1);
        float sx = fullWidth / designWidth, sy = fullHeight / designHeight;
        int x0 = Math.Clamp((int)MathF.Floor(bounds.Left * sx) - Margin, 0, fullWidth - 1);
        int y0 = Math.Clamp((int)MathF.Floor(bounds.Top * sy) - Margin, 0, fullHeight - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(bounds.Right * sx) + Margin, x0 + 1, fullWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(bounds.Bottom * sy) + Margin, y0 + 1, fullHeight);
        return new PicturePart(fullWidth, fullHeight, x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>What a cache file name adds for this part: nothing for a whole picture.</summary>
    public string FileTag => IsWhole ? "" : $"-of{FullWidth}x{FullHeight}at{Left},{Top}";
}
