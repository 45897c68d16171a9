/*
 * Opens the busy scene, lets the host run its frame loop for a fixed time and turns the frame
 * timings into one line of text for the log and the console. A handler on the host's Presented
 * event collects the samples while the loop runs, and the report is worked out once the loop has
 * returned. One stopwatch, started before the loop, decides both when sampling begins and when the
 * run ends.
 */
using System.Diagnostics;
using System.Globalization;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Raylib.Audio;
using MakiKitchen.Engine.Raylib.Diagnostics;
using MakiKitchen.Engine.Raylib.Drawing;
using MakiKitchen.Engine.Raylib.Window;
using MakiKitchen.Engine.Services;

namespace MakiKitchen;

/// <summary>
/// --window-bench: shows the busy test scene in the real window for a while and prints frames per
/// second, the main thread's time per frame without the wait for the frame's due time (so with
/// its waits for the GL), its CPU time, and the wall time of step and draw. The first second is
/// warm-up (art being rasterised).
/// </summary>
internal static class WindowBench
{
    const double WarmUpSeconds = 1.0;

    /// <summary>
    /// The target rate only labels the report; nothing here sets the pace from it. The result is 0
    /// however slow the frames were.
    /// </summary>
    public static int Run(RaylibHost host, World world, SceneRenderer renderer, RaylibAudio audio, double seconds, int targetFps, ILog log)
    {
        BusyScene.Register(world);
        world.Scenes.Load(BusyScene.Name);
        world.EndFrame();

        var intervalMs = new List<double>();
        var cpuMs = new List<double>();
        var workMs = new List<double>();
        var busyMs = new List<double>();
        var clock = Stopwatch.StartNew();
        double lastWall = 0, lastCpu = ThreadCpu.Milliseconds();
        FrameStats last = default;
        host.Presented += f =>
        {
            double wall = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpu.Milliseconds();
            // Frames in the warm-up are not recorded, but they still move the last readings on
            // below. With frames at 990 and 1006 ms, the first sample is therefore 16 ms and not
            // 1006.
            if (wall >= WarmUpSeconds * 1000)
            {
                intervalMs.Add(wall - lastWall);
                cpuMs.Add(cpu - lastCpu);
                workMs.Add(f.StepMs + f.DrawMs);
                // An interval of 16 ms with 12 ms of pacing leaves 4 ms busy.
                busyMs.Add(wall - lastWall - f.PaceMs);
                last = f.Stats;
            }
            lastWall = wall;
            lastCpu = cpu;
        };
        host.Run(world, renderer, audio, new TimedRun(clock, WarmUpSeconds + seconds));

        // Summing the recorded intervals, not taking the requested seconds, makes the rate match
        // exactly the frames counted.
        double measured = intervalMs.Sum() / 1000.0;
        var c = CultureInfo.InvariantCulture;
        string report = string.Create(c,
            $"Window bench at {host.WindowSize.Width}x{host.WindowSize.Height}, target {(targetFps > 0 ? targetFps + " fps" : "uncapped")}: " +
            $"{intervalMs.Count} frames in {measured:0.00} s = {intervalMs.Count / measured:0.0} fps (slowest 1%: {Percentile(intervalMs, 0.99):0.0} ms); " +
            $"main thread per frame, not counting the wait for the frame's due time: mean {Mean(busyMs):0.00} ms, p95 {Percentile(busyMs, 0.95):0.00} ms " +
            $"(CPU {Mean(cpuMs):0.00} ms, the wait's last moment spun); " +
            $"step + draw wall time mean {Mean(workMs):0.00} ms, p95 {Percentile(workMs, 0.95):0.00} ms; " +
            $"frame: {last.Sprites} sprites ({last.Masked} masked, {last.Masks} masks), {last.Particles} particles, {last.UiGraphics} labels/images, {last.Quads} quads in {last.DrawCalls} draw calls; " +
            $"start-up: first frame {host.FirstFrameAt?.TotalSeconds:0.000} s, first art {host.FirstArtAt?.TotalSeconds:0.000} s after process start.");
        log.Info(report);
        Console.WriteLine(report);
        return 0;
    }

    static double Mean(List<double> xs) => xs.Count == 0 ? 0 : xs.Average();

    /// <summary>
    /// Takes the sample at that rank without interpolating: of 50 samples, 0.99 gives index 49, the
    /// largest, and 0.95 gives index 47. The cap keeps a p of 1 inside the array.
    /// </summary>
    static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0)
            return 0;
        var sorted = xs.OrderBy(x => x).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>
    /// The limit includes the warm-up, so a 10 second bench stops once the clock reaches 11.
    /// </summary>
    sealed class TimedRun(Stopwatch clock, double seconds) : IFrameHooks
    {
        public bool Finished => clock.Elapsed.TotalSeconds >= seconds;
        public void BeforeFrame() { }
        public void AfterFrame() { }
    }
}
