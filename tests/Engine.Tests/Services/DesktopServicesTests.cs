/*
 * Checks the desktop versions of sharing, analytics and run logs, plus the countdown of toasts.
 * The sharing and analytics tests write through one data folder in a temporary directory, then
 * read the files back to see what was really stored. They share a fake clock that no test here
 * advances, which is why file names can be compared with exact time stamps. Analytics depends on
 * call order: events sent before Initialize are counted and dropped. The toast test needs no files
 * and moves time by ticking frames by hand.
 */
using System.Text.Json;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.ServiceTests;

public class DesktopServicesTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly MemoryLog _log = new();
    readonly FakeClock _clock = new();
    readonly DataFolder _data;

    public DesktopServicesTests() => _data = new DataFolder(_dir.Path, _log);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Sharing_saves_the_picture_and_its_text_side_by_side_under_stamped_names_in_the_data_folder_without_a_pictures_folder()
    {
        // With no pictures folder given, the share sheet falls back to "screenshots" in the data
        // folder.
        var share = new DesktopShareSheet(_data, _clock, _log);
        File.WriteAllBytes(_dir.File("shot.png"), [9, 8, 7]);

        string? said = share.Share("Look at my sushi!", _dir.File("shot.png"));
        Assert.Equal(_data.PathOf("screenshots/share-20250101-120000-000.png"), share.LastFile);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(share.LastFile!));
        Assert.Equal("Look at my sushi!", _data.ReadAllText("screenshots/share-20250101-120000-000.txt"));
        Assert.Equal(1, _log.Count(LogLevel.Info, share.LastFile!));
        Assert.Equal($"Picture saved to {share.LastFile}", said);

        share.Share("again", "shot.png"); // same millisecond, relative to the data folder
        // The clock has not moved, so the stamp is taken and "-2" is added. The text file gets the
        // same suffix, which keeps the pair matched and the first share intact.
        Assert.Equal(_data.PathOf("screenshots/share-20250101-120000-000-2.png"), share.LastFile);
        Assert.Equal("again", _data.ReadAllText("screenshots/share-20250101-120000-000-2.txt"));
    }

    [Fact]
    public void Sharing_saves_in_the_pictures_folder_and_puts_the_text_on_the_clipboard()
    {
        string pictures = Directory.CreateDirectory(_dir.File("Pictures")).FullName;
        var clipboard = new List<string>();
        // The clipboard is a delegate, so a list's Add can record what would be copied. The
        // message returned by Share mentions the clipboard here, unlike in the test without one.
        var share = new DesktopShareSheet(_data, _clock, _log, pictures) { Clipboard = clipboard.Add };
        File.WriteAllBytes(_dir.File("shot.png"), [1, 2]);

        string? said = share.Share("My roll!", _dir.File("shot.png"));

        Assert.Equal(Path.Combine(pictures, "maki-kitchen-20250101-120000-000.png"), share.LastFile);
        Assert.Equal([1, 2], File.ReadAllBytes(share.LastFile!));
        Assert.Equal(["My roll!"], clipboard);
        Assert.Equal($"Picture saved to {share.LastFile}; the text is on the clipboard", said);
    }

    [Fact]
    public void Sharing_a_missing_file_still_keeps_the_text()
    {
        var share = new DesktopShareSheet(_data, _clock, _log);
        // Null means no picture was saved, yet the text is still written and its path kept in
        // LastText.
        Assert.Null(share.Share("text only", _dir.File("gone.png")));
        Assert.Null(share.LastFile);
        Assert.Equal("text only", File.ReadAllText(share.LastText!));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "nothing to attach"));
    }

    [Fact]
    public void Analytics_drops_events_before_initialisation_then_writes_json_lines()
    {
        var analytics = new FileAnalytics(_data, _clock, _log);
        analytics.ProgressionEvent(ProgressionStatus.Start, "early");
        Assert.Equal(1, _log.Count(LogLevel.Warning, "dropped"));
        // A dropped event must not even create the file.
        Assert.False(_data.Exists(FileAnalytics.FileName));

        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "02_Add_Rice", "Start_Level_", "");
        // A score of 0 has to stay distinct from no score: this event must read back as the number
        // 0, while the Start event above carries a JSON null.
        analytics.ProgressionEvent(ProgressionStatus.Complete, "02_Add_Rice", "End _Level_", "", 0);

        Assert.Equal(
            [new(ProgressionStatus.Start, "02_Add_Rice", "Start_Level_", "", null),
             new ProgressionEventRecord(ProgressionStatus.Complete, "02_Add_Rice", "End _Level_", "", 0)],
            analytics.Events);
        Assert.Equal(1, analytics.DroppedCount);
        // Splitting leaves an empty piece after a final line break, which would otherwise count as
        // a third line.
        var lines = _data.ReadAllText(FileAnalytics.FileName)!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var last = JsonDocument.Parse(lines[1]);
        var e = last.RootElement;
        Assert.Equal(("Complete", "02_Add_Rice", "End _Level_", "", 0),
            (e.GetProperty("status").GetString(), e.GetProperty("p1").GetString(), e.GetProperty("p2").GetString(),
             e.GetProperty("p3").GetString(), e.GetProperty("score").GetInt32()));
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[0]).RootElement.GetProperty("score").ValueKind);
    }

    [Fact]
    public void Each_run_gets_its_own_log_file_and_only_the_newest_five_are_kept()
    {
        string logs = _dir.File("logs");
        var names = new List<string>();
        for (int run = 0; run < 7; run++)
        {
            // The start times lie a minute apart, so the names differ and sort by age. Disposal at
            // the end of the loop body closes one log before the next run opens the folder.
            using var log = RunLog.OpenInFolder(logs, FakeClock.DefaultStart.AddMinutes(run), keep: 5, consoleLevel: null, fileLevel: LogLevel.Info);
            log.Debug("hidden");
            log.Warning($"run {run}");
            names.Add(Path.GetFileName(log.FilePath!));
        }
        // Seven runs with five kept leaves runs 2 to 6, hence Skip(2). Directory.GetFiles promises
        // no order, so the names are sorted first.
        Assert.Equal(names.Skip(2), Directory.GetFiles(logs).Select(Path.GetFileName).Order());
        string last = File.ReadAllText(Path.Combine(logs, names[^1]));
        Assert.Contains("[WARN] run 6", last);
        Assert.DoesNotContain("hidden", last);
    }

    [Fact]
    public void Toasts_count_down_in_real_time_and_a_new_one_replaces_the_current()
    {
        var toast = new FakeToast();
        toast.Show("Rewarded Ad Failed");
        // A short toast lasts 2 seconds, or 120 frames at 60 per second: it must still show after
        // 119 and be gone after one more.
        Tick(toast, 119);
        Assert.Equal("Rewarded Ad Failed", toast.CurrentText);
        Tick(toast, 1);
        Assert.Null(toast.CurrentText);

        toast.Show("first", longDuration: true);
        Tick(toast, 60);
        toast.Show("second", longDuration: true);
        // A long toast lasts 3.5 seconds, or 210 frames. The second one gets its full time even
        // though the first had already used 60 frames, because Show restarts the countdown.
        Tick(toast, 209);
        Assert.Equal("second", toast.CurrentText);
        Tick(toast, 1);
        Assert.Null(toast.CurrentText);
        Assert.Equal([("Rewarded Ad Failed", false), ("first", true), ("second", true)], toast.Shown);
    }

    /// <summary>
    /// Passes a fixed step of 1/60 second, so the tests count frames and do not wait for real time.
    /// </summary>
    static void Tick(IFrameTicked ticked, int frames)
    {
        for (int i = 0; i < frames; i++) ticked.Tick(1 / 60f);
    }
}
