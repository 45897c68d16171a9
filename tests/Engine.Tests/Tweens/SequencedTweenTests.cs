/*
 * Checks the fluent tweens started on a Transform, such as DoMoveX, DoJump and DoScale, together
 * with their setters, callbacks and tracing. Each test creates objects in the rig's world, starts
 * tweens, steps frames of 1/60 s and compares the transform with values worked out from the curve.
 * A tween reads its start value at its first step after any delay, not at the call, and many of
 * the expected numbers rest on that. World.Tweens is the shared list of running tweens, and its
 * count shows that finished or killed ones are removed.
 */
using System.Collections;
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Tweens;

public class SequencedTweenTests
{
    const float Dt = MotionRig.Dt;
    readonly MotionRig _rig = new();
    World World => _rig.World;

    /// <summary>
    /// A separate copy of the default curve, so the expected values do not depend on the Ease code
    /// under test.
    /// </summary>
    static float OutQuad(float x) => x * (2f - x);

    [Fact]
    public void One_axis_move_follows_out_quad_frame_by_frame_and_leaves_other_axes_alone()
    {
        var t = World.CreateObject("item").Transform;
        t.Position = new Vector3(0f, 1f, 2f);
        var tween = t.DoMoveX(6f, 1f);

        for (int frame = 1; frame <= 60; frame++)
        {
            // A tween of x that wrote back a whole stored vector would undo this change, so y must
            // still read 5 afterwards.
            if (frame == 20) t.Position = t.Position with { Y = 5f }; // someone else moves y meanwhile
            World.Frame(Dt);
            Assert.Equal(6f * OutQuad(frame / 60f), t.Position.X, 1e-4f);
            Assert.Equal(frame >= 20 ? 5f : 1f, t.Position.Y);
            Assert.Equal(2f, t.Position.Z);
            // Sixty float additions of 1/60 need not sum to exactly 1, yet the tween has to end on
            // frame 60 and not one frame to either side.
            Assert.Equal(frame == 60, tween.IsDone);
        }
        Assert.Equal(6f, t.Position.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, World.Tweens.Count);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var t = World.CreateObject("item").Transform;
        var tween = t.DoMoveY(10f, 0.5f).SetEase(EaseType.Linear).SetDelay(0.25f);
        _rig.Frames(10);
        t.Position = new Vector3(0f, 4f, 0f); // moved during the delay: the tween starts from here
        _rig.Frames(5);
        Assert.Equal(4f, t.Position.Y);       // frame 15 = end of the delay, start value read, progress 0
        _rig.Frames(15);
        // The tween starts from 4, not from the 0 that held at the call: 4 + (10 - 4) * 0.5 = 7.
        Assert.Equal(7f, t.Position.Y, 1e-4f);  // half of the 0.5 s
        _rig.Frames(15);
        Assert.Equal(10f, t.Position.Y);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Local_move_works_in_the_parent_space()
    {
        var parent = World.CreateObject("parent").Transform;
        parent.Position = new Vector3(100f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = World.CreateObject("child", parent).Transform;
        child.DoLocalMove(new Vector3(1f, 2f, 0f), 0.5f);
        // Both moves write z, the first towards 0 and this one towards 3. It was started later and
        // so writes last, which is why z ends at 3.
        child.DoLocalMoveZ(3f, 0.5f);
        _rig.Frames(30);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.LocalPosition);
        // The parent adds its position and scale: 100 + 2 * 1 = 102, 2 * 2 = 4 and 2 * 3 = 6.
        Assert.Equal(new Vector3(102f, 4f, 6f), child.Position);
    }

    [Fact]
    public void Two_moves_of_one_property_both_run_and_the_later_writes_last()
    {
        var t = World.CreateObject("item").Transform;
        var first = t.DoMoveX(10f, 1f);
        var second = t.DoMoveX(-10f, 0.5f).SetEase(EaseType.Linear);
        _rig.Frames(15);
        float from = 10f * OutQuad(1f / 60f); // the second read its start after the first wrote
        // The first move put x at about 0.33 in frame 1, so halfway to -10 the second stands near
        // -4.83.
        Assert.Equal(from + (-10f - from) * 0.5f, t.Position.X, 1e-4f);
        _rig.Frames(15);
        Assert.Equal(-10f, t.Position.X);
        Assert.True(second.IsDone);
        Assert.False(first.IsDone);
        _rig.Frames(1); // only the first is left, and it takes over again
        // The first move kept its own start of 0 and its own clock, so x leaps from -10 to about
        // 7.66 in one frame.
        Assert.Equal(10f * OutQuad(31f / 60f), t.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.InQuad)]
    [InlineData(EaseType.OutQuad)]
    [InlineData(EaseType.OutBounce)]
    [InlineData(EaseType.InOutBounce)]
    [InlineData(EaseType.OutExpo)]
    public void Named_eases_shape_the_move(EaseType ease)
    {
        var t = World.CreateObject("btn").Transform;
        t.Position = new Vector3(-8f, 0f, 0f);
        t.DoMoveX(0f, 1f).SetEase(ease);
        // The frame numbers must rise, because one tween is stepped on to each of them in turn and
        // never restarted.
        foreach (int frame in new[] { 12, 30, 45, 60 })
        {
            while (World.Time.Frame < frame) World.Frame(Dt);
            Assert.Equal(-8f + 8f * Ease.Evaluate(ease, frame / 60f), t.Position.X, 1e-4f);
        }
    }

    [Fact]
    public void Jump_follows_its_path_and_lands_exactly_on_the_end()
    {
        var t = World.CreateObject("lid").Transform;
        var start = new Vector3(0.3f, -1.2f, 0f);
        var end = new Vector3(2.7f, 0.4f, 0f);
        t.Position = start;
        var jump = t.DoJump(end, 5f, 3, 1.5f);
        for (int frame = 1; frame <= 90; frame++)
        {
            World.Frame(Dt);
            // The last frame is left out of the tolerance check, since the landing is compared
            // exactly after the loop.
            if (frame < 90)
                Assert.Equal(JumpPath.At(start, end, 5f, 3, frame / 90f), t.Position, new Near(1e-4f));
        }
        Assert.Equal(end, t.Position);
        Assert.True(jump.IsComplete);
    }

    [Fact]
    public void Jump_in_place_rises_to_its_power_and_local_jump_uses_the_parent_space()
    {
        var parent = World.CreateObject("coins").Transform;
        parent.Position = new Vector3(0f, 10f, 0f);
        var coin = World.CreateObject("coin", parent).Transform;
        coin.LocalPosition = new Vector3(1f, 0f, 0f);
        coin.DoLocalJump(coin.LocalPosition, 1f, 1, 1f);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The peak at s of about 0.2929 falls between frames 17 and 18; the best sample, frame
            // 18, gives about 0.9996, hence the tolerance of 1e-3.
            World.Frame(Dt);
            highest = MathF.Max(highest, coin.LocalPosition.Y);
        }
        Assert.Equal(1f, highest, 1e-3f);
        Assert.Equal(new Vector3(1f, 0f, 0f), coin.LocalPosition);
        Assert.Equal(new Vector3(1f, 10f, 0f), coin.Position);
    }

