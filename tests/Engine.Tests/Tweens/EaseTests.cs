/*
 * Checks the curves that Ease.Evaluate returns and the names that Ease.TryParse accepts. Exact
 * values come from a table of key points, while the end values, clamping and continuity run over
 * the whole enum through AllEases, so an ease added to EaseType is covered without a change here.
 * There is no shared state: each case calls the static Ease methods directly.
 */
using MakiKitchen.Engine;

namespace MakiKitchen.Engine.Tests.Tweens;

public class EaseTests
{
    const float Tol = 1e-5f;
    /// <summary>
    /// Scales the bounce hops: with t = x * D they meet at t = 1, 2 and 2.5, so writing the inputs
    /// as fractions of D puts them right on the joins.
    /// </summary>
    const float D = 2.75f;

    /// <summary>
    /// OutBounce at 0.5 has t = 1.375, in the hop centred on 1.5, giving 0.75 + 0.125 * 0.125 =
    /// 0.765625. InBounce mirrors that to 1 - 0.765625 = 0.234375, and InOutBounce at 0.25 is half
    /// of this, 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.OutQuad, 0.25f, 0.4375f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InOutQuad, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.OutExpo, 0.1f, 0.5f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.InOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.OutBounce, 1f / D, 1f)]
    [InlineData(EaseType.OutBounce, 1.5f / D, 0.75f)]
    [InlineData(EaseType.OutBounce, 2f / D, 1f)]
    [InlineData(EaseType.OutBounce, 2.25f / D, 0.9375f)]
    [InlineData(EaseType.OutBounce, 2.5f / D, 1f)]
    [InlineData(EaseType.OutBounce, 2.625f / D, 0.984375f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.InBounce, 1f - 1f / D, 0f)]
    [InlineData(EaseType.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.InOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutBounce, 0.75f, 0.8828125f)]
    [InlineData(EaseType.InOutBounce, 0.5f - 0.5f / D, 0f)]
    [InlineData(EaseType.InOutBounce, 0.5f + 0.5f / D, 1f)]
    public void Key_points(EaseType ease, float x, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, x), Tol);

    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so an ordinary clamp would let it through into a
        // position; the rule here is that it counts as the start.
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_continuous(EaseType ease)
    {
        // In-out halves and bounce hops must join: no step bigger than the steepest slope allows.
        const int steps = 4000;
        // A change of 0.01 over 1/4000 is a slope of 40, far above what these curves need, so only
        // a real gap fails.
        float prev = Ease.Evaluate(ease, 0f);
        for (int i = 1; i <= steps; i++)
        {
            float v = Ease.Evaluate(ease, i / (float)steps);
            Assert.True(MathF.Abs(v - prev) < 0.01f, $"{ease} jumps near {i / (float)steps}: {prev} -> {v}");
            prev = v;
        }
    }

    [Theory]
    [InlineData("OutExpo", EaseType.OutExpo)]
    [InlineData("easeOutExpo", EaseType.OutExpo)]
    [InlineData("inoutbounce", EaseType.InOutBounce)]
    [InlineData(" Linear ", EaseType.Linear)]
    public void Names_parse_in_either_style(string name, EaseType expected)
    {
        Assert.True(Ease.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
        Assert.Equal(expected.ToString(), Ease.NameOf(expected));
    }

    /// <summary>
    /// The bare prefix "ease" is refused too, since no curve name is left after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ease")]
    [InlineData("wobbly")]
    [InlineData(null)]
    public void Unknown_names_do_not_parse(string? name) => Assert.False(Ease.TryParse(name, out _));
}
