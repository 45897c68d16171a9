namespace MakiKitchen.Engine.Tests;

/// <summary>Measures per-frame garbage for the zero-allocation checks of every engine area.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated in any of <paramref name="windows"/> runs of
    /// <paramref name="action"/>. The runtime's own one-off work (tiering up hot methods) or a background
    /// collection started by tests on other threads can land in any one window; real per-frame garbage
    /// shows in every window.
    /// </summary>
    public static long Measure(Action action, int windows = 5)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
