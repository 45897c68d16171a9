using MakiKitchen.Engine;

namespace MakiKitchen.Game;

/// <summary>
/// The game's process-wide values (scene number, game state, live instances, station counters)
/// put back to how a fresh process starts them. For tests that run many games in one process.
/// Each value registers its own reset: a <see cref="GameStatic{T}"/> or <see cref="SceneInstance{T}"/>
/// when it is made, a station record's reset when the list of all stations is first read.
/// </summary>
public static class GameStatics
{
    static readonly List<Action> Resets = new();

    /// <summary>Adds a reset for a value kept in a static.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetForTests()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}

/// <summary>
/// A process-wide value that goes back to its first value in <see cref="GameStatics.ResetForTests"/>.
/// Its reset is registered when it is made, so a value read or written has one.
/// </summary>
public sealed class GameStatic<T>
{
    readonly T _initial;

    public GameStatic(T initial)
    {
        _initial = initial;
        Value = initial;
        GameStatics.RegisterReset(() => Value = _initial);
    }

    public T Value { get; set; }
}

/// <summary>
/// The live instance of a scene's component kept process-wide (a station's main component, say):
/// the first live one claims it, a later one only once the earlier is gone. Reset with the other statics.
/// </summary>
public static class SceneInstance<T> where T : Component
{
    static readonly GameStatic<T?> Current = new(null);

    /// <summary>The claimed instance while it is alive, else null.</summary>
    public static T? Live => Current.Value is { IsAlive: true } c ? c : null;

    /// <summary>Takes the place unless a live instance holds it.</summary>
    public static void Claim(T component)
    {
        if (Live == null) Current.Value = component;
    }
}
