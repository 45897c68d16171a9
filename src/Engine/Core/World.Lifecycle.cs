/*
 * Drives components through their callbacks, from registration to removal, using state flags kept
 * on each component. Register enters a new component in the world's lists, then OnComponentAdded
 * either queues it while a batch is open or passes it to Reconcile. Reconcile compares the flags
 * with the current enabled and active state, calls Awake, OnEnable or OnDisable as needed, and
 * queues Start for RunPendingStarts. Destroy merely queues; FlushDestroys later runs the final
 * callbacks and lets Compact sweep the lists.
 */
using MakiKitchen.Engine.Services;
using System.Reflection;

namespace MakiKitchen.Engine;

// Component lifecycle bookkeeping: awakening, enable state, Start, Update and deferred destruction.
public sealed partial class World
{
    /// <summary>
    /// The member names also appear in the text that Invoke reports when a callback throws.
    /// </summary>
    enum Hook : byte { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>
    /// Bit flags: a type that overrides both methods gets the mask 3.
    /// </summary>
    const byte HasUpdate = 1, HasLateUpdate = 2;

    /// <summary>
    /// Stacks of spare lists rather than one shared list, because a callback may change the
    /// hierarchy again while an outer call is still walking its own list.
    /// </summary>
    readonly Stack<List<Component>> componentListPool = new();
    readonly Stack<List<GameObject>> objectListPool = new();

    /// <summary>
    /// Runs no callbacks, so a whole copied tree can be registered before any of it awakens.
    /// Sequence draws on the same counter as new objects, and appending keeps the list in creation
    /// order.
    /// </summary>
    internal void Register(Component c)
    {
        c.Sequence = nextCreationIndex++;
        components.Add(c);
        byte mask = HookMask(c.GetType());
        if ((mask & HasUpdate) != 0) updaters.Add(c);
        if ((mask & HasLateUpdate) != 0) lateUpdaters.Add(c);
    }

    // Only components that override Update/LateUpdate are walked each frame.
    byte HookMask(Type type)
    {
        if (hookMasks.TryGetValue(type, out var mask)) return mask;
        mask = 0;
        if (Overrides(type, nameof(Component.Update))) mask |= HasUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) mask |= HasLateUpdate;
        hookMasks[type] = mask;
        return mask;

        static bool Overrides(Type type, string name)
        {
            // Walks up to but not including Component, so an override inherited from an
            // intermediate class counts too.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                // A method that merely hides the name is its own base definition, so it fails this
                // test; the virtual call in Invoke would not reach it either.
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
            return false;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (batchDepth > 0) pendingAwake.Add(c);
        else Reconcile(c);
    }

    void RunPendingAwakes()
    {
        if (runningPendingAwakes) return; // an outer pass picks up what a nested batch added
        runningPendingAwakes = true;
        try
        {
            // Count is read again on each turn because an Awake may append more. Batch depth must
            // be back to 0 here: Reconcile skips Awake inside a batch, and the entry would then be
            // cleared unawakened.
            for (int i = 0; i < pendingAwake.Count; i++) Reconcile(pendingAwake[i]);
            pendingAwake.Clear();
        }
        finally
        {
            runningPendingAwakes = false;
        }
    }

    /// <summary>
    /// Brings one component's callbacks in line with its state: Awake once it is first active (outside a
    /// batch), then OnEnable/OnDisable so that "OnEnable was called" matches enabled-and-active. Safe to
    /// call again from inside the callbacks it makes.
    /// </summary>
    internal void Reconcile(Component c)
    {
        if (c.Destroyed) return;
        var go = c.GameObject;
        if (!c.Awoken)
        {
            // A component on an inactive object stays unawakened until OnHierarchyChanged
            // reconciles it on activation.
            if (batchDepth > 0 || c.Dying || !go.ActiveInHierarchyCached) return;
            // Set before the call, so a nested Reconcile from inside Awake cannot run Awake twice.
            // EnableCalled below follows the same rule.
            c.Awoken = true;
            Invoke(c, Hook.Awake);
            if (c.Destroyed) return;
        }
        // Worked out after Awake, which may itself have changed the state: if it leaves Enabled
        // false, neither branch below runs.
        bool want = c.Enabled && go.ActiveInHierarchyCached && !c.Dying;
        if (want && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Invoke(c, Hook.OnEnable);
            // Start is queued once, even if the component is disabled and enabled again before the
            // pass runs.
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                pendingStart.Add(c);
            }
        }
        else if (!want && c.EnableCalled)
        {
            c.EnableCalled = false;
            Invoke(c, Hook.OnDisable);
        }
    }

    /// <summary>After SetActive or re-parenting: refresh active-in-hierarchy below <paramref name="root"/> and run the callbacks.</summary>
    internal void OnHierarchyChanged(GameObject root)
    {
        var parent = root.Transform.Parent;
        bool now = root.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchyCached);
        // Moving between two active parents changes nothing here, so no callbacks run.
        if (now == root.ActiveInHierarchyCached) return;

