using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// Keeps a spreading spoon out of reach until it has come to rest at <see cref="Arrival"/> (its
/// local position): a grab mid-slide would make a point of the slide its return point. Then
/// switches its collider on once and rests.
/// </summary>
public sealed class Spread_Reach : Component
{
    public Vector2 Arrival;

    protected override void LateUpdate()
    {
        var at = Transform.LocalPosition;
        if (Vector2.Distance(new Vector2(at.X, at.Y), Arrival) > 1e-4f) return;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        Enabled = false;
    }
}
