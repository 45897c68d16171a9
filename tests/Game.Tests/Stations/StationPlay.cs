using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>
/// A whole game opened straight at one station (the first scene's survivors made as usual), traced,
/// and played here through the pointer as a player would.
/// </summary>
sealed class StationPlay : IDisposable
{
    public StationPlay(string scene, bool traceFull = false)
    {
        Run = new GameRun(new RunOptions { StartScene = scene, TraceFull = traceFull });
        Run.StepUntilScene(scene);
        Run.Step(); // the scene's Starts
    }

    public GameRun Run { get; }
    public World World => Run.World;
    public long Frame => Run.Frame;

    public GameObject Find(string name) => Run.Find(name);

    public GameObject FindAny(string name) =>
        World.FindAll(name, includeInactive: true).FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"No object \"{name}\".");

    public T Get<T>(string name) where T : class =>
        FindAny(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" has no {typeof(T).Name}.");

    public void Steps(int frames) => Run.Steps(frames);

    /// <summary>Steps until the condition holds after a frame; returns that frame.</summary>
    public long StepUntil(Func<bool> condition, string what, int maxFrames = 60 * 30)
    {
        Run.StepUntil(condition, maxFrames, what);
        return Frame;
    }

    /// <summary>The middle of what the object shows, in screen pixels.</summary>
    public Vector2 ScreenOf(GameObject o)
    {
        var t = o.Transform;
        Vector3 world = o.GetComponent<SpriteRenderer>() is { Sprite: not null } s
            ? t.TransformPoint(new Vector3((s.LocalMin + s.LocalMax) * 0.5f, 0f))
            : o.GetComponent<UiGraphic>() is { } g
                ? t.TransformPoint(new Vector3((g.LocalMin + g.LocalMax) * 0.5f, 0f))
                : o.GetComponent<BoxCollider>() is { } c ? t.TransformPoint(c.Center) : t.Position;
        var screen = World.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Press and release on the object, holding one frame.</summary>
    public void Tap(string name)
    {
        var at = ScreenOf(Find(name));
        World.Input.PointerDown(at);
        Run.Step();
        World.Input.PointerUp(at);
        Run.Step();
    }

    /// <summary>Presses on <paramref name="item"/> and moves over <paramref name="onto"/> in a straight line, still held.</summary>
    public void Hold(string item, string onto, int frames = 20)
    {
        var from = ScreenOf(Find(item));
        var to = ScreenOf(Find(onto));
        World.Input.PointerDown(from);
        Run.Step();
        for (int i = 1; i <= frames; i++)
        {
            World.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Run.Step();
        }
    }

    /// <summary>
    /// Presses on <paramref name="item"/> and moves towards <paramref name="onto"/> until <paramref name="accepted"/>
    /// holds after a frame; returns that frame, with the pointer still held.
    /// </summary>
    public long DragUntil(string item, string onto, Func<bool> accepted, int frames = 30)
    {
        var from = ScreenOf(Find(item));
        var to = ScreenOf(Find(onto));
        World.Input.PointerDown(from);
        Run.Step();
        for (int i = 1; i <= frames + 10; i++)
        {
            World.Input.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, i / (float)frames)));
            Run.Step();
            if (accepted()) return Frame;
        }
        throw new Xunit.Sdk.XunitException($"\"{item}\" dragged onto \"{onto}\" was not taken.");
    }

    public void Release()
    {
        World.Input.PointerUp();
        Run.Step();
    }

    /// <summary>Drags and lets go; returns the frame of the release.</summary>
    public long DropOnto(string item, string onto, int frames = 20)
    {
        Hold(item, onto, frames);
        Release();
        return Frame;
    }

    /// <summary>
    /// This frame's trace lines, briefly ("sound Part_s", "particles end_part ..."). The sound manager's own
    /// channel is left out: its "sound" lines already say what it played.
    /// </summary>
    public IReadOnlyList<string> TraceAt(long frame, params string[] types) =>
        Run.TraceLines()
            .Where(l => l.Frame == frame && (types.Length == 0 || types.Contains(l.Type)))
            .Where(l => !(l.Type == "audio" && l.Text("object") == "SoundManager"))
            .Select(l => l.Brief()).ToList();

    public IReadOnlyList<TraceLine> Trace => Run.TraceLines();

    public void Dispose() => Run.Dispose();
}
