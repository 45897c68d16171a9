/*
 * Parses the command line into local variables, checks it, then runs in one pass: generate the
 * clips, write and measure them, and optionally print a Markdown table. The sound bank supplies
 * the names, the clips and the recipes. The names chosen at the start drive each later loop, so
 * files, statistics and table rows share one order. Bad arguments, a missing folder option and
 * unknown clip names end the run with exit code 2 before anything is generated or written.
 */
using System.Diagnostics;
using MakiKitchen.Sound;

// Writes the game's synthesised clips as WAV files so they can be listened to and measured.
const string usage = """
    Usage: ClipDump --out DIR [--only NAME[,NAME...]] [--markdown] [--serial]
      --out DIR     folder to write NAME.wav files into (created if missing)
      --only NAMES  just these clips (comma separated)
      --markdown    also print the clip table for src/Sound/README.md
      --serial      generate one clip at a time on this thread and print each one's time
    """;

string? outDir = null;
string[]? only = null;
bool markdown = false, serial = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            // Empty entries are dropped and spaces trimmed, so "a, b,,c" gives a, b and c.
            only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        case "--markdown":
            markdown = true;
            break;
        case "--serial":
            serial = true;
            break;
        case "-h" or "--help":
            Console.WriteLine(usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unexpected argument '{args[i]}'.");
            Console.Error.WriteLine(usage);
            return 2;
    }
}
if (outDir is null)
{
    Console.Error.WriteLine("Missing --out DIR.");
    Console.Error.WriteLine(usage);
    return 2;
}

var bank = new SoundBank();
string[] names = only ?? bank.Names.ToArray();
// Checked up front, so one wrong name stops the run before the output folder is created.
string[] unknown = names.Where(n => !bank.Contains(n)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown clip(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", bank.Names)}");
    return 2;
}

var clock = Stopwatch.StartNew();
var times = new Dictionary<string, double>();
// The bulk call gives no time per clip, so the times dictionary stays empty on this path; the
// table header and the summary test its count to choose their wording.
if (only is null && !serial) bank.GenerateAll();
else
{
    foreach (string n in names)
    {
        double before = clock.Elapsed.TotalMilliseconds;
        // The clip itself is ignored here because only the elapsed time matters; the writing loop
        // asks the bank for it again.
        bank.Get(n);
        // A name listed twice keeps its later time.
        times[n] = clock.Elapsed.TotalMilliseconds - before;
    }
}
double generated = clock.Elapsed.TotalMilliseconds;

Directory.CreateDirectory(outDir);
Console.WriteLine($"{"clip",-18} {"length s",8} {"loop",4} {"peak dBFS",9} {"rms dBFS",8} {"loud dBFS",9}{(times.Count > 0 ? "  gen ms" : "")}");
foreach (string name in names)
{
    PcmClip clip = bank.Get(name);
    Wav.Write(Path.Combine(outDir, name + ".wav"), clip);
    var s = ClipStats.Of(clip);
    Console.WriteLine($"{name,-18} {clip.Length,8:0.000} {(clip.Loop ? "yes" : ""),4} {s.PeakDb,9:0.0} {s.RmsDb,8:0.0} {s.LoudnessDb,9:0.0}{(times.TryGetValue(name, out double ms) ? $"  {ms,6:0.0}" : "")}");
}
string how = times.Count > 0 ? "one at a time" : $"in parallel on {Environment.ProcessorCount} cores";
Console.WriteLine($"{names.Length} clips generated {how} in {generated:0} ms, written to {Path.GetFullPath(outDir)}");

if (markdown)
{
    Console.WriteLine();
    Console.WriteLine("| Clip | Length (s) | Loop | Kind | For |");
    Console.WriteLine("|---|---:|:---:|---|---|");
    foreach (string name in names)
    {
        ClipRecipe r = bank.RecipeOf(name);
        Console.WriteLine($"| `{name}` | {bank.LengthOf(name):0.00} | {(r.Loop ? "yes" : "")} | {r.Kind} | {r.Purpose} |");
    }
}
return 0;
