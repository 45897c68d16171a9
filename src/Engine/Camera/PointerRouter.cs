using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// Turns the frame's pointer input into pointer callbacks, at the start of each step before
/// Starts and Updates. The primary mouse button is the pointer; without mouse activity the
/// first touch is. A press goes to the object of the nearest collider under the pointer
/// (OnPointerDown); every later frame while held, OnPointerDrag; at release, OnPointerUp on that
/// same object wherever the pointer is. A press and release between two frames gives Down and Up
/// in one step. A press on nothing sends nothing until the next press. Callbacks reach every live
/// component of the object, disabled ones too, but only while the object is active.
/// </summary>
public sealed class PointerRouter
{
    const int MouseSource = -1;

    readonly World _world;
    readonly List<Component> _receivers = new();
    bool _held;
    int _source;

    internal PointerRouter(World world) => _world = world;

    /// <summary>The object the held pointer went down on; null when none or not held.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>True from a press until its release.</summary>
    public bool IsHeld => _held;

    /// <summary>The routed pointer's screen position (design pixels), last known.</summary>
    public Vector2 Position { get; private set; }

    internal void Route()
    {
        var input = _world.Input;
        if (_held)
        {
            if (!Released(input))
            {
                Send(Pointer.Drag);
                return;
            }
            Send(Pointer.Up);
            EndPress();
        }
        if (!TryPress(input)) return;
        Send(Pointer.Down);
        if (_source == MouseSource && input.MouseUp && !input.MouseHeld)
        {
            Send(Pointer.Up);
            EndPress();
        }
    }

    bool Released(InputState input)
    {
        if (_source == MouseSource)
        {
            Position = input.MousePosition;
            return !input.MouseHeld || input.MouseDown || input.MouseUp;
        }
        foreach (var t in input.Touches)
        {
            if (t.FingerId != _source) continue;
            Position = t.Position;
            return t.Phase is TouchPhase.Ended or TouchPhase.Cancelled or TouchPhase.Began;
        }
        return true; // the finger is gone
    }

    bool TryPress(InputState input)
    {
        if (input.MouseDown)
        {
            _source = MouseSource;
            Position = input.MousePosition;
        }
        else if (!input.MouseHeld && input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Began)
        {
            _source = input.Touches[0].FingerId;
            Position = input.Touches[0].Position;
        }
        else return false;

        _held = true;
        var camera = _world.Camera;
        Pressed = _world.Physics.Raycast(camera.ScreenPointToRay(Position), camera.RayLength, out var hit) ? hit.GameObject : null;
        return true;
    }

    void EndPress()
    {
        _held = false;
        Pressed = null;
    }

    enum Pointer : byte { Down, Drag, Up }

    void Send(Pointer what)
    {
        var target = Pressed;
        if (target == null) return;
        if (!target.IsAlive)
        {
            Pressed = null;
            return;
        }
        if (!target.ActiveInHierarchy) return;
        // Handlers may add or remove components, so they are copied first.
        _receivers.AddRange(target.ComponentList);
        try
        {
            for (int i = 0; i < _receivers.Count; i++)
            {
                var c = _receivers[i];
                if (!c.IsAlive) continue;
                try
                {
                    switch (what)
                    {
                        case Pointer.Down: c.OnPointerDown(); break;
                        case Pointer.Drag: c.OnPointerDrag(); break;
                        default: c.OnPointerUp(); break;
                    }
                }
                catch (Exception e)
                {
                    _world.ReportException($"OnPointer{what} of {c}", e);
                }
            }
        }
        finally
        {
            _receivers.Clear();
        }
    }
}
