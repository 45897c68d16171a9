namespace MakiKitchen.Engine;

/// <summary>
/// A shape that takes part in trigger contacts and ray casts while it is enabled and its object
/// is active in the hierarchy. It follows its object's world transform, rotation and scale included.
/// </summary>
public abstract partial class Collider
{
    /// <summary>Registration order in the world's physics: ties in ray casts go to the later one.</summary>
    internal int PhysicsId = -1;

    /// <summary>A trigger flag as data; every overlapping pair counts, trigger or not (there are no rigid bodies).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Takes part now: alive, enabled and on an object active in the hierarchy.</summary>
    public bool IsActive => IsAlive && Enabled && GameObject.ActiveInHierarchy;

    /// <summary>The collider's current shape in world space.</summary>
    public abstract OrientedBox WorldBox { get; }

    /// <summary>Casts against this collider alone (even while it is inactive).</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected internal override void Awake() => World.Physics.Register(this);

    protected internal override void OnDestroy() => World.Physics.Unregister(this);
}

/// <summary>Where a ray met a collider; <see cref="Distance"/> is measured from the ray's origin.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, System.Numerics.Vector3 Point)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
