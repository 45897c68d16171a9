using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// Main component of the topping scene. So far only what the sauce bottles reach: the instance
/// and the two hint hands they swap.
/// </summary>
public sealed class Topping_Scene_Main : Component
{
    public static Topping_Scene_Main? _inst => SceneInstance<Topping_Scene_Main>.Live;

    /// <summary>Points at the sauce bottle while it rests.</summary>
    public GameObject? Hand_Ketchup_Drag;

    /// <summary>Points at the sushi sheet while the bottle is held.</summary>
    public GameObject? hand_on_Susshi;

    protected override void Awake()
    {
        SceneInstance<Topping_Scene_Main>.Claim(this);
    }
}
