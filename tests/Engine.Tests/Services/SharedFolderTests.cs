/*
 * Checks analytics files, run logs and file reading under conditions a single short run would not
 * meet. Separate runs are imitated inside one process by giving each its own store or log object
 * on the same folder. Threads and parallel queries make them overlap where timing matters, and
 * fixed clock times decide which log counts as older. The last test covers the reader that accepts
 * only regular files, with its device and pipe cases limited to Linux.
 */
using System.Diagnostics;
using System.Text.Json;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

/// <summary>
/// What the stores do when several runs share one data folder, when a run goes on for a very long
/// time, and when a stored file is something other than a plain file.
/// </summary>
public class SharedFolderTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLog _log = new();
    readonly FakeClock _clock = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Runs_appending_analytics_at_once_lose_no_line_and_tear_none()
    {
        const int runs = 8, eventsEach = 150;
        // Holds each thread until all have initialized, so the appends really overlap instead of
        // running one after another.
        var ready = new Barrier(runs);
        var threads = Enumerable.Range(0, runs).Select(run => new Thread(() =>
        {
            var analytics = new FileAnalytics(new DataFolder(_dir.Path, _log), _clock, _log);
            analytics.Initialize();
            ready.SignalAndWait();
            for (int i = 0; i < eventsEach; i++)
                analytics.ProgressionEvent(ProgressionStatus.Start, $"run{run}-{i}", "Start_Level_", new string('x', 200));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Every event has its own name, so the set must reach 8 * 150 = 1200; a lost line makes it
        // smaller, and a torn one makes JsonDocument.Parse throw.
        var text = File.ReadAllText(_dir.File(FileAnalytics.FileName));
        Assert.EndsWith("\n", text);
        var p1s = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("p1").GetString())
            .ToHashSet();
        Assert.Equal(runs * eventsEach, p1s.Count);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_long_run_keeps_only_the_newest_events_in_memory_and_every_one_in_the_file()
    {
        var data = new DataFolder(_dir.Path, _log);
        var analytics = new FileAnalytics(data, _clock, _log);
        analytics.Initialize();
        // Three times the limit and a few more, so old events are dropped many times over and the
        // end does not fall on a multiple of the limit. If the limit were 100, 307 events would
        // leave scene207 to scene306 in memory.
        int total = AnalyticsBase.KeptEvents * 3 + 7;
        for (int i = 0; i < total; i++)
            analytics.ProgressionEvent(ProgressionStatus.Complete, $"scene{i}");

        Assert.Equal(AnalyticsBase.KeptEvents, analytics.Events.Count);
        Assert.Equal($"scene{total - 1}", analytics.Events[^1].P1);
        Assert.Equal($"scene{total - AnalyticsBase.KeptEvents}", analytics.Events[0].P1);
        //X
        Assert.Equal(total, data.ReadAllText(FileAnalytics.FileName)!.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_new_run_prunes_only_the_logs_of_runs_that_have_ended()
    {
        string logs = _dir.File("logs");
        // The live runs have the earliest times, so pruning by age alone would take them first.
        // ToList opens them now, before the loop that starts the later runs.
        var live = Enumerable.Range(0, 3)
            .Select(run => RunLog.OpenInFolder(logs, FakeClock.DefaultStart.AddMinutes(run), keep: 2, consoleLevel: null))
            .ToList();
        try
        {
            for (int run = 3; run < 8; run++)
            {
                // Disposed at the end of each pass, so this run has ended by the time the next one
                // prunes.
                using var ended = RunLog.OpenInFolder(logs, FakeClock.DefaultStart.AddMinutes(run), keep: 2, consoleLevel: null);
                ended.Info($"run {run}");
            }
            foreach (var log in live)
            {
                log.Info("still here");
                Assert.True(File.Exists(log.FilePath), $"{log.FilePath} of a live run was removed");
            }
            // The live three and the newest ended one (a run keeps one less than the limit, then adds its own).
            Assert.Equal(4, Directory.GetFiles(logs).Length);
        }
        finally
        {
            // Once these are closed, nothing shields their files. The run opened below can cut the
            // four files down to one and add its own, which gives the two expected.
            live.ForEach(l => l.Dispose());
        }
        using (RunLog.OpenInFolder(logs, FakeClock.DefaultStart.AddMinutes(9), keep: 2, consoleLevel: null)) { }
        Assert.Equal(2, Directory.GetFiles(logs).Length);
    }

    [Fact]
    public void Runs_started_in_the_same_millisecond_each_get_their_own_log()
    {
        string logs = _dir.File("logs");
        // All six share one start time, so names made from the time alone would collide.
        var runs = Enumerable.Range(0, 6).AsParallel()
            .Select(_ => RunLog.OpenInFolder(logs, FakeClock.DefaultStart, keep: 10, consoleLevel: null))
            .ToList();
        try
        {
            Assert.Equal(6, runs.Select(r => r.FilePath).Distinct().Count());
        }
        finally
        {
            runs.ForEach(r => r.Dispose());
        }
    }

    [Fact]
    public void Only_regular_files_up_to_the_cap_are_read()
    {
        string plain = _dir.File("plain.json");
        File.WriteAllText(plain, "[1]");
        // The cap is inclusive: the text is 3 bytes long, so a cap of 3 reads it and a cap of 2
        // refuses it.
        Assert.Equal("[1]"u8.ToArray(), RegularFile.ReadAll(plain, 3));

        var tooBig = Assert.Throws<IOException>(() => RegularFile.ReadAll(plain, 2));
        Assert.Contains("larger than 2 bytes", tooBig.Message);
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => RegularFile.ReadAll(_dir.Path, 100)).Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(_dir.File("missing"), 100));
        Assert.False(RegularFile.IsRegular(_dir.Path));
        Assert.True(RegularFile.IsRegular(plain));
        if (!OperatingSystem.IsLinux())
            return;

        // This device never reaches an end, so it must be turned away for its kind, not by reading
        // until the cap.
        Assert.Contains("device", Assert.Throws<IOException>(() => RegularFile.ReadAll("/dev/zero", 1 << 20)).Message);
        // A pipe nobody writes to: opening it would wait forever.
        string fifo = _dir.File("fifo");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
            mkfifo.WaitForExit();
        // Runs on another thread, so a read that hangs fails the test after ten seconds instead of
        // blocking it.
        var read = Task.Run(() => RegularFile.ReadAll(fifo, 100));
        // Waiting on the handle does not rethrow the task's exception as Task.Wait would, which
        // leaves it to be examined on the next line.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "reading a pipe hung");
        Assert.Contains("pipe", Assert.IsType<IOException>(read.Exception!.InnerException).Message);
        Assert.False(RegularFile.IsRegular(fifo));
    }
}
