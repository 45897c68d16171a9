using System.Diagnostics;

namespace MakiKitchen.Engine.Services;

public interface IUrlOpener
{
    /// <summary>Hands the address to the system browser or mail program; false when refused or it failed.</summary>
    bool Open(string url);

    /// <summary>
    /// An address that <see cref="Open"/> accepted could not be shown after all (the opener gave
    /// up); raised on the main thread with the address.
    /// </summary>
    event Action<string>? FailedLater { add { } remove { } }
}

/// <summary>
/// Opens http, https and mailto addresses with the platform's opener (xdg-open, open, or the
/// Windows shell association). The address is passed as one argument, never through a command
/// shell, so nothing in it can run as a command. Anything else is refused and logged.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly ILog _log;
    readonly DesktopOs _os;
    readonly Func<ProcessStartInfo, bool> _start;
    readonly MainThreadQueue? _mainThread;
    readonly string? _program;

    /// <param name="start">Starts the process; replaced in tests so nothing is launched.</param>
    /// <param name="mainThread">Where <see cref="FailedLater"/> is raised; without it the opener's exit is not watched.</param>
    /// <param name="program">The opener program on Linux and macOS (default xdg-open or open).</param>
    public SystemUrlOpener(ILog log, DesktopOs? os = null, Func<ProcessStartInfo, bool>? start = null, MainThreadQueue? mainThread = null,
        string? program = null)
    {
        _log = log;
        _os = os ?? DataFolder.CurrentOs;
        _start = start ?? StartProcess;
        _mainThread = mainThread;
        _program = program;
    }

    public event Action<string>? FailedLater;

    /// <summary>True for absolute http, https and mailto addresses.</summary>
    public static bool IsAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out uri!)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
    }

    public bool Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            _log.Warning($"Url opener: refused '{url}' (only http, https and mailto addresses are opened)");
            return false;
        }
        string address = uri.AbsoluteUri;
        var info = _os switch
        {
            // ShellExecute with the address as the file: the association opens it, no cmd.exe involved.
            DesktopOs.Windows => new ProcessStartInfo(address) { UseShellExecute = true },
            DesktopOs.MacOs => Opener(_program ?? "open", address),
            _ => Opener(_program ?? "xdg-open", address),
        };
        try
        {
            if (_start(info))
            {
                _log.Info($"Url opener: opened {address}");
                return true;
            }
            _log.Warning($"Url opener: the system opener did not start for {address}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // A machine without a browser opener is not a fault of the game: say so and go on.
            string why = e is System.ComponentModel.Win32Exception { NativeErrorCode: 2 } ? $"there is no {info.FileName} to open it with" : e.Message;
            _log.Warning($"Url opener: could not open {address} ({why})");
        }
        return false;
    }

    static ProcessStartInfo Opener(string program, string address)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    bool StartProcess(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process is null)
            return info.UseShellExecute;
        if (_mainThread is null || info.UseShellExecute)
        {
            process.Dispose();
            return true;
        }
        // The opener hands the address on and ends; one that ends with an error found nothing to show it with.
        string address = info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code = process.ExitCode;
            process.Dispose();
            if (code == 0)
                return;
            _log.Warning($"Url opener: {info.FileName} could not open {address} (exit code {code})");
            _mainThread.Post(() => FailedLater?.Invoke(address));
        };
        return true;
    }
}

/// <summary>Records every address asked for; opens nothing.</summary>
public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>What <see cref="Open"/> answers; the address is recorded either way.</summary>
    public bool Result { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Result;
    }
}

/// <summary>Writes each address to the log and opens nothing (headless runs, demos).</summary>
public sealed class RecordingUrlOpener(ILog log) : IUrlOpener
{
    public bool Open(string url)
    {
        bool allowed = SystemUrlOpener.IsAllowed(url, out _);
        log.Info(allowed ? $"Url opener (recording only): {url}" : $"Url opener (recording only): refused '{url}'");
        return allowed;
    }
}
