using System.Globalization;
using SkiaSharp;

namespace MakiKitchen.Engine.Skia;

/// <summary>One glyph: its stroke skeleton and dots in font units (y up, x from 0 to <see cref="Width"/>).</summary>
public sealed class StrokeGlyph(char character, float width, SKPath skeleton, SKPoint[]? dots = null)
{
    public char Character { get; } = character;

    /// <summary>Horizontal extent of the skeleton; the ink is wider by the stroke weight.</summary>
    public float Width { get; } = width;

    /// <summary>Centre lines of the strokes. Shared: read it, never change it.</summary>
    public SKPath Skeleton { get; } = skeleton;

    /// <summary>Centres of round dots (on i, j, punctuation), drawn as filled discs of the font's dot size.</summary>
    public IReadOnlyList<SKPoint> Dots { get; } = dots ?? [];

    public bool IsBlank => Skeleton.IsEmpty && Dots.Count == 0;
}

/// <summary>
/// The game's rounded display typeface: printable ASCII as round-capped strokes, loaded from the
/// text format in assets/fonts/maki-rounded.glyphs (which documents itself). Ours, so text never
/// depends on what fonts a machine has installed.
/// </summary>
public sealed class MakiFont
{
    private static readonly Lazy<MakiFont> s_default = new(LoadEmbedded);

    private readonly Dictionary<char, StrokeGlyph> _glyphs;
    private readonly Dictionary<(char, char), float> _kerning;

    /// <summary>Units above the baseline that a line reserves.</summary>
    public float Ascent { get; }
    /// <summary>Units below the baseline that a line reserves.</summary>
    public float Descent { get; }
    /// <summary>Stroke width in units.</summary>
    public float Weight { get; }
    /// <summary>Extra space between neighbouring glyphs' ink, in units.</summary>
    public float Tracking { get; }
    /// <summary>Extra space between lines, in units.</summary>
    public float LineGap { get; }
    /// <summary>Diameter of a dot as a multiple of <see cref="Weight"/>.</summary>
    public float DotSize { get; }

    /// <summary>Radius of a dot in units.</summary>
    public float DotRadius => DotSize * Weight / 2;

    /// <summary>A line's height in units; a render's pixel height maps onto this.</summary>
    public float LineHeight => Ascent + Descent;

    public IReadOnlyCollection<StrokeGlyph> Glyphs => _glyphs.Values;

    /// <summary>Drawn for characters the font lacks: a small rounded box.</summary>
    public StrokeGlyph MissingGlyph { get; }

    private MakiFont(Dictionary<string, float> metrics, Dictionary<char, StrokeGlyph> glyphs, Dictionary<(char, char), float> kerning)
    {
        Ascent = metrics.GetValueOrDefault("ascent", 12);
        Descent = metrics.GetValueOrDefault("descent", 4);
        Weight = metrics.GetValueOrDefault("weight", 2);
        Tracking = metrics.GetValueOrDefault("tracking", 0.8f);
        LineGap = metrics.GetValueOrDefault("linegap", 1);
        DotSize = metrics.GetValueOrDefault("dot", 1.2f);
        _glyphs = glyphs;
        _kerning = kerning;

        using var box = new SKPathBuilder();
        box.AddRoundRect(new SKRoundRect(new SKRect(0, 0, 4.4f, 6.6f), 1.6f), SKPathDirection.Clockwise);
        MissingGlyph = new StrokeGlyph('\uFFFD', 4.4f, box.Detach());
    }

    /// <summary>The typeface shipped inside this assembly.</summary>
    public static MakiFont Default => s_default.Value;

    public static MakiFont Load(string path) => Parse(File.ReadAllText(path), path);

    public bool HasGlyph(char c) => _glyphs.ContainsKey(c);

    public bool TryGetGlyph(char c, out StrokeGlyph glyph) => _glyphs.TryGetValue(c, out glyph!);

    /// <summary>The glyph for <paramref name="c"/>, or <see cref="MissingGlyph"/>.</summary>
    public StrokeGlyph GlyphOrMissing(char c) => _glyphs.TryGetValue(c, out var g) ? g : MissingGlyph;

    /// <summary>Pen advance of a glyph in units: skeleton width plus stroke weight plus tracking.</summary>
    public float Advance(StrokeGlyph glyph) => glyph.Width + Weight + Tracking;

    public float Kerning(char left, char right) => _kerning.GetValueOrDefault((left, right));

    /// <summary>Parses the glyph text format; throws <see cref="FormatException"/> naming the line.</summary>
    public static MakiFont Parse(string text, string sourceName = "font")
    {
        var metrics = new Dictionary<string, float>(StringComparer.Ordinal);
        var glyphs = new Dictionary<char, StrokeGlyph>();
        var kerning = new Dictionary<(char, char), float>();

        char? current = null;
        float currentWidth = 0;
        SkeletonBuilder? builder = null;
        int lineNo = 0;

        void Finish()
        {
            if (current is char c && builder != null)
            {
                var (strokes, dots) = builder.Build();
                glyphs[c] = new StrokeGlyph(c, currentWidth, strokes, dots);
            }
            current = null;
            builder = null;
        }

        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine.TrimEnd('\r');
            var trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                if (!char.IsWhiteSpace(line[0]))
                {
                    Finish();
                    var words = trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    switch (words[0])
                    {
                        case "metrics":
                            if (words.Length % 2 != 1) throw new FormatException("metrics take name/value pairs");
                            for (int i = 1; i < words.Length; i += 2) metrics[words[i]] = Number(words[i + 1]);
                            break;
                        case "glyph":
                            if (words.Length != 3) throw new FormatException("expected: glyph <char> <width>");
                            char c = words[1] == "space" ? ' ' : words[1].Length == 1 ? words[1][0]
                                : throw new FormatException($"glyph name \"{words[1]}\" is not one character");
                            if (glyphs.ContainsKey(c)) throw new FormatException($"glyph '{c}' defined twice");
                            current = c;
                            currentWidth = Number(words[2]);
                            builder = new SkeletonBuilder();
                            break;
                        case "kern":
                            if (words.Length != 3 || words[1].Length != 2) throw new FormatException("expected: kern <two chars> <units>");
                            kerning[(words[1][0], words[1][1])] = Number(words[2]);
                            break;
                        default:
                            throw new FormatException($"unknown keyword \"{words[0]}\"");
                    }
                }
                else
                {
                    if (builder == null) throw new FormatException("stroke commands outside a glyph");
                    builder.Run(trimmed);
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{sourceName} line {lineNo}: {e.Message}", e);
            }
        }
        Finish();
        return new MakiFont(metrics, glyphs, kerning);
    }

    internal static float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"\"{s}\" is not a number");

    private static MakiFont LoadEmbedded()
    {
        const string resource = "MakiKitchen.Engine.Skia.maki-rounded.glyphs";
        using var stream = typeof(MakiFont).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"embedded typeface {resource} is missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "maki-rounded.glyphs");
    }
}
