using MakiKitchen.Engine.Imaging;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// A picture made while the game runs (a downloaded icon, a frame of an animated house ad),
/// drawn by a <see cref="UiImage"/> in place of its sprite. The backend uploads it when
/// <see cref="Version"/> changes and frees its texture once it is released.
/// </summary>
public sealed class RuntimeImage
{
    int _frame;

    public RuntimeImage(DecodedImage source) => Source = source ?? throw new ArgumentNullException(nameof(source));

    public DecodedImage Source { get; }
    public int Width => Source.Width;
    public int Height => Source.Height;

    /// <summary>Bumped whenever the shown pixels change.</summary>
    public int Version { get; private set; }

    public bool Released { get; private set; }

    public int Frame
    {
        get => _frame;
        set
        {
            int f = Math.Clamp(value, 0, Source.Frames.Count - 1);
            if (f == _frame) return;
            _frame = f;
            Version++;
        }
    }

    /// <summary>Premultiplied RGBA of the shown frame, rows top to bottom.</summary>
    public byte[] Pixels => Source.Frames[_frame].Pixels;

    /// <summary>No longer shown: the backend may free what it made of it.</summary>
    public void Release() => Released = true;
}
