using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Labels' text rendered with our typeface into textures, one per look: text, pixel size, colour (not
/// its alpha: fades are a tint), outline and alignment. Labels showing the same look share its
/// texture. A texture no label shows any more (its label's text moved on, or the label was not drawn
/// for a while) is kept as a spare, the least recently shown going first once the spares pass
/// <see cref="SpareBytesLimit"/> or <see cref="SpareCountLimit"/>: a counter going through its numbers
/// renders each number once, and shows it again at no cost the next time round.
/// Texts go on shared atlas pages (up to <see cref="MaxPages"/>; a page goes once nothing on it is
/// kept), so labels drawn one after another are one draw call; once the pages are full, a text gets
/// a texture of its own.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    const int ForgetAfterFrames = 120;

    /// <summary>Most texture bytes kept for looks no label shows (the numbers 0 to 100 of a counter take 1.5 MB at 720p, about 13 MB at 4K).</summary>
    public const long SpareBytesLimit = 24L << 20;

    /// <summary>Most textures kept for looks no label shows.</summary>
    public const int SpareCountLimit = 400;

    /// <summary>Most atlas pages for text: the first is about a megatexel, later ones smaller (made for a few labels each).</summary>
    public const int MaxPages = 4;

    readonly AtlasPages _pages = new(expectedTexels: 800_000);

    readonly TextRenderer _renderer;
    readonly Dictionary<UiText, Shown> _labels = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Key, Rendered> _rendered = [];
    readonly LinkedList<Rendered> _spares = new(); // least recently shown first
    readonly List<UiText> _stale = [];
    long _spareBytes;
    long _frame;

    public TextTextures(TextRenderer renderer) => _renderer = renderer;

    /// <summary>Labels holding a texture now.</summary>
    public int Count => _labels.Count;

    /// <summary>Textures alive: those labels show and the spares.</summary>
    public int Textures => _rendered.Count;

    /// <summary>Textures kept for looks no label shows now, and their bytes.</summary>
    public int Spares => _spares.Count;
    public long SpareBytes => _spareBytes;

    /// <summary>Renders made since start (a label whose text never changes costs one; a look shown before costs none).</summary>
    public int Renders { get; private set; }

    /// <summary>Atlas pages holding text now.</summary>
    public int Pages => _pages.Pages.Count;

    /// <summary>
    /// The label's picture at <paramref name="pixelHeight"/> target pixels per line (a region of a
    /// text page or a texture of its own), and where its text block starts inside it (the padding).
    /// False for empty or invisible text.
    /// </summary>
    public bool TryGet(UiText label, float pixelHeight, out SpriteRegion region, out float padding, out Vector2 blockSize)
    {
        region = default;
        padding = 0;
        blockSize = default;
        string text = label.Text ?? "";
        if (text.Length == 0 || !(pixelHeight >= 1f))
            return false;

        var fill = label.Color with { A = 1f };
        var outline = label.OutlineColor;
        float outlinePx = outline.A > 0 ? MathF.Max(0f, label.OutlineWidth) * pixelHeight / MathF.Max(label.FontSize, 1e-4f) : 0f;
        var key = new Key(text, MathF.Round(pixelHeight, 1), fill, outlinePx > 0 ? outline : Color.Clear, MathF.Round(outlinePx, 1), Align(label.Alignment));

        if (!_labels.TryGetValue(label, out var shown))
            _labels[label] = shown = new Shown();
        if (shown.Rendered?.Key != key)
        {
            // Taken before the old one is let go, so a label flicking between two looks keeps both.
            var rendered = Take(key);
            if (shown.Rendered is { } old)
                Release(old);
            shown.Rendered = rendered;
            TrimSpares();
        }
        shown.LastFrame = _frame;
        var r = shown.Rendered!;
        region = r.Region;
        padding = r.Padding;
        blockSize = r.Block;
        return true;
    }

    /// <summary>The texture of a look, from those alive when it is there, rendered otherwise; one more label shows it.</summary>
    Rendered Take(Key key)
    {
        if (_rendered.TryGetValue(key, out var rendered))
        {
            if (rendered.Spare is { } node)
            {
                _spares.Remove(node);
                _spareBytes -= rendered.Bytes;
                rendered.Spare = null;
            }
        }
        else
        {
            var image = _renderer.Render(key.Text, key.PixelHeight, key.Fill, key.OutlinePx > 0 ? key.Outline : null, key.OutlinePx, key.Align);
            var block = _renderer.Measure(key.Text, key.PixelHeight);
            if (!_pages.TryAdd(image.Pixels, image.Width, image.Height, false, out var region, mayOpen: _pages.Pages.Count < MaxPages))
                region = SpriteRegion.Whole(Gpu.Upload(image), false);
            rendered = new Rendered(key, region, TextRenderer.PaddingFor(key.OutlinePx), block, (long)image.Width * image.Height * 4);
            _rendered[key] = rendered;
            Renders++;
        }
        rendered.Users++;
        return rendered;
    }

    /// <summary>One label fewer shows the look; with none left it becomes the most recent spare.</summary>
    void Release(Rendered rendered)
    {
        if (--rendered.Users > 0)
            return;
        rendered.Spare = _spares.AddLast(rendered);
        _spareBytes += rendered.Bytes;
    }

    void TrimSpares()
    {
        while (_spares.First is { } oldest && (_spareBytes > SpareBytesLimit || _spares.Count > SpareCountLimit))
        {
            var rendered = oldest.Value;
            _spares.RemoveFirst();
            _spareBytes -= rendered.Bytes;
            rendered.Spare = null;
            _rendered.Remove(rendered.Key);
            Unload(rendered.Region);
        }
    }

    /// <summary>Called after each frame is drawn: labels that have not been drawn for a while let their texture go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0)
            return;
        foreach (var (label, shown) in _labels)
            if (_frame - shown.LastFrame > ForgetAfterFrames || !label.IsAlive)
                _stale.Add(label);
        foreach (var label in _stale)
        {
            if (_labels[label].Rendered is { } rendered)
                Release(rendered);
            _labels.Remove(label);
        }
        _stale.Clear();
        TrimSpares();
    }

    static TextAlign Align(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => TextAlign.Left,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => TextAlign.Right,
        _ => TextAlign.Center,
    };

    void Unload(SpriteRegion region)
    {
        if (!_pages.Release(region))
            RL.UnloadTexture(region.Texture);
    }

    public void Dispose()
    {
        foreach (var rendered in _rendered.Values)
            if (rendered.Region.IsWholeTexture)
                RL.UnloadTexture(rendered.Region.Texture);
        _pages.Dispose();
        _rendered.Clear();
        _spares.Clear();
        _spareBytes = 0;
        _labels.Clear();
    }

    readonly record struct Key(string Text, float PixelHeight, Color Fill, Color Outline, float OutlinePx, TextAlign Align);

    /// <summary>One look's picture; <see cref="Users"/> labels show it, a spare when none does.</summary>
    sealed class Rendered(Key key, SpriteRegion region, float padding, Vector2 block, long bytes)
    {
        public readonly Key Key = key;
        public readonly SpriteRegion Region = region;
        public readonly float Padding = padding;
        public readonly Vector2 Block = block;
        public readonly long Bytes = bytes;
        public int Users;
        public LinkedListNode<Rendered>? Spare;
    }

    /// <summary>What one label shows.</summary>
    sealed class Shown
    {
        public Rendered? Rendered;
        public long LastFrame;
    }
}
