using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>The pan scene's animations and steam. Child names are those the builder gives.</summary>
public static class MixingMoldClips
{
    /// <summary>The hint hand rests on the item, glides to the pan and starts again.</summary>
    public static AnimationClip ShowTheWay(Vector3 item, Vector3 pan) => new AnimationClip("Show_The_Way", loop: true, length: 2.6f)
        .Position("", (0f, item), (0.7f, item), (1.7f, pan), (2.3f, pan), (2.32f, item));

    /// <summary>The bowl tips over the pan and the cream runs out for 2.4 s; then the bowl fades and the clip hides itself.</summary>
    public static AnimationClip PourCream()
    {
        var tipped = new Vector3(-0.42f, 2.8f, 0f);
        var clip = new AnimationClip("Pour_Cream", length: 2.9f)
            .Position("Bowl", (0f, new Vector3(-2.6f, 2.2f, 0f)), (0.3f, tipped))
            .Rotation("Bowl", (0f, 0f), (0.3f, -96f), (2.4f, -96f), (2.7f, 0f))
            .Color("Bowl", (0f, Color.White), (2.45f, Color.White), (2.85f, Color.White.WithAlpha(0f)))
            .Active("Stream", (0f, false), (0.3f, true), (2.4f, false))
            .Active("", (0f, true), (2.9f, false));
        var keys = new List<(float, Vector3)>();
        bool wide = true;
        for (float t = 0.3f; t <= 2.4f + 1e-4f; t += 0.08f, wide = !wide)
            keys.Add((t, wide ? Vector3.One : new Vector3(0.85f, 1.03f, 1f)));
        return clip.Scale("Stream", keys.ToArray());
    }

    /// <summary>The burner flickers while lit.</summary>
    public static AnimationClip Flame() => new AnimationClip("Flame", loop: true, length: 0.24f)
        .Sprite("", (0f, "stove_flame"), (0.12f, "stove_flame_2"))
        .Scale("", (0f, Vector3.One), (0.12f, new Vector3(1.03f, 1.08f, 1f)), (0.24f, Vector3.One));

    /// <summary>The spoon goes round the pan, tilting as it stirs; frozen where it stands when the cream is cooked.</summary>
    public static AnimationClip Stir()
    {
        const int Steps = 8;
        var positions = new (float, Vector3)[Steps + 1];
        var turns = new (float, float)[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float a = i * MathF.Tau / Steps;
            positions[i] = (i * 0.15f, new Vector3(MathF.Cos(a) * 0.75f, 1.6f + MathF.Sin(a) * 0.22f, 0f));
            turns[i] = (i * 0.15f, 18f + MathF.Cos(a) * 14f);
        }
        return new AnimationClip("Stir", loop: true, length: Steps * 0.15f)
            .Position("Spoon", positions)
            .Rotation("Spoon", turns);
    }
}
