using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Qa;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// Autoplay of the eating: twenty bites spread over the four pieces, then eat again on the first
/// visit of a round and Next (to the menu) on the one after, so a whole round shows both.
/// </summary>
public static class TabToEatPlaybook
{
    static readonly GameStatic<int> Visits = new(0);

    /// <summary>Where the bites land on a piece, in world units from its middle.</summary>
    static readonly Vector2[] OnPiece = [new(-0.3f, 0.25f), new(0.3f, 0.2f), new(0f, -0.1f), new(-0.25f, -0.3f), new(0.3f, -0.3f)];

    public static IEnumerable<ScriptStep> Play(World world)
    {
        bool again = Visits.Value++ % 2 == 0;
        yield return ScriptStep.WaitActive("hand");
        for (int k = 0; k < Topping_Collider_R.TapsToEat; k++)
        {
            var at = TabToEatBuilder.PiecePlace(k % TabToEatBuilder.Pieces) + new Vector3(OnPiece[k / TabToEatBuilder.Pieces], 0f);
            var (x, y) = (640f + at.X * 72f, 360f - at.Y * 72f);
            yield return ScriptStep.Down(x, y, after: k == 0 ? 0.8f : 0.35f);
            yield return ScriptStep.Up(x, y, after: 0.05f);
        }
        var button = again ? Topping_Collider_R.ReplayName : "Next_Btn";
        yield return ScriptStep.Until(w => w.Find(button) is { } b && b.Transform.Parent is { } g
            && (button == "Next_Btn" ? g.LocalPosition : b.Transform.LocalPosition).Length() < 0.02f, "the buttons have come in");
        yield return ScriptStep.Tap(button, after: 1.2f);
    }
}
