using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>Autoplay of the pan: the bowl is poured in, the stove lit, the spoon stirred in, then Next once it has landed.</summary>
public static class MixingMoldPlaybook
{
    const float DragSeconds = 0.9f;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand_1");
        yield return ScriptStep.Drag(Mixing_Bowl_Coll.BowlName, Mixing_Bowl_Coll.PanZone, DragSeconds, after: 1.0f);

        yield return ScriptStep.WaitActive("Hand_Stove");
        yield return ScriptStep.Tap("stove_Btn", after: 0.6f);

        yield return ScriptStep.WaitActive("Hand_Spoon");
        yield return ScriptStep.Drag(Spoon_Coll_Mixing.SpoonName, Mixing_Bowl_Coll.PanZone, DragSeconds, after: 0.5f);

        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.LocalPosition.X) < 0.02f,
            "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }
}
