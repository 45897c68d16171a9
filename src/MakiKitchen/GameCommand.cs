/*
 * Turns the program's arguments into a LaunchOptions record, or into an exit code when the run
 * should not start. Parse makes one Options set, hands it to the private Build for a root command,
 * and later reads the values back through those same option objects. Checks sit at three levels:
 * custom parsers judge a single number, validators on an option judge its text or file, and the
 * validator on the root command judges combinations. They all report through AddError, so one
 * parse can gather several complaints, and Parse prints them together before it reads any value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen;

/// <summary>
/// The command line. Parsing and checking happen here; a bad value prints a message naming the
/// option and ends with exit code 2 before anything else starts.
/// </summary>
public static class GameCommand
{
    /// <summary>
    /// Differs from GameLauncher.NoWindow (3), so a caller can tell a mistyped command from a
    /// display that would not open.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>The longest run the time options take: about 31 years of game time.</summary>
    const double LongestSeconds = 1e9;

    // Made afresh for every parse, so checks added to them never pile up.
    sealed class Options
    {
        /// <summary>
        /// Not copied into LaunchOptions: a window is what a run gets when Fullscreen and Headless
        /// are both false. The value matters only to the check that it is not combined with
        /// --fullscreen.
        /// </summary>
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Open in a window (the default)." };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open covering the whole screen (F11 or Alt+Enter switch back)." };
        public readonly Option<int> Width = WholeNumber("--width", "Window width in screen units (clamped to the screen).", 16, 16384, 1280);
        public readonly Option<int> Height = WholeNumber("--height", "Window height in screen units (clamped to the screen).", 16, 16384, 720);
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for settings, saves and logs (default: the per-user data folder)." };
        public readonly Option<string> LogLevelOption = new("--log-level") { Description = "Lowest level shown on the console: debug, info, warning or error.", DefaultValueFactory = _ => "info" };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window at a fixed step (scripted runs and tests)." };
        public readonly Option<int> Fps = WholeNumber("--fps", "Frames per second of the fixed step when headless (and the window's target).", 1, 1000, 60);
        public readonly Option<string?> UntilScene = new("--until-scene") { Description = "End the run when this scene opens (exit code 0)." };
        /// <summary>
        /// Nullable, with no default: null means the option was not given, which zero could not say
        /// because the parser refuses it.
        /// </summary>
        public readonly Option<double?> MaxSeconds = Seconds("--max-seconds", "End the run after this many seconds of game time (exit code 1 when an asked-for scene or script end had not come yet).");
        public readonly Option<string?> Script = new("--script") { Description = "JSON file of input steps to play (see the README)." };
        public readonly Option<string?> Scene = new("--scene") { Description = "Open this scene straight away, skipping the splash." };
        public readonly Option<int?> Sushi = Choice("--sushi", $"Preset the chosen sushi, 1 to {GameManager.SushiCount} (with --scene).", GameManager.SushiCount);
        public readonly Option<int?> Box = Choice("--box", $"Preset the chosen box, 1 to {GameManager.BoxCount} (with --scene).", GameManager.BoxCount);
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Play the game through by itself, as a player would." };
        public readonly Option<string?> Trace = new("--trace") { Description = "Write a JSON-lines trace of the run to this file." };
        public readonly Option<string> TraceDetailOption = new("--trace-detail") { Description = "How much the trace records: basic or full.", DefaultValueFactory = _ => "basic" };
        public readonly Option<string?> Capture = new("--capture") { Description = "When the run ends, save a PNG picture of the game as it was left (window runs)." };
        public readonly Option<double?> WindowBench = Seconds("--window-bench", "Draw a busy test scene for this many seconds and print frame figures.");

        /// <summary>
        /// Attaches the checks that look at one option alone. Checks that compare options belong to
        /// the root command's validator in Build.
        /// </summary>
        public Options()
        {
            // Parse relies on these closed lists: its mappings send any other text to Info or
            // Basic, so a new word must be added both here and there.
            LogLevelOption.AcceptOnlyFromAmong("debug", "info", "warning", "error");
            TraceDetailOption.AcceptOnlyFromAmong("basic", "full");
            // Parse hands these values to Path.GetFullPath, which throws on an empty string;
            // refusing it here gives a message naming the option instead.
            foreach (var path in new[] { DataDir, Script, Trace, Capture })
                path.Validators.Add(NotEmpty);
            foreach (var scene in new[] { Scene, UntilScene })
                scene.Validators.Add(KnownScene);
            // The second validator on --script, after NotEmpty. It stays silent on a blank value,
            // so that mistake is reported once.
            Script.Validators.Add(ReadableScript);
        }

        /// <summary>
        /// Build registers exactly what is listed here. An option declared above but left out would
        /// be refused on the command line as unknown, so add each new one in both places.
        /// </summary>
        public Option[] All => [Windowed, Fullscreen, Width, Height, DataDir, LogLevelOption, Headless, Fps, UntilScene, MaxSeconds,
            Script, Scene, Sushi, Box, Autoplay, Trace, TraceDetailOption, Capture, WindowBench];
    }

    /// <summary>
    /// Gives the command with an Options set of its own. Parse uses the other overload because it
    /// needs the set in hand to read the values.
    /// </summary>
    public static RootCommand Build() => Build(new Options());

    static RootCommand Build(Options o)
    {
        var root = new RootCommand("Maki Kitchen: make a sushi roll step by step, then pack, pay for and eat it.");
        foreach (var option in o.All)
            root.Options.Add(option);
        // Runs as part of parsing, so a clash ends up in the same error list as a bad value. Each
        // test is separate: --headless --fullscreen --capture x.png gives two messages.
        root.Validators.Add(r =>
        {
            if (r.GetValue(o.Windowed) && r.GetValue(o.Fullscreen))
                r.AddError("--windowed and --fullscreen cannot be used together.");
            if (r.GetValue(o.Headless) && r.GetValue(o.Fullscreen))
                r.AddError("--headless has no window to make fullscreen.");
            // Null stands for "not given", so the mere presence of the option is what clashes with
            // --headless.
            if (r.GetValue(o.Headless) && r.GetValue(o.WindowBench) is not null)
                r.AddError("--window-bench needs a window; drop --headless.");
            if (r.GetValue(o.Headless) && r.GetValue(o.Capture) is not null)
                r.AddError("--capture saves what the window shows; drop --headless.");
        });
        return root;
    }

    // Numbers read the same on every machine: digits only, no group separators ("1,5" is not 15).
    static Option<int> WholeNumber(string name, string description, int min, int max, int fallback) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = r => ParseWhole(r, name, min, max) ?? fallback,
    };

    /// <summary>
    /// Choices count from 1 to count inclusive. There is no default, so leaving the option out
    /// yields null and nothing is preset.
    /// </summary>
    static Option<int?> Choice(string name, string description, int count) => new(name)
    {
        Description = description,
        CustomParser = r => ParseWhole(r, name, 1, count),
    };

    static Option<double?> Seconds(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // The styles leave out spaces and group separators, so "12.5" and "1e3" pass while
            // "1,5" fails. The range test also turns away what can parse but is no usable length:
            // NaN fails s > 0, and infinity fails the upper limit.
            if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out double s) && s > 0 && s <= LongestSeconds)
                return s;
            r.AddError($"{name} must be a number of seconds above 0 and at most {LongestSeconds:0} (written like 12.5), not \"{text}\".");
            return null;
        },
    };

    /// <summary>
    /// Returns null only after adding an error. WholeNumber then substitutes its fallback, because
    /// its option cannot hold null: --width 8 is below 16, so the option holds 1280, but the
    /// recorded error makes Parse stop before that is read.
    /// </summary>
    static int? ParseWhole(ArgumentResult r, string name, int min, int max)
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Overflow makes TryParse return false, so a number too big for an int gets the same range
        // message as a word. A sign is allowed, so "+60" is 60 and "-5" is turned down by the
        // range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        r.AddError($"{name} must be a whole number from {min} to {max}, not \"{text}\".");
        return null;
    }

    /// <summary>
    /// Judges only a value that is there; with no token it adds nothing.
    /// </summary>
    static void NotEmpty(OptionResult r)
    {
        if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            r.AddError($"{r.Option.Name} needs a file or folder name, not an empty one.");
    }

    /// <summary>
    /// The message lists the scene names from SceneTable.All, the same table the check uses, so the
    /// two cannot drift apart.
    /// </summary>
    static void KnownScene(OptionResult r)
    {
        if (r.Tokens.Count == 1 && r.Tokens[0].Value is { Length: > 0 } name && !SceneTable.All.Contains(name))
            r.AddError($"{r.Option.Name}: there is no scene called \"{name}\" (the scenes: {string.Join(", ", SceneTable.All)}).");
    }

    /// <summary>
    /// Looks at the file's kind and size without reading its JSON, so a script that passes can
    /// still hold faulty steps.
    /// </summary>
    static void ReadableScript(OptionResult r)
    {
        if (r.Tokens.Count != 1 || string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            return;
        string path = r.Tokens[0].Value;
        // The order matters: File.Exists is false for a folder, so folders are named first, and
        // the length is asked only of a regular file, as a pipe's length does not tell how much it
        // will deliver.
        if (Directory.Exists(path))
            r.AddError($"--script: \"{path}\" is a folder, not a script file.");
        else if (!File.Exists(path))
            r.AddError($"--script: the file \"{path}\" does not exist.");
        else if (!RegularFile.IsRegular(path))
            r.AddError($"--script: \"{path}\" is not a regular file (a pipe or a device); save the script to a file.");
        else if (new FileInfo(path).Length > ScriptParser.MaxBytes)
            r.AddError($"--script: \"{path}\" is larger than {ScriptParser.MaxBytes / 1024} KiB; that is not a script.");
    }

    /// <summary>The error's text, led by the option it is about when the text does not say.</summary>
    static string Describe(ParseError error)
    {
        // Validators on an option report with an OptionResult, custom parsers with the
        // ArgumentResult beneath one. Errors from the root validator belong to no single option,
        // give null here and are printed as they stand.
        var option = error.SymbolResult switch
        {
            OptionResult o => o.Option,
            ArgumentResult { Parent: OptionResult o } => o.Option,
            _ => null,
        };
        // Line breaks become spaces so that each error takes one line of output.
        string message = error.Message.ReplaceLineEndings(" ").Replace("\t", "");
        // A text that already holds the option's name is left alone, so "--fps must be..." does
        // not become "--fps: --fps must be...".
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
        // The set must be the one the command is built from: GetValue looks values up by option
        // object, not by name.
        var o = new Options();
        var root = Build(o);
        var result = root.Parse(args);
        // Must come before the values are read, since a parser that failed may have left a
        // fallback behind.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                errors.WriteLine($"maki-kitchen: {Describe(error)}");
            errors.WriteLine("Try --help for the options.");
            exitCode = BadArguments;
            return null;
        }
        // An ordinary run has no action or the root's own, and goes on to the options below.
        // Anything else is an action such as help, whose exit code is passed on.
        if (result.Action is not null && result.Action != root.Action)
        {
            // --help (or --version): let the library print it.
            var config = new InvocationConfiguration { Output = output, Error = errors };
            exitCode = result.Invoke(config);
            return null;
        }

        exitCode = 0;
        // Relative paths are resolved here, against the folder the program was started in:
        // "--trace run.jsonl" started in /home/me becomes /home/me/run.jsonl. Paths not given stay
        // null.
        return new LaunchOptions
        {
            Fullscreen = result.GetValue(o.Fullscreen),
            Width = result.GetValue(o.Width),
            Height = result.GetValue(o.Height),
            DataDir = result.GetValue(o.DataDir) is { } data ? Path.GetFullPath(data) : null,
            LogLevel = result.GetValue(o.LogLevelOption) switch
            {
                "debug" => LogLevel.Debug,
                "warning" => LogLevel.Warning,
                "error" => LogLevel.Error,
                _ => LogLevel.Info,
            },
            Headless = result.GetValue(o.Headless),
            Fps = result.GetValue(o.Fps),
            UntilScene = result.GetValue(o.UntilScene),
            MaxSeconds = result.GetValue(o.MaxSeconds),
            ScriptPath = result.GetValue(o.Script) is { } script ? Path.GetFullPath(script) : null,
            Scene = result.GetValue(o.Scene),
            Sushi = result.GetValue(o.Sushi),
            Box = result.GetValue(o.Box),
            Autoplay = result.GetValue(o.Autoplay),
            TracePath = result.GetValue(o.Trace) is { } trace ? Path.GetFullPath(trace) : null,
            TraceDetail = result.GetValue(o.TraceDetailOption) == "full" ? TraceDetail.Full : TraceDetail.Basic,
            CapturePath = result.GetValue(o.Capture) is { } capture ? Path.GetFullPath(capture) : null,
            WindowBenchSeconds = result.GetValue(o.WindowBench),
        };
    }
}
