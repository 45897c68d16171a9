using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>The mixing scene's animations. Child names are those the builder gives.</summary>
public static class MixingClips
{
    /// <summary>The hint hand rests on the item, glides to the bowl and starts again.</summary>
    public static AnimationClip ShowTheWay(Vector3 item, Vector3 bowl) => new AnimationClip("Show_The_Way", loop: true, length: 2.6f)
        .Position("", (0f, item), (0.7f, item), (1.7f, bowl), (2.3f, bowl), (2.32f, item));

    /// <summary>The egg cracks over the bowl and drops in; the clip hides itself once the beaten egg shows.</summary>
    public static AnimationClip CrackEgg()
    {
        var over = new Vector3(0f, 2.2f, 0f);
        return new AnimationClip("Crack_Egg", length: 3.15f)
            .Position("Shell", (0f, over + new Vector3(-1.6f, 0.4f, 0f)), (0.35f, over))
            .Rotation("Shell", (0.35f, 0f), (0.45f, 9f), (0.55f, -9f), (0.65f, 6f), (0.75f, 0f))
            .Position("Shell", (0.35f, over), (0.8f, over), (1.4f, over + new Vector3(0f, 0.5f, 0f)))
            .Color("Shell", (0f, Color.White), (1.1f, Color.White), (1.5f, Color.White.WithAlpha(0f)))
            .Active("Shell", (0f, true), (1.5f, false))
            .Active("Yolk", (0f, false), (0.8f, true))
            .Position("Yolk", (0.8f, new Vector3(0f, 1.7f, 0f)), (1.25f, new Vector3(0f, -0.3f, 0f)))
            .Scale("Yolk", (1.25f, Vector3.One), (1.35f, new Vector3(1.15f, 0.85f, 1f)), (1.5f, Vector3.One))
            .Active("", (0f, true), (3.15f, false));
    }

    /// <summary>The carton tips over the bowl and pours; it goes back and fades as the pouring sound ends.</summary>
    public static AnimationClip PourMilk()
    {
        var tipped = new Vector3(-2.35f, 2.45f, 0f);
        var clip = new AnimationClip("Pour_Milk", length: 6.15f)
            .Position("Carton", (0f, new Vector3(-3.2f, 2.6f, 0f)), (0.4f, tipped), (5.7f, tipped), (6.1f, new Vector3(-3.2f, 2.6f, 0f)))
            .Rotation("Carton", (0f, 0f), (0.4f, -112f), (5.6f, -112f), (6.0f, 0f))
            .Color("Carton", (0f, Color.White), (5.7f, Color.White), (6.1f, Color.White.WithAlpha(0f)))
            .Active("Stream", (0f, false), (0.4f, true), (5.6f, false))
            .Active("", (0f, true), (6.15f, false));
        var keys = new List<(float, Vector3)>();
        bool wide = true;
        for (float t = 0.4f; t <= 5.6f + 1e-4f; t += 0.08f, wide = !wide)
            keys.Add((t, wide ? Vector3.One : new Vector3(0.85f, 1.03f, 1f)));
        return clip.Scale("Stream", keys.ToArray());
    }

    /// <summary>The mixer whirs in the bowl: its beaters blur and it shakes a little. Frozen where it is when done.</summary>
    public static AnimationClip Whisk() => new AnimationClip("Whisk", loop: true, length: 0.32f)
        .Sprite("Mixer", (0f, "mixing_machine_spin"), (0.08f, "mixing_machine"), (0.16f, "mixing_machine_spin"), (0.24f, "mixing_machine"))
        .Position("Mixer", (0f, Vector3.Zero), (0.08f, new Vector3(0.08f, 0.03f, 0f)), (0.16f, Vector3.Zero),
            (0.24f, new Vector3(-0.08f, 0.03f, 0f)), (0.32f, Vector3.Zero))
        .Rotation("Mixer", (0f, 0f), (0.08f, 2.5f), (0.16f, 0f), (0.24f, -2.5f), (0.32f, 0f));
}
