using System.Numerics;

namespace MakiKitchen.Game.Tests.Support;

/// <summary>Asserts for positions and scales that tweens and eases reach only to a float's rounding.</summary>
public static class Approx
{
    public const float Tolerance = 1e-4f;

    /// <summary>The x and y of <paramref name="actual"/> are within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static void Near(Vector2 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");
}
