using MakiKitchen.Engine;
using MakiKitchen.Game.Interaction;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// Drag of the topping scene. A sauce bottle (tag "bottle") tips over while held, and the hint
/// moves from the bottle to the sushi sheet, and back on release.
/// </summary>
public sealed class Drag_Topping : Draggable
{
    public const string BottleTag = "bottle";
    public const float PouringAngle = 120f;

    protected override void AfterDownRaised()
    {
        if (!CompareTag(BottleTag)) return;
        Tilt(PouringAngle);
        ShowHints(onBottle: false);
    }

    protected override void AfterUpRaised()
    {
        if (!CompareTag(BottleTag)) return;
        Tilt(0f);
        ShowHints(onBottle: true);
    }

    void Tilt(float z) => KeyTween.RotateTo(GameObject, TweenArgs.Of("z", z, "time", 0.5f, "islocal", true));

    static void ShowHints(bool onBottle)
    {
        if (Topping_Scene_Main._inst is not { IsAlive: true } main) return;
        main.Hand_Ketchup_Drag?.SetActive(onBottle);
        main.hand_on_Susshi?.SetActive(!onBottle);
    }
}
