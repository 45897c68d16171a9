using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>
/// Autoplay of the rice pot: each item is dragged into the pot once the hint shows it and it has
/// come to rest, then the stove is turned on and Next pressed once it has landed.
/// </summary>
public static class AddRicePlaybook
{
    const float DragSeconds = 0.9f;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand_1");
        yield return ScriptStep.Drag(Hot_Pot_Coll.ItemName, Hot_Pot_Coll.PotZone, DragSeconds, after: 1.0f);

        yield return ScriptStep.WaitActive("hand_1");
        yield return ScriptStep.Drag("Noori_Items", Hot_Pot_Coll.PotZone, DragSeconds, after: 0.5f);

        yield return ScriptStep.WaitActive("hand_1");
        yield return ScriptStep.Until(w => Settled(w, "Salt_Bottle", AddRiceBuilder.SaltRest), "the salt has come in");
        yield return ScriptStep.Drag(Salt_Coll.ItemName, Hot_Pot_Coll.PotZone, DragSeconds, after: 0.4f);

        yield return ScriptStep.WaitActive("hand_hot_pot_btn");
        yield return ScriptStep.Tap("Center_Light", after: 0.6f);

        yield return ScriptStep.Until(w => Settled(w, "Next_Btn", new Vector2(AddRiceBuilder.NextRestX, 0f)), "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 1.8f);
    }

    static bool Settled(World world, string name, Vector2 rest) =>
        world.Find(name) is { } o && Vector2.Distance(new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y), rest) < 0.02f;
}
