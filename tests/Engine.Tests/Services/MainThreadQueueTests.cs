/*
 * Checks the queue that carries work from other threads to the main one. Post stores an action and
 * Pump runs those waiting at that moment, in order; an action posted during a pump waits for the
 * next. An action that throws is logged and does not stop those behind it.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class MainThreadQueueTests
{
    readonly MemoryLog _log = new();

    [Fact]
    public void Pump_runs_what_was_queued_in_order_and_survives_a_failing_action()
    {
        var queue = new MainThreadQueue(_log);
        var ran = new List<string>();
        queue.Post(() => ran.Add("a"));
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() =>
        {
            ran.Add("b");
            queue.Post(() => ran.Add("posted while pumping"));
        });
        Assert.Empty(ran);

        // The count includes the action that threw, but not the one posted during this pump.
        Assert.Equal(3, queue.Pump());
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, _log.Count(LogLevel.Error, "boom"));

        // With a zero timeout this simply tells whether anything is queued now.
        Assert.True(queue.WaitForPending(TimeSpan.Zero));
        Assert.Equal(1, queue.Pump());
        Assert.Equal("posted while pumping", ran[^1]);
        Assert.False(queue.WaitForPending(TimeSpan.Zero));
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_each_threads_in_order()
    {
        var queue = new MainThreadQueue(_log);
        const int threads = 4, each = 2000;
        var seen = new List<(int Thread, int Index)>();
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++)
            {
                // A for loop has one shared variable, so without this copy the queued lambdas
                // would read its final value.
                int index = i;
                // A plain list needs no lock here, as it is changed by the pumping thread alone.
                queue.Post(() => seen.Add((t, index)));
            }
        });
        queue.Pump();
        Assert.Equal(threads * each, seen.Count);
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }
}
