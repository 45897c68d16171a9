/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its output and
 * the files it leaves. Each test gets its own temporary data folder, and every wait has a time
 * limit so that a hang fails instead of blocking the suite. The attributes skip tests where Linux
 * or the desktop tools are missing. The last class runs a small writer program instead, kills it
 * again and again, and reads its preferences file in this process.
 */
using System.Diagnostics;
using System.Text.Json;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The real program treated roughly: no display, a console nobody can read, a trace or picture
/// that cannot be written, a script that is no file, and stop signals in the middle of a run.
/// </summary>
public sealed class RobustRunTests : IDisposable
{
    /// <summary>
    /// An upper limit for a hanging run, not the expected duration; the runs set their own length
    /// with --max-seconds.
    /// </summary>
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    readonly string _data = Directory.CreateTempSubdirectory("maki-robust-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    static string Program => Path.Combine(AppContext.BaseDirectory, "MakiKitchen.dll");

    /// <summary>
    /// Gives the game the test's own data folder, where the tests then look for logs or plant
    /// damaged files.
    /// </summary>
    GameProcess Start(string display, params string[] args) => new(display, _data, args);

    [LinuxTheory]
    [InlineData(":7654")]
    [InlineData("nonsense")]
    public void A_display_that_does_not_exist_ends_the_window_run_with_exit_code_3_and_says_why(string display)
    {
        using var game = Start(display, "--max-seconds", "1");
        Assert.Equal(3, game.WaitForExit(RunTimeout));
        Assert.Contains($"The display \"{display}\" cannot be opened", game.Output);
    }

    /// <summary>
    /// In the first case both outputs are open but each write fails as on a full disk; in the
    /// second the two descriptors are closed before the game starts.
    /// </summary>
    [LinuxTheory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    public void A_console_that_cannot_be_written_does_not_stop_the_game(string redirect)
    {
        // Through the shell only to take the console away; the arguments are fixed here.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // exec puts dotnet in the shell's place, so the exit code and the process waited for are
        // the game's. The two arguments added next become $0 and $1, which keeps the paths out of
        // the script text.
        start.ArgumentList.Add($"exec dotnet \"$0\" --headless --autoplay --max-seconds 5 --data-dir \"$1\" {redirect}");
        start.ArgumentList.Add(Program);
        start.ArgumentList.Add(_data);
        start.Environment["MAKI_ASSETS"] = DisplayFixture.AssetsFolder;
        using var game = Process.Start(start)!;
        Assert.True(game.WaitForExit(RunTimeout), "the run did not end");
        Assert.Equal(0, game.ExitCode);
        // With the console gone, the log file is the only place left to see that the game really
        // started.
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_data, "logs"))));
        Assert.Contains("Analytics: initialised", log);
    }

    [LinuxFact]
    public void A_trace_that_cannot_be_written_is_reported_once_and_the_run_ends_with_exit_code_4()
    {
        // /dev/full can be opened, so the failure comes only when the trace is written, not at the
        // start.
        using var game = Start("", "--headless", "--autoplay", "--max-seconds", "5", "--trace", "/dev/full");
        Assert.Equal(RunController.OutputNotWritten, game.WaitForExit(RunTimeout));
        var output = game.Output;
        // Many trace lines fail during the run, yet the writer reports it once, and the run adds
        // one message that names the option.
        Assert.Equal(1, Count(output, "Trace: could not be written"));
        Assert.Equal(1, Count(output, "--trace: the trace \"/dev/full\" could not be written"));
    }

    [LinuxFact]
    public void A_pipe_given_as_the_script_is_refused_at_once_instead_of_waited_on()
    {
        // Opening a pipe for reading blocks until someone opens it for writing, and here nobody
        // does. A game that simply opened its script would hang until the time limit.
        string fifo = Path.Combine(_data, "script.json");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
            mkfifo.WaitForExit();
        using var game = Start("", "--headless", "--script", fifo, "--max-seconds", "5");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("is not a regular file", game.Output);
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill on Linux can only send SIGKILL, which a
    /// program cannot handle. It waits for the command, not for the game to end.
    /// </summary>
    static void Send(string signal, GameProcess game)
    {
        using var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Whether this process ignores the signal, which a child it starts inherits.</summary>
    static bool IgnoredHere(int signal)
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. SIGINT is 2, so a mask
        // ending in 2 means it is ignored. Without such a line the answer is false.
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// The exit codes follow the shell's custom of 128 plus the signal number: TERM is 15, INT is 2
    /// and HUP is 1.
    /// </summary>
    [LinuxTheory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_stop_signal_closes_the_trace_on_a_whole_line_and_the_log(string signal, int exitCode)
    {
        string trace = Path.Combine(_data, "run.jsonl");
        // The time limit is far beyond RunTimeout, so only the signal can end this run.
        using var game = Start("", "--headless", "--autoplay", "--max-seconds", "1000000", "--trace", trace, "--trace-detail", "full");
        var clock = Stopwatch.StartNew();
        // Waits until more than two batches are on disk, so that the signal lands in the middle of
        // steady writing. An early exit or the time limit also ends the loop, and the assertions
        // below then report it.
        while (!(File.Exists(trace) && new FileInfo(trace).Length > 2 * WholeLineWriter.BatchBytes) && !game.HasExited && clock.Elapsed < RunTimeout)
            Thread.Sleep(20);
        if (signal == "INT" && IgnoredHere(2))
        {
            // Started where Ctrl+C is ignored (a background job of a script): the game keeps
            // ignoring it, as such a job should; a TERM still closes it the same way.
            Send("INT", game);
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the game ended on a SIGINT it was started ignoring");
            (signal, exitCode) = ("TERM", 143);
        }
        // Where SIGINT is ignored, the variables were switched above, so this sends TERM and the
        // exit code and log line are checked for TERM.
        Send(signal, game);
        Assert.Equal(exitCode, game.WaitForExit(RunTimeout));

        byte[] bytes = File.ReadAllBytes(trace);
        Assert.True(bytes.Length > WholeLineWriter.BatchBytes, $"only {bytes.Length} bytes of trace");
        // The final newline and the parsing of every line belong together: the first shows that
        // the last line was finished, the second that none was torn or mixed with another.
        Assert.Equal((byte)'\n', bytes[^1]);
        foreach (var line in File.ReadAllLines(trace))
            JsonDocument.Parse(line).Dispose();
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_data, "logs"))));
        Assert.Contains($"Stopped by SIG{signal}: the run ends here.", log);
    }

    [Fact]
    public void A_bad_scene_is_refused_once_before_the_data_folder_or_a_log_is_made()
    {
        // Only a path: the test does not create it, so its existence afterwards would mean the
        // game had touched the disk before checking the scene name. For that reason GameProcess is
        // called directly rather than through Start, which passes the existing folder.
        string data = Path.Combine(_data, "never-made");
        using var game = new GameProcess("", data, "--headless", "--scene", "Nope");
        Assert.Equal(2, game.WaitForExit(RunTimeout));
        Assert.Equal(1, Count(game.Output, "there is no scene called \"Nope\""));
        Assert.False(Directory.Exists(data));
    }

    /// <summary>A stored file of the data folder, damaged: "fifo" and "folder" put a pipe or a folder in its place.</summary>
    [LinuxTheory]
    [InlineData("preferences.json", "{\"version\":1,\"ints\":{\"PrivacyPolicy\":1},\"strings\":{\"s\":\"\\ud800\"}}")]
    [InlineData("preferences.json", "\uFEFF{\"ints\":{\"PrivacyPolicy\":1},} // by hand")]
    [InlineData("preferences.json", "\u0000garbage")]
    [InlineData("preferences.json", "fifo")]
    [InlineData("preferences.json", "folder")]
    [InlineData("settings.json", "{\"rateUrl\":\"http://127.0.0.1/\\udc00\",")]
    [InlineData("settings.json", "fifo")]
    [InlineData("remote-settings.json", "[[[[")]
    [InlineData("remote-settings.json", "fifo")]
    [InlineData("analytics.jsonl", "folder")]
    [InlineData("logs", "{}")]
    [InlineData("cache", "{}")]
    public void A_damaged_stored_file_never_stops_a_start(string name, string content)
    {
        string path = Path.Combine(_data, name);
        // A pipe with no writer would block a plain read, so those cases also show that a start
        // does not wait on it.
        if (content == "fifo")
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }
        else if (content == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // For "logs" and "cache" this puts a file where the game expects a folder. In the JSON
            // cases the doubled backslash leaves the escape for the JSON reader, which meets half
            // a surrogate pair, while the single one puts a real byte order mark or null character
            // into the file.
            File.WriteAllText(path, content);
        }
        using var game = Start("", "--headless", "--autoplay", "--max-seconds", "8");
        Assert.Equal(0, game.WaitForExit(RunTimeout));
        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    /// <summary>
    /// Counts matches that do not overlap, moving on by the length of part after each one. part
    /// must not be empty, or the search would stay where it is.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}

