using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Shell;

/// <summary>The two analytics events that mark a scene's start and end, named after the active scene.</summary>
public static class Progression
{
    public const string StartText = "Start_Level_";
    public const string EndText = "End _Level_";

    /// <summary>Sent once by a station's main component when its scene starts.</summary>
    public static void SendStart(World world) =>
        world.SendProgression(ProgressionStatus.Start, world.Scenes.ActiveName, StartText, "", null);

    /// <summary>Sent by the Next button; the scene being left is still the active one.</summary>
    public static void SendEnd(World world) =>
        world.SendProgression(ProgressionStatus.Complete, world.Scenes.ActiveName, EndText, "", 0);
}
