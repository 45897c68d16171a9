using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>
/// The hint once the roll has its first cut (the knife's own hint is gone by then, and Next has come
/// in): it draws the knife to the next line while lines are left, so the way on is clear, then
/// points at Next once all are cut. Hidden while anything is held.
/// </summary>
public sealed class Roll_Cutting_Hint : GlideHint
{
    /// <summary>From what it points at to the hand's place: the knife's handle, the top of the line to cut, Next.</summary>
    public static readonly Vector3 Offset = new(0.35f, 1.2f, 0f);
    public static readonly Vector3 LineOffset = new(-0.3f, 1.3f, 0f);
    public static readonly Vector3 NextOffset = new(0.35f, 0.25f, 0f);

    public Sushi_Knife_Cutting? Knife;

    protected override (Vector3 From, Vector3 To)? Path()
    {
        if (Knife == null || Knife.count == 0 || World.Pointers.IsHeld) return null;
        var open = Knife.Piece_Boxcollider.Find(l => l?.GetComponent<BoxCollider>() is { Enabled: true });
        if (open != null) return (Knife.Transform.Position + Offset, open.Transform.Position + LineOffset);
        if (Knife.Next_Btn is { } next && MathF.Abs(next.Transform.Position.X) < 1e-3f)
        {
            var at = next.Transform.Position + NextOffset;
            return (at, at);
        }
        return null;
    }
}
