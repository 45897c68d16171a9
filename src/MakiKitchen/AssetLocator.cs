namespace MakiKitchen;

/// <summary>
/// Finds the game's assets folder: next to the program when installed, else up the tree from the
/// program or from the working folder (runs from a checkout).
/// </summary>
public static class AssetLocator
{
    /// <summary>Overrides where assets are looked for (a folder holding art/ and fonts/).</summary>
    public const string EnvironmentVariable = "MAKI_ASSETS";

    public static string? AssetsFolder()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } forced)
            return Directory.Exists(Path.Combine(forced, "art")) ? Path.GetFullPath(forced) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "art")))
                    return candidate;
            }
        }
        return null;
    }

    public static string ArtFolder() =>
        AssetsFolder() is { } assets ? Path.Combine(assets, "art") : Path.Combine(AppContext.BaseDirectory, "assets", "art");
}
