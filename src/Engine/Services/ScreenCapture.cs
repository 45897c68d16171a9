using MakiKitchen.Engine.Imaging;

namespace MakiKitchen.Engine.Services;

/// <summary>
/// Asks for a picture of the screen. The request is fulfilled after the current frame has been
/// drawn, as an RGB image of the design size (1280x720, top row first).
/// </summary>
public interface IScreenCapture
{
    CaptureRequest Request();
}

/// <summary>A screen capture in flight; a routine can <c>yield return</c> it to wait for the picture.</summary>
public sealed class CaptureRequest : IAwaitable
{
    public bool IsDone { get; private set; }
    public PixelImage? Image { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Called on the main thread by the capture implementation once the frame is drawn.</summary>
    public void Complete(PixelImage image)
    {
        if (IsDone) return;
        Image = image;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>
/// Capture without a window (tests, headless runs): each request gets <see cref="Picture"/>
/// (blank black by default) at the next pump, as a real capture arrives after the frame is drawn.
/// </summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    readonly MainThreadQueue _mainThread;

    public HeadlessScreenCapture(MainThreadQueue mainThread) => _mainThread = mainThread;

    public PixelImage Picture { get; set; } = PixelImage.Blank(DesignWidth, DesignHeight);
    /// <summary>When set, requests fail with this reason (a capture the system refused).</summary>
    public string? FailWith { get; set; }
    public int RequestCount { get; private set; }

    public CaptureRequest Request()
    {
        RequestCount++;
        var request = new CaptureRequest();
        var picture = Picture;
        string? fail = FailWith;
        _mainThread.Post(() =>
        {
            if (fail is null) request.Complete(picture);
            else request.Fail(fail);
        });
        return request;
    }
}
