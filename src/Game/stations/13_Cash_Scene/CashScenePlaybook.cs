using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.CashScene;

/// <summary>Autoplay of the checkout: Buy once it shows, then Next once it has come in.</summary>
public static class CashScenePlaybook
{
    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("Buy_Btn");
        yield return ScriptStep.Tap("Buy_Btn", after: 0.6f);
        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.LocalPosition.X) < 0.02f, "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }
}
