using System.Diagnostics;

namespace MakiKitchen.EndToEnd.Support;

/// <summary>
/// A private X display for the window tests: Xvfb started on the first free display number and
/// stopped with the fixture. When Xvfb is not installed the tests that need it are skipped.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1920;
    public const int ScreenHeight = 1080;

    const string PidFilePrefix = "maki-e2e-xvfb-";

    Process? _server;
    string? _pidFile;

    public static string? XvfbPath { get; } = FindOnPath("Xvfb");
    public static string? XdotoolPath { get; } = FindOnPath("xdotool");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason =>
        XvfbPath is null ? "Xvfb is not installed (apt-get install xvfb); window tests need a virtual display."
        : !OperatingSystem.IsLinux() ? "window tests run on Linux under Xvfb only."
        : null;

    /// <summary>":N", once started.</summary>
    public string Name { get; private set; } = "";

    public void Start()
    {
        if (_server is not null)
            return;
        if (MissingReason is { } reason)
            throw new InvalidOperationException(reason);
        StopOrphans();
        for (int n = 90; n < 190; n++)
        {
            if (!ClearIfStale(n))
                continue;
            var server = Process.Start(new ProcessStartInfo(XvfbPath!, $":{n} -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    _server = server;
                    Name = $":{n}";
                    _pidFile = Path.Combine(Path.GetTempPath(), $"{PidFilePrefix}{n}.pid");
                    File.WriteAllText(_pidFile, $"{server.Id} {Environment.ProcessId}");
                    return;
                }
                Thread.Sleep(25);
            }
            // Lost a race for that number (or it failed): try the next one.
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No free X display number between :90 and :189 for Xvfb.");
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
        _server = null;
        if (_pidFile is not null)
            File.Delete(_pidFile);
    }

    /// <summary>
    /// True when display number <paramref name="n"/> is free. A lock left by a server that was killed
    /// (its process is gone) is removed with its socket, so killed runs cannot use up the numbers.
    /// </summary>
    static bool ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && IsRunning(pid)) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Stops servers left behind by test runs that crashed before they could stop them.</summary>
    static void StopOrphans()
    {
        foreach (var file in Directory.GetFiles(Path.GetTempPath(), PidFilePrefix + "*.pid"))
        {
            try
            {
                var ids = File.ReadAllText(file).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
                if (ids.Length == 2 && !IsRunning(ids[1]) && IsRunning(ids[0]))
                {
                    using var orphan = Process.GetProcessById(ids[0]);
                    if (orphan.ProcessName.StartsWith("Xvfb", StringComparison.Ordinal))
                        orphan.Kill();
                }
                if (ids.Length != 2 || !IsRunning(ids[1]))
                    File.Delete(file);
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or ArgumentException or System.ComponentModel.Win32Exception)
            {
            }
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
