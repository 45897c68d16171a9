/*
 * Reads option and value pairs into a dictionary, then runs one of three jobs: timing, composing
 * scenes, or writing the contact sheet with its type specimen. When several are asked for, --times
 * wins over --compose, and the sheet is what runs when neither is given. Exit code 0 means
 * success, 1 that output was produced but sprites were skipped or missing, 2 a bad argument, and 3
 * an I/O or access failure.
 */
using System.Globalization;
using MakiKitchen.ContactSheet;
using MakiKitchen.Engine.Skia;

// Regenerates docs/contact-sheet.png (every sprite, by folder) and docs/type-specimen.png; renders the
// sample scenes; times rasterising the whole kit.
string usage =
    "usage: ContactSheet [--art assets/art] [--out docs/contact-sheet.png] [--specimen docs/type-specimen.png]\n" +
    $"       ContactSheet --compose {string.Join('|', Compositions.All.Select(c => c.Name))}|all [--art assets/art] [--out FILE] [--scale 1]\n" +
    "       ContactSheet --times RUNS [--art assets/art]\n" +
    "  --compose  lays sprites out at their world size and pivot (out: docs/composition-NAME.png, or a folder for all)\n" +
    "  --scale    screen pixels per design pixel: 1 is 720p, 1.5 is 1080p, 3 is 4K\n" +
    "  --times    rasterises the whole kit RUNS times at 720p, 1080p and 4K and prints the times";

// Each of these options takes a value, which the loop below relies on when it consumes arguments
// in pairs; a flag without a value would need its own case there.
string[] known = ["--art", "--out", "--specimen", "--compose", "--scale", "--times"];
// Only the art folder has its default here. The other keys stay absent unless given, and the jobs
// test for that absence. A repeated option keeps its last value.
var options = new Dictionary<string, string> { ["--art"] = "assets/art" };
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help")
    {
        Console.WriteLine(usage);
        return 0;
    }
    if (!known.Contains(args[i]))
    {
        Console.Error.WriteLine($"unknown argument \"{args[i]}\"\n{usage}");
        return 2;
    }
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{args[i]} needs a value\n{usage}");
        return 2;
    }
    options[args[i]] = args[++i];
}
string art = options["--art"];

try
{
    if (options.TryGetValue("--times", out var runsText))
    {
        if (!int.TryParse(runsText, CultureInfo.InvariantCulture, out int runs) || runs < 1)
        {
            Console.Error.WriteLine($"--times needs a whole number of runs, got \"{runsText}\"");
            return 2;
        }
        KitTimes.Print(art, runs, Console.Out);
        return 0;
    }
    if (options.TryGetValue("--compose", out var which))
        return Compose(which);
    return Sheet();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot write output: {e.Message}");
    return 3;
}

int Sheet()
{
    string output = options.GetValueOrDefault("--out") ?? "docs/contact-sheet.png";
    // By default the specimen lands beside the sheet: --out out/a.png gives out/type-specimen.png.
    // A bare file name has an empty folder part, so the specimen goes to the current folder.
    string specimen = options.GetValueOrDefault("--specimen") ?? Path.Combine(Path.GetDirectoryName(output) ?? ".", "type-specimen.png");
    var report = SheetWriter.Write(art, output);
    string times = string.Join(", ", report.RasterTimes.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Screen} {t.Time.TotalMilliseconds:F0} ms")));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{output}: {report.Sprites} sprites in {report.Groups} folders, {report.Errors.Count} skipped; " +
        $"loaded in {report.LoadTime.TotalMilliseconds:F0} ms; whole kit rasterised in {times}"));
    foreach (var e in report.Errors) Console.Error.WriteLine($"skipped {e}");

    TypeSpecimen.Write(specimen);
    Console.WriteLine($"{specimen}: type specimen");
    // Both images are already written by now; skipped sprites only change the exit code.
    return report.Errors.Count == 0 ? 0 : 1;
}

int Compose(string which)
{
    float scale = 1;
    // Without --scale the parse is short-circuited and scale keeps its 1. The range pattern is
    // negated as a whole so that NaN, which fails both comparisons, is rejected too.
    if (options.TryGetValue("--scale", out var scaleText) &&
        (!float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !(scale is > 0 and <= 4)))
    {
        Console.Error.WriteLine($"--scale needs a number above 0 and at most 4, got \"{scaleText}\"");
        return 2;
    }
    // An unknown name becomes an empty array, so one length check covers it.
    Composition[] chosen = which == "all" ? [.. Compositions.All] : Compositions.Find(which) is { } c ? [c] : [];
    if (chosen.Length == 0)
    {
        Console.Error.WriteLine($"no composition \"{which}\"\n{usage}");
        return 2;
    }

    using var library = SvgLibrary.Load(art);
    foreach (var e in library.Errors) Console.Error.WriteLine($"skipped {e}");
    int failures = library.Errors.Count;
    foreach (var composition in chosen)
    {
        string file = $"composition-{composition.Name}.png";
        // With "all", --out is a folder that receives one file per scene; with a single scene it
        // is the file itself.
        string output = options.GetValueOrDefault("--out") is { } o
            ? (which == "all" ? Path.Combine(o, file) : o)
            : Path.Combine("docs", file);
        var missing = CompositionWriter.Write(library, composition, output, scale);
        foreach (var m in missing) Console.Error.WriteLine($"{composition.Name}: no sprite \"{m}\"");
        // Counted per scene, so a sprite missing from two scenes adds two.
        failures += missing.Count;
        Console.WriteLine($"{output}: {composition.Title}, {composition.Sprites.Count} sprites");
    }
    return failures == 0 ? 0 : 1;
}
