using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Every mouse button and key event of the window, in the order the window system delivers it.
/// Raylib only keeps each button's and key's state at the end of its event poll, so a press and a
/// release that arrive within one frame (a touchpad tap, a quick key, any click during a long frame)
/// cancel out there. Our callbacks sit in front of Raylib's own (which still run, so Raylib's state
/// stays as it was) and record each event. They run inside Raylib's event poll, on the main thread.
/// Where the callbacks cannot be reached (not Linux, or a library without its symbol table),
/// <see cref="Installed"/> is false and the window falls back to Raylib's per-frame state.
/// </summary>
internal static unsafe class WindowEvents
{
    const int Release = 0, Press = 1;

    static readonly InputQueue Queue = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> _raylibCursor;
    static Vector2 _cursor;

    public static bool Installed { get; private set; }

    static readonly string[] Setters = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback"];

    // The setters' addresses: the library stays loaded where it is, so they are looked up once.
    static Task<(Dictionary<string, nint>? Found, string? Why)>? _setters;

    /// <summary>
    /// Starts looking up the window library's callback setters on another thread (reading its symbol
    /// table takes milliseconds), once Raylib's library is loaded: call it before the window opens.
    /// </summary>
    public static void LookUpSoon() => _setters ??= Task.Run(LookUp);

    static (Dictionary<string, nint>?, string?) LookUp() =>
        (ElfSymbols.Find("libraylib.so", "InitWindow", Setters, out var why), why);

    /// <summary>Puts our callbacks in front of Raylib's on the open window; logs once how input is read.</summary>
    public static void Install(ILog log)
    {
        if (Installed)
            return;
        var (found, why) = (_setters ??= Task.FromResult(LookUp())).GetAwaiter().GetResult();
        nint window = (nint)RL.GetWindowHandle();
        if (found is null || window == 0)
        {
            log.Debug($"Input: Raylib's per-frame state ({why ?? "no window"}); a press and release within one frame may be lost.");
            return;
        }
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[Setters[0]];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[Setters[1]];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found[Setters[2]];
        _raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        _raylibCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        _cursor = RL.GetMousePosition();
        Queue.Clear();
        Installed = true;
        log.Debug("Input: every window event is queued, none is lost between frames.");
    }

    /// <summary>Takes the window's own callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        Installed = false;
        Queue.Clear();
    }

    /// <summary>This frame's events; see <see cref="InputQueue.TakeFrame"/>.</summary>
    public static void TakeFrame(List<InputEvent> frame) => Queue.TakeFrame(frame);

    /// <summary>True while a button event waits for a later frame (the pointer then stays where that event left it).</summary>
    public static bool ButtonWaiting => Queue.ButtonWaiting;

    /// <summary>The mouse position after the last event the window delivered, in window units.</summary>
    public static Vector2 Cursor => _cursor;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (Installed && action is Press or Release)
            Queue.Add(new InputEvent(InputEventKind.Button, button, action == Press, mods, _cursor));
        if (_raylibButton != null)
            _raylibButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Repeats of a held key are not new presses.
        if (Installed && action is Press or Release)
            Queue.Add(new InputEvent(InputEventKind.Key, key, action == Press, mods, _cursor));
        if (_raylibKey != null)
            _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursor(nint window, double x, double y)
    {
        _cursor = new Vector2((float)x, (float)y);
        if (_raylibCursor != null)
            _raylibCursor(window, x, y);
    }
}
