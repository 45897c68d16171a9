using System.CommandLine;
using System.CommandLine.Parsing;
using MakiKitchen.Engine.Services;

namespace MakiKitchen;

/// <summary>
/// The command line. Parsing and checking happen here; a bad value prints a message naming the
/// option and ends with exit code 2 before anything else starts.
/// </summary>
public static class GameCommand
{
    public const int BadArguments = 2;

    static readonly Option<bool> Windowed = new("--windowed") { Description = "Open in a window (the default)." };
    static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open covering the whole screen (F11 or Alt+Enter switch back)." };
    static readonly Option<int> Width = new("--width") { Description = "Window width in screen units (clamped to the screen).", DefaultValueFactory = _ => 1280 };
    static readonly Option<int> Height = new("--height") { Description = "Window height in screen units (clamped to the screen).", DefaultValueFactory = _ => 720 };
    static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for settings, saves and logs (default: the per-user data folder)." };
    static readonly Option<string> LogLevelOption = new("--log-level") { Description = "Lowest level shown on the console: debug, info, warning or error.", DefaultValueFactory = _ => "info" };
    static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window at a fixed step (scripted runs and tests)." };
    static readonly Option<int> Fps = new("--fps") { Description = "Frames per second of the fixed step when headless (and the window's target).", DefaultValueFactory = _ => 60 };
    static readonly Option<string?> UntilScene = new("--until-scene") { Description = "End the run when this scene opens (exit code 0)." };
    static readonly Option<double?> MaxSeconds = new("--max-seconds") { Description = "End the run after this many seconds of game time (exit code 1 when an asked-for scene or script end had not come yet)." };
    static readonly Option<string?> Script = new("--script") { Description = "JSON file of input steps to play (see the README)." };
    static readonly Option<string?> Scene = new("--scene") { Description = "Open this scene straight away, skipping the splash." };
    static readonly Option<int?> Sushi = new("--sushi") { Description = "Preset the chosen sushi (with --scene)." };
    static readonly Option<int?> Box = new("--box") { Description = "Preset the chosen box (with --scene)." };
    static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Play the game through by itself, as a player would." };
    static readonly Option<string?> Trace = new("--trace") { Description = "Write a JSON-lines trace of the run to this file." };
    static readonly Option<string> TraceDetailOption = new("--trace-detail") { Description = "How much the trace records: basic or full.", DefaultValueFactory = _ => "basic" };
    static readonly Option<string?> Capture = new("--capture") { Description = "When the run ends, save a PNG picture of the game as it was left (window runs)." };
    static readonly Option<double?> WindowBench = new("--window-bench") { Description = "Draw a busy test scene for this many seconds and print frame figures." };

