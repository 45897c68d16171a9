using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Tests.Interaction;

/// <summary>A headless world at 60 frames per second, driven through the real pointer input.</summary>
sealed class DragHarness
{
    public const float Dt = 1f / 60f;

    public DragHarness()
    {
        World = new World(EngineServices.CreateFakes()) { RethrowExceptions = true };
    }

    public World World { get; }

    public GameObject Box(string name, Vector3 position, Vector2 size, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f));
        return go;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = World.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Frame() => World.Frame(Dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Pointer down at a world point, one frame.</summary>
    public void Press(Vector3 at)
    {
        World.Input.PointerDown(ScreenOf(at));
        Frame();
    }

    /// <summary>Moves the held pointer to a world point, one frame.</summary>
    public void MoveTo(Vector3 to)
    {
        World.Input.PointerMove(ScreenOf(to));
        Frame();
    }

    /// <summary>Moves the held pointer in a straight line over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector3 from, Vector3 to, int frames)
    {
        for (int i = 1; i <= frames; i++) MoveTo(Vector3.Lerp(from, to, i / (float)frames));
    }

    public void Release()
    {
        World.Input.PointerUp();
        Frame();
    }
}
