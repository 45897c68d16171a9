using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// One running tween of a transform, of either style (see <see cref="KeyTween"/> and
/// <see cref="TweenExtensions"/>). Timing, with the tween made in frame F:
/// <list type="bullet">
/// <item>its first step is in F's tween phase if it was made before it (in Update or a routine),
/// else in the next frame's; every step, the first included, advances it by that frame's scaled delta;</item>
/// <item>after any delay has passed, that step reads the start values from the transform;</item>
/// <item>duration 0 lands on the end value in its first step after the delay;</item>
/// <item>it completes in the step where elapsed time reaches the duration (10 µs slack), lands
/// exactly on the end value and then runs its <see cref="OnComplete"/> action.</item>
/// </list>
/// So a routine that starts a tween and yields it (or waits its duration) resumes with it landed.
/// Tweens keep running while their object is inactive; one whose object is destroyed ends
/// quietly, without its completion action.
/// </summary>
public sealed class Tween : IAwaitable
{
    const double Slack = 1e-5;

    internal enum Property : byte { Position, Scale, Rotation, Jump }

    enum State : byte { Waiting, Running, Completed, Killed }

    readonly TweenRunner _runner;
    readonly Transform _transform;
    readonly Property _property;
    readonly bool _local;
    readonly byte _axes; // bit 0 = x, 1 = y, 2 = z
    readonly Vector3 _to;
    readonly float _power;
    readonly int _jumps;
    readonly bool _snapping;
    Vector3 _from;
    double _clock;
    float _delay;
    EaseType _ease;
    State _state;
    bool _traced;
    Action? _onComplete;

    internal Tween(TweenRunner runner, GameObject target, Property property, bool local, byte axes, Vector3 to,
        float duration, EaseType ease, bool fromKeyTable, float power = 0f, int jumps = 0, bool snapping = false)
    {
        _runner = runner;
        Target = target;
        _transform = target.Transform;
        _property = property;
        _local = local;
        _axes = axes;
        _to = to;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        _ease = ease;
        FromKeyTable = fromKeyTable;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _snapping = snapping;
    }

    public GameObject Target { get; }
    public float Duration { get; }
    public float Delay => _delay;
    public EaseType EaseType => _ease;

    /// <summary>Completed, killed, or ended with its destroyed target.</summary>
    public bool IsDone => _state >= State.Completed;

    /// <summary>True once it ran to its end value (not when killed).</summary>
    public bool IsComplete => _state == State.Completed;

    internal bool FromKeyTable { get; }
    internal Property Kind => _property;

    /// <summary>Changes the curve; takes effect from the next step.</summary>
    public Tween SetEase(EaseType ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Waits this many scaled seconds before reading start values; ignored once the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_state == State.Waiting && _clock == 0) _delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Runs once, right after the tween lands on its end value (replaces an earlier action).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete && GameObject.IsLive(Target))
        {
            if (_state == State.Waiting) _from = ReadCurrent();
            Apply(1f);
            Finish();
            return;
        }
        _state = State.Killed;
    }

    /// <summary>One frame's step; true when the tween is done and can leave the runner.</summary>
    internal bool Step(float dt)
    {
        if (IsDone) return true;
        if (!GameObject.IsLive(Target))
        {
            _state = State.Killed;
            return true;
        }
        if (!_traced)
        {
            _traced = true;
            if (_runner.World.Trace is { } trace) TraceStart(trace);
        }
        _clock += dt;
        if (_state == State.Waiting)
        {
            if (_clock + Slack < _delay) return false;
            _clock -= _delay;
            _from = ReadCurrent();
            _state = State.Running;
        }
        bool landed = _clock + Slack >= Duration;
        Apply(landed ? 1f : (float)(_clock / Duration));
        if (!landed) return false;
        Finish();
        return true;
    }

    void Finish()
    {
        _state = State.Completed;
        var action = _onComplete;
        _onComplete = null;
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            _runner.World.ReportException($"Tween completion on '{Target.Name}'", e);
        }
    }

    Vector3 ReadCurrent() => _property switch
    {
        Property.Scale => _transform.LocalScale,
        Property.Rotation => new Vector3(0f, 0f, _local ? _transform.LocalRotation : _transform.Rotation),
        _ => _local ? _transform.LocalPosition : _transform.Position,
    };

    void Apply(float progress)
    {
        if (_axes == 0) return; // a key table that names no axis changes nothing
        switch (_property)
        {
            case Property.Position:
                Write(Mix(_local ? _transform.LocalPosition : _transform.Position, progress));
                break;
            case Property.Scale:
                _transform.LocalScale = Mix(_transform.LocalScale, progress);
                break;
            case Property.Rotation:
                float z = progress >= 1f ? _to.Z : _from.Z + ShortestTurn(_from.Z, _to.Z) * Ease.Evaluate(_ease, progress);
                if (_local) _transform.LocalRotation = z;
                else _transform.Rotation = z;
                break;
            case Property.Jump:
                var p = JumpPath.At(_from, _to, _power, _jumps, progress, _ease);
                Write(_snapping ? Round(p, 7) : p);
                break;
        }
    }

    void Write(Vector3 p)
    {
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }

    // Only the tween's axes move; the others keep what the transform holds now, so changes
    // made to them by anything else survive.
    Vector3 Mix(Vector3 current, float progress)
    {
        float e = Ease.Evaluate(_ease, progress);
        var v = current;
        if ((_axes & 1) != 0) v.X = _from.X + (_to.X - _from.X) * e;
        if ((_axes & 2) != 0) v.Y = _from.Y + (_to.Y - _from.Y) * e;
        if ((_axes & 4) != 0) v.Z = _from.Z + (_to.Z - _from.Z) * e;
        return _snapping ? Round(v, _axes) : v;
    }

    static Vector3 Round(Vector3 v, byte axes) => new(
        (axes & 1) != 0 ? MathF.Round(v.X) : v.X,
        (axes & 2) != 0 ? MathF.Round(v.Y) : v.Y,
        (axes & 4) != 0 ? MathF.Round(v.Z) : v.Z);

    /// <summary>Signed turn from one angle to another the short way round, in (-180, 180].</summary>
    internal static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    void TraceStart(ITraceSink trace)
    {
        string kind;
        Vector3? to3 = null;
        float? scalar = null;
        bool[]? axes = null;
        switch (_property)
        {
            case Property.Scale:
                kind = "scale";
                to3 = _to;
                break;
            case Property.Rotation:
                kind = "rotate";
                scalar = _to.Z;
                break;
            case Property.Jump:
                kind = "jump";
                to3 = _to;
                break;
            default:
                kind = "move";
                to3 = _to;
                break;
        }
        if (FromKeyTable)
        {
            if (_property != Property.Rotation) axes = [(_axes & 1) != 0, (_axes & 2) != 0, (_axes & 4) != 0];
        }
        else if (_property == Property.Position && _axes != 7)
        {
            int axis = _axes == 1 ? 0 : _axes == 2 ? 1 : 2;
            kind = axis == 0 ? "moveX" : axis == 1 ? "moveY" : "moveZ";
            to3 = null;
            scalar = axis == 0 ? _to.X : axis == 1 ? _to.Y : _to.Z;
        }
        trace.TweenStarted(Target, kind, _local, to3, scalar, axes, Duration, Ease.NameOf(_ease));
    }

    public override string ToString() => $"Tween {_property} of '{Target.Name}' ({_state})";
}
