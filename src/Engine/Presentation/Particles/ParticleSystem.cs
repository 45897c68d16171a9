using System.Numerics;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Bursts of simple particles, simulated headless in world space on scaled time so tests can count
/// them frame by frame. <see cref="Play"/> emits one burst (again while playing adds another burst);
/// looping settings also emit continuously until <see cref="Stop"/>. A particle emitted during a
/// frame starts ageing at the next frame's particle step and is gone in the step whose accumulated
/// age reaches its lifetime: a 1 s burst played at 60 fps is alive for exactly 60 frames.
/// Deactivating or disabling the system clears it.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Float sums of dt drift by far less than this; a frame is never this short.
    const float AgeTolerance = 1e-4f;

    Particle[] _pool = [];
    int _alive;
    int _searchFrom;
    float _credit;
    int? _sortingOrder;
    int? _seed;
    SeededRandom? _random;

    public ParticleSettings Settings { get; set; } = new();

    /// <summary>Play when the system becomes enabled and active (also on each re-activation).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// Seed of this system's own random stream (particles never draw from the game's random, so
    /// effects cannot shift game outcomes). Defaults to one derived from the creation order.
    /// </summary>
    public int RandomSeed
    {
        get => _seed ?? 0;
        set
        {
            _seed = value;
            _random = new SeededRandom(value);
        }
    }

    public int AliveCount => _alive;

    /// <summary>True while looping emission runs (from Play until Stop).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => IsEmitting || _alive > 0;

    /// <summary>The whole pool; skip slots that are not <see cref="Particle.Alive"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _pool;

    /// <summary>The settings' order unless set here.</summary>
    public override int SortingOrder
    {
        get => _sortingOrder ?? Settings.SortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The copy has the same settings and no particles yet; a seed set by hand is kept.</summary>
    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (ParticleSystem)source;
        Settings = s.Settings;
        PlayOnAwake = s.PlayOnAwake;
        _sortingOrder = s._sortingOrder;
        if (s._seed is { } seed) RandomSeed = seed;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (_seed is null)
            RandomSeed = unchecked((int)CreationIndex * 7919 + 104729);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsEmitting = false;
        Clear();
    }

    /// <summary>Emits a burst; with looping settings also starts continuous emission. Ignored while inactive.</summary>
    public void Play()
    {
        if (!IsAlive || !Enabled || !GameObject.ActiveInHierarchy)
            return;
        Emit(Settings.BurstCount);
        if (Settings.Looping)
            IsEmitting = true;
    }

    /// <summary>Stops emitting; particles already alive live out their lifetime.</summary>
    public void Stop()
    {
        IsEmitting = false;
        _credit = 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        if (_alive > 0)
            Array.Clear(_pool);
        _alive = 0;
        _searchFrom = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whatever the settings' burst count.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsAlive)
            return;
        var s = Settings;
        var random = _random ??= new SeededRandom(0);
        var origin = Transform.Position;
        float baseAngle = s.Direction + Transform.Rotation;
        long frame = World.Time.Frame;
        var colors = s.Colors;

        for (int n = 0; n < count; n++)
        {
            int slot = FreeSlot();
            float radius = s.EmitterRadius * MathF.Sqrt(random.Value);
            float around = random.Value * MathF.Tau;
            float angle = (baseAngle + (random.Value - 0.5f) * s.SpreadAngle) * (MathF.PI / 180f);
            float speed = random.Range(s.StartSpeedMin, s.StartSpeedMax);
            float size = random.Range(s.StartSizeMin, s.StartSizeMax);
            var color = colors is { Length: > 0 } ? colors[random.Range(0, colors.Length)] : Color.White;

            _pool[slot] = new Particle
            {
                Alive = true,
                Position = new Vector2(origin.X + radius * MathF.Cos(around), origin.Y + radius * MathF.Sin(around)),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = s.Lifetime,
                StartSize = size,
                Size = size,
                Rotation = random.Value * 360f,
                Spin = (random.Value * 2f - 1f) * s.SpinSpeed,
                StartColor = color,
                Color = color,
                BornFrame = frame,
            };
            _alive++;
        }
    }

    /// <summary>Called once per frame by the world's particle step, after animators.</summary>
    internal void Step(float dt, long frame)
    {
        var s = Settings;
        if (_alive > 0)
            Simulate(dt, frame, s);

        if (IsEmitting && s.Looping && s.Rate > 0 && dt > 0)
        {
            _credit += s.Rate * dt;
            int count = (int)_credit;
            _credit -= count;
            Emit(count);
        }
    }

    void Simulate(float dt, long frame, ParticleSettings s)
    {
        var pool = _pool;
        float fall = s.Gravity * dt;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!p.Alive || p.BornFrame == frame)
                continue;
            p.Age += dt;
            if (p.Age + AgeTolerance >= p.Lifetime)
            {
                p = default;
                _alive--;
                if (i < _searchFrom)
                    _searchFrom = i;
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            p.Size = p.StartSize * (1f + (s.EndSizeFactor - 1f) * t);
            p.Color = s.FadeOut ? p.StartColor with { A = p.StartColor.A * (1f - t) } : p.StartColor;
        }
    }

    int FreeSlot()
    {
        var pool = _pool;
        for (int i = _searchFrom; i < pool.Length; i++)
        {
            if (!pool[i].Alive)
            {
                _searchFrom = i + 1;
                return i;
            }
        }
        // Full: grow once; steady bursts of the same size never get here again.
        int old = pool.Length;
        int wanted = Math.Max(old * 2, Math.Max(16, Settings.BurstCount));
        Array.Resize(ref _pool, wanted);
        _searchFrom = old + 1;
        return old;
    }
}
