using System.Collections;

namespace MakiKitchen.Engine;

/// <summary>
/// A running <see cref="IEnumerator"/> sequence owned by a component, made by
/// <see cref="Component.StartRoutine"/>. Nested enumerators it yields run on its own stack, so stopping
/// it stops them too. Yield it from another routine to wait until it has finished or been stopped.
/// </summary>
public sealed class Routine : IAwaitable
{
    readonly RoutineRunner runner;
    IEnumerator?[] stack = new IEnumerator?[2];
    int depth;
    bool running;

    internal WaitKind Kind;
    internal long YieldFrame;
    internal double ResumeAt;
    internal long EndOfFrameTarget;
    Func<bool>? condition;
    IAwaitable? awaitable;

    internal Routine(RoutineRunner runner, Component owner)
    {
        this.runner = runner;
        Owner = owner;
    }

    public Component Owner { get; }

    /// <summary>False once the sequence has finished, was stopped, or threw.</summary>
    public bool IsRunning => running;

    bool IAwaitable.IsDone => !running;

    /// <summary>Stops the routine and every nested sequence it is running; a no-op once stopped.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        Array.Clear(stack, 0, depth);
        depth = 0;
        condition = null;
        awaitable = null;
        runner.OnStopped(this);
    }

    internal void Begin(IEnumerator body)
    {
        running = true;
        stack[0] = body;
        depth = 1;
    }

    /// <summary>Runs the sequence until it parks on a wait, finishes or throws.</summary>
    internal void Advance()
    {
        condition = null;
        awaitable = null;
        while (running)
        {
            var top = stack[depth - 1]!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                runner.Fail(this, e);
                return;
            }
            if (!running) return; // stopped from inside its own step
            if (!more)
            {
                stack[--depth] = null;
                if (depth == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                Push(nested);
                continue;
            }
            Park(yielded);
            return;
        }
    }

    void Push(IEnumerator nested)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = nested;
    }

    void Park(object? yielded)
    {
        YieldFrame = runner.Frame;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case Wait w:
                Kind = w.Kind;
                condition = w.Condition;
                if (w.Kind == WaitKind.Seconds) ResumeAt = runner.ScaledElapsed + w.Duration;
                else if (w.Kind == WaitKind.RealSeconds) ResumeAt = runner.UnscaledElapsed + w.Duration;
                else if (w.Kind == WaitKind.EndOfFrame) EndOfFrameTarget = runner.EndOfFrameTargetForNewWait;
                break;
            case IAwaitable a:
                Kind = WaitKind.Awaitable;
                awaitable = a;
                break;
            default:
                runner.WarnUnknownYield(this, yielded);
                Kind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Whether the current wait is over in the routine phase of a frame step (may throw from a condition).</summary>
    internal bool ReadyInStep(long frame, double scaled, double unscaled)
    {
        if (frame <= YieldFrame) return false;
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => scaled >= ResumeAt - Wait.Tolerance,
            WaitKind.RealSeconds => unscaled >= ResumeAt - Wait.Tolerance,
            WaitKind.Until => condition!(),
            WaitKind.While => !condition!(),
            WaitKind.Awaitable => awaitable!.IsDone,
            _ => false,
        };
    }

    public override string ToString() =>
        $"Routine on {Owner.GetType().Name} '{(Owner.IsAlive ? Owner.GameObject.Name : "destroyed")}' ({(running ? "running" : "done")})";
}
