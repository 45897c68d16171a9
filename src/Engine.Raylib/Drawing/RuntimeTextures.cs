using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Skia;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>
/// Textures of pictures made at run time (downloaded icons, animated house ads): uploaded the first
/// time one is drawn, updated in place when its frame changes, and freed once it is released or
/// has not been drawn for a while. Main thread only, with a GL context.
/// </summary>
internal sealed class RuntimeTextures : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its texture is freed.</summary>
    const int IdleFrames = 120;

    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastDrawn;
    }

    readonly Dictionary<RuntimeImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<RuntimeImage> _gone = new();
    long _frame;

    public int Count => _entries.Count;

    public unsafe Texture2D Get(RuntimeImage image)
    {
        if (!_entries.TryGetValue(image, out var entry))
        {
            entry = new Entry
            {
                Texture = Gpu.Upload(new RgbaImage(image.Width, image.Height, image.Pixels, premultiplied: true)),
                Version = image.Version,
            };
            _entries.Add(image, entry);
        }
        else if (entry.Version != image.Version)
        {
            fixed (byte* pixels = image.Pixels) RL.UpdateTexture(entry.Texture, pixels);
            entry.Version = image.Version;
        }
        entry.LastDrawn = _frame;
        return entry.Texture;
    }

    /// <summary>Once a frame, after drawing: frees what is released or no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (image, entry) in _entries)
            if (image.Released || _frame - entry.LastDrawn > IdleFrames)
                _gone.Add(image);
        foreach (var image in _gone)
        {
            RL.UnloadTexture(_entries[image].Texture);
            _entries.Remove(image);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) RL.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
