/*
 * Finds the repository root once, in a static initialiser, and builds the art and font paths from
 * it.
 */
using System.Runtime.CompilerServices;

namespace MakiKitchen.Assets.Tests;

/// <summary>Finds the repository's assets from the test source location, wherever the build output went.</summary>
internal static class AssetPaths
{
    public static string RepoRoot { get; } = FindRoot();

    public static string ArtRoot => Path.Combine(RepoRoot, "assets", "art");
    public static string FontFile => Path.Combine(RepoRoot, "assets", "fonts", "maki-rounded.glyphs");

    /// <summary>
    /// The compiler fills in sourceFile at the call site, so call this without an argument.
    /// </summary>
    private static string FindRoot([CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(sourceFile), Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            // Climbs one folder at a time until GetDirectoryName gives null above the root, then
            // the next starting point is tried.
            for (var dir = start; dir != null; dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "MakiKitchen.sln")) && Directory.Exists(Path.Combine(dir, "assets")))
                    return dir;
        }
        throw new DirectoryNotFoundException("cannot find the repository root (MakiKitchen.sln next to assets/)");
    }
}