/// <summary>Runs only on Linux (the cases use Linux devices, pipes and signals).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // xUnit reports a test as skipped when Skip is set, so the condition is evaluated as the
        // attribute is constructed.
        if (!OperatingSystem.IsLinux())
            Skip = "Linux only";
    }
}

public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Linux only";
    }
}

/// <summary>A window run asked for a picture it could not save does not claim success.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CaptureFailureTests(DisplayFixture display) : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("maki-capture-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [DesktopTheory]
    [InlineData("/dev/full")]
    [InlineData("{data}")]                   // a folder
    [InlineData("/proc/no-such/frame.png")]  // a folder that cannot be made
    public void A_picture_that_could_not_be_saved_ends_the_run_with_exit_code_4(string path)
    {
        // Attribute arguments must be constants, so the folder, known only at run time, is filled
        // in here; the other paths contain no placeholder and pass unchanged.
        path = path.Replace("{data}", _data);
        using var game = new GameProcess(display.Display, _data, "--max-seconds", "0.5", "--capture", path);
        Assert.Equal(RunController.OutputNotWritten, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("--capture: the last frame could not be saved", game.Output);
    }

    [DesktopFact]
    public void SIGTERM_closes_a_window_run_cleanly_with_the_trace_on_a_whole_line()
    {
        string trace = Path.Combine(_data, "window.jsonl");
        using var game = new GameProcess(display.Display, _data, "--max-seconds", "600", "--trace", trace, "--trace-detail", "full");
        // The signal must not arrive before the scene is open, because the trace is searched for
        // that scene's name below.
        game.WaitForLine("Scene \"0_0_Main_Scene\" opened", TimeSpan.FromSeconds(90));
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()]))
            kill.WaitForExit();
        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("Stopped by SIGTERM: the run ends here.", game.Output);
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains("\"name\":\"0_0_Main_Scene\""));
        // ReadAllLines gives the same lines with or without a final newline, so the end is checked
        // on the raw text.
        Assert.EndsWith("\n", File.ReadAllText(trace));
        foreach (var line in lines)
            JsonDocument.Parse(line).Dispose();
    }
}

