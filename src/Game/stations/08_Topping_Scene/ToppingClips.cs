using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>The topping scene's animations. Child names are those the builder gives.</summary>
public static class ToppingClips
{
    /// <summary>The hint hand rests on the item, glides to the target and starts again.</summary>
    public static AnimationClip ShowTheWay(Vector3 item, Vector3 target) => new AnimationClip("Show_The_Way", loop: true, length: 2.6f)
        .Position("", (0f, item), (0.7f, item), (1.7f, target), (2.3f, target), (2.32f, item));

    /// <summary>The hint on the sheet traces the dots one after another, the way the sauce goes.</summary>
    public static AnimationClip TraceDots(IReadOnlyList<Vector3> dots)
    {
        var keys = new List<(float, Vector3)>();
        for (int i = 0; i < dots.Count; i++) keys.Add((0.35f + i * 0.35f, dots[i]));
        keys.Insert(0, (0f, dots[0]));
        keys.Add((keys[^1].Item1 + 0.5f, dots[^1]));
        return new AnimationClip("Trace_Dots", loop: true, length: keys[^1].Item1 + 0.02f).Position("", keys.ToArray());
    }

    /// <summary>
    /// The rolling: the sweep's box grows from the sheet's left edge over the whole sheet. It starts
    /// paused (the roll control runs it) and is not looping, so it ends once the sheet is covered.
    /// </summary>
    public static AnimationClip Rolling(float width, float seconds) => new AnimationClip("Rolling", length: seconds)
        .Scale(Roll_Coll.SweepName, (0f, new Vector3(0.02f, 1f, 1f)), (seconds, new Vector3(width, 1f, 1f)))
        .Position("Roll_Front", (0f, Vector3.Zero), (seconds, new Vector3(width, 0f, 0f)));
}
