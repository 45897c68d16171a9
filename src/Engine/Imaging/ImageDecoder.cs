using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Imaging;

/// <summary>
/// Decodes pictures from outside (icons, animated house ads) away from the main thread; the
/// result arrives on the main thread during a frame's pump. A routine can yield the request.
/// </summary>
public interface IImageDecoder
{
    ImageDecodeRequest Decode(byte[] data, ImageLimits? limits = null);
}

/// <summary>A decode in flight. When done, either <see cref="Image"/> or <see cref="Error"/> is set.</summary>
public sealed class ImageDecodeRequest : IAwaitable
{
    public bool IsDone { get; private set; }
    public DecodedImage? Image { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Image is not null;

    public void Complete(DecodedImage image)
    {
        if (IsDone) return;
        Image = image;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "failed" : error;
        IsDone = true;
    }
}

/// <summary>
/// Runs a synchronous decode on the thread pool and hands the result to the main thread.
/// The backend gives it the real decode function; tests give it one of their own.
/// </summary>
public sealed class ThreadedImageDecoder : IImageDecoder
{
    /// <summary>The longest a headless frame waits for a decode (the limits keep real ones far shorter).</summary>
    static readonly TimeSpan DecodeTimeLimit = TimeSpan.FromSeconds(10);

    readonly MainThreadQueue _mainThread;
    readonly Func<byte[], ImageLimits, DecodedImage> _decode;

    public ThreadedImageDecoder(MainThreadQueue mainThread, Func<byte[], ImageLimits, DecodedImage> decode)
    {
        _mainThread = mainThread;
        _decode = decode;
    }

    public ImageDecodeRequest Decode(byte[] data, ImageLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var request = new ImageDecodeRequest();
        var use = limits ?? ImageLimits.Default;
        var job = _mainThread.BeginJob(DecodeTimeLimit);
        Task.Run(() =>
        {
            DecodedImage? image = null;
            string? error = null;
            try
            {
                image = _decode(data, use);
            }
            catch (Exception e)
            {
                error = e is ImageDecodeException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            }
            job.Report(() =>
            {
                if (image is not null) request.Complete(image);
                else request.Fail(error ?? "failed");
            });
        });
        return request;
    }
}

/// <summary>
/// A decoder for headless tests: decodes with the given function (by default: refuses everything)
/// and finishes the request at the next pump, as a worker would at the earliest.
/// </summary>
public sealed class FakeImageDecoder : IImageDecoder
{
    readonly MainThreadQueue _mainThread;

    public FakeImageDecoder(MainThreadQueue mainThread, Func<byte[], ImageLimits, DecodedImage>? decode = null)
    {
        _mainThread = mainThread;
        DecodeFunction = decode ?? ((_, _) => throw new ImageDecodeException("no decoder in this test"));
    }

    public Func<byte[], ImageLimits, DecodedImage> DecodeFunction { get; set; }
    public int Calls { get; private set; }

    public ImageDecodeRequest Decode(byte[] data, ImageLimits? limits = null)
    {
        Calls++;
        var request = new ImageDecodeRequest();
        DecodedImage? image = null;
        string? error = null;
        try
        {
            image = DecodeFunction(data, limits ?? ImageLimits.Default);
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        _mainThread.Post(() =>
        {
            if (image is not null) request.Complete(image);
            else request.Fail(error ?? "failed");
        });
        return request;
    }
}
