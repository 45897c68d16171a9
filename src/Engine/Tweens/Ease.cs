namespace MakiKitchen.Engine;

/// <summary>Named ease curves shared by both tween styles.</summary>
public enum EaseType
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Ease curves as plain functions of progress x in 0..1 (clamped). "Out" curves mirror their "in"
/// curve and "in-out" runs the in curve over the first half and its mirror over the second.
/// </summary>
public static class Ease
{
    const float BounceN = 7.5625f;
    const float BounceD = 2.75f;
    const float BackS = 1.70158f;

    static readonly string[] Names = Enum.GetNames<EaseType>();

    /// <summary>The enum name without allocating ("OutExpo"), for traces and logs.</summary>
    public static string NameOf(EaseType ease)
    {
        int i = (int)ease;
        return (uint)i < (uint)Names.Length ? Names[i] : "Linear";
    }

    /// <summary>Parses "OutExpo", "easeOutExpo", "outexpo" (any case); false for an unknown name.</summary>
    public static bool TryParse(string? name, out EaseType ease)
    {
        ease = EaseType.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var span = name.AsSpan().Trim();
        if (span.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && span.Length > 4) span = span[4..];
        for (int i = 0; i < Names.Length; i++)
        {
            if (span.Equals(Names[i], StringComparison.OrdinalIgnoreCase))
            {
                ease = (EaseType)i;
                return true;
            }
        }
        return false;
    }

    public static float Evaluate(EaseType ease, float x)
    {
        if (!(x > 0f)) return 0f; // also catches NaN
        if (x >= 1f) return 1f;
        return ease switch
        {
            EaseType.Linear => x,
            EaseType.InSine => InSine(x),
            EaseType.OutSine => 1f - InSine(1f - x),
            EaseType.InOutSine => x < 0.5f ? InSine(2f * x) / 2f : 1f - InSine(2f - 2f * x) / 2f,
            EaseType.InQuad => x * x,
            EaseType.OutQuad => x * (2f - x),
            EaseType.InOutQuad => x < 0.5f ? 2f * x * x : 1f - Sq(-2f * x + 2f) / 2f,
            EaseType.InCubic => x * x * x,
            EaseType.OutCubic => 1f - Cube(1f - x),
            EaseType.InOutCubic => x < 0.5f ? 4f * x * x * x : 1f - Cube(2f - 2f * x) / 2f,
            EaseType.InQuart => Sq(x * x),
            EaseType.OutQuart => 1f - Sq(Sq(1f - x)),
            EaseType.InOutQuart => x < 0.5f ? 8f * Sq(x * x) : 1f - Sq(Sq(2f - 2f * x)) / 2f,
            EaseType.InExpo => InExpo(x),
            EaseType.OutExpo => OutExpo(x),
            EaseType.InOutExpo => x < 0.5f ? InExpo(2f * x) / 2f : 1f - InExpo(2f - 2f * x) / 2f,
            EaseType.InBack => InBack(x),
            EaseType.OutBack => 1f - InBack(1f - x),
            EaseType.InOutBack => InOutBack(x),
            EaseType.InBounce => InBounce(x),
            EaseType.OutBounce => OutBounce(x),
            EaseType.InOutBounce => x < 0.5f ? 0.5f * InBounce(2f * x) : 0.5f * OutBounce(2f * x - 1f) + 0.5f,
            _ => x,
        };
    }

    /// <summary>The bounce curve landing at 1; its hops end at 1/2.75, 2/2.75 and 2.5/2.75.</summary>
    public static float OutBounce(float x)
    {
        if (x < 1f / BounceD) return BounceN * x * x;
        if (x < 2f / BounceD) return BounceN * Sq(x - 1.5f / BounceD) + 0.75f;
        if (x < 2.5f / BounceD) return BounceN * Sq(x - 2.25f / BounceD) + 0.9375f;
        return BounceN * Sq(x - 2.625f / BounceD) + 0.984375f;
    }

    public static float InBounce(float x) => 1f - OutBounce(1f - x);

    public static float OutExpo(float x) => x >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);

    static float InExpo(float x) => x <= 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);

    static float InSine(float x) => 1f - MathF.Cos(x * MathF.PI / 2f);

    static float InBack(float x) => x * x * ((BackS + 1f) * x - BackS);

    // The in-out back curve overshoots a little further than its halves would alone.
    static float InOutBack(float x)
    {
        const float s = BackS * 1.525f;
        return x < 0.5f
            ? Sq(2f * x) * ((s + 1f) * 2f * x - s) / 2f
            : (Sq(2f * x - 2f) * ((s + 1f) * (2f * x - 2f) + s) + 2f) / 2f;
    }

    static float Sq(float v) => v * v;
    static float Cube(float v) => v * v * v;
}
