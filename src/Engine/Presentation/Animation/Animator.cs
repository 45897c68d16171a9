using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on this object and the children its tracks name. It runs
/// while enabled and active, stepped on scaled time after tweens; disabled it stays frozen where it
/// stands and resumes from there. Each step advances <see cref="Time"/> by delta x <see cref="Speed"/>
/// and then writes every track, so after n frames from a restart the pose is the one at n x delta.
/// Track targets are looked up once per clip (and again on <see cref="Restart"/>); a missing one is
/// logged and its track skipped.
/// </summary>
public sealed class Animator : Component
{
    // Clip time is a float sum of frame deltas; the clip's end counts as reached when the sum is
    // this close, so a 1 s clip ends on frame 60 at 60 fps however the sum rounds.
    const float TimeTolerance = AnimationTrack.StepTolerance;

    AnimationClip? _clip;
    TrackTarget[] _targets = [];
    bool[] _bound = [];
    bool _needsBind = true;
    float _time;

    public long CreationIndex { get; private set; } = -1;

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            _time = 0;
            IsDone = false;
            _needsBind = true;
        }
    }

    /// <summary>Multiplies the scaled delta; 0 pauses, negative plays backwards (held at 0).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    /// <summary>True once a non-looping clip has reached its end (the last pose stays applied).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Sets the clip and starts it from the beginning.</summary>
    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Restart();
    }

    /// <summary>Back to time 0; the first pose is written at once when the animator is running.</summary>
    public void Restart()
    {
        _time = 0;
        IsDone = false;
        _needsBind = true;
        if (Enabled && GameObject.ActiveInHierarchy)
            Sample();
    }

    /// <summary>The copy plays the same clip from its beginning, on its own objects.</summary>
    protected internal override void CopyFrom(Component source, ObjectCopy copy)
    {
        var s = (Animator)source;
        Clip = s.Clip;
        Speed = s.Speed;
    }

    protected internal override void Awake()
    {
        if (CreationIndex < 0)
            CreationIndex = World.Presentation.NextCreationIndex();
    }

    protected internal override void OnEnable() => World.Presentation.Animators.Add(this);
    protected internal override void OnDisable() => World.Presentation.Animators.Remove(this);

    internal void Step(float dt)
    {
        var clip = _clip;
        if (clip is null || IsDone)
            return;

        float t = _time + dt * Speed;
        float length = clip.Length;
        if (clip.Loop)
        {
            if (length <= 0)
                t = 0;
            else
            {
                if (t + TimeTolerance >= length || t < 0)
                    t %= length;
                if (t < 0)
                    t += length;
                if (t + TimeTolerance >= length)
                    t = 0;
            }
        }
        else if (t + TimeTolerance >= length)
        {
            t = length;
            IsDone = true;
        }
        else if (t < 0)
            t = 0;
        _time = t;

        Sample();
    }

    void Sample()
    {
        var clip = _clip;
        if (clip is null)
            return;
        if (_needsBind)
            Bind(clip);

        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            if (!_bound[i])
                continue;
            ref readonly var target = ref _targets[i];
            if (!target.Transform.GameObject.IsAlive)
                continue;
            tracks[i].Apply(in target, _time);
        }
    }

    void Bind(AnimationClip clip)
    {
        _needsBind = false;
        var tracks = clip.Tracks;
        if (_targets.Length != tracks.Count)
        {
            _targets = new TrackTarget[tracks.Count];
            _bound = new bool[tracks.Count];
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            string path = tracks[i].Path;
            var transform = path.Length == 0 ? Transform : Transform.Find(path);
            _bound[i] = transform is not null;
            _targets[i] = transform is null ? default : new TrackTarget(transform);
            if (transform is null)
                World.Log.Warning($"Animator on \"{Transform.Path}\": clip \"{clip.Name}\" targets missing child \"{path}\"; that track is skipped.");
        }
    }
}
