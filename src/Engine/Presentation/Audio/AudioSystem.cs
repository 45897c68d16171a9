namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// The world's audio state. The sound backend listens to <see cref="Played"/> and <see cref="Stopped"/>
/// and reads <see cref="Playing"/> each frame for volumes; without any device everything here
/// still runs, so tests read playing states directly. The world's trace gets every start and
/// every asked-for Stop(), not clips running out or sources switched off.
/// </summary>
public sealed class AudioSystem
{
    readonly World _world;
    readonly LiveList<AudioSource> _playing = new();
    AudioSource[] _stepBuffer = new AudioSource[16];
    readonly List<string> _holders = new();
    bool _paused;
    float _volume = 1f;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Sources currently playing, in the order they started.</summary>
    public LiveList<AudioSource> Playing => _playing;

    /// <summary>The holder name <see cref="Paused"/> sets and clears.</summary>
    public const string GameHolder = "game";

    /// <summary>
    /// Freezes every source where it is (the backend pauses its voices too) while any holder holds
    /// the pause. Setting it holds or releases the pause for <see cref="GameHolder"/> only, so the
    /// game's own pause, the window's focus and an ad on screen never undo each other.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value) Hold(GameHolder);
            else Release(GameHolder);
        }
    }

    /// <summary>Who holds the pause now ("focus", "ad", ...), in the order they took it.</summary>
    public IReadOnlyList<string> PauseHolders => _holders;

    public bool IsHeldBy(string holder) => _holders.Contains(holder);

    /// <summary>Pauses the audio on behalf of <paramref name="holder"/>; holding twice is holding once.</summary>
    public void Hold(string holder)
    {
        if (_holders.Contains(holder)) return;
        _holders.Add(holder);
        HolderChanged?.Invoke(holder, true);
        SetPaused(true);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; sound plays again when no holder is left.</summary>
    public void Release(string holder)
    {
        if (!_holders.Remove(holder)) return;
        HolderChanged?.Invoke(holder, false);
        SetPaused(_holders.Count > 0);
    }

    void SetPaused(bool value)
    {
        if (_paused == value)
            return;
        _paused = value;
        PausedChanged?.Invoke(value);
    }

    /// <summary>A holder took (true) or let go of (false) the pause.</summary>
    public event Action<string, bool>? HolderChanged;

    /// <summary>Master volume 0..1 the backend applies on top of each source's volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A source started (or restarted) its clip from the beginning.</summary>
    public event Action<AudioSource>? Played;

    /// <summary>A source stopped: asked to, finished its clip, or was disabled or destroyed.</summary>
    public event Action<AudioSource>? Stopped;

    public event Action<bool>? PausedChanged;

    internal void OnPlayed(AudioSource source)
    {
        _playing.Remove(source);
        _playing.Add(source);
        Played?.Invoke(source);
        if (!source.Feedback)
            _world.Trace?.AudioAction(source.GameObject, source.Clip?.Name, true);
    }

    /// <param name="asked">Stop() was called; a clip that ran out or a source switched off is not traced.</param>
    internal void OnStopped(AudioSource source, bool asked)
    {
        _playing.Remove(source);
        Stopped?.Invoke(source);
        if (asked && !source.Feedback)
            _world.Trace?.AudioAction(source.GameObject, source.Clip?.Name, false);
    }

    /// <summary>Called once per frame by the world, last in the step, with unscaled time.</summary>
    internal void Step(float unscaledDt, long frame)
    {
        if (_paused || _playing.Count == 0)
            return;
        int n = _playing.Snapshot(ref _stepBuffer);
        for (int i = 0; i < n; i++)
        {
            var source = _stepBuffer[i];
            if (source.IsPlaying)
                source.Advance(unscaledDt, frame);
        }
        Array.Clear(_stepBuffer, 0, n);
    }
}
