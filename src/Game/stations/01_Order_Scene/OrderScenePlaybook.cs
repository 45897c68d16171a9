using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>
/// Autoplay of the order: waits for the customer to ask, tries another cafe through the decor
/// pop-up, then orders the cucumber maki.
/// </summary>
public static class OrderScenePlaybook
{
    public const int Cafe = 2;
    public const int Sushi = 2;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("Sushi_Order");
        yield return ScriptStep.Tap("Bg_Pop_Up_Btn", after: 0.8f);
        yield return ScriptStep.WaitActive("Bg_Pop_up");
        yield return ScriptStep.Tap($"Bg_Btn_{Cafe}", after: 0.8f);
        yield return ScriptStep.Tap("Bg_Close_Btn", after: 0.8f);
        yield return ScriptStep.Until(w => w.Find("Bg_Pop_up") == null, "the decor pop-up is closed");
        yield return ScriptStep.Tap($"Sushi_Btn_{Sushi}", after: 0.8f);
    }
}
