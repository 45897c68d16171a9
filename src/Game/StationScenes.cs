using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game;

/// <summary>Builds one scene's objects, art, sounds and wiring.</summary>
public delegate void SceneBuilder(SceneKit kit);

/// <summary>
/// Where the station folders hand in their scenes. Each folder implements its own partial method
/// below (in its own file) and calls <see cref="Register"/> from it; a registered scene replaces
/// the placeholder of that name. Resets of a station's static values go to
/// <see cref="GameStatics.RegisterReset"/> from the same method.
/// </summary>
public static partial class StationScenes
{
    static readonly Dictionary<string, SceneBuilder> Builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, IPlaybook> Plays = new(StringComparer.Ordinal);
    static readonly object Gate = new();
    static bool collected;

    /// <summary>Hands in the builder of a station scene, and how autoplay plays it when given.</summary>
    public static void Register(string sceneName, SceneBuilder build, IPlaybook? playbook = null)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            Builders[sceneName] = build;
            if (playbook != null) Plays[sceneName] = playbook;
        }
    }

    /// <summary>How autoplay plays a scene (a station may hand it in apart from its builder).</summary>
    public static void RegisterPlaybook(string sceneName, IPlaybook playbook)
    {
        lock (Gate) Plays[sceneName] = playbook;
    }

    /// <summary>The builder a station handed in for that scene, if any.</summary>
    public static SceneBuilder? BuilderOf(string sceneName)
    {
        Collect();
        lock (Gate) return Builders.GetValueOrDefault(sceneName);
    }

    public static IPlaybook? PlaybookOf(string sceneName)
    {
        Collect();
        lock (Gate) return Plays.GetValueOrDefault(sceneName);
    }

    internal static void Collect()
    {
        lock (Gate)
        {
            if (collected) return;
            collected = true;
            Add_01_Order_Scene();
            Add_02_Add_Rice();
            Add_03_Butter_Making();
            Add_04_SushiRice_Spread();
            Add_05_Cutting_Scene();
            Add_06_Mixing_Scene();
            Add_07_Mixing_Mold();
            Add_08_Topping_Scene();
            Add_09_Cutting_Scene();
            Add_10_Box_Selection();
            Add_11_Stick_Selection();
            Add_12_Box_Scene();
            Add_13_Cash_Scene();
            Add_14_Tab_To_eat();
            Add_Others();
        }
    }

    static partial void Add_01_Order_Scene();
    static partial void Add_02_Add_Rice();
    static partial void Add_03_Butter_Making();
    static partial void Add_04_SushiRice_Spread();
    static partial void Add_05_Cutting_Scene();
    static partial void Add_06_Mixing_Scene();
    static partial void Add_07_Mixing_Mold();
    static partial void Add_08_Topping_Scene();
    static partial void Add_09_Cutting_Scene();
    static partial void Add_10_Box_Selection();
    static partial void Add_11_Stick_Selection();
    static partial void Add_12_Box_Scene();
    static partial void Add_13_Cash_Scene();
    static partial void Add_14_Tab_To_eat();
    /// <summary>For a subsystem outside the stations (ads, engagement) that adds scene pieces or resets.</summary>
    static partial void Add_Others();
}
