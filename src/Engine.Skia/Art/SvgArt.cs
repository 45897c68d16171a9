using System.Globalization;
using System.Numerics;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace MakiKitchen.Engine.Skia;

/// <summary>
/// One sprite's vector art: the parsed SVG picture plus the size and pivot read from its root.
/// The viewBox is in design pixels at the size the sprite is shown on the 1280x720 design screen,
/// so <see cref="WorldSize"/> is that size over <see cref="DesignPixelsPerUnit"/>. Playing the
/// picture back is thread-safe, so one art can be rasterised from several threads at once.
/// </summary>
public sealed class SvgArt : IDisposable
{
    public const float DesignPixelsPerUnit = 72f;

    private readonly SKSvg _svg;
    private readonly SKPicture _picture;

    /// <summary>Sprite id: the file name without ".svg".</summary>
    public string Name { get; }

    /// <summary>Sub-folder under the art root, with '/' separators ("" for the root itself).</summary>
    public string Group { get; }

    public string? SourcePath { get; }

    /// <summary>Size in design pixels, from the viewBox (or width/height when there is none).</summary>
    public Vector2 DesignSize { get; }

    /// <summary>Pivot as fractions: x from the left, y from the bottom.</summary>
    public Vector2 Pivot { get; }

    public Vector2 WorldSize => DesignSize / DesignPixelsPerUnit;

    private SvgArt(string name, string group, string? sourcePath, Vector2 designSize, Vector2 pivot, SKSvg svg, SKPicture picture)
    {
        Name = name;
        Group = group;
        SourcePath = sourcePath;
        DesignSize = designSize;
        Pivot = pivot;
        _svg = svg;
        _picture = picture;
    }

