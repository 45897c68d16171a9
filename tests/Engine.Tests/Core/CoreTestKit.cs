using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Core;

/// <summary>A world on fake services plus a shared journal that probes write their callbacks into.</summary>
internal sealed class Rig
{
    public readonly FakeEngineServices Services = EngineServices.CreateFakes();
    public readonly World World;
    public readonly List<string> Journal = new();

    public Rig(bool rethrow = false)
    {
        World = new World(Services) { RethrowExceptions = rethrow };
    }

    public MemoryLog Log => Services.Log;
    public int Errors => Log.Count(LogLevel.Error);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) World.Frame(dt);
    }

    /// <summary>Adds a probe named after its object, writing "Name.Callback" entries.</summary>
    public Probe Probe(GameObject go, bool enabled = true) =>
        go.AddComponent<Probe>(p =>
        {
            p.Journal = Journal;
            p.Enabled = enabled;
        });

    public Probe Probe(string name, bool enabled = true) => Probe(World.CreateObject(name), enabled);

    /// <summary>Journal entries since the last call, space-separated, then forgets them.</summary>
    public string Take()
    {
        var s = string.Join(" ", Journal);
        Journal.Clear();
        return s;
    }
}

/// <summary>Writes every lifecycle callback it gets; optional hooks let a test act from inside one.</summary>
internal class Probe : Component
{
    public List<string> Journal = null!;
    public Action<Probe>? OnUpdate, OnDestroyed;

    void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
