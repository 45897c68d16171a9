namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Everything the drawing backend reads each frame: live, enabled renderers, masks, UI graphics
/// and particle systems, plus the draw orders built from them. Components add themselves in
/// OnEnable and leave in OnDisable (which destroy also runs), so nothing here is ever stale.
/// Reading allocates nothing; transforms give each item's world matrix (<c>Transform.LocalToWorld</c>).
/// </summary>
public sealed class PresentationRegistry
{
    readonly World _world;
    long _nextCreationIndex;

    readonly DrawOrder<Renderer> _worldOrder = new(CompareWorld);
    readonly DrawOrder<UiGraphic> _uiOrder = new(CompareUi);
    Animator[] _animatorBuffer = new Animator[16];
    ParticleSystem[] _particleBuffer = new ParticleSystem[16];

    internal PresentationRegistry(World world) => _world = world;

    /// <summary>Sprite sizes and pivots; replace it once the art folder is read.</summary>
    public SpriteAtlas Atlas { get; set; } = SpriteAtlas.Empty;

    /// <summary>Sprite renderers and particle systems together (the world pass).</summary>
    public LiveList<Renderer> Renderers { get; } = new();
    public LiveList<SpriteMask> Masks { get; } = new();
    public LiveList<UiGraphic> Ui { get; } = new();
    public LiveList<ParticleSystem> ParticleSystems { get; } = new();
    public LiveList<Animator> Animators { get; } = new();

    /// <summary>
    /// The world pass in drawing order: sorting order, then farther (greater world z) first, then
    /// creation order. Valid until the next call; re-sorted each call (cheap when little changed).
    /// </summary>
    public ReadOnlySpan<Renderer> WorldDrawOrder() => _worldOrder.Build(Renderers, static r => r.Transform.Position.Z);

    /// <summary>The UI pass in drawing order: sorting order, then creation order.</summary>
    public ReadOnlySpan<UiGraphic> UiDrawOrder() => _uiOrder.Build(Ui, static _ => 0f);

    internal long NextCreationIndex() => _nextCreationIndex++;

    internal void Register(Renderer renderer)
    {
        Renderers.Add(renderer);
        if (renderer is ParticleSystem ps)
            ParticleSystems.Add(ps);
    }

    internal void Unregister(Renderer renderer)
    {
        Renderers.Remove(renderer);
        if (renderer is ParticleSystem ps)
            ParticleSystems.Remove(ps);
    }

    internal void StepAnimators(float dt)
    {
        int n = Animators.Snapshot(ref _animatorBuffer);
        for (int i = 0; i < n; i++)
        {
            var animator = _animatorBuffer[i];
            // An earlier animator may have switched this one off this frame.
            if (Animators.Contains(animator))
                animator.Step(dt);
        }
        Array.Clear(_animatorBuffer, 0, n);
    }

    internal void StepParticles(float dt, long frame)
    {
        int n = ParticleSystems.Snapshot(ref _particleBuffer);
        for (int i = 0; i < n; i++)
            _particleBuffer[i].Step(dt, frame);
        Array.Clear(_particleBuffer, 0, n);
    }

    static int CompareWorld(Renderer a, float za, Renderer b, float zb)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = zb.CompareTo(za);
        if (c != 0) return c;
        return a.CreationIndex.CompareTo(b.CreationIndex);
    }

    static int CompareUi(UiGraphic a, float _, UiGraphic b, float __)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    /// <summary>
    /// A sorted copy of a live list, kept between frames: membership changes rebuild it, and an
    /// insertion sort then costs about one pass when the order barely moved since last time.
    /// </summary>
    sealed class DrawOrder<T>(Func<T, float, T, float, int> compare) where T : class
    {
        T[] _items = new T[16];
        float[] _keys = new float[16];
        int _count;
        int _version = -1;
        LiveList<T>? _source;

        public ReadOnlySpan<T> Build(LiveList<T> source, Func<T, float> key)
        {
            if (_version != source.Version || !ReferenceEquals(_source, source))
            {
                _count = source.Snapshot(ref _items);
                Array.Clear(_items, _count, _items.Length - _count);
                if (_keys.Length < _items.Length)
                    _keys = new float[_items.Length];
                _version = source.Version;
                _source = source;
            }
            for (int i = 0; i < _count; i++)
                _keys[i] = key(_items[i]);

            for (int i = 1; i < _count; i++)
            {
                var item = _items[i];
                float k = _keys[i];
                int j = i - 1;
                while (j >= 0 && compare(_items[j], _keys[j], item, k) > 0)
                {
                    _items[j + 1] = _items[j];
                    _keys[j + 1] = _keys[j];
                    j--;
                }
                _items[j + 1] = item;
                _keys[j + 1] = k;
            }
            return new ReadOnlySpan<T>(_items, 0, _count);
        }
    }
}
