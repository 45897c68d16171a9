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
/// second and main-thread time per frame (step, draw and present). The first second is warm-up
/// (art being rasterised) and not counted.
/// </summary>
internal static class WindowBench
{
    const double WarmUpSeconds = 1.0;

    public static int Run(RaylibHost host, World world, SceneRenderer renderer, RaylibAudio audio, double seconds, ILog log)
    {
        BusyScene.Register(world);
        world.Scenes.Load(BusyScene.Name);
        world.EndFrame();

        var frameMs = new List<double>();
        var stepMs = new List<double>();
        var drawMs = new List<double>();
        var clock = Stopwatch.StartNew();
        double measuredFrom = 0;
        FrameStats last = default;
        host.Presented += f =>
        {
            double t = clock.Elapsed.TotalSeconds;
            if (t < WarmUpSeconds)
            {
                measuredFrom = t;
                return;
            }
            frameMs.Add(f.FrameMs);
            stepMs.Add(f.StepMs);
            drawMs.Add(f.DrawMs);
            last = f.Stats;
        };
        var limits = new TimedRun(clock, WarmUpSeconds + seconds);
        host.Run(world, renderer, audio, limits);
        double elapsed = clock.Elapsed.TotalSeconds - measuredFrom;

        var c = CultureInfo.InvariantCulture;
        string report = string.Create(c,
            $"Window bench: {frameMs.Count} frames in {elapsed:0.00} s = {frameMs.Count / elapsed:0.0} fps; " +
            $"main thread per frame (step + draw + present) mean {Mean(frameMs):0.00} ms, p95 {Percentile(frameMs, 0.95):0.00} ms; " +
            $"step {Mean(stepMs):0.00} ms, draw {Mean(drawMs):0.00} ms; " +
            $"last frame: {last.Sprites} sprites ({last.Masked} masked, {last.Masks} masks), {last.Particles} particles, {last.UiGraphics} UI, {last.Quads} quads; " +
            $"start-up: first frame {host.FirstFrameAt?.TotalSeconds:0.000} s, first art {host.FirstArtAt?.TotalSeconds:0.000} s after process start.");
        log.Info(report);
        Console.WriteLine(report);
        return 0;
    }

    static double Mean(List<double> xs) => xs.Count == 0 ? 0 : xs.Average();

    static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0)
            return 0;
        var sorted = xs.OrderBy(x => x).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    sealed class TimedRun(Stopwatch clock, double seconds) : IFrameHooks
    {
        public bool Finished => clock.Elapsed.TotalSeconds >= seconds;
        public void BeforeFrame() { }
        public void AfterFrame() { }
    }
}
