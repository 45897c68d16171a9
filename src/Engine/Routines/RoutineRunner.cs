/*
 * Runs a new sequence at once up to its first wait and lists it; the two step passes then resume,
 * in start order, the entries whose wait is over. Finishing, throwing and being stopped all go
 * through Routine.Stop, which calls back into OnStopped to lower the counts but leaves the entry
 * listed. Entries are dropped only by Compact, after a pass has finished its loop, so indices stay
 * valid while routine code starts or stops other routines.
 */
using MakiKitchen.Engine.Services;
using System.Collections;

namespace MakiKitchen.Engine;

/// <summary>
/// Steps every running routine of a world: once per frame after Update, and again at end of frame for
/// routines parked on <see cref="Wait.EndOfFrame"/>. Routines started while a pass runs are not
/// stepped by that pass (they already ran to their first yield).
/// </summary>
internal sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Finished end-of-frame passes; an end-of-frame wait stores a target that is compared with
    /// this.
    /// </summary>
    long endFramesDone;
    bool inEndOfFrame;
    HashSet<Type>? warnedYieldTypes;

    public RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Must equal the number of running entries in the list, as Compact relies on it to skip its
    /// work.
    /// </summary>
    public int RunningCount { get; private set; }

    internal long Frame => world.Time.Frame;
    internal double ScaledElapsed => world.ScaledElapsedPrecise;
    internal double UnscaledElapsed => world.UnscaledElapsedPrecise;

    /// <summary>An end-of-frame wait yielded during the end-of-frame pass belongs to the next frame.</summary>
    internal long EndOfFrameTargetForNewWait => inEndOfFrame ? endFramesDone + 1 : endFramesDone;

    /// <summary>
    /// Never returns null: a refused start yields a routine that is not running, so another routine
    /// waiting on it continues.
    /// </summary>
    public Routine Start(Component owner, IEnumerator? body)
    {
        var routine = new Routine(this, owner);
        if (body == null)
        {
            world.Log.Error($"StartRoutine on {Describe(owner)} was given no sequence.");
            return routine;
        }
        if (!owner.IsAlive || !owner.GameObject.CanRunRoutines)
        {
            world.Log.Error($"Cannot start a routine on {Describe(owner)}: the object is inactive or destroyed.");
            return routine;
        }
        routine.Begin(body);
        owner.RoutineCount++;
        RunningCount++;
        routines.Add(routine);
        // Comes after the counting and listing, because the body may finish or throw in this call
        // and OnStopped then lowers both counts.
        routine.Advance();
        return routine;
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Owner == owner) r.Stop();
        }
    }

    internal void OnStopped(Routine routine)
    {
        routine.Owner.RoutineCount--;
        RunningCount--;
    }

    public void StepFrame()
    {
        long frame = world.Time.Frame;
        double scaled = world.ScaledElapsedPrecise, unscaled = world.UnscaledElapsedPrecise;
        // Taken once, so routines appended by a resumed one wait for a later pass.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            bool ready;
            try
            {
                ready = r.ReadyInStep(frame, scaled, unscaled);
            }
            catch (Exception e)
            {
                Fail(r, e);
                continue;
            }
            if (ready) r.Advance();
        }
        Compact();
    }

    public void StepEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            int count = routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = routines[i];
                // With 5 passes done, a wait yielded before the pass has target 5 and resumes now;
                // one yielded during it gets 6 and is left for the next.
                if (r.IsRunning && r.Kind == WaitKind.EndOfFrame && r.EndOfFrameTarget <= endFramesDone) r.Advance();
            }
        }
        finally
        {
            inEndOfFrame = false;
            // In the finally block so the count advances even if the loop throws; otherwise waits
            // targeting the next pass would be held back.
            endFramesDone++;
        }
        Compact();
    }

    void Compact()
    {
        if (RunningCount == routines.Count) return;
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[w++] = r;
        }
        // Running entries were moved forward in order, so only the leftover tail is cut.
        routines.RemoveRange(w, routines.Count - w);
    }

    internal void Fail(Routine routine, Exception e)
    {
        routine.Stop();
        world.ReportException($"Routine on {Describe(routine.Owner)}", e);
    }

    internal void WarnUnknownYield(Routine routine, object yielded)
    {
        warnedYieldTypes ??= new HashSet<Type>();
        // Add returns false for a type already seen, which limits the warning to one per yielded
        // type.
        if (warnedYieldTypes.Add(yielded.GetType()))
            world.Log.Warning($"Routine on {Describe(routine.Owner)} yielded a {yielded.GetType().Name}; treated as the next frame (yield a Wait instead).");
    }

    static string Describe(Component c) =>
        c.IsAlive ? $"{c.GetType().Name} of '{c.GameObject.Transform.Path}'" : $"destroyed {c.GetType().Name}";
}
