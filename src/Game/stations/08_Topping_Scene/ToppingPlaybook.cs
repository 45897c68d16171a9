using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>
/// Autoplay of the topping station: the eight toppings onto the sheet, the first Next, the green
/// sauce, the bottle's nozzle led over the nine dots in order, then the roll control held until
/// the Next button has come in.
/// </summary>
public static class ToppingPlaybook
{
    const float DragSeconds = 0.6f;

    public static IEnumerable<ScriptStep> Play(World world)
    {
        yield return ScriptStep.WaitActive("Hand_Plate");
        foreach (var topping in world.FindComponents<Add_items_Topping_Scene>().Select(c => c.Name).ToList())
            yield return ScriptStep.Drag(topping, Add_items_Topping_Scene.SushiZone, DragSeconds, after: 0.3f);

        yield return ScriptStep.Until(w => Settled(w, "Next_Btn_1_", Vector2.Zero), "the first Next button has come in");
        yield return ScriptStep.Tap("Next_Btn_1_", after: 0.4f);

        yield return ScriptStep.Until(w => Settled(w, "Ketchup_items_Btn", Vector2.Zero), "the sauce buttons have come in");
        yield return ScriptStep.Tap("Green_Btn", after: 0.4f);

        yield return ScriptStep.Until(w => w.Find("Green_Bottle_Drag")?.GetComponent<BoxCollider>() is { Enabled: true }, "the bottle in place");
        var bottle = Any(world, "Green_Bottle_Drag");
        var grab = Design(bottle.Transform.Position);
        yield return ScriptStep.Down(grab.X, grab.Y, after: 0.3f);
        // Once tipped over, the nozzle is led onto each dot in turn.
        yield return ScriptStep.Wait(0.6f);
        var nozzle = bottle.Transform.Find("Nozzle")!;
        var pointer = grab;
        // Each dot not yet reached is approached in a few small moves, the nozzle's place read afresh
        // before each; a second pass picks up any dot the first one missed.
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var dot in world.FindComponents<SpriteMask>().Select(m => m.GameObject).Where(IsDot).ToList())
            {
                for (int left = 4; left >= 1; left--)
                {
                    if (!IsOpen(dot) || !GameObject.IsLive(nozzle.GameObject)) break;
                    var step = (Design(dot.Transform.Position) - Design(nozzle.Position)) / left;
                    pointer += step;
                    yield return ScriptStep.Move(pointer.X, pointer.Y, after: 0.05f);
                }
                yield return ScriptStep.Wait(0.1f);
            }
            if (!world.FindComponents<SpriteMask>().Any(m => IsDot(m.GameObject) && IsOpen(m.GameObject))) break;
        }
        yield return ScriptStep.Up(pointer.X, pointer.Y, after: 0.3f);

        yield return ScriptStep.WaitActive("Hand_Drag_Roll");
        var control = Design(Any(world, "Drag_Roll_Item").Transform.Position);
        // A moment to look at the finished sauce before rolling it in.
        yield return ScriptStep.Down(control.X, control.Y, after: 1.5f);
        yield return ScriptStep.Until(w => w.Find("Next_Btn") is { } n && MathF.Abs(n.Transform.LocalPosition.X) < 0.02f, "the Next button has come in");
        yield return ScriptStep.Up(control.X, control.Y);
        yield return ScriptStep.Tap("Next_Btn", after: 0.6f);
    }

    /// <summary>The object of that name, shown or not (the names are the builder's own).</summary>
    static GameObject Any(World world, string name) => world.FindAll(name, includeInactive: true).First();

    static bool IsDot(GameObject o) => o.CompareTag(Ketchup_Coll.DotTag);

    /// <summary>A dot still waiting for the sauce (its collider goes once it is reached).</summary>
    static bool IsOpen(GameObject dot) => dot.GetComponent<BoxCollider>() is { IsAlive: true };

    /// <summary>A world point in design pixels (1280 x 720, origin top left).</summary>
    static Vector2 Design(Vector3 world) => new(640f + world.X * 72f, 360f - world.Y * 72f);

    static bool Settled(World world, string name, Vector2 rest) =>
        world.Find(name) is { } o && Vector2.Distance(new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y), rest) < 0.02f;
}
