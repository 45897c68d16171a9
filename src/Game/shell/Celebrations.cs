using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>The five bursts of the sound manager, in the kit's palette.</summary>
public static class Celebrations
{
    /// <summary>Bursts draw over the scene's sprites.</summary>
    public const int SortingOrder = 400;

    static Color Hex(string hex) => Color.FromHex(hex);

    public static ParticleSettings Superb() => new()
    {
        BurstCount = 36,
        Lifetime = 1.4f,
        StartSpeedMin = 3f,
        StartSpeedMax = 7.5f,
        Gravity = 5f,
        StartSizeMin = 0.3f,
        StartSizeMax = 0.65f,
        EndSizeFactor = 0.4f,
        Colors = [Hex("#FFD166"), Hex("#FFE29A"), Hex("#FFC940"), Hex("#FFFFFF"), Hex("#FFA43A")],
        Shape = ParticleShape.Star,
        EmitterRadius = 0.4f,
        SpinSpeed = 240f,
        SortingOrder = SortingOrder,
    };

    public static ParticleSettings Ending() => new()
    {
        BurstCount = 70,
        Lifetime = 2.2f,
        StartSpeedMin = 5f,
        StartSpeedMax = 10f,
        Gravity = 7f,
        StartSizeMin = 0.2f,
        StartSizeMax = 0.38f,
        EndSizeFactor = 0.8f,
        Colors = [Hex("#E84A4A"), Hex("#FFD166"), Hex("#7BC96F"), Hex("#4DB6F0"), Hex("#FF8FB1"), Hex("#9B7EDE")],
        Shape = ParticleShape.Confetti,
        EmitterRadius = 0.5f,
        Direction = 90f,
        SpreadAngle = 130f,
        SpinSpeed = 400f,
        SortingOrder = SortingOrder,
    };

    public static ParticleSettings Bubbles() => new()
    {
        BurstCount = 26,
        Lifetime = 2.4f,
        StartSpeedMin = 0.6f,
        StartSpeedMax = 1.6f,
        Gravity = -1.2f,
        StartSizeMin = 0.3f,
        StartSizeMax = 0.75f,
        EndSizeFactor = 1.25f,
        Colors = [Hex("#DDF2FF"), Hex("#BFE6FF"), Hex("#FFFFFF")],
        Shape = ParticleShape.Bubble,
        EmitterRadius = 1.4f,
        Direction = 90f,
        SpreadAngle = 100f,
        SortingOrder = SortingOrder,
    };

    public static ParticleSettings Sparks() => new()
    {
        BurstCount = 44,
        Lifetime = 0.7f,
        StartSpeedMin = 5f,
        StartSpeedMax = 11f,
        Gravity = 3f,
        StartSizeMin = 0.16f,
        StartSizeMax = 0.36f,
        EndSizeFactor = 0.2f,
        Colors = [Hex("#FFC940"), Hex("#FF7A1A"), Hex("#FFFFFF"), Hex("#FFE29A")],
        Shape = ParticleShape.Spark,
        EmitterRadius = 0.2f,
        SortingOrder = SortingOrder,
    };

    public static ParticleSettings Snow() => new()
    {
        BurstCount = 48,
        Lifetime = 3.2f,
        StartSpeedMin = 0.4f,
        StartSpeedMax = 1.2f,
        Gravity = 0.5f,
        StartSizeMin = 0.2f,
        StartSizeMax = 0.45f,
        EndSizeFactor = 0.7f,
        Colors = [Hex("#FFFFFF"), Hex("#DDF2FF"), Hex("#BFE6FF")],
        Shape = ParticleShape.Snowflake,
        EmitterRadius = 6f,
        Direction = 270f,
        SpreadAngle = 70f,
        SpinSpeed = 90f,
        SortingOrder = SortingOrder,
    };
}
