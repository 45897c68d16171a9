using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine;

/// <summary>
/// Owns every object, component and routine of a running game and steps them.
/// <para>One frame is <see cref="Step"/>, then drawing, then <see cref="EndFrame"/> (<see cref="Frame"/> does
/// both for headless runs). Order inside a frame:</para>
/// <list type="number">
/// <item>Step: advance <see cref="Time"/> (Frame + 1, scaled and unscaled clocks);</item>
/// <item>service callbacks queued from other threads (main-thread pump);</item>
/// <item>pointer routing (OnPointerDown/Drag/Up);</item>
/// <item>pending Starts (also for components added since the last step);</item>
/// <item>Update;</item>
/// <item>routines waiting on the next frame, seconds, conditions or awaitables;</item>
/// <item>tweens, animators, particles;</item>
/// <item>physics: trigger enter/exit;</item>
/// <item>LateUpdate;</item>
/// <item>audio; then this frame's input edges (down/up/back, touch phases) are cleared.</item>
/// <item>(the backend draws)</item>
/// <item>EndFrame: routines waiting on end of frame;</item>
/// <item>deferred destroys (OnDisable, OnDestroy);</item>
/// <item>a requested scene load: every object not kept across scenes is destroyed, then the builder
/// runs with Awake/OnEnable deferred until it returns; destroys requested meanwhile follow.</item>
/// </list>
/// Lists are iterated by index up to the count at the start of each phase, so components added in a
/// phase wait for the next one, and nothing is removed before EndFrame. Steady-state frames allocate nothing.
/// </summary>
public sealed partial class World
{
    readonly List<GameObject> objects = new();
    readonly List<Component> components = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<object> destroyQueue = new();
    readonly Dictionary<Type, byte> hookMasks = new();
    long nextCreationIndex;
    double scaledElapsed, unscaledElapsed;
    float timeScale = 1f;
    int batchDepth;
    bool loadingScene, inStep, inEndFrame, runningPendingAwakes, anyDestroyed, warnedBadDelta;