/// <summary>
/// Follows the desktop tool's own reason for being unavailable, which then appears as the skip
/// message.
/// </summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (Xdotool.MissingReason is { } reason)
            Skip = reason;
    }
}

/// <summary>
/// A process saving preferences without pause, killed outright (SIGKILL, no chance to tidy up) at
/// many moments: every start after a kill reads the stored values whole.
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killing_a_run_while_it_saves_never_loses_or_tears_the_preferences()
    {
        // The same file serves all twelve rounds, so each writer starts from what the previous
        // kill left behind.
        string file = Path.Combine(_folder, Engine.Services.FilePreferences.DefaultFileName);
        // The seed fixes the lengths of the pauses, but the exact moment of each kill still
        // depends on the machine.
        var random = new Random(5);
        int last = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MakiKitchen.PrefsWriter.dll"));
            start.ArgumentList.Add(file);
            using var writer = Process.Start(start)!;
            // Blocks until the writer announces that it is saving; otherwise the kill could hit
            // the start of the runtime, before any save.
            Assert.Equal("saving", writer.StandardOutput.ReadLine());
            // Somewhere in the middle of the saves that follow.
            Thread.SpinWait(random.Next(1, 2_000_000));
            writer.Kill();
            // The file may be read only once the process is gone, or a save could still be under
            // way.
            writer.WaitForExit();

            var log = new Engine.Services.MemoryLog();
            var prefs = new Engine.Services.FilePreferences(file, log, new Engine.Services.SystemClock());
            // Together with the absence of warnings, this shows that the file was read as it stood
            // and not set aside as corrupt and replaced by defaults.
            Assert.Null(prefs.CorruptBackupPath);
            Assert.DoesNotContain(log.Entries, e => e.Level >= Engine.Services.LogLevel.Warning);
            Assert.Equal(1, prefs.GetInt("PrivacyPolicy"));
            int counter = prefs.GetInt("counter");
            // The counter has to grow in every round. A value that is equal or lower would mean
            // that a start had lost earlier saves.
            Assert.True(counter > last, $"after kill {kill} the counter is {counter}, it was {last}");
            // The note is saved just after the counter, so it is of this count or of the one before.
            string note = prefs.GetString("note", "missing");
            // The note's length is its count modulo 3000: with the counter at 3000 it is 0 if both
            // were saved, or 2999 if the kill came between them. The default "missing" fails the
            // check for n, so a lost note is caught too.
            Assert.True(note.All(c => c == 'n') && (note.Length == counter % 3000 || note.Length == (counter - 1) % 3000),
                $"the note is {note.Length} long for the counter {counter}");
            last = counter;
        }
    }
}
