using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MakiKitchen.Engine.Skia;

/// <summary>
/// The part of a sprite's canvas that holds anything, in design pixels (y down from the top edge,
/// right and bottom exclusive). Empty when nothing is drawn at all.
/// </summary>
public readonly record struct ContentBounds(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => !(Right > Left && Bottom > Top);
}

/// <summary>
/// Where each sprite's content lies on its canvas, measured from a rasterisation, with a hash of
/// the SVG it was measured from: pictures are made trimmed to it, and a sprite whose SVG has
/// changed since (or that is not listed) is made whole. The file beside the art is written by a
/// test and checked by the same test.
/// </summary>
public sealed class SpriteBounds
{
    public const string FileName = "sprite-bounds.json";

    /// <summary>Pixels per design pixel the bounds are measured at.</summary>
    public const float MeasureScale = 2f;

    readonly Dictionary<string, (ulong Hash, ContentBounds Bounds)> _entries;

    SpriteBounds(Dictionary<string, (ulong Hash, ContentBounds Bounds)> entries) => _entries = entries;

    public IEnumerable<string> Ids => _entries.Keys;

    /// <summary>The bounds measured for <paramref name="id"/> when they were measured from an SVG with this hash.</summary>
    public ContentBounds? Of(string id, ulong svgHash) =>
        _entries.TryGetValue(id, out var e) && e.Hash == svgHash ? e.Bounds : null;

    /// <summary>The bounds listed for <paramref name="id"/> and the hash they go with.</summary>
    public bool TryGet(string id, out ulong svgHash, out ContentBounds bounds)
    {
        bool found = _entries.TryGetValue(id, out var e);
        (svgHash, bounds) = e;
        return found;
    }

    public static SpriteBounds From(IEnumerable<(string Id, ulong Hash, ContentBounds Bounds)> entries)
    {
        var map = new Dictionary<string, (ulong, ContentBounds)>(StringComparer.Ordinal);
        foreach (var (id, hash, bounds) in entries)
            map[id] = (hash, bounds);
        return new SpriteBounds(map);
    }

    /// <summary>The 64-bit FNV-1a hash of an SVG file's bytes.</summary>
    public static ulong HashOf(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    /// <summary>
    /// Measures what the art draws: the pixels with any alpha at <see cref="MeasureScale"/>, a pixel
    /// to spare round them, in design pixels rounded outwards to 1/64, within the canvas.
    /// </summary>
    public static ContentBounds Measure(SvgArt art)
    {
        var (w, h) = art.PixelSizeAt(MeasureScale);
        var image = art.Rasterize(w, h);
        int x0 = w, y0 = h, x1 = 0, y1 = 0;
        var pixels = image.Pixels;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
                if (pixels[row + x * 4 + 3] != 0)
                {
                    if (x < x0) x0 = x;
                    if (x >= x1) x1 = x + 1;
                    if (y < y0) y0 = y;
                    y1 = y + 1;
                }
        }
        if (x1 <= x0)
            return new ContentBounds(0, 0, 0, 0);
        float sx = w / art.DesignSize.X, sy = h / art.DesignSize.Y;
        static float Down(float v) => MathF.Floor(v * 64f) / 64f;
        static float Up(float v) => MathF.Ceiling(v * 64f) / 64f;
        return new ContentBounds(
            Math.Max(0f, Down((x0 - 1) / sx)), Math.Max(0f, Down((y0 - 1) / sy)),
            Math.Min(art.DesignSize.X, Up((x1 + 1) / sx)), Math.Min(art.DesignSize.Y, Up((y1 + 1) / sy)));
    }

    /// <summary>Reads the file in <paramref name="folder"/>; null with the reason when it is missing or unusable.</summary>
    public static SpriteBounds? Load(string folder, out string? error)
    {
        string path = Path.Combine(folder, FileName);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"\"{path}\" cannot be read ({e.Message})";
            return null;
        }
        var bounds = Parse(json, out error);
        if (error is not null)
            error = $"\"{path}\" {error}";
        return bounds;
    }

    /// <summary>Parses the file's text; null with the reason when it is not a list of bounds.</summary>
    public static SpriteBounds? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "is not a JSON object";
                return null;
            }
            var map = new Dictionary<string, (ulong, ContentBounds)>(StringComparer.Ordinal);
            foreach (var sprite in doc.RootElement.EnumerateObject())
            {
                var v = sprite.Value;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 5 || v[0].ValueKind != JsonValueKind.String
                    || !ulong.TryParse(v[0].GetString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong hash))
                {
                    error = $"lists \"{sprite.Name}\" as something other than [hash, left, top, right, bottom]";
                    return null;
                }
                var n = new float[4];
                for (int i = 0; i < 4; i++)
                    if (v[i + 1].ValueKind != JsonValueKind.Number || !v[i + 1].TryGetSingle(out n[i]) || !float.IsFinite(n[i]) || n[i] < 0)
                    {
                        error = $"lists \"{sprite.Name}\" with a bound that is not a number of pixels";
                        return null;
                    }
                map[sprite.Name] = (hash, new ContentBounds(n[0], n[1], n[2], n[3]));
            }
            return new SpriteBounds(map);
        }
        catch (JsonException e)
        {
            error = $"is not valid JSON ({e.Message})";
            return null;
        }
    }

    /// <summary>The file's text: one sprite a line, in id order, so a change to one sprite is one line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder("{\n");
        bool first = true;
        foreach (var id in _entries.Keys.Order(StringComparer.Ordinal))
        {
            var (hash, b) = _entries[id];
            if (!first)
                text.Append(",\n");
            first = false;
            text.Append("  ").Append(JsonSerializer.Serialize(id)).Append(": [\"").Append(hash.ToString("x16", CultureInfo.InvariantCulture)).Append('"');
            foreach (float f in (ReadOnlySpan<float>)[b.Left, b.Top, b.Right, b.Bottom])
                text.Append(", ").Append(f.ToString("R", CultureInfo.InvariantCulture));
            text.Append(']');
        }
        return text.Append("\n}\n").ToString();
    }
}