    [Fact]
    public void Scale_and_rotation()
    {
        var t = World.CreateObject("knife").Transform;
        t.LocalRotation = 350f;
        t.DoScale(0.5f, 0.5f).SetEase(EaseType.Linear);
        t.DoLocalRotate(10f, 0.5f).SetEase(EaseType.Linear);
        _rig.Frames(15);
        Assert.Equal(new Vector3(0.75f), t.LocalScale, new Near(1e-5f));
        Assert.Equal(360f, t.LocalRotation, 1e-3f); // the short way round: +20 degrees, not -340
        _rig.Frames(15);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
        // While running, the angle may pass 360, but the landing stores the requested 10 exactly.
        Assert.Equal(10f, t.LocalRotation);

        var child = World.CreateObject("blade", t).Transform;
        // DoRotate works in world space: under a parent at 10 degrees, a world angle of 45 needs a
        // local angle of 35.
        child.DoRotate(45f, 0f);
        _rig.Frames(1);
        Assert.Equal(45f, child.Rotation, 1e-4f);
        Assert.Equal(35f, child.LocalRotation, 1e-4f);
    }

    [Fact]
    public void Snapping_rounds_the_moved_axes()
    {
        var t = World.CreateObject("item").Transform;
        t.Position = new Vector3(0f, 0.3f, 0f);
        // Only the tweened axis may be rounded; rounding the whole vector would turn the y of 0.3
        // into 0.
        t.DoMoveX(10f, 1f, snapping: true).SetEase(EaseType.Linear);
        _rig.Frames(25);
        Assert.Equal(new Vector3(4f, 0.3f, 0f), t.Position); // 4.1666 rounds to 4, y untouched
    }

