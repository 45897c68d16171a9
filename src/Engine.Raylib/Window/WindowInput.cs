using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Feeds the window's mouse, touches and keys into the world's input state before each step: the
/// mouse is the primary pointer, mapped with floats through the camera's letterbox into design
/// pixels; Escape and Backspace are the back key (on release); F11 and Alt+Enter ask for fullscreen,
/// F12 for a screenshot.
/// </summary>
internal sealed class WindowInput
{
    readonly Dictionary<int, Vector2> _fingers = [];
    readonly HashSet<int> _seen = [];
    readonly List<int> _gone = [];

    /// <summary>Set by <see cref="Poll"/> when the player asked to switch fullscreen this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>Set by <see cref="Poll"/> when F12 was released this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Poll(InputState input, Camera camera)
    {
        FullscreenToggleRequested = RL.IsKeyPressed(KeyboardKey.F11)
            || ((RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)) && RL.IsKeyPressed(KeyboardKey.Enter));
        ScreenshotRequested = RL.IsKeyReleased(KeyboardKey.F12);
        if (RL.IsKeyReleased(KeyboardKey.Escape) || RL.IsKeyReleased(KeyboardKey.Backspace))
            input.PressBack();

        var mouse = camera.WindowToDesign(RL.GetMousePosition());
        if (RL.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(mouse);
        else
            input.PointerMove(mouse);
        if (RL.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(mouse);

        PollTouches(input, camera);
    }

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
