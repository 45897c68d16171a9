using System.Collections;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Shell;

/// <summary>Opens the game: starts analytics, shows the logo, and after 3 s opens the main menu directly.</summary>
public class Splash_Scene : Component
{
    protected override void Start()
    {
        World.Services.Analytics.Initialize();
        StartRoutine(Start_Action());
    }

    IEnumerator Start_Action()
    {
        yield return Wait.Seconds(3f);
        World.Scenes.Load(SceneTable.MainMenu);
    }
}
