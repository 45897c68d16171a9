/*
 * Measures two things: a whole frame of a crowded scene, and the price of starting tweens and
 * routines in a nearly empty world. Setup builds both worlds on fake services, warms the crowded
 * one and has CheckScene verify it before any timing. Frame then keeps advancing that same scene,
 * while the three start benchmarks share one object in the other world and must each finish with
 * Drain, or work left running would pile up from one invocation to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Bench;

/// <summary>
/// One headless frame of a busy scene (500 objects, 100 colliders in contact with each other,
/// 50 tweens, 30 routines, 5 looping particle systems), and what starting a tween or a routine costs.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    /// <summary>
    /// A fixed step, so a frame advances the scene by the same amount however long it took to
    /// compute.
    /// </summary>
    const float Dt = 1f / 60f;
    const int Starts = 100;

    World _scene = null!;
    World _empty = null!;
    Spinner _owner = null!;
    Transform _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new World(EngineServices.CreateFakes());
        _scene.BuildBatch(() => BuildScene(_scene));
        // 120 steps are two seconds of scene time, longer than a particle's 1 s lifetime and a
        // Pulse cycle of 0.75 s. CheckScene has to come after them, since the routines begin only
        // in Pulse.Start.
        for (int i = 0; i < 120; i++) _scene.Frame(Dt); // pools, contact tables and JIT warm
        CheckScene();

        _empty = new World(EngineServices.CreateFakes());
        var go = _empty.CreateObject("target");
        _target = go.Transform;
        _owner = go.AddComponent<Spinner>();
        // Gets the new object through its first frame here, outside the measured invocations.
        _empty.Frame(Dt);
    }

    // A benchmark of a scene that quietly stopped doing its work would measure nothing.
    void CheckScene()
    {
        int particles = 0, colliders = 0;
        foreach (var p in _scene.FindComponents<ParticleSystem>()) particles += p.AliveCount > 0 ? 1 : 0;
        foreach (var _ in _scene.FindComponents<BoxCollider>()) colliders++;
        // These totals mirror the loops and limits in BuildScene, so change both together.
        if (_scene.Objects.Count != 500 || colliders != 100 || _scene.Tweens.Count != 50 || _scene.RunningRoutines != 30
            || particles != 5 || _scene.Physics.ContactCount == 0)
            throw new InvalidOperationException(
                $"scene is off: {_scene.Objects.Count} objects, {colliders} colliders, {_scene.Tweens.Count} tweens, " +
                $"{_scene.RunningRoutines} routines, {particles} particle systems alive, {_scene.Physics.ContactCount} contacts");
    }

    static void BuildScene(World world)
    {
        int colliders = 0, tweens = 0, routines = 0, particles = 0;
        for (int group = 0; group < 50; group++)
        {
            var root = world.CreateObject($"group{group}");
            // Ten groups to a row, with integer division picking the row: group 23 lands at x = 3
            // * 1.6 - 8 = -3.2, y = 2 * 1.8 - 4 = -0.4.
            root.Transform.Position = new Vector3(group % 10 * 1.6f - 8f, group / 10 * 1.8f - 4f, 0f);
            for (int i = 0; i < 10; i++)
            {
                var go = i == 0 ? root : world.CreateObject($"item{group}_{i}", root.Transform);
                if (i > 0) go.Transform.LocalPosition = new Vector3(i % 3 * 0.4f, i / 3 * 0.4f, 0f);
                if (i % 2 == 0) go.AddComponent<Spinner>();
                // Items 0 and 1 sit 0.4 apart with boxes 1.2 wide, so each group has an
                // overlapping pair from the start.
                if (i < 2 && colliders < 100)
                {
                    go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.2f, 1.2f, 1f); b.IsTrigger = true; });
                    go.AddComponent<ContactCounter>();
                    colliders++;
                }
                // A million jumps over a million seconds is one a second, so the tween outlasts
                // the run and the count stays at 50.
                if (i == 1 && tweens < 50)
                {
                    // Hopping in place keeps contacts changing without drifting away however long it runs.
                    go.Transform.DoLocalJump(go.Transform.LocalPosition, 0.8f, 1_000_000, 1_000_000f).SetEase(EaseType.Linear);
                    tweens++;
                }
                // This limit really cuts: only groups 0 to 29 get a Pulse.
                if (i == 2 && routines < 30)
                {
                    go.AddComponent<Pulse>();
                    routines++;
                }
                if (i == 3 && group % 10 == 0 && particles < 5)
                {
                    go.AddComponent<ParticleSystem>(p =>
                    {
                        p.Settings = new ParticleSettings { Looping = true, Rate = 30f, Lifetime = 1f, BurstCount = 10, Gravity = -2f };
                        p.PlayOnAwake = true;
                    });
                    particles++;
                }
            }
        }
    }

    /// <summary>
    /// Nothing is rebuilt between invocations, so whatever the scene holds has to loop or last.
    /// </summary>
    [Benchmark]
    public void Frame() => _scene.Frame(Dt);

    /// <summary>
    /// The reported figure is per start, and includes a hundredth of the Drain that follows.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Starts)]
    public void StartTween()
    {
        for (int i = 0; i < Starts; i++) _target.DoMoveX(i, 1f).SetEase(EaseType.OutQuad);
        Drain();
    }

    [Benchmark(OperationsPerInvoke = Starts)]
    public void StartKeyTween()
    {
        for (int i = 0; i < Starts; i++) KeyTween.MoveTo(_target.GameObject, TweenArgs.Of("x", i, "time", 1f));
        Drain();
    }

    [Benchmark(OperationsPerInvoke = Starts)]
    public void StartRoutine()
    {
        for (int i = 0; i < Starts; i++) _owner.StartRoutine(Park());
        Drain();
    }

    // Ends what the start benchmarks began so each invocation starts from an empty world.
    void Drain()
    {
        _empty.Tweens.KillAll();
        _owner.StopAllRoutines();
        _empty.Frame(0f);
    }

    /// <summary>
    /// Still waiting at its only yield when Drain stops it, before a frame can resume it.
    /// </summary>
    static IEnumerator Park()
    {
        yield return Wait.NextFrame;
    }

    sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation += 30f * World.Time.Delta;
    }

    sealed class ContactCounter : Component
    {
        /// <summary>
        /// Net count of current overlaps, right only while each exit follows its enter.
        /// </summary>
        public int Contacts;
        public override void OnTriggerEnter(Collider other) => Contacts++;
        public override void OnTriggerExit(Collider other) => Contacts--;
    }

    // A station-like sequence: wait, nudge, repeat (its waits made once, as a game would keep them).
    sealed class Pulse : Component
    {
        readonly Wait _short = Wait.Seconds(0.25f);
        readonly Wait _long = Wait.Seconds(0.5f);

        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            // Never ends, which keeps RunningRoutines steady at 30.
            while (true)
            {
                yield return _short;
                Transform.LocalScale = new Vector3(1.1f);
                yield return _long;
                Transform.LocalScale = Vector3.One;
            }
        }
    }
}
