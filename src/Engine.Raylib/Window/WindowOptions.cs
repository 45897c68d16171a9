namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>How the game window opens and behaves.</summary>
public sealed record WindowOptions
{
    public const string GameTitle = "Maki Kitchen";

    public string Title { get; init; } = GameTitle;

    /// <summary>Window size in screen units; clamped to the screen it opens on.</summary>
    public int Width { get; init; } = Camera.DefaultDesignWidth;
    public int Height { get; init; } = Camera.DefaultDesignHeight;

    /// <summary>Start covering the whole screen (F11 and Alt+Enter switch at any time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Frames per second to aim for; 0 or less runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Pause the game's audio while the window does not have the focus.</summary>
    public bool PauseAudioWhenUnfocused { get; init; } = true;

    /// <summary>Open without showing the window (off-screen drawing in tests and benchmarks).</summary>
    public bool Hidden { get; init; }

    /// <summary>Where F12 saves a picture of the game (PNG of the game area at the size it is drawn); null turns F12 off.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The lowest level the run logs; Raylib's own information lines come through only at debug.</summary>
    public MakiKitchen.Engine.Services.LogLevel LogLevel { get; init; } = MakiKitchen.Engine.Services.LogLevel.Info;

    /// <summary>
    /// Draw and present every frame even when nothing on screen changed (otherwise such a frame only
    /// steps the game and reads input, and the window keeps showing the last picture).
    /// </summary>
    public bool DrawUnchangedFrames { get; init; }

    /// <summary>Longest frame time handed to the world; longer stalls (a dragged window) count as this.</summary>
    public float MaxFrameSeconds { get; init; } = 4f;
}