    /// <summary>Loads a file; throws <see cref="SvgArtException"/> with the reason when it cannot be used.</summary>
    public static SvgArt Load(string path, string group = "")
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SvgArtException($"cannot read file: {e.Message}", e);
        }
        return Parse(Path.GetFileNameWithoutExtension(path), text, group, path);
    }

    /// <summary>Parses SVG text; throws <see cref="SvgArtException"/> with the reason when it cannot be used.</summary>
    public static SvgArt Parse(string name, string svgText, string group = "", string? sourcePath = null)
    {
        var (size, pivot) = ReadRoot(svgText);
        var svg = new SKSvg();
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream) ?? throw new SvgArtException("renderer produced no picture");
            var cull = picture.CullRect;
            if (!(cull.Width > 0 && cull.Height > 0))
                throw new SvgArtException($"picture has an empty area ({cull.Width}x{cull.Height})");
            return new SvgArt(name, group, sourcePath, size, pivot, svg, picture);
        }
        catch (SvgArtException)
        {
            svg.Dispose();
            throw;
        }
        catch (XmlException e)
        {
            svg.Dispose();
            throw new SvgArtException($"not well-formed XML: {e.Message}", e);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new SvgArtException($"renderer failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Draws the art scaled to fill exactly <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>
    /// (anti-aliased, premultiplied RGBA8888).
    /// </summary>
    public RgbaImage Rasterize(int pixelWidth, int pixelHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        return RgbaImage.Draw(pixelWidth, pixelHeight, canvas => Draw(canvas, SKRect.Create(pixelWidth, pixelHeight)));
    }

    /// <summary>
    /// As <see cref="Rasterize"/>, into memory the caller owns: <paramref name="pixels"/> holds
    /// <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> premultiplied RGBA8888 pixels,
    /// rows packed, cleared to transparent beforehand. Lets a caller keep big pictures out of the
    /// managed heap and give their memory back the moment they are used.
    /// </summary>
    public void RasterizeInto(nint pixels, int pixelWidth, int pixelHeight) =>
        RasterizeInto(pixels, pixelWidth, pixelHeight, pixelWidth, pixelHeight, 0, 0);

    /// <summary>
    /// Draws only a part of the picture the art makes at <paramref name="fullWidth"/> x
    /// <paramref name="fullHeight"/>: the <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>
    /// pixels from (<paramref name="left"/>, <paramref name="top"/>), the same pixels the whole picture has there.
    /// </summary>
    public void RasterizeInto(nint pixels, int pixelWidth, int pixelHeight, int fullWidth, int fullHeight, int left, int top)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        if (pixels == 0)
            throw new ArgumentNullException(nameof(pixels));
        var info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, pixels, pixelWidth * 4)
            ?? throw new InvalidOperationException($"Skia could not make a {pixelWidth}x{pixelHeight} surface");
        surface.Canvas.Translate(-left, -top);
        Draw(surface.Canvas, SKRect.Create(fullWidth, fullHeight));
        surface.Flush();
    }

    /// <summary>Pixel size for a given number of screen pixels per design pixel (at least 1x1).</summary>
    public (int Width, int Height) PixelSizeAt(float screenPixelsPerDesignPixel) =>
        (Math.Max(1, (int)MathF.Round(DesignSize.X * screenPixelsPerDesignPixel)),
         Math.Max(1, (int)MathF.Round(DesignSize.Y * screenPixelsPerDesignPixel)));

    /// <summary>
    /// Draws the art stretched into <paramref name="dest"/> on any canvas, clipped to it as a
    /// rasterised texture would be.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect dest)
    {
        var cull = _picture.CullRect;
        canvas.Save();
        canvas.ClipRect(dest, SKClipOperation.Intersect, antialias: true);
        canvas.Translate(dest.Left, dest.Top);
        canvas.Scale(dest.Width / cull.Width, dest.Height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(_picture);
        canvas.Restore();
    }

    public void Dispose() => _svg.Dispose();

    public override string ToString() => $"{Name} {DesignSize.X}x{DesignSize.Y}px pivot {Pivot.X} {Pivot.Y}";

    private static (Vector2 Size, Vector2 Pivot) ReadRoot(string svgText)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                throw new SvgArtException($"root element is <{reader.LocalName}>, not <svg>");

            Vector2 size = ReadSize(reader.GetAttribute("viewBox"), reader.GetAttribute("width"), reader.GetAttribute("height"));
            Vector2 pivot = ReadPivot(reader.GetAttribute("data-pivot"));
            return (size, pivot);
        }
        catch (XmlException e)
        {
            throw new SvgArtException($"not well-formed XML: {e.Message}", e);
        }
    }

    private static Vector2 ReadSize(string? viewBox, string? width, string? height)
    {
        if (viewBox != null)
        {
            var n = Numbers(viewBox);
            if (n == null || n.Length != 4)
                throw new SvgArtException($"viewBox \"{viewBox}\" is not four numbers");
            if (!(n[2] > 0 && n[3] > 0))
                throw new SvgArtException($"viewBox \"{viewBox}\" has no area");
            return new Vector2(n[2], n[3]);
        }
        if (Length(width) is float w && Length(height) is float h && w > 0 && h > 0)
            return new Vector2(w, h);
        throw new SvgArtException("no viewBox and no usable width/height");
    }

    private static Vector2 ReadPivot(string? pivot)
    {
        if (pivot == null) return new Vector2(0.5f, 0.5f);
        var n = Numbers(pivot);
        if (n == null || n.Length != 2)
            throw new SvgArtException($"data-pivot \"{pivot}\" is not two numbers");
        return new Vector2(n[0], n[1]);
    }

    private static float? Length(string? value)
    {
        if (value == null) return null;
        value = value.Trim();
        if (value.EndsWith("px", StringComparison.Ordinal)) value = value[..^2];
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
    }

    private static float[]? Numbers(string text)
    {
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                return null;
        return result;
    }
}

/// <summary>An SVG file that cannot be used as sprite art; the message says why.</summary>
public sealed class SvgArtException(string message, Exception? inner = null) : Exception(message, inner);
