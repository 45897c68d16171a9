using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.BoxScene;

/// <summary>
/// A sparkle over the next piece to pack while the hint hand is away (it leaves at the first
/// piece and comes back only for the lid), so the way on stays marked.
/// </summary>
public sealed class Packing_Guide : Component
{
    public List<GameObject?> pieces = new();
    public GameObject? hand;
    public GameObject? sparkle;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        GameObject? next = null;
        if (hand is { ActiveSelf: false })
            foreach (var piece in pieces)
                if (piece?.GetComponent<BoxCollider>() is { Enabled: true })
                {
                    next = piece;
                    break;
                }
        if (next != null) Transform.Position = next.Transform.Position + offset;
        if (sparkle != null && sparkle.ActiveSelf != (next != null)) sparkle.SetActive(next != null);
    }
}
