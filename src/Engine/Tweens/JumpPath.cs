using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// Where a jump tween puts its target. The tween's ease bends time itself; x and z follow that
/// bent time linearly, y follows it out-quad plus one parabolic hop per jump.
/// </summary>
public static class JumpPath
{
    /// <param name="progress">Elapsed time over duration, 0..1.</param>
    public static Vector3 At(Vector3 start, Vector3 end, float power, int jumps, float progress, EaseType ease = EaseType.OutQuad)
    {
        if (progress >= 1f) return end;
        if (jumps < 1) jumps = 1;
        float u = Ease.Evaluate(ease, progress);
        // Each hop spans 1/jumps of the bent time; q runs 0..2 across it and peaks at 1.
        float hop = u * jumps;
        float q = 2f * (hop - MathF.Floor(hop));
        float bump = power * q * (2f - q);
        return new Vector3(
            start.X + (end.X - start.X) * u,
            start.Y + bump + (end.Y - start.Y) * Ease.Evaluate(EaseType.OutQuad, u),
            start.Z + (end.Z - start.Z) * u);
    }
}
