/*
 * Checks JumpPath.At, which turns a start, an end, a hop height, a hop count and a progress s into
 * a position. Key times are compared with hand-worked values, a dense sampling counts the hops,
 * and the end point is compared exactly.
 */
using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Engine.Tests.Tweens;

public class JumpPathTests
{
    /// <summary>
    /// The y column is hop plus rise. The hop is q(2 - q), with q running from 0 to 2 in each hop,
    /// and the rise is u(2 - u): for u = 0.75 that is 0.75 + 0.9375.
    /// </summary>
    [Theory]
    // One hop of power 1 from (0,0,0) to (2,1,4): bent time u = s(2 - s).
    [InlineData(1, 0.0f, 0f, 0f, 0f)]
    [InlineData(1, 0.25f, 0.875f, 0.984375f + 0.68359375f, 1.75f)] // u = 0.4375, q = 0.875
    [InlineData(1, 0.5f, 1.5f, 0.75f + 0.9375f, 3f)]    // u = 0.75, q = 1.5
    [InlineData(1, 1.0f, 2f, 1f, 4f)]
    // Three hops: the second lands at u = 2/3, hop peaks at u = 1/2 (s ~ 0.2929).
    [InlineData(3, 0.42264973f, 4f / 3f, 0.8888889f, 8f / 3f)]
    [InlineData(3, 0.29289323f, 1f, 1f + 0.75f, 2f)]
    public void Position_at_key_times(int jumps, float s, float x, float y, float z)
    {
        var p = JumpPath.At(Vector3.Zero, new Vector3(2f, 1f, 4f), 1f, jumps, s);
        Assert.Equal(x, p.X, 1e-4f);
        Assert.Equal(y, p.Y, 1e-4f);
        Assert.Equal(z, p.Z, 1e-4f);
    }

    [Fact]
    public void Jump_in_place_hops_the_given_number_of_times_and_lands_exactly()
    {
        var start = new Vector3(1.3f, -2.7f, 0.1f);
        int peaks = 0;
        float prev = start.Y, rising = 0f;
        for (int i = 1; i <= 600; i++)
        {
            var p = JumpPath.At(start, start, 5f, 3, i / 600f);
            Assert.InRange(p.Y, start.Y - 1e-4f, start.Y + 5f + 1e-4f);
            float dy = p.Y - prev;
            // A peak is a turn from rising to falling; equal neighbouring samples keep the last
            // direction, so a flat top still counts once.
            if (rising > 0 && dy < 0) peaks++;
            if (dy != 0) rising = dy;
            prev = p.Y;
        }
        Assert.Equal(3, peaks);
        Assert.Equal(start, JumpPath.At(start, start, 5f, 3, 1f));
    }

    [Fact]
    public void Zero_jumps_count_as_one() =>
        Assert.Equal(JumpPath.At(Vector3.Zero, Vector3.UnitX, 2f, 1, 0.3f), JumpPath.At(Vector3.Zero, Vector3.UnitX, 2f, 0, 0.3f));
}