        var list = RentComponents();
        try
        {
            // The whole subtree gets its new flag before the first callback, so callbacks never
            // see it half switched. The collected list is a snapshot, so they may add or remove
            // components.
            SetActiveInHierarchy(root.Transform, now, list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!now && c.RoutineCount > 0) RoutineRunner.StopAll(c);
                Reconcile(c);
            }
        }
        finally
        {
            ReturnComponents(list);
        }

        static void SetActiveInHierarchy(Transform t, bool value, List<Component> collected)
        {
            var go = t.GameObject;
            go.ActiveInHierarchyCached = value;
            collected.AddRange(go.ComponentList);
            var children = t.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // A child switched off itself is inactive whatever its parent does, so its branch
                // is skipped.
                if (child.GameObject.ActiveSelf) SetActiveInHierarchy(child, value, collected);
            }
        }
    }

    void RunPendingStarts()
    {
        // Count may grow: components made in a Start get their own Start in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Cleared before the checks, so a component that is disabled when its turn comes loses
            // this entry but is queued again by its next OnEnable.
            c.PendingStart = false;
            if (c.Started || c.Destroyed || !c.EnableCalled) continue;
            c.Started = true;
            Invoke(c, Hook.Start);
        }
        pendingStart.Clear();
    }

    void RunUpdates(List<Component> list, Hook hook)
    {
        // Fixed on entry: components added to the list by a callback wait for the next pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.EnableCalled && !c.Destroyed) Invoke(c, hook);
        }
    }

    void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // The exception stops here so the remaining components still get their callbacks.
            // Flags set beforehand stay set: after a failed Awake, OnEnable still follows.
            ReportException($"{c.GetType().Name}.{hook} on '{c.GameObject.Transform.Path}'", e);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame (OnDisable, then OnDestroy).</summary>
    public void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.Destroyed || gameObject.DestroyRequested) return;
        // Blocks a second queue entry. The object otherwise stays live until the flush, though
        // CopyTree already skips children marked this way.
        gameObject.DestroyRequested = true;
        destroyQueue.Add(gameObject);
    }

    /// <summary>Removes the component at the end of the frame (OnDisable, then OnDestroy).</summary>
    public void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive || component.DestroyRequested) return;
        component.DestroyRequested = true;
        destroyQueue.Add(component);
    }

    void FlushDestroys()
    {
        // Count may grow: what OnDestroy destroys goes in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i] is GameObject go) DestroyNow(go);
            else DestroyNow((Component)destroyQueue[i]);
        }
        destroyQueue.Clear();
        // Sweeping once after the loop keeps the world's lists from shrinking while callbacks run.
        Compact();
    }

    void DestroyNow(GameObject root)
    {
        // Covers a child queued separately after its parent, which has already gone with the
        // parent's subtree.
        if (root.Destroyed || root.Dying) return;
        var objs = RentObjects();
        var comps = RentComponents();
        try
        {
            CollectSubtree(root.Transform, objs);
            for (int i = 0; i < objs.Count; i++)
            {
                objs[i].Dying = true;
                comps.AddRange(objs[i].ComponentList);
            }
            // Three separate passes: with all marked dying, none can be enabled again, and
            // OnDisable has run across the subtree before the first OnDestroy.
            for (int i = 0; i < comps.Count; i++) MarkDying(comps[i]);
            for (int i = 0; i < comps.Count; i++) Reconcile(comps[i]);
            for (int i = 0; i < comps.Count; i++) Finish(comps[i]);
            // Just the root is unlinked, from a parent that may survive; links inside the subtree
            // stay.
            root.Transform.Parent?.ChildList.Remove(root.Transform);
            for (int i = 0; i < objs.Count; i++) objs[i].Destroyed = true;
            anyDestroyed = true;
        }
        finally
        {
            ReturnObjects(objs);
            ReturnComponents(comps);
        }

        static void CollectSubtree(Transform t, List<GameObject> into)
        {
            into.Add(t.GameObject);
            for (int i = 0; i < t.ChildList.Count; i++) CollectSubtree(t.ChildList[i], into);
        }
    }

    void DestroyNow(Component c)
    {
        if (c.Destroyed || c.Dying) return;
        MarkDying(c);
        Reconcile(c);
        Finish(c);
        c.GameObject.ComponentList.Remove(c);
        anyDestroyed = true;
    }

    void MarkDying(Component c)
    {
        if (c.Dying) return;
        c.Dying = true;
        if (c.RoutineCount > 0) RoutineRunner.StopAll(c);
    }

    void Finish(Component c)
    {
        if (c.Destroyed) return;
        // A component that never awoke gets no OnDestroy.
        if (c.Awoken) Invoke(c, Hook.OnDestroy);
        if (c.RoutineCount > 0) RoutineRunner.StopAll(c); // started from OnDisable/OnDestroy
        c.Destroyed = true;
    }

    void Compact()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        // RemoveAll keeps the order of the survivors, which the look-ups in creation order rely
        // on.
        objects.RemoveAll(static o => o.Destroyed);
        components.RemoveAll(static c => c.Destroyed);
        updaters.RemoveAll(static c => c.Destroyed);
        lateUpdaters.RemoveAll(static c => c.Destroyed);
        pendingStart.RemoveAll(static c => c.Destroyed);
    }

    List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : new List<Component>();

    void ReturnComponents(List<Component> list)
    {
        // Emptied before pooling, so spare lists do not keep destroyed components in memory.
        list.Clear();
        componentListPool.Push(list);
    }

    List<GameObject> RentObjects() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>();

    void ReturnObjects(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }
}
