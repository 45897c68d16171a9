using MakiKitchen.Engine.Services;
using System.Numerics;
using System.Text;

namespace MakiKitchen.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise in the y-up world) and scale of a
/// <see cref="GameObject"/> relative to its parent. World matrices are cached and rebuilt lazily after
/// a change to this transform or any parent.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new();
    Transform? parent;
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity, worldToLocal = Matrix4x4.Identity;
    // Invariant: a dirty transform has only dirty descendants, so marking can stop at a dirty node.
    bool worldDirty = true, inverseDirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Z rotation in degrees relative to the parent, as set (not wrapped).</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    /// <summary>World z rotation: the sum of the local rotations up the chain.</summary>
    public float Rotation
    {
        get => parent == null ? localRotation : parent.Rotation + localRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>Product of the local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) Rebuild();
            return localToWorld;
        }
    }

    /// <summary>Inverse of <see cref="LocalToWorld"/>; identity when a scale of 0 makes it singular.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty) Rebuild();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>A direction or offset through rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// Re-parents (null = root). With <paramref name="keepWorldPosition"/> the world position, rotation
    /// and scale stay as they are; otherwise the local values stay. Parenting to itself, a descendant,
    /// a destroyed object or another world is refused with an error in the log.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        var world = GameObject.World;
        if (GameObject.Destroyed) return;
        if (newParent != null)
        {
            string? why = newParent.GameObject.World != world ? "it belongs to another world"
                : newParent.GameObject.Destroyed || newParent.GameObject.Dying ? "it is destroyed"
                : newParent.IsChildOf(this) ? "it is this object or one of its children"
                : null;
            if (why != null)
            {
                world.Log.Error($"Cannot parent '{Path}' to '{newParent.Path}': {why}.");
                return;
            }
        }

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0f;
        if (keepWorldPosition)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        parent?.ChildList.Remove(this);
        parent = newParent;
        newParent?.ChildList.Add(this);
        if (keepWorldPosition)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X, localScale.X),
                Divide(worldScale.Y, parentScale.Y, localScale.Y), Divide(worldScale.Z, parentScale.Z, localScale.Z));
            localRotation = newParent == null ? worldRot : worldRot - newParent.Rotation;
            localPosition = newParent == null ? worldPos : Vector3.Transform(worldPos, newParent.WorldToLocal);
        }
        worldDirty = false; // force the walk: the whole subtree must rebuild against the new parent
        MarkDirty();
        world.OnHierarchyChanged(GameObject);
    }

    static float Divide(float a, float b, float fallback) => b == 0f ? fallback : a / b;

    /// <summary>True if this is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names below this ("a/b"); inactive children count.</summary>
    public Transform? Find(string childPath)
    {
        var rest = childPath.AsSpan();
        var current = this;
        while (true)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = current.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                if (segment.SequenceEqual(children[i].GameObject.Name))
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null) return null;
            if (slash < 0) return next;
            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Names from the root down, joined with '/': "Parent/Child".</summary>
    public string Path
    {
        get
        {
            if (parent == null) return GameObject.Name;
            var sb = new StringBuilder();
            Append(sb, this);
            return sb.ToString();

            static void Append(StringBuilder sb, Transform t)
            {
                if (t.parent != null)
                {
                    Append(sb, t.parent);
                    sb.Append('/');
                }
                sb.Append(t.GameObject.Name);
            }
        }
    }

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Rebuild()
    {
        var local = Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateRotationZ(localRotation * (MathF.PI / 180f))
            * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = parent == null ? local : local * parent.LocalToWorld;
        worldDirty = false;
        inverseDirty = true;
    }

    public override string ToString() => $"Transform of '{GameObject.Name}'";
}
