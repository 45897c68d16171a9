using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (BoxCollider)source;
        Center = s.Center;
        Size = s.Size;
        IsTrigger = s.IsTrigger;
    }

    public override OrientedBox WorldBox => OrientedBox.FromLocal(Transform.LocalToWorld, Center, Size);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsAlive || ray.Direction == Vector3.Zero) return false;
        var m = Transform.LocalToWorld;
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            // A zero z scale leaves a flat box that can still be hit; zero x or y leaves nothing.
            if (WorldBox.IsEmpty) return false;
            m.M31 = 0f; m.M32 = 0f; m.M33 = 1f;
            half.Z = 0f;
            if (!Matrix4x4.Invert(m, out inverse)) return false;
        }
        // The affine map keeps the ray parameter, so the local entry parameter is the world distance.
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (!Ray.IntersectBox(origin, direction, Center - half, Center + half, out float t) || t > maxDistance) return false;
        hit = new RaycastHit(this, t, ray.GetPoint(t));
        return true;
    }
}
