using MakiKitchen.ContactSheet;

// Regenerates docs/contact-sheet.png (every sprite, by folder) and docs/type-specimen.png.
const string Usage = "usage: ContactSheet [--art assets/art] [--out docs/contact-sheet.png] [--specimen docs/type-specimen.png]";

var options = new Dictionary<string, string>
{
    ["--art"] = "assets/art",
    ["--out"] = "docs/contact-sheet.png",
};
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "-h" or "--help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    if (args[i] is not ("--art" or "--out" or "--specimen"))
    {
        Console.Error.WriteLine($"unknown argument \"{args[i]}\"\n{Usage}");
        return 2;
    }
    if (i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{args[i]} needs a value\n{Usage}");
        return 2;
    }
    options[args[i]] = args[++i];
}
string output = options["--out"];
string specimen = options.GetValueOrDefault("--specimen") ?? Path.Combine(Path.GetDirectoryName(output) ?? ".", "type-specimen.png");

try
{
    var report = SheetWriter.Write(options["--art"], output);
    Console.WriteLine($"{output}: {report.Sprites} sprites in {report.Groups} folders, {report.Errors.Count} skipped; " +
                      $"loaded in {report.LoadTime.TotalMilliseconds:F0} ms, whole kit rasterised at 720p in " +
                      $"{report.RasterTime.TotalMilliseconds:F0} ms and at 4K in {report.RasterTime4K.TotalMilliseconds:F0} ms");
    foreach (var e in report.Errors) Console.Error.WriteLine($"skipped {e}");

    TypeSpecimen.Write(specimen);
    Console.WriteLine($"{specimen}: type specimen");
    return report.Errors.Count == 0 ? 0 : 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot write output: {e.Message}");
    return 3;
}
