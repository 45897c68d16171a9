using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game;

/// <summary>
/// The game's process-wide values (scene number, game state, live instances, station counters)
/// put back to how a fresh process starts them. For tests that run many games in one process.
/// </summary>
public static class GameStatics
{
    static readonly List<Action> Resets = new();

    /// <summary>Adds a reset for a value a station or subsystem keeps in a static.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetForTests()
    {
        StationScenes.Collect();
        LoadingScene.SceneNumber = 0;
        GameManager.instance = null;
        SoundManager_Own.ResetInstance();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
