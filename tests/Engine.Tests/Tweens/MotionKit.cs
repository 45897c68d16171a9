/*
 * Holds the helpers that the motion tests share. MotionRig owns a World on fake services and steps
 * it at a fixed rate, Near compares vectors within a tolerance, and TraceRecorder turns each
 * reported tween start into a line of text.
 */
using System.Numerics;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests;

/// <summary>A world on fake services for tween, collider and pointer tests, stepped at a fixed rate.</summary>
internal sealed class MotionRig
{
    public const float Dt = 1f / 60f;
    public readonly FakeEngineServices Services = EngineServices.CreateFakes();
    public readonly World World;

    /// <summary>
    /// Rethrowing makes an exception inside a frame fail the test at once instead of leaving it to
    /// a later check.
    /// </summary>
    public MotionRig() => World = new World(Services) { RethrowExceptions = true };

    public int Warnings => Services.Log.Count(LogLevel.Warning);
    public int Errors => Services.Log.Count(LogLevel.Error);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Frame(Dt);
    }

    /// <summary>Bytes allocated on this thread by <paramref name="frames"/> frames (see <see cref="Allocations.Measure"/>).</summary>
    public long AllocatedPerWindow(int frames, int windows = 5) => Allocations.Measure(() => Frames(frames), windows);
}

internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearness is not transitive, so no finer hash could promise equal codes for vectors that
    /// count as equal; a constant keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class TraceRecorder : ITraceSink
{
    public readonly List<string> Lines = new();

    public void TweenStarted(GameObject o, string kind, bool local, Vector3? to3, float? toScalar, bool[]? axes, float seconds, string ease)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var to = to3?.ToString() ?? toScalar?.ToString(inv);
        // The mask appears only when axes are given: false, true, false becomes " axes FTF".
        var mask = axes == null ? "" : " axes " + string.Concat(axes.Select(a => a ? "T" : "F"));
        Lines.Add($"{o.Name} {kind} {(local ? "local" : "world")} to {to}{mask} in {seconds.ToString(inv)} {ease}");
    }
}
