using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>On the hint hand: each time it shows, it points at the first item still waiting to be packed.</summary>
public sealed class Packing_Hint : Component
{
    public List<GameObject?> items = new();
    /// <summary>Where the fingertip rests, from the middle of the item's collider.</summary>
    public Vector3 offset;

    protected override void OnEnable()
    {
        foreach (var item in items)
        {
            if (item?.GetComponent<BoxCollider>() is { Enabled: true } box)
            {
                Transform.Position = item.Transform.TransformPoint(box.Center) + offset;
                return;
            }
        }
    }
}
