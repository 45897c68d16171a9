using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// The hint after a board's first cut (its knife's own hint is gone by then): the knife to the next
/// open mark while marks are left, then the Next button once all four are cut and it has come in.
/// Hidden while anything is held and while the boards swap.
/// </summary>
public sealed class Cutting_Hint : GlideHint
{
    public List<Meat_Knife_Coll> Knives = new();

    protected override (Vector3 From, Vector3 To)? Path()
    {
        var main = Cutting_Scene_Main._inst;
        if (main == null || main.swapping || World.Pointers.IsHeld) return null;
        foreach (var knife in Knives)
        {
            var board = knife.Transform.Parent;
            if (board == null || MathF.Abs(board.LocalPosition.X) > 1e-4f) continue;
            if (knife.count == 0) return null;
            if (knife.count < Meat_Knife_Coll.Cuts)
            {
                var open = knife.Piece_Boxcollider.Find(m => m.GetComponent<BoxCollider>() is { Enabled: true });
                if (open == null) return null;
                return (knife.Transform.Position + new Vector3(0f, 1.9f, 0f), open.Transform.Position + new Vector3(0f, 1.4f, 0f));
            }
            if (main.Next_Btn_ is { } next && MathF.Abs(next.Transform.Position.X) < 1e-3f)
            {
                var at = next.Transform.Position + new Vector3(0f, 0.6f, 0f);
                return (at, at);
            }
            return null;
        }
        return null;
    }
}
