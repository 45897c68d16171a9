using System.Diagnostics;

namespace MakiKitchen.Engine.Services;

public interface IUrlOpener
{
    /// <summary>Hands the address to the system browser or mail program; false when refused or it failed.</summary>
    bool Open(string url);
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

    /// <param name="start">Starts the process; replaced in tests so nothing is launched.</param>
    public SystemUrlOpener(ILog log, DesktopOs? os = null, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _os = os ?? DataFolder.CurrentOs;
        _start = start ?? StartProcess;
    }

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
            DesktopOs.MacOs => Opener("open", address),
            _ => Opener("xdg-open", address),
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
            _log.Error($"Url opener: could not open {address}", e);
        }
        return false;
    }

    static ProcessStartInfo Opener(string program, string address)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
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
