using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// A collider's box in world space: a parallelogram in the xy plane (it stays exact under
/// non-uniform parent scale with rotation) plus a z interval.
/// </summary>
public readonly struct OrientedBox
{
    // Below this area (world units squared) a box counts as shrunk to nothing: it neither
    // overlaps nor gets hit, as a spent item scaled to zero must not keep triggering.
    const float MinArea = 1e-8f;

    public readonly Vector2 Center;
    /// <summary>Half of the box's local x edge, in world space.</summary>
    public readonly Vector2 HalfX;
    /// <summary>Half of the box's local y edge, in world space.</summary>
    public readonly Vector2 HalfY;
    public readonly float ZMin;
    public readonly float ZMax;

    public OrientedBox(Vector2 center, Vector2 halfX, Vector2 halfY, float zMin, float zMax)
    {
        Center = center;
        HalfX = halfX;
        HalfY = halfY;
        ZMin = zMin;
        ZMax = zMax;
    }

    /// <summary>The box of centre and size given in the space that <paramref name="localToWorld"/> maps from.</summary>
    public static OrientedBox FromLocal(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, localToWorld);
        var ax = Vector3.TransformNormal(new Vector3(size.X * 0.5f, 0, 0), localToWorld);
        var ay = Vector3.TransformNormal(new Vector3(0, size.Y * 0.5f, 0), localToWorld);
        var az = Vector3.TransformNormal(new Vector3(0, 0, size.Z * 0.5f), localToWorld);
        float hz = MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        return new OrientedBox(new Vector2(c.X, c.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y), c.Z - hz, c.Z + hz);
    }

    public bool IsEmpty => !(MathF.Abs(Cross(HalfX, HalfY)) * 4f > MinArea);

    public float MinX => Center.X - MathF.Abs(HalfX.X) - MathF.Abs(HalfY.X);
    public float MaxX => Center.X + MathF.Abs(HalfX.X) + MathF.Abs(HalfY.X);
    public float MinY => Center.Y - MathF.Abs(HalfX.Y) - MathF.Abs(HalfY.Y);
    public float MaxY => Center.Y + MathF.Abs(HalfX.Y) + MathF.Abs(HalfY.Y);

    /// <summary>
    /// True when the interiors meet (boxes that only touch along an edge do not) and the z
    /// intervals meet (touching counts, so flat boxes on one plane still overlap).
    /// </summary>
    public bool Overlaps(in OrientedBox other)
    {
        if (IsEmpty || other.IsEmpty) return false;
        if (ZMin > other.ZMax || other.ZMin > ZMax) return false;
        var d = other.Center - Center;
        return !Separates(Perp(HalfX), d, other) && !Separates(Perp(HalfY), d, other)
            && !Separates(Perp(other.HalfX), d, other) && !Separates(Perp(other.HalfY), d, other);
    }

    /// <summary>True when the xy point lies strictly inside the box.</summary>
    public bool Contains(Vector2 point)
    {
        if (IsEmpty) return false;
        // Coordinates of the point in the box's own (possibly skewed) axes.
        var d = point - Center;
        float det = Cross(HalfX, HalfY);
        float u = Cross(d, HalfY) / det;
        float v = Cross(HalfX, d) / det;
        return MathF.Abs(u) < 1f && MathF.Abs(v) < 1f;
    }

    bool Separates(Vector2 axis, Vector2 d, in OrientedBox other)
    {
        float ra = MathF.Abs(Vector2.Dot(HalfX, axis)) + MathF.Abs(Vector2.Dot(HalfY, axis));
        float rb = MathF.Abs(Vector2.Dot(other.HalfX, axis)) + MathF.Abs(Vector2.Dot(other.HalfY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }

    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
