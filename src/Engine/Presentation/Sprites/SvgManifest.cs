using System.Globalization;
using System.Numerics;
using System.Xml;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Reads what the engine needs to know about a sprite from its SVG file without rasterising it:
/// the root viewBox (its size) and the optional <c>data-pivot="px py"</c> attribute.
/// </summary>
public static class SvgManifest
{
    /// <summary>Design pixels per world unit: 720 px over an orthographic height of 10 units.</summary>
    public const float PixelsPerUnit = 72f;

    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    /// <summary>Outcome of reading one file; <see cref="Error"/> is set when the file must be skipped.</summary>
    public readonly record struct Result(Vector2 Size, Vector2 Pivot, string? Error, string? Warning)
    {
        public bool Ok => Error is null;
    }

    public static Result ReadFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream);
        }
        catch (IOException e) { return Fail("cannot read file: " + e.Message); }
        catch (UnauthorizedAccessException e) { return Fail("cannot read file: " + e.Message); }
    }

    public static Result ReadText(string svg)
    {
        using var reader = new StringReader(svg);
        return Read(XmlReader.Create(reader, Settings));
    }

    public static Result Read(Stream stream) => Read(XmlReader.Create(stream, Settings));

    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        CloseInput = false,
    };

    static Result Read(XmlReader xml)
    {
        using (xml)
        {
            try
            {
                if (xml.MoveToContent() != XmlNodeType.Element)
                    return Fail("no root element");
                if (xml.LocalName != "svg")
                    return Fail($"root element is <{xml.LocalName}>, expected <svg>");

                var size = ReadSize(xml, out string? sizeError);
                if (sizeError is not null)
                    return Fail(sizeError);

                string? warning = null;
                var pivot = DefaultPivot;
                string? pivotText = xml.GetAttribute("data-pivot");
                if (pivotText is not null && !TryParsePivot(pivotText, out pivot))
                {
                    pivot = DefaultPivot;
                    warning = $"data-pivot \"{pivotText}\" is not two numbers; using 0.5 0.5";
                }

                // Walk the rest so a truncated or broken file is caught here, not at rasterising time.
                while (xml.Read()) { }
                return new Result(size / PixelsPerUnit, pivot, null, warning);
            }
            catch (XmlException e)
            {
                return Fail("not well-formed XML: " + e.Message);
            }
        }
    }

    static Vector2 ReadSize(XmlReader xml, out string? error)
    {
        error = null;
        string? viewBox = xml.GetAttribute("viewBox");
        if (viewBox is not null)
        {
            Span<float> box = stackalloc float[4];
            if (!TryParseNumbers(viewBox, box))
            {
                error = $"viewBox \"{viewBox}\" is not four numbers";
                return default;
            }
            if (box[2] <= 0 || box[3] <= 0)
            {
                error = $"viewBox \"{viewBox}\" has no area";
                return default;
            }
            return new Vector2(box[2], box[3]);
        }

        // No viewBox: plain width/height in px (a unit suffix of "px" is accepted).
        if (TryParseLength(xml.GetAttribute("width"), out float w) &&
            TryParseLength(xml.GetAttribute("height"), out float h) && w > 0 && h > 0)
            return new Vector2(w, h);

        error = "root <svg> has neither a viewBox nor a width and height";
        return default;
    }

    /// <summary>Parses "px py" (whitespace or comma separated fractions).</summary>
    public static bool TryParsePivot(string text, out Vector2 pivot)
    {
        Span<float> p = stackalloc float[2];
        if (!TryParseNumbers(text, p))
        {
            pivot = DefaultPivot;
            return false;
        }
        pivot = new Vector2(p[0], p[1]);
        return true;
    }

    /// <summary>Fills <paramref name="into"/> with exactly that many numbers, or fails.</summary>
    static bool TryParseNumbers(string text, Span<float> into)
    {
        int found = 0;
        var rest = text.AsSpan();
        while (true)
        {
            rest = rest.TrimStart(" \t\r\n,");
            if (rest.IsEmpty)
                break;
            int end = rest.IndexOfAny(" \t\r\n,");
            var token = end < 0 ? rest : rest[..end];
            if (found == into.Length ||
                !float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ||
                !float.IsFinite(v))
                return false;
            into[found++] = v;
            rest = end < 0 ? default : rest[end..];
        }
        return found == into.Length;
    }

    static bool TryParseLength(string? text, out float value)
    {
        value = 0;
        if (text is null)
            return false;
        var span = text.AsSpan().Trim();
        if (span.EndsWith("px"))
            span = span[..^2];
        return float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    static Result Fail(string error) => new(default, DefaultPivot, error, null);
}
