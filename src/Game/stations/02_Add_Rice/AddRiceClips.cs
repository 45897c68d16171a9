using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>The rice station's animations and steam. Child names are those the builder gives.</summary>
public static class AddRiceClips
{
    /// <summary>The hint hand rests on the item, glides to the pot and starts again: "drag this in there".</summary>
    public static AnimationClip ShowTheWay(Vector3 item, Vector3 pot) => new AnimationClip("Show_The_Way", loop: true, length: 2.6f)
        .Position("", (0f, item), (0.7f, item), (1.7f, pot), (2.3f, pot), (2.32f, item));

    /// <summary>While cooking: the knob stands turned on and the burner flickers.</summary>
    public static AnimationClip Burner() => new AnimationClip("Burner", loop: true, length: 0.24f)
        .Rotation("Knob", (0f, -90f), (0.24f, -90f))
        .Active("Flame", (0f, true))
        .Sprite("Flame", (0f, "stove_flame"), (0.12f, "stove_flame_2"))
        .Scale("Flame", (0f, Vector3.One), (0.12f, new Vector3(1.03f, 1.08f, 1f)), (0.24f, Vector3.One));

    /// <summary>While cooking: the pot simmers and its lid rattles.</summary>
    public static AnimationClip Cooking() => new AnimationClip("Cooking", loop: true, length: 0.6f)
        .Scale("", (0f, Vector3.One), (0.3f, new Vector3(1.02f, 0.98f, 1f)), (0.6f, Vector3.One))
        .Position("Cap_Hot_Pot", (0f, Vector3.Zero), (0.1f, new Vector3(0f, 0.07f, 0f)), (0.2f, Vector3.Zero),
            (0.35f, Vector3.Zero), (0.45f, new Vector3(0f, 0.05f, 0f)), (0.55f, Vector3.Zero))
        .Rotation("Cap_Hot_Pot", (0f, 0f), (0.1f, 2f), (0.2f, 0f), (0.45f, -1.5f), (0.55f, 0f));

    /// <summary>The plate tips over the pot and the rice runs out of it; the plate then fades and the clip hides itself.</summary>
    public static AnimationClip PourRice()
    {
        var tipped = new Vector3(1.3f, 1.9f, 0f);
        var clip = new AnimationClip("Pour_Rice", length: 2.3f)
            .Position("Plate", (0f, new Vector3(2.3f, 2.5f, 0f)), (0.3f, tipped))
            .Rotation("Plate", (0f, 0f), (0.3f, 38f), (1.9f, 38f), (2.1f, 0f))
            .Color("Plate", (0f, Color.White), (1.95f, Color.White), (2.2f, Color.White.WithAlpha(0f)))
            .Active("Stream", (0f, false), (0.3f, true), (1.9f, false))
            .Active("", (0f, true), (2.3f, false));
        return Shimmer(clip, "Stream", 0.3f, 1.9f);
    }

    /// <summary>Three sheets of nori tumble into the pot and vanish behind its front wall.</summary>
    public static AnimationClip DropNori()
    {
        var clip = new AnimationClip("Drop_Nori", length: 1f);
        float[] xs = [-0.7f, 0.15f, 0.8f];
        for (int i = 0; i < xs.Length; i++)
        {
            float start = i * 0.15f;
            string path = $"Nori_{i + 1}";
            clip.Position(path, (0f, new Vector3(xs[i] * 1.4f, 3.2f, 0f)), (start, new Vector3(xs[i] * 1.4f, 3.2f, 0f)),
                (start + 0.55f, new Vector3(xs[i] * 0.6f, -0.6f, 0f)));
            clip.Rotation(path, (start, 0f), (start + 0.55f, (i - 1) * 70f + 25f));
        }
        return clip.Active("", (0f, true), (1f, false));
    }

    /// <summary>The shaker turns over above the pot and shakes; salt falls from its holes.</summary>
    public static AnimationClip ShakeSalt()
    {
        var over = new Vector3(0.9f, 3.9f, 0f);
        var clip = new AnimationClip("Shake_Salt", length: 2.65f)
            .Active("Sprinkle", (0f, false), (0.35f, true), (2.4f, false))
            .Active("", (0f, true), (2.65f, false));
        var turns = new List<(float, float)> { (0f, 0f), (0.3f, 155f) };
        var lifts = new List<(float, Vector3)>();
        for (float t = 0.3f; t < 2.35f; t += 0.3f)
        {
            turns.Add((t + 0.15f, 142f));
            turns.Add((t + 0.3f, 160f));
            lifts.Add((t + 0.15f, over + new Vector3(0f, 0.25f, 0f)));
            lifts.Add((t + 0.3f, over));
        }
        turns.Add((2.6f, 0f));
        clip.Rotation("Bottle", turns.ToArray());
        clip.Position("Bottle", [(0f, new Vector3(2.4f, 3.2f, 0f)), (0.3f, over), .. lifts]);
        return Shimmer(clip, "Sprinkle", 0.35f, 2.4f);
    }

    /// <summary>A falling stream breathes in width so it looks like grains on the move.</summary>
    static AnimationClip Shimmer(AnimationClip clip, string path, float from, float to)
    {
        var keys = new List<(float, Vector3)>();
        bool wide = true;
        for (float t = from; t <= to + 1e-4f; t += 0.08f, wide = !wide)
            keys.Add((t, wide ? Vector3.One : new Vector3(0.82f, 1.04f, 1f)));
        return clip.Scale(path, keys.ToArray());
    }
}
