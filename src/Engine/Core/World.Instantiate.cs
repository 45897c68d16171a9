namespace MakiKitchen.Engine;

// Copying an object with its children and components.
public sealed partial class World
{
    /// <summary>
    /// Makes a copy of <paramref name="original"/> with its children and their components, under
    /// <paramref name="parent"/> (default: the original's own parent) with the original's local position,
    /// rotation and scale, names, tags and active states. Each component's settings are copied
    /// (<see cref="Component.CopyFrom"/>); references into the copied tree point at the copies.
    /// <para>Lifecycle: nothing runs until every field of the copy is set; then, as for any creation,
    /// Awake and OnEnable run at once in creation order on the copies that are active (inside a scene
    /// builder or <see cref="BuildBatch"/>, when it returns), and Start comes at the next frame step.
    /// Routines and tweens of the original are not copied.</para>
    /// </summary>
    /// <exception cref="InvalidOperationException">The original is destroyed or being destroyed.</exception>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed || original.Dying)
            throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        parent ??= original.Transform.Parent;
        if (parent != null && (parent.GameObject.Destroyed || parent.GameObject.Dying))
            throw new InvalidOperationException($"Cannot copy '{original.Name}' under destroyed object '{parent.GameObject.Name}'.");

        var copy = new ObjectCopy();
        var pairs = new List<(Component From, Component To)>();
        var made = new List<GameObject>();
        GameObject root = null!;
        BuildBatch(() =>
        {
            root = CopyTree(original, parent, copy, pairs, made);
            for (int i = 0; i < pairs.Count; i++)
            {
                try
                {
                    pairs[i].To.CopyFrom(pairs[i].From, copy);
                }
                catch (Exception e)
                {
                    ReportException($"Copying {pairs[i].From.GetType().Name} of '{pairs[i].From.GameObject.Transform.Path}'", e);
                }
            }
            for (int i = 0; i < pairs.Count; i++) OnComponentAdded(pairs[i].To);
        });
        if (Trace != null && !loadingScene)
            for (int i = 0; i < made.Count; i++) Trace.ObjectCreated(made[i]);
        return root;
    }

    GameObject CopyTree(GameObject from, Transform? parent, ObjectCopy copy, List<(Component, Component)> pairs, List<GameObject> made)
    {
        // A snapshot first: a copy placed under its own original must not be copied again.
        var children = from.Transform.ChildList.ToArray();
        var go = new GameObject(this, from.Name, nextCreationIndex++) { Tag = from.Tag };
        objects.Add(go);
        made.Add(go);
        copy.Add(from, go);
        copy.Add(from.Transform, go.Transform);
        go.SetActiveSilently(from.ActiveSelf);
        var t = go.Transform;
        if (parent != null) t.SetParent(parent, keepWorldPosition: false);
        go.ActiveInHierarchyCached = go.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchyCached);
        t.LocalPosition = from.Transform.LocalPosition;
        t.LocalRotation = from.Transform.LocalRotation;
        t.LocalScale = from.Transform.LocalScale;

        var list = from.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var source = list[i];
            if (source.Destroyed || source.Dying || source.DestroyRequested) continue;
            var c = (Component)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
            c.GameObject = go;
            c.SetEnabledSilently(source.Enabled);
            go.ComponentList.Add(c);
            Register(c);
            copy.Add(source, c);
            pairs.Add((source, c));
        }

        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i].GameObject;
            if (child.Destroyed || child.Dying || child.DestroyRequested) continue;
            CopyTree(child, t, copy, pairs, made);
        }
        return go;
    }
}
