using System.Numerics;

namespace MakiKitchen.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger this frame, in screen coordinates (design pixels 1280x720, origin top-left, y down).</summary>
public readonly record struct TouchPoint(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>
/// This frame's pointer and key state, filled by the window backend or by a test script before
/// <see cref="World.Step"/>. Edges (<see cref="MouseDown"/>, <see cref="MouseUp"/>, <see cref="BackReleased"/>,
/// touch Began/Moved/Ended) hold for the whole step and are cleared at its end, so Update and
/// LateUpdate see them once.
/// </summary>
public sealed class InputState
{
    public List<TouchPoint> Touches { get; } = new();
    public bool TouchSupported { get; set; }
    public Vector2 MousePosition { get; set; }
    /// <summary>The primary button went down this frame.</summary>
    public bool MouseDown { get; set; }
    /// <summary>The primary button is down now (also in the frame it went down).</summary>
    public bool MouseHeld { get; set; }
    /// <summary>The primary button came up this frame.</summary>
    public bool MouseUp { get; set; }
    /// <summary>The back key (Escape on desktop) was released this frame.</summary>
    public bool BackReleased { get; set; }

    public void PointerDown(Vector2 position)
    {
        MousePosition = position;
        MouseDown = true;
        MouseHeld = true;
    }

    public void PointerMove(Vector2 position) => MousePosition = position;

    public void PointerUp()
    {
        MouseUp = MouseHeld || MouseDown;
        MouseHeld = false;
    }

    public void PointerUp(Vector2 position)
    {
        MousePosition = position;
        PointerUp();
    }

    public void PressBack() => BackReleased = true;

    public void TouchBegin(int fingerId, Vector2 position) => SetTouch(fingerId, TouchPhase.Began, position);

    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        // A finger that began this frame keeps its Began edge.
        var phase = i >= 0 && Touches[i].Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        SetTouch(fingerId, phase, position);
    }

    public void TouchEnd(int fingerId) => EndTouch(fingerId, TouchPhase.Ended);
    public void TouchCancel(int fingerId) => EndTouch(fingerId, TouchPhase.Cancelled);

    void EndTouch(int fingerId, TouchPhase phase)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) Touches[i] = Touches[i] with { Phase = phase };
    }

    void SetTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var t = new TouchPoint(fingerId, phase, position);
        if (i >= 0) Touches[i] = t;
        else Touches.Add(t);
    }

    int IndexOf(int fingerId)
    {
        for (int i = 0; i < Touches.Count; i++)
            if (Touches[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>End of a step: edges are spent, ended fingers leave, moving ones become stationary.</summary>
    public void ClearFrameEdges()
    {
        MouseDown = false;
        MouseUp = false;
        BackReleased = false;
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) Touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
