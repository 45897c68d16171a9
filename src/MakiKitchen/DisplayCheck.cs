using System.Runtime.InteropServices;

namespace MakiKitchen;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the whole
/// process when it cannot open one, so a missing or wrong display is found here and reported.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>
    /// What the check found: what stands in the way of a window (null when the display opens or
    /// cannot be checked here), and the size of the display's screen in pixels when it was asked (else 0).
    /// </summary>
    public readonly record struct Answer(string? Problem, int ScreenWidth = 0, int ScreenHeight = 0);

    /// <summary>What stands in the way of a window, or null when the display opens (or cannot be checked here).</summary>
    public static string? Problem(Func<string, string?>? environment = null) => Check(environment).Problem;

    /// <summary>As <see cref="Problem"/>, with the screen's size when the display opens.</summary>
    public static Answer Check(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux())
            return new(null);
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(display))
            return new(wayland ? null : "There is no display to open the window on (DISPLAY is not set); use --headless to run without one.");
        if (wayland)
            return new(null); // the window may open on Wayland whatever DISPLAY says
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return new($"The display \"{display}\" cannot be opened (no X server answers there, or it refuses us); use --headless to run without one.");
            try
            {
                int screen = XDefaultScreen(connection);
                return new(null, XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
            }
            finally
            {
                XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new("The X11 library (libX11.so.6) is not installed, so no window can open; install it or use --headless.");
        }
    }
}
