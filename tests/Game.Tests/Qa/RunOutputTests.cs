/*
 * Checks what a headless run leaves behind when its trace cannot be written or it is stopped
 * early: the exit code, the logged errors and the text on disk. The first three tests go through
 * HeadlessRunner.Run with fake services and read back the returned code, the fake log and the
 * file; the others use WholeLineWriter, ScriptParser and TraceWriter directly. Each test gets a
 * temporary folder of its own, and the game's statics are reset before and after it because they
 * would otherwise carry over into the next test.
 */
using MakiKitchen.Engine;
using System.Text;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Qa;

/// <summary>The trace when its file fails or the run is stopped from outside, and script files that are no scripts.</summary>
public sealed class RunOutputTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("maki-output-").FullName;

    public RunOutputTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A writer on a disk that fills up after <paramref name="room"/> characters.</summary>
    sealed class FullDisk(int room) : TextWriter
    {
        public int Written;
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// Overriding this one overload is enough: the base class passes strings and buffers on to
        /// it character by character. A long string is therefore cut where the room ends, so with
        /// 500 the 501st character throws.
        /// </summary>
        public override void Write(char value)
        {
            if (Written >= room) throw new IOException("No space left on device");
            Written++;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void A_trace_that_cannot_be_written_is_logged_once_the_game_runs_on_and_the_run_ends_with_code_4(int room)
    {
        var services = EngineServices.CreateFakes();
        var disk = new FullDisk(room);
        // At 30 frames a second, 12 s is 360 frames, enough for autoplay to get past the splash
        // and accept the consent, which the last assertion needs.
        var options = new RunOptions { Autoplay = true, MaxSeconds = 12, TraceWriter = disk, Fps = 30 };
        int code = HeadlessRunner.Run(services, options, GameRun.Content(), TextWriter.Null);

        Assert.Equal(RunController.OutputNotWritten, code);
        Assert.Equal(1, services.Log.Count(LogLevel.Error, "Trace: could not be written"));
        Assert.Equal(1, services.Log.Count(LogLevel.Error, "--trace: the trace could not be written"));
        // The game went on after the trace broke: autoplay accepted the consent on the menu.
        Assert.Equal(1, services.Preferences.GetInt("PrivacyPolicy"));
    }

    [Fact]
    public void A_stop_asked_from_outside_ends_the_run_before_the_next_frame_with_its_code()
    {
        string path = Path.Combine(_folder, "trace.jsonl");
        var services = EngineServices.CreateFakes();
        // The script is built before there is a controller. The lambda captures this variable, not
        // its value, and the callback handed to Run fills it in before the menu can open.
        RunController? run = null;
        // Stopped from outside as soon as the menu is open, the way a signal handler would.
        ScriptStep[] script = [ScriptStep.Until(w =>
        {
            if (w.Scenes.ActiveName == SceneTable.MainMenu) run!.RequestStop(143, "Stopped by SIGTERM");
            // The step never completes, so only the requested stop can end the run before its 1000
            // s are over.
            return false;
        }, "forever")];
        int code = HeadlessRunner.Run(services, new RunOptions { Script = script, MaxSeconds = 1000, TracePath = path }, GameRun.Content(),
            TextWriter.Null, controller => run = controller);

        Assert.Equal(143, code);
        Assert.Equal(1, services.Log.Count(LogLevel.Info, "Stopped by SIGTERM: the run ends here"));
        string text = File.ReadAllText(path);
        // The final newline shows that the last line was written whole although the run was cut
        // short.
        Assert.EndsWith("\n", text);
        Assert.Equal(SceneTable.MainMenu, TraceLine.Parse(text).Last(l => l.Type == "scene").Brief().Split(' ')[1]);
    }

    [Fact]
    public void The_trace_makes_its_folder_and_a_trace_that_cannot_be_opened_stops_the_run_with_code_2()
    {
        string nested = Path.Combine(_folder, "runs", "today", "trace.jsonl");
        var services = EngineServices.CreateFakes();
        Assert.Equal(0, HeadlessRunner.Run(services, new RunOptions { MaxSeconds = 1, TracePath = nested }, GameRun.Content(), TextWriter.Null));
        Assert.Contains("Splash_Scene", File.ReadAllText(nested));

        string blocked = Path.Combine(_folder, "runs", "today", "trace.jsonl", "inside.jsonl"); // under a file
        // Fresh services, so the error count below covers this run alone.
        var again = EngineServices.CreateFakes();
        Assert.Equal(2, HeadlessRunner.Run(again, new RunOptions { MaxSeconds = 1, TracePath = blocked }, GameRun.Content(), TextWriter.Null));
        Assert.Equal(1, again.Log.Count(LogLevel.Error, "--trace: cannot write"));
    }

    [Fact]
    public void The_trace_file_only_ever_grows_by_whole_lines()
    {
        var file = new MemoryStream();
        using var writer = new WholeLineWriter(file);
        var line = new string('x', 700);
        for (int i = 0; i < 500; i++)
        {
            // The closing brace and newline are written separately, so at the check below the
            // writer holds an unfinished line. Each line is about 718 bytes, some 359,000 in all,
            // which must push data into the file before Flush is called.
            writer.Write($"{{\"n\":{i},\"pad\":\"{line}\"");
            // GetBuffer can be longer than the data, hence the index taken from Length.
            Assert.True(file.Length == 0 || file.GetBuffer()[file.Length - 1] == '\n', $"the file ends mid-line after {i} lines");
            writer.Write('}');
            writer.Write('\n');
        }
        Assert.True(file.Length > 0, "nothing reached the file before the end");
        writer.Flush();
        Assert.Equal(500, Encoding.UTF8.GetString(file.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_script_file_is_read_with_a_byte_order_mark_and_only_when_it_is_a_regular_file_under_the_cap()
    {
        string bom = Path.Combine(_folder, "bom.json");
        File.WriteAllText(bom, "[{\"do\":\"back\"}]", new UTF8Encoding(true));
        Assert.Single(ScriptParser.ParseFile(bom));

        string big = Path.Combine(_folder, "big.json");
        // The two brackets bring the file to MaxBytes + 2 bytes. The content is a valid empty
        // array, so size is the only reason to refuse it.
        File.WriteAllText(big, "[" + new string(' ', (int)ScriptParser.MaxBytes) + "]");
        Assert.Contains("larger than", Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(big)).Message);
        Assert.Contains("folder", Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(_folder)).Message);
        // Reading this device never reaches an end, so the parser has to refuse it by its kind and
        // not by counting bytes.
        if (OperatingSystem.IsLinux())
            Assert.Contains("device", Assert.Throws<ScriptException>(() => ScriptParser.ParseFile("/dev/zero")).Message);
    }

    [Fact]
    public void The_trace_time_stays_exact_to_the_frame_deep_into_a_long_run()
    {
        // Nine days in, a float's step is half a second: a frame's 1/60 s would vanish.
        var world = new World(EngineServices.CreateFakes());
        var output = new StringWriter();
        using var trace = new TraceWriter(world, output, full: false);
        world.Frame(800_000f);
        // At 800,000 neighbouring floats are 1/16 s apart, so a float sum would round this 1/60 s
        // away. The comparison to four decimals passes only if the clock kept the extra 0.0167 s.
        world.Frame(1f / 60f);
        trace.SceneOpened("probe");
        var line = TraceLine.Parse(output.ToString()).Single();
        Assert.Equal(800_000 + 1 / 60.0, line.Time, 4);
    }
}
