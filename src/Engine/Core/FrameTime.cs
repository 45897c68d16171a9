namespace MakiKitchen.Engine;

/// <summary>
/// The clock of one frame step. <see cref="Delta"/> is scaled by <see cref="World.TimeScale"/>,
/// the unscaled pair is not. <see cref="Frame"/> counts steps: 0 before the first one, 1 during it.
/// </summary>
public readonly record struct FrameTime(float Delta, float Elapsed, float UnscaledDelta, float UnscaledElapsed, long Frame);
