using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.RollCutting;

/// <summary>Shows a dashed guide on the line while it is the one to cut, so the way on is always marked.</summary>
public sealed class Cut_Line_Guide : Component
{
    public BoxCollider? line;
    public GameObject? guide;

    protected override void LateUpdate()
    {
        bool cuttable = line is { Enabled: true };
        if (guide != null && guide.ActiveSelf != cuttable) guide.SetActive(cuttable);
    }
}
