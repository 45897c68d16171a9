using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>
/// Where the butter scene's celebrations go off: over the pan, where everything happens, until the
/// pot has come in for the pour; then over the pot.
/// </summary>
public sealed class Butter_Action_Point : Component
{
    public Transform? Pan;
    public Transform? Pot;
    public float Pot_Rest_X;

    protected override void LateUpdate()
    {
        bool potIn = Pot != null && MathF.Abs(Pot.LocalPosition.X - Pot_Rest_X) < 0.01f;
        var over = potIn ? Pot : Pan;
        if (over != null) Transform.Position = over.Position;
    }
}
