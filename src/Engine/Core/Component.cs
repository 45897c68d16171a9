using System.Collections;

namespace MakiKitchen.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in order (callbacks run on the main thread inside the world's frame calls):</para>
/// <list type="number">
/// <item><b>Awake</b> — once, when the component is added to an object that is active in the hierarchy, or
/// when its object first becomes active. Inside a scene builder or <see cref="World.BuildBatch"/> it waits
/// until the builder returns (fields set), then runs in creation order. Runs even if disabled.</item>
/// <item><b>OnEnable</b> — right after Awake when enabled, and every time the component becomes enabled
/// while active in the hierarchy, or its object becomes active while it is enabled.</item>
/// <item><b>Start</b> — once, in the pending-Start phase at the beginning of the next frame step, before the
/// component's first Update; only if still enabled and active then, else at the first step after it is
/// enabled again. Components added during that phase get their Start in the same phase; those added
/// later in the step (in Update, say) wait for the next step and get no Update or LateUpdate before it.
/// For a loaded scene every Awake/OnEnable has run before any Start.</item>
/// <item><b>Update</b> — every frame step while enabled and active, after all pending Starts.</item>
/// <item><b>LateUpdate</b> — every frame step after routines, tweens, animators, particles and triggers.</item>
/// <item><b>OnDisable</b> — when disabled, when its object leaves the active hierarchy (itself or a parent
/// deactivated), and before OnDestroy.</item>
/// <item><b>OnDestroy</b> — once, at the end of the frame the component or its object was destroyed in,
/// after OnDisable; only if Awake ran. Afterwards <see cref="IsAlive"/> is false.</item>
/// </list>
/// Routines belong to their component: deactivating or destroying the object stops them, disabling the
/// component does not. Trigger and pointer callbacks reach disabled components too.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    // Lifecycle state, driven by World.
    internal bool Awoken, EnableCalled, Started, PendingStart, DestroyRequested, Dying, Destroyed;
    internal int RoutineCount;
    internal long Sequence;

    /// <summary>The object this component is attached to (set before anything else runs).</summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed at the end of a frame.</summary>
    public bool IsAlive => GameObject != null && !Destroyed;

    /// <summary>Enabled components get Update/LateUpdate; toggling runs OnEnable/OnDisable when active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject == null || Destroyed) return;
            World.Trace?.EnabledChanged(this, value);
            if (Awoken) World.Reconcile(this); // before Awake the flag is simply read when Awake comes
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>
    /// Takes the settings of <paramref name="source"/> (same type) into this fresh copy, before the
    /// copy's Awake. By default the public fields, remapped into the copied tree
    /// (<see cref="ObjectCopy.CopyPublicFields"/>); engine components copy their own settings.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, ObjectCopy copy) => copy.CopyPublicFields(source, this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on every component of both objects when two colliders start to overlap.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called on every component of both objects when an overlap ends.</summary>
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>The primary pointer went down on this object's nearest collider.</summary>
    public virtual void OnPointerDown() { }
    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    public virtual void OnPointerDrag() { }
    /// <summary>The pointer that went down on this object was released, wherever it is now.</summary>
    public virtual void OnPointerUp() { }

    /// <summary>
    /// Starts <paramref name="routine"/> owned by this component and runs it synchronously to its first
    /// yield. On an inactive or destroyed object it logs an error and returns a routine that is not running.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.RoutineRunner.Start(this, routine);

    /// <summary>Stops <paramref name="routine"/> (null or finished: nothing happens).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (GameObject != null) World.RoutineRunner.StopAll(this);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public override string ToString() => GameObject == null ? GetType().Name : $"{GetType().Name} of '{GameObject.Name}'";
}
