using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Presentation;

/// <summary>A headless world on fake services, stepped at a fixed rate.</summary>
internal sealed class Stage
{
    public readonly FakeEngineServices Services = EngineServices.CreateFakes();
    public readonly World World;
    public readonly float Dt;

    public Stage(float fps = 60f)
    {
        World = new World(Services) { RethrowExceptions = true };
        Dt = 1f / fps;
    }

    public MemoryLog Log => Services.Log;

    public GameObject Object(string name, GameObject? parent = null) => World.CreateObject(name, parent?.Transform);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            World.Frame(Dt);
    }

    /// <summary>Runs one frame whose Update calls <paramref name="action"/> (game code acting mid-frame).</summary>
    public void FrameDoing(Action action)
    {
        var host = Object("actor").AddComponent<Actor>();
        host.Once = action;
        World.Frame(Dt);
        World.Destroy(host.GameObject);
    }

    /// <summary>Bytes this thread allocates over <paramref name="frames"/> frames (see <see cref="Allocations.Measure"/>).</summary>
    public long AllocatedOver(int frames) => Allocations.Measure(() => Frames(frames));

    sealed class Actor : Component
    {
        public Action? Once;

        protected override void Update()
        {
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }
}
