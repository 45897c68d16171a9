namespace MakiKitchen.Engine;

internal enum WaitKind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, While, Awaitable }

/// <summary>
/// What a routine yields. Timing rules, with the yield happening in frame 0:
/// <list type="bullet">
/// <item>No wait resumes in the frame it was yielded in, except <see cref="EndOfFrame"/>.</item>
/// <item><see cref="NextFrame"/> (or <c>null</c>) resumes in frame 1, after all Updates.</item>
/// <item><see cref="Seconds"/>(n) resumes in the first frame k ≥ 1 whose scaled deltas of frames 1..k add up
/// to n (10 µs tolerance so float frame times land where they should). 0.5 s: frame 30 at 60 fps,
/// frame 4 at 7 fps (3/7 &lt; 0.5 ≤ 4/7), frame 72 at 144 fps. <see cref="RealSeconds"/> is the same on unscaled time.</item>
/// <item><see cref="Until"/>/<see cref="While"/> and awaitables (a <see cref="Routine"/>, a tween) are checked once
/// per frame from frame 1 on, in the routine phase after Update.</item>
/// <item><see cref="EndOfFrame"/> resumes in this frame's EndFrame (after drawing); yielded from inside EndFrame, in the next one.</item>
/// <item>A nested <see cref="System.Collections.IEnumerator"/> runs at once, in place; the outer routine
/// continues in the same frame the nested one finishes.</item>
/// </list>
/// </summary>
public sealed class Wait
{
    /// <summary>Scheduling slack for accumulated float frame times.</summary>
    internal const double Tolerance = 1e-5;

    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    public static readonly Wait NextFrame = new(WaitKind.NextFrame);
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame);

    /// <summary>Waits <paramref name="seconds"/> of scaled time (negative or NaN counts as 0: next frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, Sanitize(seconds));

    /// <summary>Waits <paramref name="seconds"/> of unscaled time, unaffected by TimeScale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, Sanitize(seconds));

    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) =>
        new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    static float Sanitize(float s) => float.IsNaN(s) || s < 0f ? 0f : s;

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait.Seconds({Duration})",
        WaitKind.RealSeconds => $"Wait.RealSeconds({Duration})",
        _ => $"Wait.{Kind}",
    };
}
