/*
 * Builds a world of 500 objects with updating components and parked or endlessly waiting routines,
 * then checks that running frames allocates no memory.
 */
using System.Collections;

namespace MakiKitchen.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += World.Time.Delta;
        protected override void LateUpdate() => Transform.LocalRotation = Angle;
    }

    sealed class Waiter : Component
    {
        protected override void Start()
        {
            StartRoutine(Park());
            StartRoutine(EveryFrame());
        }

        static IEnumerator Park()
        {
            yield return Wait.Seconds(1000f);
        }

        static IEnumerator EveryFrame()
        {
            while (true) yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        for (int i = 0; i < 500; i++)
        {
            // Every tenth object is a root and the next nine are its children: i = 37 gets object
            // 30. This relies on Objects keeping creation order.
            var parent = i % 10 == 0 ? null : w.Objects[i - i % 10].Transform;
            var go = w.CreateObject($"o{i}", parent);
            go.AddComponent<Spinner>();
            if (i < 30) go.AddComponent<Waiter>();
        }
        // Start calls and other first-frame work happen here, outside the measurement.
        rig.Frames(10);
        // 30 waiters with two routines each; none may have ended.
        Assert.Equal(60, w.RunningRoutines);

        Assert.Equal(0, Allocations.Measure(() => rig.Frames(120)));
        Assert.Equal(0, rig.Errors);
    }
}
