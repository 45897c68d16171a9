namespace MakiKitchen.Engine;

// Look-ups over live objects and components, in creation order.
public sealed partial class World
{
    /// <summary>
    /// The first live, active-in-hierarchy object named <paramref name="name"/>; a path "Root/Child/..."
    /// starts at an active root and walks down by name.
    /// </summary>
    public GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        var rootName = slash < 0 ? name.AsSpan() : name.AsSpan(0, slash);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Destroyed || !o.ActiveInHierarchyCached) continue;
            if (slash < 0)
            {
                if (o.Name == name) return o;
            }
            else if (o.Transform.Parent == null && rootName.SequenceEqual(o.Name))
            {
                var found = o.Transform.Find(name[(slash + 1)..]);
                if (found != null && found.GameObject.ActiveInHierarchyCached) return found.GameObject;
            }
        }
        return null;
    }

    public IEnumerable<GameObject> FindAll(string name, bool includeInactive = false)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.Destroyed && o.Name == name && (includeInactive || o.ActiveInHierarchyCached)) yield return o;
        }
    }

    /// <summary>The first live, active-in-hierarchy object with that tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.Destroyed && o.ActiveInHierarchyCached && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>Live components of type T (enabled or not) on active objects, or on all objects if asked.</summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchyCached)) yield return t;
        }
    }

    /// <summary>The first of <see cref="FindComponents{T}"/>, or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchyCached)) return t;
        }
        return null;
    }
}
