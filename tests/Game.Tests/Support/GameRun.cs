using System.Runtime.CompilerServices;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game;
using MakiKitchen.Game.Qa;
using MakiKitchen.Sound;

namespace MakiKitchen.Game.Tests.Support;

/// <summary>
/// A whole game on fake services, stepped headless at a fixed rate, with the game's statics reset
/// first. The art's sizes and the sound bank are read once for all tests.
/// </summary>
public sealed class GameRun : IDisposable
{
    static readonly Lazy<SpriteAtlas> SharedAtlas = new(() => SpriteAtlas.Load(ArtFolder(), new MemoryLog()));
    static readonly Lazy<SoundBank> SharedSounds = new(() => new SoundBank());

    public static GameContent Content(GameSettings? settings = null) =>
        new(SharedAtlas.Value, new SoundBankClips(SharedSounds.Value), settings);

    /// <summary>The repository's art, found from this source file (test outputs may live anywhere).</summary>
    public static string ArtFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets", "art"));

    public GameRun(RunOptions? options = null, EngineServices? services = null, int fps = 60, GameContent? content = null,
        bool launch = true)
    {
        GameStatics.ResetForTests();
        Services = services ?? EngineServices.CreateFakes();
        World = new World(Services) { RethrowExceptions = true };
        Fps = fps;
        Trace = new StringWriter();
        Options = (options ?? new RunOptions()) with { TraceWriter = Trace, Fps = fps };
        if (launch) Controller = GameBootstrap.Launch(World, content ?? Content(), Options);
        else GameBootstrap.Register(World, content ?? Content(), Options.Placeholders);
    }

    public EngineServices Services { get; }
    public FakeEngineServices Fakes => (FakeEngineServices)Services;
    public World World { get; }
    public RunOptions Options { get; }
    public RunController? Controller { get; }
    public StringWriter Trace { get; }
    public int Fps { get; }
    public float Dt => 1f / Fps;
    public long Frame => World.Time.Frame;
    public string Scene => World.Scenes.ActiveName;

    /// <summary>One frame with the controller's hooks around it.</summary>
    public void Step()
    {
        Services.MainThread.WaitForInFlight(); // the headless loop's rule, for runs on real loopback services
        Controller?.BeforeFrame();
        World.Frame(Dt);
        Controller?.AfterFrame();
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds after a frame; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 120, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Not reached within {maxFrames} frames: {what ?? "condition"} (scene \"{Scene}\", frame {Frame}).");
    }

    public void StepUntilScene(string name, int maxFrames = 60 * 120) => StepUntil(() => Scene == name, maxFrames, $"scene {name}");

    /// <summary>Runs until the controller ends the run.</summary>
    public int RunToEnd(int maxFrames = 60 * 600)
    {
        StepUntil(() => Controller!.Finished, maxFrames, "end of the run");
        return Controller!.ExitCode;
    }

    public IReadOnlyList<TraceLine> TraceLines() => TraceLine.Parse(Trace.ToString());

    /// <summary>Presses and releases on the object's visible centre, then lets its press play out.</summary>
    public void Tap(string name, int settleFrames = 24)
    {
        var at = StepPlayer.ScreenPointOf(Find(name));
        World.Input.PointerDown(at);
        Step();
        World.Input.PointerUp(at);
        Steps(settleFrames);
    }

    public void PressBack()
    {
        World.Input.PressBack();
        Step();
    }

    public bool IsShown(string name) => World.Find(name) != null;

    /// <summary>Services with preferences in a real file under <paramref name="folder"/>, the rest fakes.</summary>
    public static EngineServices WithFilePreferences(string folder)
    {
        var f = EngineServices.CreateFakes();
        var prefs = new FilePreferences(Path.Combine(folder, FilePreferences.DefaultFileName), f.Log, f.Clock);
        return new EngineServices(f.Log, f.MainThread, prefs, f.RemoteSettings, f.Network, f.Data, f.Clock, f.Random, f.Urls,
            f.Toast, f.Share, f.Capture, f.Analytics, f.Quit, f.App);
    }

    public GameObject Find(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"No active object \"{name}\" in \"{Scene}\".");

    public void Dispose()
    {
        Controller?.Dispose();
        GameStatics.ResetForTests();
    }
}
