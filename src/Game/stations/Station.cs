using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations;

/// <summary>
/// One cooking station: the scene it builds, how autoplay plays it, and a reset for any static
/// value it keeps outside <see cref="GameStatic{T}"/> and <see cref="SceneInstance{T}"/>. A station
/// folder hands itself in with one file holding one line, for example
/// <c>sealed record AddRiceStation() : Station(SceneTable.AddRice, AddRiceBuilder.Build, new Playbook(AddRicePlaybook.Play));</c>.
/// </summary>
public abstract record Station(string Scene, SceneBuilder Build, IPlaybook? Playbook = null, Action? Reset = null);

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

    static IReadOnlyList<Station> Find()
    {
        var stations = typeof(Station).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Station)) && !t.IsAbstract)
            .Select(t => (Station)Activator.CreateInstance(t, nonPublic: true)!)
            .OrderBy(s => SceneTable.NumberOf(s.Scene))
            .ToList();
        foreach (var s in stations)
        {
            if (SceneTable.NumberOf(s.Scene) < 1)
                throw new InvalidOperationException($"Station {s.GetType().Name} names \"{s.Scene}\", which is not a station of the scene table.");
        }
        var twice = stations.GroupBy(s => s.Scene).FirstOrDefault(g => g.Count() > 1);
        if (twice != null)
            throw new InvalidOperationException($"Scene \"{twice.Key}\" has two stations: {string.Join(", ", twice.Select(s => s.GetType().Name))}.");
        // A station's code runs only once it is found here, so its statics need their reset from now on.
        foreach (var s in stations)
            if (s.Reset is { } reset) GameStatics.RegisterReset(reset);
        return stations;
    }
}
