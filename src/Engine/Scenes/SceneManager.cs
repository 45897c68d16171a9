using MakiKitchen.Engine.Services;
namespace MakiKitchen.Engine;

/// <summary>
/// Scene builders by exact name. <see cref="Load"/> only records the request; the world carries it out
/// in <see cref="World.EndFrame"/> (every object not kept across scenes is destroyed, then the builder
/// runs), so during the frame of the request <see cref="ActiveName"/> is still the old scene.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(World world) => this.world = world;

    /// <summary>The scene built last; "" before the first load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>The scene that will be built at the end of this frame, if any.</summary>
    public string? PendingName => pending;

    public IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>After a scene's builder ran and its Awake/OnEnable calls were made, before any Start.</summary>
    public event Action<string>? Opened;

    /// <summary>Registers (or, with a warning, replaces) the builder for <paramref name="name"/>.</summary>
    public void Register(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (builders.ContainsKey(name)) world.Log.Warning($"Scene '{name}' was registered twice; the later builder wins.");
        builders[name] = build;
    }

    public bool Has(string name) => name != null && builders.ContainsKey(name);

    /// <summary>Requests a load at the end of this frame; the last request of a frame wins. Unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        if (!Has(name))
        {
            world.Log.Error($"Cannot load scene '{name}': no such scene is registered.");
            return;
        }
        pending = name;
    }

    internal string? TakePending()
    {
        var name = pending;
        pending = null;
        return name;
    }

    internal void SetActive(string name) => ActiveName = name;

    internal Action<World> Builder(string name) => builders[name];

    internal void RaiseOpened(string name)
    {
        try
        {
            Opened?.Invoke(name);
        }
        catch (Exception e)
        {
            world.ReportException($"A handler of the Opened event for scene '{name}'", e);
        }
    }
}
