using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>
/// Autoplay of the butter station: the jug into the pan, one stroke of the knife across the
/// block, the six slices into the pan, the stove, the spoon, the stirring spoon onto the pot, Next.
/// Each step waits for its hint and for its item to be at rest.
/// </summary>
public static class ButterPlaybook
{
    const float DragSeconds = 0.8f;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand_1");
        yield return ScriptStep.Drag(Water_Jug_Coll.ItemName, ButterItems.PanZone, DragSeconds, after: 1.0f);

        yield return ScriptStep.WaitActive("hand_knife");
        yield return ScriptStep.Until(w => Collider(w, knife_coll.ItemName), "the knife has come in", after: 0.5f);
        // From the knife, across all six slices to past the first.
        yield return ScriptStep.Drag(knife_coll.ItemName, "Butter_Piece_1", 1.6f, after: 0.3f);

        for (int i = 1; i <= Butter_Add_Coll.Pieces; i++)
        {
            string piece = $"Butter_Piece_{i}";
            yield return ScriptStep.Until(w => Collider(w, piece), $"{piece} can be picked up", after: 0.3f);
            yield return ScriptStep.Drag(piece, ButterItems.PanZone, 0.6f, after: 0.2f);
        }

        yield return ScriptStep.WaitActive("Hand_Stove");
        yield return ScriptStep.Tap("stove_Btn", after: 0.6f);

        yield return ScriptStep.WaitActive("Hand_Spoon");
        yield return ScriptStep.Drag(Spoon_Coll.ItemName, ButterItems.PanZone, DragSeconds, after: 0.5f);

        yield return ScriptStep.WaitActive("hand_spoon_hot_pot");
        yield return ScriptStep.Until(w => Settled(w, "Hot_Pot", new Vector2(ButterBuilder.PotRestX, 0f)), "the pot has come in");
        yield return ScriptStep.Drag(Hot_Pot_Coll_Butter_Making.SpoonName, ButterItems.PotZone, DragSeconds, after: 0.3f);

        yield return ScriptStep.Until(w => Settled(w, "Next_Btn", Vector2.Zero), "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 1.0f);
    }

    static bool Collider(World world, string name) =>
        world.Find(name) is { } o && o.GetComponents<BoxCollider>().Any(b => b.Enabled);

    static bool Settled(World world, string name, Vector2 rest) =>
        world.Find(name) is { } o && Vector2.Distance(new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y), rest) < 0.02f;
}
