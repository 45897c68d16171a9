using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>The butter station's animations. Child names are those the builder gives.</summary>
public static class ButterClips
{
    /// <summary>The jug tips over the pan and water runs out; it then fades and the clip hides itself.</summary>
    public static AnimationClip PourWater(Vector3 over)
    {
        var clip = new AnimationClip("Pour_Water", length: 2.5f)
            .Position("Jug", (0f, over + new Vector3(1.2f, 0.6f, 0f)), (0.3f, over))
            .Rotation("Jug", (0f, 0f), (0.3f, 42f), (2.1f, 42f), (2.3f, 0f))
            .Color("Jug", (0f, Color.White), (2.15f, Color.White), (2.4f, Color.White.WithAlpha(0f)))
            .Active("Stream", (0f, false), (0.3f, true), (2.1f, false))
            .Active("", (0f, true), (2.5f, false));
        return Ripple(clip, "Stream", 0.3f, 2.1f);
    }

    /// <summary>A butter piece in the warm pan slumps, spreads and melts away into the puddle.</summary>
    public static AnimationClip Melt(int index, float size)
    {
        Vector3 Scaled(float x, float y) => new(x * size, y * size, 1f);
        return new AnimationClip("Melt", length: 4.6f)
            .Sprite("", (0f, $"butter_piece_{index}"), (1.1f, "butter_melting"))
            .Scale("", (0f, Scaled(1f, 1f)), (1.1f, Scaled(1.05f, 0.9f)), (3.2f, Scaled(1.2f, 0.45f)), (4.6f, Scaled(1.3f, 0.2f)))
            .Color("", (0f, Color.White), (3.4f, Color.White), (4.6f, Color.White.WithAlpha(0f)));
    }

    /// <summary>The stirring spoon circles in the pan, once a second, and is back at its start at every whole second.</summary>
    public static AnimationClip Stir(Vector3 centre)
    {
        const float r = 0.45f;
        var keys = new List<(float, Vector3)>();
        var turns = new List<(float, float)>();
        for (int i = 0; i <= 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            keys.Add((i / 8f, centre + new Vector3(MathF.Sin(a) * r, (MathF.Cos(a) - 1f) * r * 0.35f, 0f)));
            turns.Add((i / 8f, -MathF.Sin(a) * 14f));
        }
        return new AnimationClip("Stir", loop: true, length: 1f).Position("", keys.ToArray()).Rotation("", turns.ToArray());
    }

    /// <summary>The stirring spoon tips over the pot and the melted butter runs off it; the clip hides itself.</summary>
    public static AnimationClip PourButter()
    {
        var over = new Vector3(0.84f, 2.9f, 0f);
        var clip = new AnimationClip("Pour_Butter", length: 1.7f)
            .Position("Spoon", (0f, over + new Vector3(0.6f, 0.4f, 0f)), (0.25f, over))
            .Rotation("Spoon", (0f, -20f), (0.25f, -55f), (1.4f, -55f), (1.6f, -35f))
            .Color("Spoon", (0f, Color.White), (1.45f, Color.White), (1.65f, Color.White.WithAlpha(0f)))
            .Active("Stream", (0f, false), (0.25f, true), (1.35f, false))
            .Active("", (0f, true), (1.7f, false));
        return Ripple(clip, "Stream", 0.25f, 1.35f);
    }

    /// <summary>The flame flickers while the stove is on.</summary>
    public static AnimationClip Flame() => new AnimationClip("Flame", loop: true, length: 0.24f)
        .Sprite("Flame", (0f, "stove_flame"), (0.12f, "stove_flame_2"))
        .Scale("Flame", (0f, Vector3.One), (0.12f, new Vector3(1.03f, 1.08f, 1f)), (0.24f, Vector3.One));

    /// <summary>A falling stream breathes in width so it looks like it is running.</summary>
    static AnimationClip Ripple(AnimationClip clip, string path, float from, float to)
    {
        var keys = new List<(float, Vector3)>();
        bool wide = true;
        for (float t = from; t <= to + 1e-4f; t += 0.08f, wide = !wide)
            keys.Add((t, wide ? Vector3.One : new Vector3(0.85f, 1.03f, 1f)));
        return clip.Scale(path, keys.ToArray());
    }
}
