using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>Effects several stations share, tuned once.</summary>
public static class KitchenEffects
{
    /// <summary>
    /// Soft white puffs rising from something hot: a big pot gives more, longer-lived steam than
    /// a pan. Steam is white at 0.7, as the art direction has it.
    /// </summary>
    public static ParticleSettings Steam(int sortingOrder, bool bigPot = false) => new()
    {
        Looping = true,
        Rate = bigPot ? 6f : 5f,
        BurstCount = bigPot ? 3 : 2,
        Lifetime = bigPot ? 1.9f : 1.7f,
        StartSpeedMin = 0.5f,
        StartSpeedMax = bigPot ? 1.1f : 1.0f,
        Gravity = -0.35f,
        StartSizeMin = bigPot ? 0.55f : 0.5f,
        StartSizeMax = bigPot ? 0.9f : 0.85f,
        EndSizeFactor = bigPot ? 2.4f : 2.2f,
        FadeOut = true,
        Colors = [Color.White.WithAlpha(0.7f), Color.FromHex("#F4F7FA").WithAlpha(0.7f)],
        Shape = ParticleShape.Puff,
        EmitterRadius = bigPot ? 0.6f : 0.9f,
        Direction = 90f,
        SpreadAngle = bigPot ? 50f : 45f,
        SpinSpeed = 30f,
        SortingOrder = sortingOrder,
    };
}
