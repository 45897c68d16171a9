using System.Runtime.InteropServices;

namespace MakiKitchen;

/// <summary>
/// Asks the X server for a connection before the window library does: that library ends the whole
/// process when it cannot open one, so a missing or wrong display is found here and reported.
/// </summary>
internal static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>What stands in the way of a window, or null when the display opens (or cannot be checked here).</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(display))
            return wayland ? null : "There is no display to open the window on (DISPLAY is not set); use --headless to run without one.";
        if (wayland)
            return null; // the window may open on Wayland whatever DISPLAY says
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
                return $"The display \"{display}\" cannot be opened (no X server answers there, or it refuses us); use --headless to run without one.";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed, so no window can open; install it or use --headless.";
        }
    }
}
