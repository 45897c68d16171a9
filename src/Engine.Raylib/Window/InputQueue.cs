using System.Numerics;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>What one window event was: a mouse button or a key going down or up.</summary>
public enum InputEventKind { Button, Key }

/// <summary>
/// One press or release as the window system delivered it, with the key's modifiers and the mouse
/// position (window units) at that moment.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, bool Down, int Modifiers, Vector2 Position)
{
    /// <summary>The Alt modifier bit of the window library.</summary>
    public const int AltModifier = 0x4;

    public bool Alt => (Modifiers & AltModifier) != 0;
}

/// <summary>
/// Window events in the order they arrived, handed to the game frame by frame so that none is lost:
/// a frame takes events from the front until one would be the second edge of the same button or
/// key in that frame, which waits for the next frame together with everything after it. A press and
/// release that arrived between two frames therefore reach the game on two consecutive frames, and
/// the order of all events is kept.
/// </summary>
public sealed class InputQueue
{
    // Beyond this many waiting events the oldest go: a frame stalled for a very long time should
    // not replay a minute of clicks.
    public const int Capacity = 256;

    readonly Queue<InputEvent> _waiting = new();
    readonly List<(InputEventKind, int)> _usedThisFrame = new(8);

    public int Count => _waiting.Count;

    public void Add(in InputEvent e)
    {
        if (_waiting.Count >= Capacity)
            _waiting.Dequeue();
        _waiting.Enqueue(e);
    }

    /// <summary>Moves this frame's events into <paramref name="frame"/> (cleared first).</summary>
    public void TakeFrame(List<InputEvent> frame)
    {
        frame.Clear();
        _usedThisFrame.Clear();
        while (_waiting.TryPeek(out var e))
        {
            var channel = (e.Kind, e.Code);
            if (_usedThisFrame.Contains(channel))
                break;
            _usedThisFrame.Add(channel);
            frame.Add(_waiting.Dequeue());
        }
    }

    /// <summary>True when a mouse button event still waits for a later frame.</summary>
    public bool ButtonWaiting
    {
        get
        {
            foreach (var e in _waiting)
                if (e.Kind == InputEventKind.Button)
                    return true;
            return false;
        }
    }

    public void Clear() => _waiting.Clear();
}
