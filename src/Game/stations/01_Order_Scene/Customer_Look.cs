using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.OrderScene;

/// <summary>Once the customer's walk-in clip has played out, he stands and blinks now and then.</summary>
public sealed class Customer_Look : Component
{
    public Animator? Animator;
    public AnimationClip? Idle;

    protected override void Update()
    {
        if (Animator is { IsDone: true } a && Idle != null && a.Clip != Idle) a.Play(Idle);
    }
}

/// <summary>The customer's clips, on his "Body" sprite.</summary>
public static class CustomerClips
{
    const float StepTime = 0.1f;

    /// <summary>Standing until his walk starts at 0.1 s, walking for 2 s, then standing.</summary>
    public static AnimationClip WalkIn()
    {
        var keys = new List<(float, string)> { (0f, "customer_idle") };
        int frame = 0;
        for (float t = 0.1f; t < 2.1f - 1e-4f; t += StepTime, frame++)
            keys.Add((t, $"customer_walk_0{frame % 4 + 1}"));
        keys.Add((2.1f, "customer_idle"));
        return new AnimationClip("Walk_In").Sprite("Body", keys.ToArray());
    }

    public static AnimationClip Idle() => new AnimationClip("Idle", loop: true, length: 4f)
        .Sprite("Body", (0f, "customer_idle"), (2.6f, "customer_idle_blink"), (2.75f, "customer_idle"));
}