    [Fact]
    public void Destroyed_target_ends_quietly()
    {
        var go = World.CreateObject("piece");
        bool completed = false;
        var tween = go.Transform.DoMoveX(5f, 1f).OnComplete(() => completed = true);
        _rig.Frames(10);
        World.Destroy(go);
        // In all 70 frames pass, more than the tween's 60, so the callback would have run by now
        // if the destroyed target had not ended it.
        _rig.Frames(60);
        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        Assert.Equal(0, World.Tweens.Count);
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void Kill_per_target_stops_both_styles_and_spares_other_objects()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b");
        a.Transform.DoMoveX(5f, 1f);
        KeyTween.ScaleTo(a, TweenArgs.Of("x", 2f));
        var other = b.Transform.DoMoveX(5f, 1f);
        _rig.Frames(10);
        var frozen = a.Transform.Position;
        // Kill returns how many tweens it stopped, here the fluent move and the keyed scale, and
        // leaves them short of their targets.
        Assert.Equal(2, World.Tweens.Kill(a));
        _rig.Frames(10);
        Assert.Equal(frozen, a.Transform.Position);
        Assert.False(other.IsDone);
        Assert.Equal(1, World.Tweens.Count);

        var jumpy = b.Transform.DoLocalMoveY(3f, 1f);
        // No frame has run since jumpy was started, so completing must land it on 3 without any
        // earlier step.
        b.Transform.DoKill(complete: true);
        Assert.Equal(3f, b.Transform.LocalPosition.Y);
        Assert.True(jumpy.IsComplete);
    }

    [Fact]
    public void Completion_runs_once_after_landing_and_may_start_another_tween()
    {
        var t = World.CreateObject("item").Transform;
        var log = new List<string>();
        Tween? next = null;
        // The callback runs after the last write, so it sees x at 1, and it adds a tween while the
        // world is still stepping the others; that addition must not disturb the step.
        t.DoMoveX(1f, 0.1f).OnComplete(() =>
        {
            log.Add($"done at {t.Position.X}");
            next = t.DoMoveX(0f, 0.1f).SetEase(EaseType.Linear);
        });
        _rig.Frames(6);
        Assert.Equal(["done at 1"], log);
        Assert.Equal(1f, t.Position.X); // the new one joins next frame
        // Three of the new tween's six frames on a linear ease put x halfway, at 0.5.
        _rig.Frames(3);
        Assert.Equal(0.5f, t.Position.X, 1e-4f);
        _rig.Frames(10);
        Assert.True(next!.IsDone);
        Assert.Single(log);
    }