    public static RootCommand Build()
    {
        var root = new RootCommand("Maki Kitchen: make a sushi roll step by step, then pack, pay for and eat it.")
        {
            Windowed, Fullscreen, Width, Height, DataDir, LogLevelOption, Headless, Fps, UntilScene, MaxSeconds,
            Script, Scene, Sushi, Box, Autoplay, Trace, TraceDetailOption, Capture, WindowBench,
        };
        Width.Validators.Add(r => InRange(r, 16, 16384));
        Height.Validators.Add(r => InRange(r, 16, 16384));
        Fps.Validators.Add(r => InRange(r, 1, 1000));
        MaxSeconds.Validators.Add(PositiveSeconds);
        WindowBench.Validators.Add(PositiveSeconds);
        Sushi.Validators.Add(r => InRange(r, 0, int.MaxValue));
        Box.Validators.Add(r => InRange(r, 0, int.MaxValue));
        LogLevelOption.AcceptOnlyFromAmong("debug", "info", "warning", "error");
        TraceDetailOption.AcceptOnlyFromAmong("basic", "full");
        Script.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } path && !File.Exists(path))
                r.AddError($"--script: the file \"{path}\" does not exist.");
        });
        root.Validators.Add(r =>
        {
            if (r.GetValue(Windowed) && r.GetValue(Fullscreen))
                r.AddError("--windowed and --fullscreen cannot be used together.");
            if (r.GetValue(Headless) && r.GetValue(Fullscreen))
                r.AddError("--headless has no window to make fullscreen.");
            if (r.GetValue(Headless) && r.GetValue(WindowBench) is not null)
                r.AddError("--window-bench needs a window; drop --headless.");
            if (r.GetValue(Headless) && r.GetValue(Capture) is not null)
                r.AddError("--capture saves what the window shows; drop --headless.");
        });
        return root;
    }

    // Validators also run for values that did not convert; those already carry their own error.
    static void InRange(OptionResult r, int min, int max)
    {
        if (r.Tokens.Count != 1 || !int.TryParse(r.Tokens[0].Value, out int value))
            return;
        if (value < min || value > max)
            r.AddError(max == int.MaxValue
                ? $"{r.Option.Name} must be {min} or more, not {value}."
                : $"{r.Option.Name} must be a whole number from {min} to {max}, not {value}.");
    }

    static void PositiveSeconds(OptionResult r)
    {
        if (r.Tokens.Count != 1 || !double.TryParse(r.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out double s))
            return;
        if (!(s > 0 && double.IsFinite(s)))
            r.AddError($"{r.Option.Name} must be a positive number of seconds, not {r.Tokens[0].Value}.");
    }

    /// <summary>The error's text, led by the option it is about when the text does not say.</summary>
    static string Describe(ParseError error)
    {
        var option = error.SymbolResult switch
        {
            OptionResult o => o.Option,
            ArgumentResult { Parent: OptionResult o } => o.Option,
            _ => null,
        };
        string message = error.Message.ReplaceLineEndings(" ").Replace("\t", "");
        return option is not null && !message.Contains(option.Name) ? $"{option.Name}: {message}" : message;
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options (file and folder paths made absolute, as
    /// the window run moves the working folder), or null with the exit code to end with: 0 after
    /// --help, <see cref="BadArguments"/> after printing what is wrong.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out int exitCode, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var root = Build();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                errors.WriteLine($"maki-kitchen: {Describe(error)}");
            errors.WriteLine("Try --help for the options.");
            exitCode = BadArguments;
            return null;
        }
        if (result.Action is not null && result.Action != root.Action)
        {
            // --help (or --version): let the library print it.
            var config = new InvocationConfiguration { Output = output, Error = errors };
            exitCode = result.Invoke(config);
            return null;
        }

        exitCode = 0;
        return new LaunchOptions
        {
            Fullscreen = result.GetValue(Fullscreen),
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
            DataDir = result.GetValue(DataDir) is { } data ? Path.GetFullPath(data) : null,
            LogLevel = result.GetValue(LogLevelOption) switch
            {
                "debug" => LogLevel.Debug,
                "warning" => LogLevel.Warning,
                "error" => LogLevel.Error,
                _ => LogLevel.Info,
            },
            Headless = result.GetValue(Headless),
            Fps = result.GetValue(Fps),
            UntilScene = result.GetValue(UntilScene),
            MaxSeconds = result.GetValue(MaxSeconds),
            ScriptPath = result.GetValue(Script) is { } script ? Path.GetFullPath(script) : null,
            Scene = result.GetValue(Scene),
            Sushi = result.GetValue(Sushi),
            Box = result.GetValue(Box),
            Autoplay = result.GetValue(Autoplay),
            TracePath = result.GetValue(Trace) is { } trace ? Path.GetFullPath(trace) : null,
            TraceDetail = result.GetValue(TraceDetailOption) == "full" ? TraceDetail.Full : TraceDetail.Basic,
            CapturePath = result.GetValue(Capture) is { } capture ? Path.GetFullPath(capture) : null,
            WindowBenchSeconds = result.GetValue(WindowBench),
        };
    }
}
