namespace MakiKitchen.Engine;

/// <summary>
/// A named node of the world: a <see cref="Transform"/> plus components. Made by
/// <see cref="World.CreateObject"/>; destroyed at the end of the frame by <see cref="World.Destroy(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    bool activeSelf = true;

    // Cached "this and every parent are active"; World keeps it current on SetActive and re-parenting.
    internal bool ActiveInHierarchyCached = true;
    internal bool DestroyRequested, Dying, Destroyed, KeptAcrossScenes;
    internal long CreationIndex;

    internal GameObject(World world, string name, long creationIndex)
    {
        World = world;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public World World { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    /// <summary>False once destroyed at the end of a frame; a pending Destroy still counts as alive.</summary>
    public bool IsAlive => !Destroyed;

    public static bool IsLive(GameObject? o) => o != null && !o.Destroyed;

    /// <summary>The root this object hangs from survives scene loads (<see cref="World.KeepAcrossScenes"/>).</summary>
    public bool IsKeptAcrossScenes => Transform.Root.GameObject.KeptAcrossScenes;

    internal bool CanRunRoutines => !Destroyed && !Dying && ActiveInHierarchyCached;

    /// <summary>
    /// Activates or deactivates this object; OnEnable/OnDisable run at once on the components of this
    /// object and its children whose active-in-hierarchy state changes, parents first.
    /// Deactivation stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || Destroyed) return;
        activeSelf = value;
        World.Trace?.ActiveChanged(this, value);
        World.OnHierarchyChanged(this);
    }

    // A copy takes its original's state before anything can observe it.
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before its Awake (to set its fields).</summary>
    /// <exception cref="InvalidOperationException">The object is destroyed or being destroyed.</exception>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (Destroyed || Dying)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        var c = new T { GameObject = this };
        ComponentList.Add(c);
        World.Register(c);
        init?.Invoke(c);
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) results.Add(t);
    }

    /// <summary>This object first, then its children depth-first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Calls every method named <paramref name="method"/> (0 or 1 parameter, any visibility) on each
    /// component of this object, enabled or not; handlers returning IEnumerator are started as routines
    /// on their component. Inactive or destroyed objects get nothing; no handler is not an error.
    /// </summary>
    public void SendMessage(string method, object? arg = null) => World.Messages.Send(this, method, arg);

    public override string ToString() => Destroyed ? $"'{Name}' (destroyed)" : $"'{Name}'";
}
