namespace MakiKitchen.Game.Shell;

/// <summary>
/// The sound manager's usual pairings of a burst and its sounds, in the order they are asked for.
/// Safe on a missing manager (a scene without one), like the single operations.
/// </summary>
public static class SoundCombos
{
    /// <summary>Stars and a pop: something went in.</summary>
    public static void StarsAndPop(this SoundManager_Own? sound)
    {
        sound?.superb_part();
        sound?.Part_s();
    }

    /// <summary>Stars, a pop and a cheer.</summary>
    public static void StarsAndCheer(this SoundManager_Own? sound)
    {
        sound?.superb_part();
        sound?.Part_s();
        sound?.Celebration_s();
    }

    /// <summary>Confetti, a pop and a cheer: a step is done.</summary>
    public static void ConfettiAndCheer(this SoundManager_Own? sound)
    {
        sound?.end_part();
        sound?.Part_s();
        sound?.Celebration_s();
    }
}
