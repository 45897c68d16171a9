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
    public StationPlay(string scene, bool traceFull = false, int fps = 60, RunOptions? options = null, Engine.Services.EngineServices? services = null)
    {
        Run = new GameRun((options ?? new RunOptions()) with { StartScene = scene, TraceFull = traceFull }, services, fps: fps);
        Run.StepUntilScene(scene);
        SceneFrame = Run.Frame;
        Run.Step(); // the scene's Starts
    }

    public GameRun Run { get; }
    public World World => Run.World;
    public long Frame => Run.Frame;

    /// <summary>The frame that opened the scene; its Starts ran in the frame after.</summary>
    public long SceneFrame { get; }

    /// <summary>Steps up to <paramref name="frame"/>; fails if that frame has passed.</summary>
    public void StepTo(long frame)
    {
        Assert.True(Frame <= frame, $"already at frame {Frame}, past {frame}");
        Run.Steps((int)(frame - Frame));
    }

    /// <summary>
    /// Steps to the frame in which a wait of <paramref name="seconds"/> begun in the scene's first frame
    /// (the frame of its Starts) ends.
    /// </summary>
    public void StepToSeconds(double seconds) => StepTo(SceneFrame + 1 + (long)Math.Ceiling(seconds * Run.Fps - 1e-4));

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

    /// <summary>The screen rectangle around the sprite's four corners (pixels, y down).</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds(SpriteRenderer s)
    {
        var t = s.Transform;
        var corners = new[] { s.LocalMin, s.LocalMax, new Vector2(s.LocalMin.X, s.LocalMax.Y), new Vector2(s.LocalMax.X, s.LocalMin.Y) }
            .Select(c => World.Camera.WorldToScreenPoint(t.TransformPoint(new Vector3(c, 0f))))
            .Select(w => new Vector2(w.X, w.Y)).ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>The whole sprite is on the 1280 x 720 design screen.</summary>
    public bool Inside(SpriteRenderer s)
    {
        var (min, max) = ScreenBounds(s);
        return min.X >= 0f && min.Y >= 0f && max.X <= 1280f && max.Y <= 720f;
    }

    /// <summary>The middle of what the object shows is on the design screen.</summary>
    public bool OnScreen(GameObject o)
    {
        var s = ScreenOf(o);
        return s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f;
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
