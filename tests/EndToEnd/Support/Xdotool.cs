using System.Diagnostics;
using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>Drives the real window through xdotool, the way a player's mouse would.</summary>
public sealed class Xdotool(string display)
{
    public static string? MissingReason =>
        VirtualDisplay.MissingReason ?? (VirtualDisplay.XdotoolPath is null ? "xdotool is not installed (apt-get install xdotool)." : null);

    /// <summary>Waits for the window of that title belonging to that process and returns its id.</summary>
    public string FindWindow(int processId, string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var (code, output) = Run("search", "--all", "--pid", processId.ToString(), "--name", $"^{title}$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
                return id.Trim();
            Thread.Sleep(50);
        }
        Assert.Fail($"No window called \"{title}\" appeared within {timeout.TotalSeconds:0} s.");
        return "";
    }

    public (int Width, int Height) WindowSize(string window)
    {
        var (_, output) = Run("getwindowgeometry", "--shell", window);
        int w = 0, h = 0;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("WIDTH=")) w = int.Parse(line[6..]);
            if (line.StartsWith("HEIGHT=")) h = int.Parse(line[7..]);
        }
        return (w, h);
    }

    /// <summary>
    /// Moves over a design-pixel point of the letterboxed game and clicks there, as a bare
    /// <c>xdotool click</c> does: the press and the release reach the window back to back, usually
    /// within one frame.
    /// </summary>
    public void Click(string window, Vector2 design)
    {
        var (w, h) = WindowSize(window);
        var fit = Viewport.Fit(Camera.DefaultDesignWidth, Camera.DefaultDesignHeight, w, h);
        int x = (int)MathF.Round(fit.X + design.X * fit.Scale), y = (int)MathF.Round(fit.Y + design.Y * fit.Scale);
        Run("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
    }

    public void Resize(string window, int width, int height) => Run("windowsize", window, width.ToString(), height.ToString());

    /// <summary>Taps a key in the window as a bare <c>xdotool key</c> does (press and release a few milliseconds apart).</summary>
    public void Key(string window, string key) => Run("key", "--window", window, key);

    (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo(VirtualDisplay.XdotoolPath ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
