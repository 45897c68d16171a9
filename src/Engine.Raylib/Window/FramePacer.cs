using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Holds frames to a steady rate by deadlines (each frame is due one period after the last one
/// was), sleeping most of the wait and spinning the last moment. Raylib's own limiter waits for
/// a period after each frame's work, so its frames drift long under load; this keeps the
/// average on the rate and only starts again from "now" after falling a whole frame behind.
/// On Linux the sleep is to a tenth of a millisecond (nanosleep), so little of the wait is spun.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    const double SpinMs = 1.0, FineSpinMs = 0.15;
    static bool _fine = OperatingSystem.IsLinux();

    readonly long _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
    long _due;

    /// <summary>Waits until this frame is due; returns at once when uncapped.</summary>
    public void Wait()
    {
        if (_period == 0)
            return;
        long now = Stopwatch.GetTimestamp();
        _due = _due == 0 || now - _due > _period ? now : _due + _period;
        while (true)
        {
            double left = (_due - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (left <= 0)
                return;
            if (_fine)
            {
                if (left > FineSpinMs && !FineSleep(left - FineSpinMs))
                    _fine = false;
                else if (left <= FineSpinMs)
                    Thread.SpinWait(64);
                continue;
            }
            if (left > SpinMs + 0.5)
                Thread.Sleep((int)(left - SpinMs));
            else
                Thread.SpinWait(64);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    static extern int NanoSleep(in TimeSpec wanted, out TimeSpec left);

    static bool FineSleep(double ms)
    {
        try
        {
            long ns = (long)(ms * 1_000_000);
            NanoSleep(new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, out _);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
