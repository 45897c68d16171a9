using System.Reflection;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations;

/// <summary>
/// One cooking station: the scene it builds, how autoplay plays it, a reset for any static value it
/// keeps outside <see cref="GameStatic{T}"/> and <see cref="SceneInstance{T}"/>, and the sprites of
/// its list it will not draw this time (<see cref="NotDrawn"/>, say the styles the player did not
/// choose), known before it opens. A station folder hands itself in with one file holding one line,
/// for example
/// <c>sealed record AddRiceStation() : Station(SceneTable.AddRice, AddRiceBuilder.Build, new Playbook(AddRicePlaybook.Play));</c>.
/// </summary>
public abstract record Station(string Scene, SceneBuilder Build, IPlaybook? Playbook = null, Action? Reset = null,
    Func<World, IReadOnlyCollection<string>>? NotDrawn = null);

/// <summary>
/// Every station of the game: each concrete <see cref="Station"/> record of this assembly, made once,
/// in scene-table order. A scene without one is a placeholder.
/// </summary>
public static class StationList
{
    static readonly Lazy<IReadOnlyList<Station>> Found = new(Find);

    public static IReadOnlyList<Station> All => Found.Value;

    /// <summary>The station of that scene, or null while it is a placeholder.</summary>
    public static Station? Of(string sceneName)
    {
        foreach (var station in All)
            if (station.Scene == sceneName) return station;
        return null;
    }

    /// <summary>
    /// The sprites the scene's station will not draw this time (none for a scene without a station).
    /// The splash, menu and loading screen are never stations: the window asks for their art before
    /// its first frame, which need not wait for the stations to be found.
    /// </summary>
    public static IReadOnlyCollection<string> NotDrawn(string sceneName, World world) =>
        SceneTable.NumberOf(sceneName) < 1 ? [] : Of(sceneName)?.NotDrawn?.Invoke(world) ?? [];

    static IReadOnlyList<Station> Find()
    {
        var stations = From(typeof(Station).Assembly.GetTypes());
        // A station's code runs only once it is found here, so its statics need their reset from now on.
        foreach (var s in stations)
            if (s.Reset is { } reset) GameStatics.RegisterReset(reset);
        return stations;
    }

    /// <summary>The station records among <paramref name="types"/>, in scene-table order; a clear error for a record that cannot be one.</summary>
    internal static IReadOnlyList<Station> From(IEnumerable<Type> types)
    {
        var stations = new List<Station>();
        foreach (var t in types.Where(t => t.IsSubclassOf(typeof(Station)) && !t.IsAbstract))
        {
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    Type.EmptyTypes) == null)
                throw new InvalidOperationException($"Station {t.Name} needs a constructor without parameters, as in \"sealed record {t.Name}() : Station(...)\".");
            var s = (Station)Activator.CreateInstance(t, nonPublic: true)!;
            if (SceneTable.NumberOf(s.Scene) < 1)
                throw new InvalidOperationException($"Station {t.Name} names \"{s.Scene}\", which is not a station of the scene table.");
            if (stations.Find(other => other.Scene == s.Scene) is { } other)
                throw new InvalidOperationException($"Scene \"{s.Scene}\" has two stations: {other.GetType().Name} and {t.Name}.");
            stations.Add(s);
        }
        stations.Sort((a, b) => SceneTable.NumberOf(a.Scene).CompareTo(SceneTable.NumberOf(b.Scene)));
        return stations;
    }
}