    [Fact]
    public void Tweens_run_on_scaled_time()
    {
        var t = World.CreateObject("item").Transform;
        World.TimeScale = 0.5f;
        var tween = t.DoMoveX(1f, 0.5f);
        // At half speed each frame counts for 1/120 s, so the 0.5 s tween needs 60 frames instead
        // of 30.
        _rig.Frames(59);
        Assert.False(tween.IsDone);
        _rig.Frames(1);
        Assert.True(tween.IsDone);
        World.TimeScale = 0f;
        var frozen = t.DoMoveX(5f, 0.1f);
        _rig.Frames(100);
        Assert.Equal(1f, t.Position.X);
        Assert.False(frozen.IsDone);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_with_it_landed_like_a_wait_of_its_duration()
    {
        var host = World.CreateObject("host").AddComponent<Host>();
        var resumed = new List<string>();
        host.StartRoutine(Sequence(useTween: true));
        // This routine moves nothing itself. It reads x on the same host, so its "at 1" also shows
        // that the other routine's tween has landed before the wait resumes.
        host.StartRoutine(Sequence(useTween: false));
        _rig.Frames(40);
        Assert.Equal(["tween after 30 at 1", "wait after 30 at 1"], resumed);

        IEnumerator Sequence(bool useTween)
        {
            yield return null; // now inside the routine phase, as station sequences are
            long started = World.Time.Frame;
            if (useTween) yield return host.Transform.DoMoveX(1f, 0.5f);
            else yield return Wait.Seconds(0.5f);
            resumed.Add($"{(useTween ? "tween" : "wait")} after {World.Time.Frame - started} at {host.Transform.Position.X}");
        }
    }

    [Fact]
    public void Trace_reports_each_start_with_its_kind_target_and_ease()
    {
        var sink = new TraceRecorder();
        World.Trace = sink;
        var t = World.CreateObject("Next_Btn").Transform;
        t.DoMoveX(0f, 1f).SetEase(EaseType.InOutBounce);
        t.DoLocalJump(Vector3.One, 1f, 1, 1f);
        t.DoScale(Vector3.Zero, 0f);
        t.DoRotate(45f, 0.5f);
        KeyTween.MoveTo(t.GameObject, TweenArgs.Of("y", 2, "time", 0.5f, "islocal", true));
        Assert.Empty(sink.Lines); // reported at the first step, after the fluent setters
        _rig.Frames(1);
        // Lines come in the order the tweens were started. Only the keyed move reports axes, and
        // the tweens without SetEase show the default OutQuad.
        Assert.Equal(
        [
            "Next_Btn moveX world to 0 in 1 InOutBounce",
            "Next_Btn jump local to <1, 1, 1> in 1 OutQuad",
            "Next_Btn scale local to <0, 0, 0> in 0 OutQuad",
            "Next_Btn rotate world to 45 in 0.5 OutQuad",
            "Next_Btn move local to <0, 2, 0> axes FTF in 0.5 OutExpo",
        ], sink.Lines);
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var items = new List<Transform>();
        for (int i = 0; i < 50; i++) items.Add(World.CreateObject($"item{i}").Transform);
        // Ten objects for each of five kinds of tween, all lasting 100 s, so none can end during
        // the measurement and add its own clean-up work.
        for (int i = 0; i < 50; i++)
        {
            var t = items[i];
            switch (i % 5)
            {
                case 0: t.DoMoveX(100f, 100f); break;
                case 1: t.DoJump(Vector3.One * 5, 1f, 3, 100f); break;
                case 2: t.DoScale(3f, 100f).SetEase(EaseType.InOutBounce); break;
                case 3: t.DoLocalRotate(90f, 100f); break;
                default: KeyTween.MoveTo(t.GameObject, TweenArgs.Of("x", 3f, "y", 1f, "time", 100f)); break;
            }
        }
        // The first frames read start values and may allocate once, so they run before the
        // measuring begins.
        _rig.Frames(10);
        Assert.Equal(0L, _rig.AllocatedPerWindow(30));
        // Guards the zero above: if tweens had dropped out, the frames would have had less to do
        // and the result would prove little.
        Assert.Equal(50, World.Tweens.Count);
    }

    sealed class Host : Component { }
}
