using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Qa;

/// <summary>
/// Plays steps into the world's input, one at a time, before each frame. A step waits its "after"
/// from the end of the one before (unscaled game time, which runs on while an ad stops the world), then presses, moves or releases the pointer as a
/// player would; a tap holds the pointer down for one frame, a drag moves in a straight line.
/// </summary>
internal sealed class StepPlayer
{
    const double Slack = 1e-4;

    readonly World _world;
    readonly IEnumerator<ScriptStep> _steps;
    readonly string _label;
    ScriptStep? _current;
    int _index = -1;
    int _phase;
    double _base;
    double _phaseStart;
    Vector2 _from, _to;
    bool _finishAfterFrame;
    /// <summary>Where a "down" step left the pointer held, kept there until an "up" whatever the real mouse does.</summary>
    Vector2? _held;

    public StepPlayer(World world, IEnumerable<ScriptStep> steps, string label)
    {
        _world = world;
        _steps = steps.GetEnumerator();
        _label = label;
        _base = world.Time.UnscaledElapsed;
    }

    public bool Done { get; private set; }
    public string? Error { get; private set; }

    /// <summary>True while a press of this player is held down.</summary>
    public bool Pressing => _current != null && _phase > 0 && _current.Kind is StepKind.Tap or StepKind.Drag;

    public void BeforeFrame()
    {
        if (Done || Error != null) return;
        // A window polls the real mouse every frame; a scripted hold stays where the script put it.
        if (_held is { } at && _world.Input.MouseHeld) _world.Input.PointerMove(at);
        if (_finishAfterFrame) return;
        double now = _world.Time.UnscaledElapsed;
        // Steps that need no frame of their own (waits already over) run back to back.
        for (int guard = 0; guard < 10000; guard++)
        {
            if (_current == null)
            {
                if (!NextStep()) return;
            }
            var step = _current!;
            if (_phase == 0 && now + Slack < _base + step.After) return;
            if (!Advance(step, now)) return;
        }
    }

    public void AfterFrame()
    {
        if (!_finishAfterFrame) return;
        _finishAfterFrame = false;
        Finish(_world.Time.UnscaledElapsed);
    }

    bool NextStep()
    {
        try
        {
            if (!_steps.MoveNext())
            {
                Done = true;
                return false;
            }
        }
        catch (Exception e)
        {
            Error = $"{_label} {_index + 1}: the playbook failed: {e.Message}";
            return false;
        }
        _current = _steps.Current;
        _index++;
        _phase = 0;
        return true;
    }

    /// <summary>Does this frame's part of the step; true when the step ended without needing the frame.</summary>
    bool Advance(ScriptStep step, double now)
    {
        var input = _world.Input;
        switch (step.Kind)
        {
            case StepKind.Tap:
                if (_phase == 0)
                {
                    if (!Locate(step.Object, out _from)) return false;
                    input.PointerDown(_from);
                    _phase = 1;
                }
                else
                {
                    input.PointerUp(_from);
                    _finishAfterFrame = true;
                }
                return false;

            case StepKind.Drag:
                if (_phase == 0)
                {
                    if (!Locate(step.From, out _from) || !Locate(step.To, out _to)) return false;
                    input.PointerDown(_from);
                    _phaseStart = now;
                    _phase = 1;
                }
                else if (_phase == 1)
                {
                    double t = step.Seconds <= 0f ? 1.0 : Math.Min(1.0, (now - _phaseStart) / step.Seconds);
                    if (t + Slack >= 1.0) t = 1.0;
                    input.PointerMove(Vector2.Lerp(_from, _to, (float)t));
                    if (t >= 1.0) _phase = 2;
                }
                else
                {
                    input.PointerUp(_to);
                    _finishAfterFrame = true;
                }
                return false;

            case StepKind.Down:
                input.PointerDown(new Vector2(step.X, step.Y));
                _held = new Vector2(step.X, step.Y);
                _finishAfterFrame = true;
                return false;

            case StepKind.Move:
                input.PointerMove(new Vector2(step.X, step.Y));
                if (_held != null) _held = new Vector2(step.X, step.Y);
                _finishAfterFrame = true;
                return false;

            case StepKind.Up:
                input.PointerUp(new Vector2(step.X, step.Y));
                _held = null;
                _finishAfterFrame = true;
                return false;

            case StepKind.Back:
                input.PressBack();
                _finishAfterFrame = true;
                return false;

            case StepKind.WaitScene:
                return FinishWhen(_world.Scenes.ActiveName == step.Name, now);

            case StepKind.WaitActive:
                return FinishWhen(step.Object != null && FindObject(_world, step.Object) != null, now);

            case StepKind.Wait:
                return FinishWhen(now + Slack >= _base + step.After + step.Seconds, now);

            case StepKind.Until:
                return FinishWhen(step.Condition?.Invoke(_world) ?? true, now);
        }
        return false;
    }

    bool FinishWhen(bool condition, double now)
    {
        if (condition) Finish(now);
        return condition;
    }

    void Finish(double time)
    {
        _base = time;
        _current = null;
        _phase = 0;
    }

    bool Locate(string? name, out Vector2 screen)
    {
        screen = default;
        var target = name == null ? null : FindObject(_world, name);
        if (target == null)
        {
            Error = $"{_label} {_index} ({_current}): no active object named \"{name}\".";
            return false;
        }
        screen = ScreenPointOf(target);
        return true;
    }

    /// <summary>
    /// The first active object of that name; a "Parent/Child" path may start at any object, not only
    /// at a root ("Other_Btn/Rate_Btn" finds "All_Btn/Other_Btn/Rate_Btn").
    /// </summary>
    public static GameObject? FindObject(World world, string name)
    {
        if (world.Find(name) is { } found) return found;
        int slash = name.LastIndexOf('/');
        if (slash < 0) return null;
        foreach (var o in world.FindAll(name[(slash + 1)..]))
        {
            string path = o.Transform.Path;
            if (path.Length > name.Length && path.EndsWith(name, StringComparison.Ordinal) && path[^(name.Length + 1)] == '/')
                return o;
        }
        return null;
    }

    /// <summary>The screen point (design pixels) of the middle of what the object shows.</summary>
    public static Vector2 ScreenPointOf(GameObject o)
    {
        var t = o.Transform;
        Vector3 world;
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } s)
            world = t.TransformPoint(new Vector3((s.LocalMin + s.LocalMax) * 0.5f, 0f));
        else if (o.GetComponent<UiGraphic>() is { } g)
            world = t.TransformPoint(new Vector3((g.LocalMin + g.LocalMax) * 0.5f, 0f));
        else if (o.GetComponent<BoxCollider>() is { } c)
            world = t.TransformPoint(c.Center);
        else if (o.GetComponentInChildren<SpriteRenderer>() is { Sprite: not null } child)
            world = child.Transform.TransformPoint(new Vector3((child.LocalMin + child.LocalMax) * 0.5f, 0f));
        else
            world = t.Position;
        var p = o.World.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