    public World(EngineServices services)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Input = new InputState();
        Scenes = new SceneManager(this);
        RoutineRunner = new RoutineRunner(this);
        Messages = new MessageDispatcher(this);
        InitMotion();
        InitPresentation();
        InitServices();
    }

    public EngineServices Services { get; }
    public ILog Log => Services.Log;
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public ITraceSink? Trace { get; set; }
    public FrameTime Time { get; private set; }

    /// <summary>Multiplies Step's dt into the scaled clock (routines' Wait.Seconds, tweens, particles). Negative counts as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>
    /// Re-throw exceptions from component callbacks and routines after logging them, instead of
    /// carrying on. Off in the game (one bad component must not stop it); tests may turn it on.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Number of routines running now.</summary>
    public int RunningRoutines => RoutineRunner.RunningCount;

    internal RoutineRunner RoutineRunner { get; }
    internal MessageDispatcher Messages { get; }
    internal double ScaledElapsedPrecise => scaledElapsed;

    /// <summary>Game seconds since the start, kept in double precision (<see cref="FrameTime.Elapsed"/> is its float copy, coarse in long runs).</summary>
    public double ElapsedSeconds => scaledElapsed;
    internal double UnscaledElapsedPrecise => unscaledElapsed;

    partial void InitMotion();
    partial void InitPresentation();
    partial void InitServices();
    partial void PumpMainThread();
    partial void RoutePointers();
    partial void StepTweens();
    partial void StepAnimators();
    partial void StepParticles();
    partial void StepPhysics();
    partial void StepAudio();
    /// <summary>Runs at a scene change before the old scene's objects are destroyed.</summary>
    partial void OnSceneUnloading();

    /// <summary>
    /// Everything of a frame up to and including LateUpdate and audio. <paramref name="dt"/> is the real
    /// frame time in seconds, scaled by <see cref="TimeScale"/>; <paramref name="unscaledDt"/> defaults to it.
    /// </summary>
    public void Step(float dt, float? unscaledDt = null)
    {
        if (inStep || inEndFrame)
        {
            Log.Error("World.Step was called from inside a frame; ignored.");
            return;
        }
        inStep = true;
        try
        {
            AdvanceTime(dt, unscaledDt ?? dt);
            PumpMainThread();
            RoutePointers();
            RunPendingStarts();
            RunUpdates(updaters, Hook.Update);
            RoutineRunner.StepFrame();
            StepTweens();
            StepAnimators();
            StepParticles();
            StepPhysics();
            RunUpdates(lateUpdaters, Hook.LateUpdate);
            StepAudio();
            Input.ClearFrameEdges();
        }
        finally
        {
            inStep = false;
        }
    }

    /// <summary>After drawing: end-of-frame routines, deferred destroys, then a requested scene load.</summary>
    public void EndFrame()
    {
        if (inStep || inEndFrame)
        {
            Log.Error("World.EndFrame was called from inside a frame; ignored.");
            return;
        }
        inEndFrame = true;
        try
        {
            RoutineRunner.StepEndOfFrame();
            FlushDestroys();
            if (Scenes.TakePending() is { } scene)
            {
                LoadScene(scene);
                FlushDestroys();
            }
        }
        finally
        {
            inEndFrame = false;
        }
    }

    /// <summary>One whole headless frame: <see cref="Step"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float dt, float? unscaledDt = null)
    {
        Step(dt, unscaledDt);
        EndFrame();
    }

    void AdvanceTime(float dt, float unscaledDt)
    {
        if (!(dt >= 0f) || !(unscaledDt >= 0f) || float.IsInfinity(dt) || float.IsInfinity(unscaledDt))
        {
            if (!warnedBadDelta) Log.Warning($"Frame time {dt}/{unscaledDt} is not a finite non-negative number; using 0.");
            warnedBadDelta = true;
            dt = !(dt >= 0f) || float.IsInfinity(dt) ? 0f : dt;
            unscaledDt = !(unscaledDt >= 0f) || float.IsInfinity(unscaledDt) ? 0f : unscaledDt;
        }
        float scaled = dt * timeScale;
        scaledElapsed += scaled;
        unscaledElapsed += unscaledDt;
        Time = new FrameTime(scaled, (float)scaledElapsed, unscaledDt, (float)unscaledElapsed, Time.Frame + 1);
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, nextCreationIndex++);
        objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, keepWorldPosition: false);
        if (!loadingScene) Trace?.ObjectCreated(go);
        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with Awake/OnEnable of the components it adds held back until it
    /// returns, then runs them in creation order, like a scene builder.
    /// </summary>
    public void BuildBatch(Action build)
    {
        batchDepth++;
        try
        {
            build();
        }
        finally
        {
            batchDepth--;
            if (batchDepth == 0) RunPendingAwakes();
        }
    }

    /// <summary>Marks a root object (with its children) to survive scene loads.</summary>
    public void KeepAcrossScenes(GameObject root)
    {
        if (root.Transform.Parent != null)
        {
            Log.Warning($"KeepAcrossScenes only works on root objects; '{root.Transform.Path}' is not one.");
            return;
        }
        root.KeptAcrossScenes = true;
    }

    void LoadScene(string name)
    {
        OnSceneUnloading();
        var doomed = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Transform.Parent == null && !o.KeptAcrossScenes && !o.Destroyed) doomed.Add(o);
        }
        for (int i = 0; i < doomed.Count; i++) DestroyNow(doomed[i]);
        Compact();

        Scenes.SetActive(name);
        batchDepth++;
        loadingScene = true;
        try
        {
            Scenes.Builder(name)(this);
        }
        catch (Exception e)
        {
            ReportException($"The builder of scene '{name}'", e);
        }
        finally
        {
            batchDepth--;
            if (batchDepth == 0) RunPendingAwakes();
            loadingScene = false;
        }
        Trace?.SceneOpened(name);
        Scenes.RaiseOpened(name);
    }

    internal void ReportException(string where, Exception e)
    {
        Log.Error($"{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (RethrowExceptions) throw new InvalidOperationException($"{where} threw: {e.Message}", e);
    }
}
