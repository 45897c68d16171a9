using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>A half-line; the direction is kept normalised so hit parameters are distances.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 0f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";

    /// <summary>
    /// Slab test of the line origin + t * direction against an axis-aligned box. Gives the entry
    /// parameter; a start inside the box or a box behind the origin is a miss.
    /// </summary>
    public static bool IntersectBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float entry)
    {
        entry = 0f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0f) return false;
        entry = tMin;
        return true;
    }
}
