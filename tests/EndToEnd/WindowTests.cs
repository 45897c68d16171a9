/*
 * Plays the real game from outside, as a separate process on a virtual display, and judges it by
 * its console lines, trace, saved pictures and exit code. Each window test waits for a console
 * line that proves one step is done before it sends the next key or click through Xdotool. The
 * click points are not hard-coded: MenuButtonPoints and ExitYesPoint run the same menu headless in
 * the test process and read where the buttons stand, in design pixels. Each test works in its own
 * temporary data folder, deleted in Dispose. The sound test needs no clicks and runs against a
 * null ALSA device.
 */
using System.Numerics;
using System.Text.Json;
using MakiKitchen.EndToEnd.Support;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Skia;
using MakiKitchen.Game;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Shell;
using MakiKitchen.Sound;

namespace MakiKitchen.EndToEnd;

/// <summary>
/// The real program in a real window on the virtual display, played through xdotool: the first run
/// shows the consent panel; accepting it (in a window of another shape) and pressing Play leads on
/// to the first station.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// Startup gets three times the limit of a single step, as it covers everything from launching
    /// the process to its first frame.
    /// </summary>
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// folder. That is what makes a run a first run, with no consent stored.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("maki-e2e-").FullName;

    [DesktopFact]
    public void A_first_run_in_the_window_accepts_the_consent_and_plays_on_to_the_first_station()
    {
        // Working the points out before the process starts keeps the headless run from using up
        // the game's 60 seconds.
        var (accept, play) = MenuButtonPoints();
        string output = DisplayFixture.OutputFolder("window");
        string trace = Path.Combine(output, "first-run.trace.jsonl");
        string last = Path.Combine(output, "first-run.last-frame.png");
        // The game stops by itself at the order scene; the trace and the last frame are read only
        // after it has exited.
        using var game = new GameProcess(display.Display, _data,
            "--until-scene", SceneTable.OrderScene, "--max-seconds", "60", "--trace", trace, "--capture", last);
        game.WaitForLine("First frame presented", StartTimeout);
        var xdo = new Xdotool(display.Display);
        var window = xdo.FindWindow(game.Id, "Maki Kitchen", TimeSpan.FromSeconds(10));

        game.WaitForLine($"Scene \"{SceneTable.MainMenu}\" opened", StepTimeout);
        // An odd window shape: the game is letterboxed, and the click still lands on the button.
        xdo.Resize(window, 1000, 900);
        // The game's own line is awaited, not just the new window size: the click is given in
        // design pixels and lands right only once the game has refitted its picture to the new
        // shape.
        game.WaitForLine("Window resized to 1000x900", StepTimeout);
        Assert.Equal((1000, 900), xdo.WindowSize(window));
        xdo.Click(window, accept);
        // The file does not exist until something is stored, so existence is tested first; reading
        // a missing file would throw instead of letting the wait go on.
        WaitFor(() => File.Exists(Path.Combine(_data, FilePreferences.DefaultFileName))
            && File.ReadAllText(Path.Combine(_data, FilePreferences.DefaultFileName)).Contains("PrivacyPolicy"),
            "the consent to be stored", game);

        xdo.Key(window, "F12");
        // The path is whatever follows the phrase in the console line, so the text before it does
        // not matter.
        string saved = game.WaitForLine("Screenshot saved to ", StepTimeout).Split("Screenshot saved to ")[1].Trim();
        // One picture of the game, and no stray one of Raylib's own F12 handling.
        Assert.Equal([saved], Directory.GetFiles(Path.GetDirectoryName(saved)!, "*.png"));
        var menu = Golden.Load(saved);
        File.Copy(saved, Path.Combine(output, "first-run.menu.png"), overwrite: true);
        // The picture is the game area as drawn in the window: 1000 x 563 here, not the design's 1280 x 720.
        var drawn = Viewport.Fit(Camera.DefaultDesignWidth, Camera.DefaultDesignHeight, 1000, 900);
        // The bars are not part of the picture, so its size is compared with the fitted viewport
        // and not with the 900-pixel height of the window.
        Assert.Equal(((int)MathF.Round(drawn.Width), (int)MathF.Round(drawn.Height)), (menu.Width, menu.Height));
        // Turns design pixels into picture pixels: 1000 / 1280 = 0.78125, so a design x of 640 is
        // looked up at 500.
        float k = menu.Width / (float)Camera.DefaultDesignWidth;
        AssertNotBlank(menu);
        // Sampled 60 design pixels left of the button's middle, which is about 47 pixels in this
        // picture.
        AssertNear(menu, (play + new Vector2(-60, 0)) * k, 0x5C, 0xC2, 0x6A, "the Play button's green");
        AssertFar(menu, accept * k, 0x5C, 0xC2, 0x6A, "the Accept button, gone with its panel");

        xdo.Click(window, play);
        game.WaitForLine($"Scene \"{SceneTable.Loading}\" opened", StepTimeout);
        // The exit must come before the trace and the last frame are read, so that both files are
        // complete.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Scene entries are compared as a whole list, so a scene that is skipped, repeated or out
        // of order fails the test.
        var scenes = lines.Where(l => l.GetProperty("type").GetString() == "scene").Select(l => l.GetProperty("name").GetString() ?? "").ToArray();
        Assert.Equal([SceneTable.Splash, SceneTable.MainMenu, SceneTable.Loading, SceneTable.OrderScene], scenes);
        // The order of the conditions matters: GetProperty throws on a missing name, so "key" and
        // "value" are asked for only once the type is known to be "prefs".
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "prefs"
            && l.GetProperty("key").GetString() == "PrivacyPolicy" && l.GetProperty("value").GetInt32() == 1);
        // Shows that the scene change came from the button itself and not from some other route to
        // the loading scene.
        Assert.Contains(lines, l => l.GetProperty("type").GetString() == "message" && l.GetProperty("from").GetString() == "Play_Btn");
        var lastFrame = Golden.Load(last);
        Assert.Equal((menu.Width, menu.Height), (lastFrame.Width, lastFrame.Height));
        AssertNotBlank(lastFrame);
    }

    [DesktopFact]
    public void A_window_too_big_for_the_screen_shrinks_to_fit_and_F11_switches_fullscreen_and_back()
    {
        using var game = new GameProcess(display.Display, _data, "--width", "2560", "--height", "1440", "--max-seconds", "60");
        game.WaitForLine("does not fit the 1920x1080 screen; opened at 1920x1080", StartTimeout);
        // The window opens hidden at a size that fits and is shown once shrunk: no resize follows.
        game.WaitForLine("Window 1920x1080, OpenGL", StartTimeout);
        game.WaitForLine("First frame presented", StartTimeout);
        var xdo = new Xdotool(display.Display);
        var window = xdo.FindWindow(game.Id, "Maki Kitchen", TimeSpan.FromSeconds(10));
        // Checked on the display as well as in the console, so the game's claim about its size and
        // the actual window must agree.
        Assert.Equal((1920, 1080), xdo.WindowSize(window));

        // 800x450 differs from both the requested size and the screen size, so leaving fullscreen
        // for either of those would be noticed below.
        xdo.Resize(window, 800, 450);
        game.WaitForLine("Window resized to 800x450", StepTimeout);
        xdo.Key(window, "F11");
        game.WaitForLine("Window resized to 1920x1080", StepTimeout);
        Assert.Equal((VirtualDisplay.ScreenWidth, VirtualDisplay.ScreenHeight), xdo.WindowSize(window));
        xdo.Key(window, "F11");
        game.WaitForLine("Window resized to 800x450", StepTimeout);
        Assert.Equal((800, 450), xdo.WindowSize(window));
    }

    [DesktopFact]
    public void The_back_key_opens_the_exit_prompt_and_Yes_quits()
    {
        // Written before the process starts, so the game finds the consent at launch and the menu
        // opens without the consent panel in the way.
        File.WriteAllText(Path.Combine(_data, FilePreferences.DefaultFileName), """{"version":1,"ints":{"PrivacyPolicy":1}}""");
        var yes = ExitYesPoint();
        using var game = new GameProcess(display.Display, _data, "--max-seconds", "60");
        game.WaitForLine($"Scene \"{SceneTable.MainMenu}\" opened", StartTimeout);
        var xdo = new Xdotool(display.Display);
        var window = xdo.FindWindow(game.Id, "Maki Kitchen", TimeSpan.FromSeconds(10));

        xdo.Key(window, "Escape");
        // The picture comes from a frame after the back key's: the prompt is up once it is saved.
        xdo.Key(window, "F12");
        string saved = game.WaitForLine("Screenshot saved to ", StepTimeout).Split("Screenshot saved to ")[1].Trim();
        File.Copy(saved, Path.Combine(DisplayFixture.OutputFolder("window"), "exit-prompt.png"), overwrite: true);
        // Sampled 30 design pixels below the middle of the button, as y grows downward. No scale
        // is applied, so this holds only while the picture has the design's size.
        AssertNear(Golden.Load(saved), yes + new Vector2(0, 30), 0x5C, 0xC2, 0x6A, "the Yes button's green");
        xdo.Click(window, yes);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));

        // Without a sound card the console gets one line about it, none of the sound library's own.
        var lines = game.Output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal));
        // Zero lines are accepted too, for a machine that does have a sound device.
        Assert.True(lines.Count(l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase)) <= 1, game.Output);
    }

    /// <summary>Where the exit prompt's Yes button stands once the back key has opened it, in design pixels.</summary>
    static Vector2 ExitYesPoint()
    {
        // Reset on both sides of the headless run, the second time in a finally block, so that
        // neither earlier state nor a failure here leaks into another test in this process.
        GameStatics.ResetForTests();
        try
        {
            var services = EngineServices.CreateFakes();
            // Mirrors the preference file of the window test and must precede the scene load, so
            // both runs meet the same menu without a consent panel.
            services.Preferences.SetInt(PrivacyPanel_Ownn.ConsentKey, 1);
            var world = new World(services);
            var atlas = SpriteAtlas.Load(Path.Combine(DisplayFixture.AssetsFolder, "art"), services.Log);
            GameBootstrap.Register(world, new GameContent(atlas, new SoundBankClips(new SoundBank())));
            world.Scenes.Load(SceneTable.MainMenu);
            world.EndFrame();
            Frames(world, 30);
            world.Input.PressBack();
            // Half a second of game time passes before the button's place is read, so the point is
            // not taken in the very frame of the key press.
            Frames(world, 30);
            return ScreenPointOf(world.Find("Yes_Btn") ?? throw new InvalidOperationException("no Yes_Btn after the back key"));
        }
        finally
        {
            GameStatics.ResetForTests();
        }
    }

    /// <summary>
    /// Where the consent panel's Accept button and then the menu's Play button stand, in design
    /// pixels: the menu is built and played headless through the same input path as the window.
    /// </summary>
    static (Vector2 Accept, Vector2 Play) MenuButtonPoints()
    {
        GameStatics.ResetForTests();
        try
        {
            var services = EngineServices.CreateFakes();
            var world = new World(services);
            var atlas = SpriteAtlas.Load(Path.Combine(DisplayFixture.AssetsFolder, "art"), services.Log);
            GameBootstrap.Register(world, new GameContent(atlas, new SoundBankClips(new SoundBank())));
            world.Scenes.Load(SceneTable.MainMenu);
            world.EndFrame();
            // No consent is stored in these fresh services, so after one second of game time the
            // consent panel is expected to be up with its Accept button.
            Frames(world, 60);
            var accept = ScreenPointOf(world.Find("Accept_Btn") ?? throw new InvalidOperationException("no Accept_Btn on the menu"));
            // The press is held for three frames before the release, so the menu sees a button go
            // down and up as it would from a real click.
            world.Input.PointerDown(accept);
            Frames(world, 3);
            world.Input.PointerUp(accept);
            // Two seconds of game time let the menu settle after the consent; Play's point must be
            // the one the window shows once the panel is gone.
            Frames(world, 120);
            var play = ScreenPointOf(world.Find("Play_Btn") ?? throw new InvalidOperationException("Play_Btn did not show after the consent"));
            return (accept, play);
        }
        finally
        {
            GameStatics.ResetForTests();
        }
    }

    /// <summary>The design pixel at the middle of what an object shows.</summary>
    static Vector2 ScreenPointOf(GameObject o)
    {
        // The middle of the sprite's bounds is used because the object's own position need not be
        // its visual centre: bounds from (0, 0) to (2, 1) give (1, 0.5) before the transform.
        // Without a renderer or a sprite, the position has to do.
        var centre = o.GetComponent<SpriteRenderer>() is { Sprite: not null } s
            ? o.Transform.TransformPoint(new Vector3((s.LocalMin + s.LocalMax) * 0.5f, 0f))
            : o.Transform.Position;
        var p = o.World.Camera.WorldToScreenPoint(centre);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Each frame is a fixed 1/60 second whatever the real time taken, so 60 frames are one second
    /// of game time.
    /// </summary>
    static void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++)
            world.Frame(1f / 60f);
    }

    /// <summary>
    /// Polls every 50 ms for something the console does not announce, and fails after StepTimeout
    /// with the game's output in the message.
    /// </summary>
    static void WaitFor(Func<bool> condition, string what, GameProcess game)
    {
        var deadline = DateTime.UtcNow + StepTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
                return;
            Thread.Sleep(50);
        }
        Assert.Fail($"Waited in vain for {what}. Output:\n{game.Output}");
    }

    static void AssertNotBlank(RgbaImage picture)
    {
        // Samples every eighth pixel in both directions and packs each colour into one int,
        // leaving alpha out. A plain frame yields a single colour, while a drawn scene must yield
        // more than 50.
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
            {
                var (r, g, b, _) = picture.GetPixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 50, $"The picture has only {colours.Count} colours: is it blank?");
    }

    /// <summary>
    /// Compares channel by channel, with the tolerance itself still counting as near. The point is
    /// cut down to whole pixels and must lie inside the picture; the colour found is handed back in
    /// either case, for the failure message.
    /// </summary>
    static bool Near(RgbaImage picture, Vector2 at, int r, int g, int b, int tolerance, out string seen)
    {
        var (pr, pg, pb, _) = picture.GetPixel((int)at.X, (int)at.Y);
        seen = $"#{pr:X2}{pg:X2}{pb:X2}";
        return Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance;
    }

    /// <summary>
    /// With a tolerance of 30, an expected red of 0x5C (92) accepts 62 to 122.
    /// </summary>
    static void AssertNear(RgbaImage picture, Vector2 at, int r, int g, int b, string what) =>
        Assert.True(Near(picture, at, r, g, b, 30, out var seen), $"{what}: pixel ({at.X:0},{at.Y:0}) is {seen}, expected about #{r:X2}{g:X2}{b:X2}.");

    /// <summary>
    /// One channel more than 30 away is enough to pass; the check fails only when all three are
    /// close.
    /// </summary>
    static void AssertFar(RgbaImage picture, Vector2 at, int r, int g, int b, string what) =>
        Assert.False(Near(picture, at, r, g, b, 30, out var seen), $"{what}: pixel ({at.X:0},{at.Y:0}) is still {seen}.");

    /// <summary>
    /// Runs after each test. An IOException while deleting is swallowed so that a leftover folder
    /// cannot fail the test; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The window with a sound device: a null ALSA device, which takes every sample and plays nothing.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SoundDeviceTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// Holds the ALSA configuration and the game's data side by side, so one delete removes both.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("maki-sound-").FullName;

    [SoundDeviceFact]
    public void Music_and_button_sounds_reach_the_device_and_the_run_ends_cleanly()
    {
        // ALSA reads a user's settings from alsa/asoundrc under XDG_CONFIG_HOME. Making the
        // default device a null one there, and setting the variable for the game, leaves the
        // machine's own sound setup alone. The file must exist before the game starts.
        string config = Path.Combine(_data, "config");
        Directory.CreateDirectory(Path.Combine(config, "alsa"));
        File.WriteAllText(Path.Combine(config, "alsa", "asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
        using var game = new GameProcess(display.Display, Path.Combine(_data, "data"),
            new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config },
            "--autoplay", "--until-scene", SceneTable.Loading, "--max-seconds", "30", "--log-level", "debug");
        game.WaitForLine("Sound device ready", TimeSpan.FromSeconds(60));
        game.WaitForLine("Sound: \"music_loop\" on \"Bg_Sound\", looping", TimeSpan.FromSeconds(30));
        // The clip name is left open after the prefix, so any of the click sounds will do.
        game.WaitForLine("Sound: \"click_", TimeSpan.FromSeconds(30));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("[ERROR]", game.Output);
        // A first start makes the kit while the splash shows, after the first art: done before the menu opens.
        int made = game.Output.IndexOf(" clips ready in ", StringComparison.Ordinal);
        int menu = game.Output.IndexOf($"Scene \"{SceneTable.MainMenu}\" opened", StringComparison.Ordinal);
        Assert.True(made >= 0 && made < menu, game.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A fact that needs the window and ALSA (for a null sound device); skipped, saying why, without them.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// The usual places of the library on Debian-style x86-64 and ARM64 systems and on others;
    /// finding one is enough.
    /// </summary>
    static readonly string[] Libraries =
        ["/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2", "/usr/lib/libasound.so.2"];

    /// <summary>
    /// xUnit skips a test whose Skip is set and prints the text as the reason. A missing window
    /// tool is reported first; with everything in place Skip stays null and the test runs.
    /// </summary>
    public SoundDeviceFactAttribute()
    {
        if (Xdotool.MissingReason is { } reason)
            Skip = reason;
        else if (!Libraries.Any(File.Exists))
            Skip = "libasound2 is not installed: there is no ALSA to open a null sound device with.";
    }
}
