using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.CuttingScene;

/// <summary>
/// Every cut here fires the confetti twice, the stars and the bubbles, up to sixteen times a visit:
/// the usual full-size bursts would fill the screen. These keep each cut's cheer small and round
/// the pieces it brings, clear of the board and its hint.
/// </summary>
public static class CuttingBursts
{
    public static void Apply(SoundManager_Own sounds)
    {
        if (sounds.ending_particles is { } confetti)
        {
            var s = Celebrations.Ending();
            s.BurstCount = 22;
            s.Lifetime = 1.2f;
            s.StartSpeedMin = 2.5f;
            s.StartSpeedMax = 4.5f;
            s.Gravity = 6f;
            s.SpreadAngle = 44f;
            s.EmitterRadius = 0.5f;
            confetti.Settings = s;
        }
        if (sounds.superb_partticle is { } stars)
        {
            var s = Celebrations.Superb();
            s.BurstCount = 16;
            s.Lifetime = 1f;
            s.StartSpeedMin = 1f;
            s.StartSpeedMax = 2f;
            s.Gravity = 2f;
            s.EmitterRadius = 0.5f;
            stars.Settings = s;
        }
        if (sounds.Bubble_Particles is { } bubbles)
        {
            var s = Celebrations.Bubbles();
            s.BurstCount = 12;
            s.Lifetime = 1.5f;
            s.EmitterRadius = 0.7f;
            s.StartSizeMax = 0.55f;
            bubbles.Settings = s;
        }
    }
}
