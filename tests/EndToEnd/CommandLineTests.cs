/*
 * Each test hands an argument array to GameCommand.Parse through the local Parse helper and looks
 * at four results: the options, the exit code, the normal output and the error text. No game is
 * started and the console is left alone, because both texts go to in-memory writers. Accepted
 * input must give a LaunchOptions equal to an expected one. Refused input must give null options,
 * exit code GameCommand.BadArguments and one message naming the option. The theory's rows are the
 * list of refused inputs.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.EndToEnd;

/// <summary>The program's command line: what it accepts, and the message and exit code for what it does not.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Every call gets fresh writers, so text from one parse cannot leak into the next, and both
    /// are read only after GameCommand.Parse has returned.
    /// </summary>
    static (LaunchOptions? Options, int Code, string Output, string Errors) Parse(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = GameCommand.Parse(args, out int code, output, errors);
        return (options, code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (options, code, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, code);
        // This list is kept by hand: a new option goes unchecked in the help text until it is
        // added here.
        foreach (var flag in new[] { "--windowed", "--fullscreen", "--width", "--height", "--data-dir", "--log-level", "--headless",
                     "--fps", "--until-scene", "--max-seconds", "--script", "--scene", "--sushi", "--box", "--autoplay", "--trace",
                     "--trace-detail", "--capture", "--window-bench" })
            Assert.Contains(flag, output);
    }

    [Fact]
    public void Good_values_arrive_in_the_options_with_paths_made_absolute()
    {
        // The script must exist on disk, since a missing path is refused, as the
        // "/no/such/script.json" row further down shows.
        string script = Path.GetTempFileName();
        try
        {
            var (options, code, _, errors) = Parse("--headless", "--fps", "30", "--until-scene", "02_Add_Rice", "--max-seconds", "12.5",
                "--script", script, "--scene", "05_Cutting_Scene", "--sushi", "2", "--box", "3", "--autoplay", "--trace", "t.jsonl",
                "--trace-detail", "full", "--log-level", "debug", "--data-dir", "/tmp/somewhere");
            Assert.True(options is not null, errors);
            Assert.Equal(0, code);
            // The comparison is by value over the whole object, so an option left out here must
            // still hold its default. "t.jsonl" comes back resolved against the current directory,
            // while "/tmp/somewhere" is already absolute and stays as it is.
            Assert.Equal(new LaunchOptions
            {
                Headless = true, Fps = 30, UntilScene = "02_Add_Rice", MaxSeconds = 12.5, ScriptPath = script, Scene = "05_Cutting_Scene",
                Sushi = 2, Box = 3, Autoplay = true, TracePath = Path.GetFullPath("t.jsonl"), TraceDetail = TraceDetail.Full, LogLevel = LogLevel.Debug,
                DataDir = "/tmp/somewhere",
            }, options);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Without_options_the_game_opens_windowed_at_720p_and_60_fps()
    {
        var (options, _, _, _) = Parse();
        Assert.Equal(new LaunchOptions(), options);
        Assert.Equal((1280, 720, 60, false, false), (options!.Width, options.Height, options.Fps, options.Fullscreen, options.Headless));
    }

    /// <summary>
    /// Rows come as an option with a bad value, as two options that exclude each other, or as an
    /// unknown flag. "1e39" parses as a double but lies beyond the largest float, about 3.4e38.
    /// Sushi is refused at both 0 and 99.
    /// </summary>
    [Theory]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "sixty")]
    [InlineData("--width", "-5")]
    [InlineData("--height", "99999")]
    [InlineData("--max-seconds", "0")]
    [InlineData("--max-seconds", "NaN")]
    [InlineData("--sushi", "-1")]
    [InlineData("--trace-detail", "everything")]
    [InlineData("--log-level", "loud")]
    [InlineData("--script", "/no/such/script.json")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless", "--fullscreen")]
    [InlineData("--headless", "--capture", "x.png")]
    [InlineData("--no-such-flag")]
    [InlineData("--max-seconds", "1,5")]
    [InlineData("--max-seconds", "1e39")]
    [InlineData("--max-seconds", "ten")]
    [InlineData("--fps", "1,000")]
    [InlineData("--width", "1 280")]
    [InlineData("--trace", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--capture", "")]
    [InlineData("--script", "")]
    [InlineData("--script", "/")]
    [InlineData("--script", "/dev/zero")]
    [InlineData("--sushi", "99")]
    [InlineData("--sushi", "0")]
    [InlineData("--box", "99")]
    [InlineData("--scene", "Nope")]
    [InlineData("--until-scene", "Nope")]
    public void A_bad_value_is_named_and_ends_with_exit_code_2(params string[] args)
    {
        var (options, code, _, errors) = Parse(args);
        Assert.Null(options);
        Assert.Equal(GameCommand.BadArguments, code);
        // Picks the first argument starting with two dashes that the message mentions. A value
        // such as "-5" has one dash and cannot count, and for a clashing pair either flag will do.
        string named = args.FirstOrDefault(a => a.StartsWith("--") && errors.Contains(a)) ?? "";
        Assert.True(named.Length > 0, $"The message does not name the option: {errors}");
        Assert.Contains("--help", errors);
        // Said once, in the game's words.
        Assert.Single(errors.Split('\n'), l => l.StartsWith("maki-kitchen:"));
        // A .NET exception printed with its type name would carry this prefix, for example
        // System.FormatException.
        Assert.DoesNotContain("System.", errors);
    }

    [Fact]
    public void Numbers_read_the_same_on_every_machine()
    {
        // Covers number forms that must be accepted: a point as decimal mark, an exponent ("2e1"
        // is 20) and a leading plus ("+800" is 800).
        var (options, _, _, errors) = Parse("--max-seconds", "1.5", "--window-bench", "2e1", "--width", "+800", "--sushi", "3", "--box", "4");
        Assert.True(options is not null, errors);
        Assert.Equal((1.5, 20.0, 800, 3, 4), (options.MaxSeconds, options.WindowBenchSeconds, options.Width, options.Sushi, options.Box));
    }
}
