using MakiKitchen.Engine.Services;

namespace MakiKitchen;

public enum TraceDetail
{
    Basic,
    Full,
}

/// <summary>Everything the command line decided, already checked.</summary>
public sealed record LaunchOptions
{
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataDir { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    public bool Headless { get; init; }
    public int Fps { get; init; } = 60;
    public string? UntilScene { get; init; }
    public double? MaxSeconds { get; init; }
    public string? ScriptPath { get; init; }
    public string? Scene { get; init; }
    public int? Sushi { get; init; }
    public int? Box { get; init; }
    public bool Autoplay { get; init; }
    public string? TracePath { get; init; }
    public TraceDetail TraceDetail { get; init; } = TraceDetail.Basic;

    /// <summary>PNG file for the last frame shown when a window run ends, or null.</summary>
    public string? CapturePath { get; init; }

    /// <summary>Seconds of the window benchmark, or null for a normal run.</summary>
    public double? WindowBenchSeconds { get; init; }
}
