using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations;

namespace MakiKitchen.Game.Boot;

/// <summary>Puts the game on a world: every scene by its name, then the first one opened.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// Registers the splash, the loading screen, the main menu and the fourteen stations. A scene of
    /// the table without a <see cref="Station"/> (or named in <paramref name="placeholders"/>) is a
    /// labelled placeholder with a Next button to the following scene.
    /// </summary>
    public static void Register(World world, GameContent content, IReadOnlyCollection<string>? placeholders = null)
    {
        world.Presentation.Atlas = content.Atlas;
        void Add(string name, SceneBuilder build)
        {
            var kit = new SceneKit(world, content, name);
            world.Scenes.Register(name, _ => build(kit));
        }

        Add(SceneTable.Splash, ShellScenes.Splash);
        Add(SceneTable.Loading, ShellScenes.Loading);
        Add(SceneTable.MainMenu, MainMenuScene.Build);
        for (int number = 1; number < SceneTable.Count; number++)
        {
            string name = SceneTable.NameOf(number)!;
            bool usePlaceholder = placeholders?.Contains(name) == true;
            Add(name, (usePlaceholder ? null : StationList.Of(name)?.Build) ?? ShellScenes.Placeholder(number));
        }
    }

    /// <summary>Asks for the first scene; it opens at the end of the current (or next) frame.</summary>
    public static void Start(World world) => world.Scenes.Load(SceneTable.Splash);

    /// <summary>
    /// Registers the scenes, makes the run's controller and opens the first scene at once, so the
    /// first frame already shows it. The caller drives the frames and disposes the controller.
    /// </summary>
    public static RunController Launch(World world, GameContent content, RunOptions options)
    {
        Register(world, content, options.Placeholders);
        world.Services.Urls.FailedLater += world.PageNotOpened;
        var controller = new RunController(world, options, scene => PlaybookOf(scene, options.Placeholders));
        if (!controller.Finished)
        {
            Start(world);
            world.EndFrame();
        }
        return controller;
    }

    /// <summary>How autoplay plays a scene: a station's own playbook, else the shell's.</summary>
    public static IPlaybook? PlaybookOf(string sceneName, IReadOnlyCollection<string>? placeholders = null)
    {
        if (placeholders?.Contains(sceneName) != true && StationList.Of(sceneName)?.Playbook is { } own) return own;
        return ShellPlaybooks.For(sceneName);
    }
}
