using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Feeds the window's mouse, touches and keys into the world's input state before each step: the
/// mouse is the primary pointer, mapped with floats through the camera's letterbox into design
/// pixels; Escape and Backspace are the back key (on release); F11 and Alt+Enter ask for fullscreen,
/// F12 for a screenshot (on release). Buttons and keys come from <see cref="WindowEvents"/>, so a
/// press and release within one frame reach the game on two frames, in order.
/// </summary>
internal sealed class WindowInput
{
    const int LeftButton = (int)MouseButton.Left;

    readonly Dictionary<int, Vector2> _fingers = [];
    readonly HashSet<int> _seen = [];
    readonly List<int> _gone = [];
    readonly List<InputEvent> _frame = new(8);

    /// <summary>Set by <see cref="Poll"/> when the player asked to switch fullscreen this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Set by <see cref="Poll"/> when F12 was released this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Poll(InputState input, Camera camera)
    {
        FullscreenToggleRequested = false;
        ScreenshotRequested = false;
        if (WindowEvents.Installed)
            PollEvents(input, camera);
        else
            PollStates(input, camera);
        PollTouches(input, camera);
    }

    void PollEvents(InputState input, Camera camera)
    {
        WindowEvents.TakeFrame(_frame);
        bool moved = false;
        foreach (var e in _frame)
        {
            if (e.Kind == InputEventKind.Key)
            {
                Key(input, (KeyboardKey)e.Code, e.Down, e.Alt);
                continue;
            }
            if (e.Code != LeftButton)
                continue;
            var at = camera.WindowToDesign(e.Position);
            if (e.Down)
                input.PointerDown(at);
            else
                input.PointerUp(at);
            moved = true;
        }
        // A frame with a press or release keeps the pointer where that happened; so does one whose
        // button event waits for the next frame.
        if (!moved && !WindowEvents.ButtonWaiting)
            input.PointerMove(camera.WindowToDesign(RL.GetMousePosition()));
    }

    void Key(InputState input, KeyboardKey key, bool down, bool alt)
    {
        switch (key)
        {
            case KeyboardKey.F11 when down:
            case KeyboardKey.Enter when down && alt:
                FullscreenToggleRequested = true;
                break;
            case KeyboardKey.F12 when !down:
                ScreenshotRequested = true;
                break;
            case KeyboardKey.Escape or KeyboardKey.Backspace when !down:
                input.PressBack();
                break;
        }
    }

    // Without the window's events: Raylib's state at the end of its poll, plus its queue of pressed
    // keys, which at least keeps a quick key tap.
    void PollStates(InputState input, Camera camera)
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            Key(input, (KeyboardKey)k, down: true, alt);
            if (!RL.IsKeyDown((KeyboardKey)k))
                Key(input, (KeyboardKey)k, down: false, alt);
        }
        foreach (var key in ReleaseKeys)
            if (RL.IsKeyReleased(key))
                Key(input, key, down: false, alt);

        var mouse = camera.WindowToDesign(RL.GetMousePosition());
        if (RL.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(mouse);
        else
            input.PointerMove(mouse);
        if (RL.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(mouse);
    }

    static readonly KeyboardKey[] ReleaseKeys = [KeyboardKey.F12, KeyboardKey.Escape, KeyboardKey.Backspace];

    // Raylib mirrors the mouse as touch point 0 on desktops; only points seen without the mouse
    // button down are real fingers.
    void PollTouches(InputState input, Camera camera)
    {
        int count = RL.GetTouchPointCount();
        if (count > 0 && RL.IsMouseButtonDown(MouseButton.Left) && _fingers.Count == 0)
            count = 0;
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            var p = camera.WindowToDesign(RL.GetTouchPosition(i));
            _seen.Add(id);
            input.TouchSupported = true;
            if (_fingers.TryAdd(id, p))
                input.TouchBegin(id, p);
            else if (_fingers[id] != p)
            {
                _fingers[id] = p;
                input.TouchMove(id, p);
            }
        }
        foreach (var id in _fingers.Keys)
            if (!_seen.Contains(id))
                _gone.Add(id);
        foreach (var id in _gone)
        {
            _fingers.Remove(id);
            input.TouchEnd(id);
        }
        _gone.Clear();
    }
}
