using System.Diagnostics;
using System.Globalization;
using MakiKitchen.Engine.Skia;

namespace MakiKitchen.ContactSheet;

/// <summary>
/// How long rasterising the whole kit takes at the screen sizes the game runs at. The first pass
/// at each size is the cold one the splash screen pays for; later passes show the steady cost.
/// </summary>
internal static class KitTimes
{
    public static readonly (string Label, int Height)[] Screens = [("720p", 720), ("1080p", 1080), ("4K", 2160)];

    public static void Print(string artRoot, int runs, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        using var library = SvgLibrary.Load(artRoot);
        var load = clock.Elapsed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{library.Count} sprites from {artRoot}, parsed in {load.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores; {runs} run(s) per size"));

        foreach (var (label, height) in Screens)
        {
            float scale = height / 720f;
            var times = new List<double>(runs);
            long pixels = 0;
            int errors = 0;
            for (int r = 0; r < runs; r++)
            {
                var kit = library.RasterizeAll(scale);
                times.Add(kit.Elapsed.TotalMilliseconds);
                pixels = kit.Images.Values.Sum(i => (long)i.Width * i.Height);
                errors = kit.Errors.Count;
            }
            var sorted = times.Order().ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{$"{label} x{scale:0.##}",-10} first {times[0],6:F0} ms, median {sorted[sorted.Count / 2],6:F0} ms, best {sorted[0],6:F0} ms; " +
                $"{pixels / 1e6:F1} Mpx ({pixels * 4 / (1024.0 * 1024.0):F0} MiB RGBA){(errors > 0 ? $", {errors} failed" : "")}"));
        }
    }
}
