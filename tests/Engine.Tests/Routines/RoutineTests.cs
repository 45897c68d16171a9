/*
 * Pins down when routines start, resume and stop relative to the phases of a world's frame. Most
 * tests start an iterator through Host, either from its first Update by way of Body or by calling
 * StartRoutine directly, then step a Rig and compare frame numbers or a journal. A routine runs to
 * its first yield as soon as it is started, then goes on after the Updates and before the
 * LateUpdates, or after drawing for an end-of-frame wait. Iterators are local functions that share
 * variables with their test, which is how progress is observed.
 */
using System.Collections;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Tests.Core;

namespace MakiKitchen.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Starts <see cref="Body"/> in its first Update, so the yield frame is a real frame.</summary>
    sealed class Host : Component
    {
        /// <summary>
        /// Receives the host, so a body can start further routines on the same owner.
        /// </summary>
        public Func<Host, IEnumerator>? Body;
        public Routine? Routine;
        public List<string>? Journal;

        protected override void Update()
        {
            Journal?.Add("Update");
            // Starts the body only once: Routine stays set after the routine has ended or been
            // stopped, so later Updates don't restart it.
            if (Body != null && Routine == null) Routine = StartRoutine(Body(this));
        }

        protected override void LateUpdate() => Journal?.Add("LateUpdate");
    }

    /// <summary>
    /// Body is set in the configure callback, so it is in place before the host's first Update.
    /// </summary>
    static Host StartHost(Rig rig, Func<Host, IEnumerator> body, string name = "host") =>
        rig.World.CreateObject(name).AddComponent<Host>(h => h.Body = body);

    [Theory]
    [InlineData(7f, 1f, false, 4)] // 3/7 s < 0.5 s <= 4/7 s
    [InlineData(60f, 1f, false, 30)]
    [InlineData(144f, 1f, false, 72)]
    [InlineData(30f, 1f, false, 15)]
    [InlineData(60f, 0.5f, false, 60)] // scaled time runs at half speed
    [InlineData(60f, 0.5f, true, 30)] // real time ignores the scale
    [InlineData(60f, 0f, true, 30)]
    [InlineData(60f, 0f, false, -1)] // paused: never
    public void Waiting_half_a_second_resumes_in_the_first_frame_that_reaches_it(float fps, float timeScale, bool real, int expectedFrames)
    {
        // Exceptions are rethrown, so a mistake inside a routine fails the test and doesn't just
        // end up in the log.
        var rig = new Rig(rethrow: true);
        rig.World.TimeScale = timeScale;
        // -1 means not reached, and it is also the expected value for the paused case.
        long yieldFrame = -1, resumeFrame = -1;
        StartHost(rig, h => Body());
        IEnumerator Body()
        {
            yieldFrame = rig.World.Time.Frame;
            yield return real ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f);
            resumeFrame = rig.World.Time.Frame;
        }

        // The limit of 200 frames ends the paused case, which would otherwise loop forever. The
        // longest wait that does finish takes 60.
        for (int i = 0; i < 200 && resumeFrame < 0; i++) rig.Frames(1, 1f / fps);

        Assert.Equal(1, yieldFrame);
        // Counts frames after the yield. At 60 fps and half speed each frame adds 1/120 s, so 0.5
        // s takes 60 frames; in real time it takes 30.
        Assert.Equal(expectedFrames, resumeFrame < 0 ? -1 : resumeFrame - yieldFrame);
    }

    [Fact]
    public void Start_runs_to_the_first_yield_and_next_frame_resumes_after_every_Update()
    {
        var rig = new Rig(rethrow: true);
        var journal = new List<string>();
        var host = StartHost(rig, h => Body());
        host.Journal = journal;
        // Has no body and is created second. Its Update entry shows whether the routine resumes
        // after all Updates or only after its owner's.
        rig.World.CreateObject("other").AddComponent<Host>(h => h.Journal = journal);
        IEnumerator Body()
        {
            journal.Add("before yield");
            yield return null;
            journal.Add("resumed");
            yield return Wait.NextFrame;
            journal.Add("again");
        }

        for (int i = 0; i < 3; i++)
        {
            rig.Frames(1);
            journal.Add("|");
        }

        // In the first frame \"before yield\" falls between the two Updates, because starting runs
        // the body on the spot. Later steps come after both Updates and before both LateUpdates.
        // Yielding null and Wait.NextFrame behave the same.
        Assert.Equal(
            "Update before yield Update LateUpdate LateUpdate | Update Update resumed LateUpdate LateUpdate | Update Update again LateUpdate LateUpdate |",
            string.Join(" ", journal));
    }

    [Fact]
    public void Nested_sequences_run_in_place_and_the_outer_one_continues_in_the_frame_the_inner_ends()
    {
        var rig = new Rig(rethrow: true);
        var log = new List<string>();
        StartHost(rig, h => Outer());
        IEnumerator Outer()
        {
            log.Add($"outer {rig.World.Time.Frame}");
            // Yielding an iterator runs it as part of this routine, and its first lines execute in
            // the same frame.
            yield return Inner(3);
            log.Add($"outer again {rig.World.Time.Frame}");
        }
        IEnumerator Inner(int frames)
        {
            log.Add($"inner {rig.World.Time.Frame}");
            for (int i = 0; i < frames; i++) yield return Wait.NextFrame;
            yield return Deeper();
            log.Add($"inner done {rig.World.Time.Frame}");
        }
        IEnumerator Deeper()
        {
            yield return Wait.Seconds(0.05f);
        }

        rig.Frames(10);

        // Inner starts in frame 1 and its three waits end in frame 4. The 0.05 s wait takes three
        // more frames, to 7, where both enclosing sequences finish without losing a frame.
        Assert.Equal(["outer 1", "inner 1", "inner done 7", "outer again 7"], log);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_conditions()
    {
        var rig = new Rig(rethrow: true);
        var log = new List<string>();
        bool gate = false;
        StartHost(rig, h => Waiter(h));
        IEnumerator Waiter(Host h)
        {
            var worker = h.StartRoutine(Work());
            // Unlike a yielded iterator, this is a separate routine that runs on its own, and the
            // waiter only watches for its end.
            yield return worker;
            log.Add($"worker done seen {rig.World.Time.Frame}");
            yield return Wait.Until(() => gate);
            log.Add($"gate open {rig.World.Time.Frame}");
            yield return Wait.While(() => gate);
            log.Add($"gate closed {rig.World.Time.Frame}");
        }
        IEnumerator Work()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            log.Add($"work ends {rig.World.Time.Frame}");
        }

        // The waiter is already held at the closed gate after these five frames, so each later
        // change of the gate is seen in the one frame that follows it.
        rig.Frames(5);
        gate = true;
        rig.Frames(1);
        gate = false;
        rig.Frames(1);

        // Work passes its two waits in frames 2 and 3. Its waiter sees the end one frame later, in
        // 4, unlike a nested sequence, which continues in the same frame.
        Assert.Equal(["work ends 3", "worker done seen 4", "gate open 6", "gate closed 7"], log);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_and_from_end_of_frame_waits_for_the_next_one()
    {
        var rig = new Rig(rethrow: true);
        var journal = new List<string>();
        StartHost(rig, h => Body()).Journal = journal;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            journal.Add($"eof {rig.World.Time.Frame}");
            // This wait begins during the end-of-frame phase itself. It must not complete in the
            // same phase, or both entries would land in frame 1.
            yield return Wait.EndOfFrame;
            journal.Add($"eof {rig.World.Time.Frame}");
        }

        for (int i = 0; i < 2; i++)
        {
            // Step and EndFrame are called separately, so the test can put its \"drawn\" mark
            // where rendering would happen.
            rig.World.Step(1f / 60f);
            journal.Add("drawn");
            rig.World.EndFrame();
        }

        Assert.Equal(["Update", "LateUpdate", "drawn", "eof 1", "Update", "LateUpdate", "drawn", "eof 2"], journal);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_but_disabling_does_not()
    {
        var rig = new Rig(rethrow: true);
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var host = StartHost(rig, h => Count());
        rig.Frames(2);
        // One tick comes from the start in frame 1 and one from the resume in frame 2.
        Assert.Equal(2, ticks);

        // Disabling stops the host's Update but not its routines, so two more frames add two
        // ticks.
        host.Enabled = false;
        rig.Frames(2);
        Assert.Equal(4, ticks);
        Assert.True(host.Routine!.IsRunning);

        host.GameObject.SetActive(false);
        // Checked without stepping a frame, so deactivation has to stop the routine immediately.
        Assert.False(host.Routine.IsRunning);
        host.GameObject.SetActive(true);
        rig.Frames(2);
        // Reactivating doesn't revive a stopped routine. Host doesn't start a new one either,
        // because its Routine field is still set.
        Assert.Equal(4, ticks);

        var second = StartHost(rig, h => Count(), "second");
        rig.Frames(1);
        Assert.True(second.Routine!.IsRunning);
        rig.World.Destroy(second.GameObject);
        // Destruction takes effect at the end of the frame, so one has to run before the routine
        // is seen as stopped.
        rig.Frames(1);
        Assert.False(second.Routine.IsRunning);
        Assert.Equal(0, rig.World.RunningRoutines);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_does_nothing()
    {
        // Rethrowing is left off because this test expects a logged error.
        var rig = new Rig();
        var host = rig.World.CreateObject("off").AddComponent<Host>();
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        // Still returns a Routine that isn't running, so callers can query it without a null
        // check.
        var routine = host.StartRoutine(Body());

        Assert.False(routine.IsRunning);
        // The body must not run even up to its first yield, which a normal start would do at once.
        Assert.False(ran);
        Assert.Equal(1, rig.Log.Count(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void Stop_ends_a_routine_and_its_nested_sequences_and_wakes_its_waiters()
    {
        var rig = new Rig(rethrow: true);
        var host = rig.World.CreateObject("h").AddComponent<Host>();
        bool innerFinished = false, waiterWoke = false;
        IEnumerator Inner()
        {
            yield return Wait.Seconds(10f);
            innerFinished = true;
        }
        IEnumerator Outer()
        {
            yield return Inner();
        }
        // Started directly from the test, so it is already waiting in Inner before any frame has
        // run.
        var target = host.StartRoutine(Outer());
        IEnumerator Waiter()
        {
            yield return target;
            waiterWoke = true;
        }
        var other = host.StartRoutine(Waiter());
        // Runs the same sequence as target but as its own routine, to show that stopping one
        // leaves the other alone.
        var third = host.StartRoutine(Outer());
        rig.Frames(1);

        host.StopRoutine(target);
        // The waiter isn't resumed inside StopRoutine, so it gets a frame to notice that its
        // target has ended.
        rig.Frames(1);
        // Being stopped counts as finished for those waiting, otherwise they would hang forever.
        Assert.True(waiterWoke);
        Assert.False(target.IsRunning);
        Assert.False(other.IsRunning);
        Assert.True(third.IsRunning);

        host.StopAllRoutines();
        // Long enough for the 10 s wait to run out, so a nested sequence that survived the stop
        // would set innerFinished.
        rig.Frames(700);
        Assert.False(innerFinished);
        Assert.Equal(0, rig.World.RunningRoutines);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_while_others_go_on()
    {
        // With rethrowing off, the exception is caught and logged, and the frame carries on.
        var rig = new Rig();
        var host = rig.World.CreateObject("h").AddComponent<Host>();
        int good = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        rig.Frames(3);

        Assert.False(bad.IsRunning);
        // One run at the start plus one in each of the three frames. A lower count would mean that
        // the failure cost the other routine a frame.
        Assert.Equal(4, good);
        Assert.Equal(1, rig.Log.Count(LogLevel.Error, "routine broke"));
    }

    /// <summary>
    /// Implements nothing but IsDone, showing that a custom wait needs no more than that.
    /// </summary>
    sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Any_awaitable_is_polled_once_per_frame()
    {
        var rig = new Rig(rethrow: true);
        var flag = new Flag();
        long resumed = -1;
        StartHost(rig, h => Body());
        IEnumerator Body()
        {
            yield return flag;
            resumed = rig.World.Time.Frame;
        }
        rig.Frames(3);
        flag.IsDone = true;
        rig.Frames(1);
        // Three frames pass with the flag unset. It is set between frames, so the routine goes on
        // in frame 4.
        Assert.Equal(4, resumed);
    }
}
