using System.Diagnostics;
using System.Runtime;
using MakiKitchen.Sound;

namespace MakiKitchen.Bench;

/// <summary>
/// Makes the whole sound kit as a window start does (longest clip first, a few at a time, a full
/// collection whenever 12 MiB of garbage piles up) and prints how long it took, how high the
/// managed heap and the process got meanwhile, and a digest of every clip's samples, so a change to
/// the synthesis can be checked to sound the same. Run: <c>dotnet run -c Release --project bench/Bench
/// -- sounds [--makers N] [--garbage-mib N] [--rounds N] [--clips]</c>; set <c>DOTNET_GCConserveMemory=9</c> to match
/// the game's collector.
/// </summary>
static class SoundKitBench
{

    public static int Run(string[] args)
    {
        int makers = Option(args, "--makers", 2);
        int rounds = Option(args, "--rounds", 1);
        bool perClip = args.Contains("--clips");
        long garbage = (long)Option(args, "--garbage-mib", 12) << 20;
        for (int round = 0; round < rounds; round++)
        {
            long hwmBefore = Status("VmHWM"), rssBefore = Status("VmRSS");
            long committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
            var bank = new SoundBank();
            using var sampler = new PeakSampler();
            var clock = Stopwatch.StartNew();
            var allocated = MakeKit(bank, makers, garbage);
            clock.Stop();
            sampler.Stop();
            long hwmAfter = Status("VmHWM");
            Console.WriteLine(
                $"sounds: {bank.Names.Count} clips in {clock.ElapsedMilliseconds} ms with {makers} maker(s); " +
                $"managed heap peak {Mib(sampler.PeakHeap)} MiB, committed peak {Mib(sampler.PeakCommitted)} MiB (+{Mib(sampler.PeakCommitted - committedBefore)}); " +
                $"process RSS peak {Mib(sampler.PeakRss)} MiB (+{Mib(sampler.PeakRss - rssBefore)} over {Mib(rssBefore)}), VmHWM {Mib(hwmBefore)} -> {Mib(hwmAfter)} MiB; " +
                $"digest {Digest(bank, perClip ? allocated : null):x16}");
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        return 0;
    }

    /// <summary>Returns the bytes each clip allocated while it was made.</summary>
    static Dictionary<string, long> MakeKit(SoundBank bank, int makers, long garbage)
    {
        var allocated = new Dictionary<string, long>();
        var order = bank.Names.OrderByDescending(bank.LengthOf).ToArray();
        long collectedAt = GC.GetTotalMemory(false);
        var gate = new object();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = makers }, name =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = bank.Get(name);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            lock (gate)
            {
                allocated[name] = used;
                if (GC.GetTotalMemory(false) - collectedAt < garbage)
                    return;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                collectedAt = GC.GetTotalMemory(false);
            }
        });
        return allocated;
    }

    static ulong Digest(SoundBank bank, Dictionary<string, long>? allocated)
    {
        ulong all = 14695981039346656037UL;
        foreach (string name in bank.Names)
        {
            ulong hash = 14695981039346656037UL;
            foreach (short s in bank.Get(name).Samples)
                hash = (hash ^ (ushort)s) * 1099511628211UL;
            if (allocated is not null)
                Console.WriteLine($"  {name,-18} {hash:x16} {allocated[name] / (double)(1 << 20),7:0.00} MiB allocated");
            all = (all ^ hash) * 1099511628211UL;
        }
        return all;
    }

    /// <summary>The highest managed heap, committed memory and resident set seen every millisecond or so.</summary>
    sealed class PeakSampler : IDisposable
    {
        readonly Thread _thread;
        volatile bool _stop;
        public long PeakHeap, PeakCommitted, PeakRss;

        public PeakSampler()
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    PeakHeap = Math.Max(PeakHeap, GC.GetTotalMemory(false));
                    PeakCommitted = Math.Max(PeakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);
                    PeakRss = Math.Max(PeakRss, Status("VmRSS"));
                    Thread.Sleep(1);
                }
            })
            {
                IsBackground = true,
            };
            _thread.Start();
        }

        public void Stop()
        {
            _stop = true;
            _thread.Join();
        }

        public void Dispose() => Stop();
    }

    /// <summary>A line of /proc/self/status in bytes (0 where there is none).</summary>
    static long Status(string key)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) && value > 0 ? value : fallback;
    }

    static long Mib(long bytes) => bytes >> 20;
}
