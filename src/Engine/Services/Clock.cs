using System.Diagnostics;

namespace MakiKitchen.Engine.Services;

public interface IClock
{
    DateTime UtcNow { get; }
    /// <summary>Seconds since the program started, unaffected by time scale or pauses.</summary>
    float RealtimeSinceStartup { get; }
}

/// <summary>Services that follow the frame loop; the world calls <see cref="Tick"/> once per frame with unscaled time.</summary>
public interface IFrameTicked
{
    void Tick(float unscaledDelta);
}

public sealed class SystemClock : IClock
{
    readonly long _start = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;
    public float RealtimeSinceStartup => (float)Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>
/// A clock that moves only when told to, or by each frame's unscaled time when it belongs to
/// a world, so headless runs read the same real time at every frame rate.
/// </summary>
public sealed class FakeClock : IClock, IFrameTicked
{
    public static readonly DateTime DefaultStart = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; } = DefaultStart;
    public float RealtimeSinceStartup { get; set; }

    /// <summary>When false, frames do not move the clock; only <see cref="Advance"/> does.</summary>
    public bool FollowFrames { get; set; } = true;

    public void Advance(float seconds)
    {
        RealtimeSinceStartup += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }

    public void Tick(float unscaledDelta)
    {
        if (FollowFrames) Advance(unscaledDelta);
    }
}
