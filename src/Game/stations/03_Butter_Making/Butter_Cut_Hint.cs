using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>
/// The hint between the first and the sixth cut (the knife's own hint goes at the first): from the
/// knife to the next slice still to cut. Hidden while anything is held.
/// </summary>
public sealed class Butter_Cut_Hint : GlideHint
{
    protected override (Vector3 From, Vector3 To)? Path()
    {
        var main = Butter_Scene_MAin._inst;
        if (main?.knife is not { } knife || World.Pointers.IsHeld || main.hand_knife is { ActiveSelf: true }) return null;
        if (knife.GetComponent<BoxCollider>() is not { Enabled: true }) return null;
        GameObject? next = null;
        int cut = 0;
        foreach (var piece in main.Butter_Piece)
        {
            if (piece.GetComponent<BoxCollider>() is { Enabled: true }) next ??= piece;
            else cut++;
        }
        if (cut == 0 || next == null) return null;
        // The knife meets the slices from its side: show the nearest one still whole.
        foreach (var piece in main.Butter_Piece)
            if (piece.GetComponent<BoxCollider>() is { Enabled: true } && piece.Transform.Position.X > next.Transform.Position.X) next = piece;
        return (knife.Transform.Position + new Vector3(0f, 2.5f, 0f), next.Transform.Position + new Vector3(0f, 1.3f, 0f));
    }
}
