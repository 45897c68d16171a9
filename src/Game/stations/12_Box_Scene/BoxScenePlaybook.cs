using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>Autoplay of the packing: the four pieces one after another, then the lid once the hint shows it, then Next.</summary>
public static class BoxScenePlaybook
{
    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand");
        for (int i = 1; i <= BoxSceneBuilder.Pieces; i++)
            yield return ScriptStep.Drag($"Sushi_{i}", $"pos_{i}", 0.7f, after: i == 1 ? 0.8f : 0.5f);
        yield return ScriptStep.WaitActive("hand");
        yield return ScriptStep.Drag("Box_Cap", "pos_lid", 0.8f, after: 0.5f);
        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.LocalPosition.X) < 0.02f, "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }
}
