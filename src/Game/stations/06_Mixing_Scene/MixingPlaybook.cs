/*
 * Plays the mixing station by itself as a lazy sequence of script steps. Play drags the egg, milk
 * and mixer to the bowl zone in turn, then taps Next. Before each later step it polls the world,
 * so it follows the scene's real progress and not fixed times.
 */
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>Autoplay of the mixing bowl: each item is dragged in once it has come to rest and can be picked up, then Next.</summary>
public static class MixingPlaybook
{
    const float DragSeconds = 0.9f;
    const string Bowl = Collider_Item_Mixing_Scene.BowlZone;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("hand");
        yield return ScriptStep.Drag("Egg", Bowl, DragSeconds, after: 1.0f);

        yield return ScriptStep.Until(w => Reachable(w, "Milk"), "the milk has come in");
        yield return ScriptStep.Drag("Milk", Bowl, DragSeconds, after: 0.4f);

        yield return ScriptStep.Until(w => Reachable(w, Mixing_Machine_Coll.MachineName), "the mixer has come in");
        yield return ScriptStep.Drag(Mixing_Machine_Coll.MachineName, Bowl, DragSeconds, after: 0.4f);

        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && Vector2.Distance(Flat(n.Transform.LocalPosition), Vector2.Zero) < 0.02f,
            "the Next button has come in");
        yield return ScriptStep.Tap("Next_Btn", after: 0.8f);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A missing object or collider gives false, so the wait simply goes on.
    /// </summary>
    static bool Reachable(World world, string name) => world.Find(name)?.GetComponent<BoxCollider>() is { Enabled: true };
}
