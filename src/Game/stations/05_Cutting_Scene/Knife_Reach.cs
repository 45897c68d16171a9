using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// A board's knife can be picked up, and cuts, only while its board is in place: boards waiting
/// their turn, coming in or going away pass one another, and a knife on a moving board would cut
/// the marks of the boards it crosses.
/// </summary>
public sealed class Knife_Reach : Component
{
    public GameObject? Board;

    protected override void LateUpdate()
    {
        if (Board == null || GetComponent<BoxCollider>() is not { } box) return;
        bool inPlace = MathF.Abs(Board.Transform.LocalPosition.X) < 1e-4f;
        if (box.Enabled != inPlace) box.Enabled = inPlace;
    }
}
