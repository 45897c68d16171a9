using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Each label's text rendered once with our typeface and kept as a texture until its text, size,
/// colour (not its alpha: fades are a tint), outline or alignment changes. Labels not drawn for a
/// while give their texture back.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    const int ForgetAfterFrames = 120;

    readonly TextRenderer _renderer;
    readonly Dictionary<UiText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<UiText> _stale = [];
    long _frame;

    public TextTextures(TextRenderer renderer) => _renderer = renderer;

    public int Count => _entries.Count;

    /// <summary>Renders made since start (a label whose text never changes costs one).</summary>
    public int Renders { get; private set; }

    /// <summary>
    /// The label's texture at <paramref name="pixelHeight"/> target pixels per line, and where its
    /// text block starts inside it (the padding). False for empty or invisible text.
    /// </summary>
    public bool TryGet(UiText label, float pixelHeight, out Texture2D texture, out float padding, out Vector2 blockSize)
    {
        texture = default;
        padding = 0;
        blockSize = default;
        string text = label.Text ?? "";
        if (text.Length == 0 || !(pixelHeight >= 1f))
            return false;

        var fill = label.Color with { A = 1f };
        var outline = label.OutlineColor;
        float outlinePx = outline.A > 0 ? MathF.Max(0f, label.OutlineWidth) * pixelHeight / MathF.Max(label.FontSize, 1e-4f) : 0f;
        var key = new Key(text, MathF.Round(pixelHeight, 1), fill, outlinePx > 0 ? outline : Color.Clear, MathF.Round(outlinePx, 1), Align(label.Alignment));

        if (!_entries.TryGetValue(label, out var entry) || entry.Key != key)
        {
            if (entry is not null)
                RL.UnloadTexture(entry.Texture);
            var image = _renderer.Render(key.Text, key.PixelHeight, key.Fill, key.OutlinePx > 0 ? key.Outline : null, key.OutlinePx, key.Align);
            var block = _renderer.Measure(key.Text, key.PixelHeight);
            entry = new Entry(key, Gpu.Upload(image), TextRenderer.PaddingFor(key.OutlinePx), block);
            _entries[label] = entry;
            Renders++;
        }
        entry.LastFrame = _frame;
        texture = entry.Texture;
        padding = entry.Padding;
        blockSize = entry.Block;
        return true;
    }

    /// <summary>Called after each frame is drawn: forgets labels that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0)
            return;
        foreach (var (label, entry) in _entries)
            if (_frame - entry.LastFrame > ForgetAfterFrames || !label.IsAlive)
                _stale.Add(label);
        foreach (var label in _stale)
        {
            RL.UnloadTexture(_entries[label].Texture);
            _entries.Remove(label);
        }
        _stale.Clear();
    }

    static TextAlign Align(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => TextAlign.Left,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => TextAlign.Right,
        _ => TextAlign.Center,
    };

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            RL.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    readonly record struct Key(string Text, float PixelHeight, Color Fill, Color Outline, float OutlinePx, TextAlign Align);

    sealed class Entry(Key key, Texture2D texture, float padding, Vector2 block)
    {
        public readonly Key Key = key;
        public readonly Texture2D Texture = texture;
        public readonly float Padding = padding;
        public readonly Vector2 Block = block;
        public long LastFrame;
    }
}
