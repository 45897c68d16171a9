using System.Runtime.InteropServices;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;

namespace MakiKitchen;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) end the run the way quitting does: the
/// frame loop stops, the trace ends on a whole line, the log and the services close; the exit code
/// is then the usual one for the signal (130, 143, 129). A second signal while closing is left to the system, so a stuck run can
/// still be stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;
    public const int HangUpExitCode = 129;

    readonly ILog _log;
    readonly List<PosixSignalRegistration> _registrations = [];
    readonly object _gate = new();
    RunController? _controller;
    int _signals;
    int _code = -1;
    string _name = "";

    public StopSignals(ILog log)
    {
        _log = log;
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Handle(c, InterruptExitCode, "SIGINT")));
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Handle(c, TerminateExitCode, "SIGTERM")));
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Handle(c, HangUpExitCode, "SIGHUP")));
        }
        catch (PlatformNotSupportedException)
        {
            // no such signals here: the system's own handling stays
        }
    }

    /// <summary>The exit code asked for by a signal, or null.</summary>
    public int? Code => Volatile.Read(ref _code) is var c and >= 0 ? c : null;

    void Handle(PosixSignalContext context, int code, string name)
    {
        if (Interlocked.Increment(ref _signals) > 1)
            return; // the second one: the system ends the process
        context.Cancel = true;
        _log.Info($"{name} received: closing the trace, the log and the preferences.");
        lock (_gate)
        {
            _code = code;
            _name = name;
            _controller?.RequestStop(code, $"Stopped by {name}");
        }
    }

    /// <summary>Hands a signal (one already received, or later ones) to the run.</summary>
    public void Attach(RunController? controller)
    {
        if (controller is null) return;
        lock (_gate)
        {
            _controller = controller;
            if (_code >= 0)
                controller.RequestStop(_code, $"Stopped by {_name}");
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
