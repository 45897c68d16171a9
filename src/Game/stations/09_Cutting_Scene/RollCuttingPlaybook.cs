using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>Autoplay of the roll: the knife is drawn down through each line as its guide shows, then Next once it has landed.</summary>
public static class RollCuttingPlaybook
{
    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand");
        for (int j = 1; j <= Sushi_Knife_Cutting.Slices; j++)
        {
            yield return ScriptStep.WaitActive($"Cut_Line_{j}/Cut_Guide");
            yield return ScriptStep.Drag(Sushi_Knife_Cutting.KnifeName, $"Cut_Line_{j}", 0.6f, after: j == 1 ? 0.8f : 0.35f);
        }
        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.Position.X) < 0.02f, "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.6f);
    }
}
