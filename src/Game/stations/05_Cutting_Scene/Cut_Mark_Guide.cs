using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>Shows the dashed guide on a cut mark while the mark can be cut (its collider is on).</summary>
public sealed class Cut_Mark_Guide : Component
{
    public GameObject? Guide;

    protected override void LateUpdate()
    {
        bool open = GetComponent<BoxCollider>() is { Enabled: true };
        if (Guide != null && Guide.ActiveSelf != open) Guide.SetActive(open);
    }
}
