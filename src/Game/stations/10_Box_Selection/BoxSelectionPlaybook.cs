using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.BoxSelection;

/// <summary>Autoplay of a shelf: one item is picked, another, then the first again, and Next once it has come in.</summary>
public static class ShelfPlaybook
{
    public static IEnumerable<ScriptStep> Play(string itemPrefix, int first, int second)
    {
        yield return ScriptStep.WaitActive("hand");
        yield return ScriptStep.Tap($"{itemPrefix}{second}", after: 0.8f);
        yield return ScriptStep.Tap($"{itemPrefix}{first}", after: 1.2f);
        yield return ScriptStep.Until(w => w.Find(Shelf_Selection.NextGroupName) is { } g && MathF.Abs(g.Transform.LocalPosition.Y) < 0.02f,
            "the Next group has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }

    /// <summary>The box the autoplay chooses last.</summary>
    public const int Box = 2;

    public static IEnumerable<ScriptStep> Boxes(World world) => Play("Box_", Box, 3);
}
