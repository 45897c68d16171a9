using MakiKitchen.Game;

namespace MakiKitchen;

/// <summary>
/// Finds the game's art: the MAKI_ASSETS folder when set, else next to the program or up the tree
/// from it or from the working folder (the game's own search), else where an install puts it.
/// </summary>
public static class AssetLocator
{
    /// <summary>Overrides where assets are looked for (a folder holding art/).</summary>
    public const string EnvironmentVariable = "MAKI_ASSETS";

    public static string ArtFolder()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } forced)
            return Path.Combine(Path.GetFullPath(forced), "art");
        return GameContent.FindArtFolder() ?? Path.Combine(AppContext.BaseDirectory, "assets", "art");
    }
}
