using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.TabToEat;

/// <summary>
/// Places the bites: inside the eating area a tap replays the eating sound from its start and
/// leaves a copy of the bite mark. The sound and the mark are found by name once, at the first
/// bite; one that is missing is skipped from then on.
/// </summary>
public sealed class FinalScene : Component
{
    public const string SoundName = "eatingsound";
    public const string MaskName = "DepthMask";

    /// <summary>The eating area in world units; its borders are outside.</summary>
    public const float HalfWidth = 2.4f, Bottom = -1.91f, Top = 0f;

    // Found at the first bite; either may be missing from a scene.
    bool looked;
    [Optional] AudioSource? sound;
    [Optional] GameObject? mask;

    public static bool InArea(float x, float y) => x > -HalfWidth && x < HalfWidth && y > Bottom && y < Top;

    public void AddMask(float x, float y)
    {
        if (!InArea(x, y)) return;
        if (!looked)
        {
            looked = true;
            sound = World.Find(SoundName)?.GetComponent<AudioSource>();
            mask = World.Find(MaskName);
        }
        if (sound is { IsAlive: true })
        {
            sound.Stop();
            sound.Play();
        }
        if (mask is { IsAlive: true })
        {
            var bite = World.Instantiate(mask);
            bite.Transform.SetParent(null);
            bite.Transform.Position = new Vector3(x, y, 0f);
            bite.Transform.LocalRotation = 0f;
        }
    }
}
