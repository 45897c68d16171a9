namespace MakiKitchen.Engine.Imaging;

/// <summary>
/// A decoded picture: one frame for a still image, several for an animation. Every frame is the
/// whole canvas, already composed over the frames before it, as premultiplied RGBA rows top to bottom.
/// </summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, IReadOnlyList<DecodedFrame> frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException("an image has at least one frame", nameof(frames));
        foreach (var f in frames)
            if (f.Pixels.Length != width * height * 4)
                throw new ArgumentException($"a frame of {width}x{height} holds {width * height * 4} bytes, not {f.Pixels.Length}", nameof(frames));
        Width = width;
        Height = height;
        Frames = frames;
    }

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<DecodedFrame> Frames { get; }
    public bool IsAnimated => Frames.Count > 1;

    /// <summary>Length of one pass through every frame.</summary>
    public double Duration
    {
        get
        {
            double sum = 0;
            foreach (var f in Frames) sum += f.Seconds;
            return sum;
        }
    }

    /// <summary>A one-frame image of one colour; for tests and fakes.</summary>
    public static DecodedImage Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            // premultiplied
            px[i] = (byte)(r * a / 255);
            px[i + 1] = (byte)(g * a / 255);
            px[i + 2] = (byte)(b * a / 255);
            px[i + 3] = a;
        }
        return new DecodedImage(width, height, [new DecodedFrame(px, 0)]);
    }
}

/// <summary>One composed frame and how long it stays on screen (0 for a still image).</summary>
public readonly record struct DecodedFrame(byte[] Pixels, double Seconds);

/// <summary>
/// What a picture from outside may cost before it is decoded: checked against its header, so a
/// small file that declares a huge canvas or thousands of frames is refused without decoding it.
/// </summary>
public sealed record ImageLimits(int MaxWidth = 1024, int MaxHeight = 1024, int MaxFrames = 300, long MaxDecodedBytes = 64L << 20)
{
    public static readonly ImageLimits Default = new();

    /// <summary>Frame delays this short or shorter are shown for <see cref="ShortDelayReplacement"/>, as browsers do.</summary>
    public const double ShortDelay = 0.010;
    public const double ShortDelayReplacement = 0.100;

    /// <summary>Why a picture of that shape is refused, or null when it fits.</summary>
    public string? Refusal(int width, int height, int frames)
    {
        if (width <= 0 || height <= 0) return $"the canvas is {width}x{height}";
        if (width > MaxWidth || height > MaxHeight) return $"the canvas {width}x{height} is over {MaxWidth}x{MaxHeight}";
        if (frames <= 0) return "it has no frames";
        if (frames > MaxFrames) return $"it has {frames} frames, over {MaxFrames}";
        long bytes = (long)width * height * 4 * frames;
        if (bytes > MaxDecodedBytes) return $"it would take {bytes >> 20} MiB decoded, over {MaxDecodedBytes >> 20} MiB";
        return null;
    }

    public static double FrameSeconds(int delayMs) => delayMs / 1000.0 <= ShortDelay ? ShortDelayReplacement : delayMs / 1000.0;
}

/// <summary>A picture that could not be decoded; the message is fit for the log.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : Exception(message, inner);
