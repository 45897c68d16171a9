using MakiKitchen.Engine;

namespace MakiKitchen.Game.Shell;

/// <summary>The Next button of a station: leaves through the loading screen to <see cref="Loading_Scene_No"/>.</summary>
public class Next_Btn : Component
{
    /// <summary>Number of the scene that follows.</summary>
    public int Loading_Scene_No;

    public void Next_Btn_F()
    {
        LoadingScene.Open(World, Loading_Scene_No);
        // The load happens after this frame, so the end event still names the scene being left.
        SendProgressionEndEvent();
    }

    public void SendProgressionEndEvent() => Progression.SendEnd(World);
}

/// <summary>The Home button: back to the main menu through the loading screen, without analytics.</summary>
public class Home_Btn : Component
{
    public void Home_Btn_F()
    {
        LoadingScene.Open(World, SceneTable.MainMenu);
    }
}
