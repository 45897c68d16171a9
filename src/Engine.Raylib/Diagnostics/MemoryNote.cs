using System.Globalization;

namespace MakiKitchen.Engine.Raylib.Diagnostics;

/// <summary>
/// Where the process's memory is, in one line for the debug log: the peak and resident set from the
/// kernel (file-backed pages are mostly shared libraries; anonymous ones are our heaps, the GL's
/// textures and buffers), and the managed heap as the GC sees it. The README's memory figures are
/// read from these lines.
/// </summary>
public static class MemoryNote
{
    const double MiB = 1024.0 * 1024.0;

    /// <summary>"peak P MiB, resident R (anon A, file F), managed heap H (committed C)".</summary>
    public static string Now()
    {
        var gc = GC.GetGCMemoryInfo();
        var generations = gc.GenerationInfo;
        double large = generations.Length > 3 ? generations[3].SizeAfterBytes / MiB : 0;
        string managed = $"managed heap {GC.GetTotalMemory(false) / MiB:0} MiB now, {gc.HeapSizeBytes / MiB:0} after the last collection ({large:0} of it large objects; committed {gc.TotalCommittedBytes / MiB:0}), "
            + $"{GC.CollectionCount(2)} full collections, {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused";
        var status = ReadStatus();
        if (status is null)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return $"peak {self.PeakWorkingSet64 / MiB:0} MiB, resident {self.WorkingSet64 / MiB:0}, {managed}";
        }
        return $"peak {status.Value.Peak / 1024.0:0} MiB, resident {status.Value.Rss / 1024.0:0} (anon {status.Value.Anon / 1024.0:0}, file {status.Value.File / 1024.0:0}), {managed}";
    }

    /// <summary>Peak resident set (VmHWM) in bytes, or null where the kernel does not tell.</summary>
    public static long? PeakBytes() => ReadStatus() is { } s ? s.Peak * 1024 : null;

    static (long Peak, long Rss, long Anon, long File)? ReadStatus()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            long peak = 0, rss = 0, anon = 0, file = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
            }
            return (peak, rss, anon, file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    static long Kb(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }
}
