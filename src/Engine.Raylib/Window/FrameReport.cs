using System.Diagnostics;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Every few seconds of a window run, one debug line: frames presented and drawn, and the
/// process's CPU time per presented frame (every thread: the GL's rasteriser threads too), and the
/// quads and draw calls of the last frame drawn, and the fewest and most draw calls of a frame drawn since the last line.
/// This is what the README's CPU figures are read from (--log-level debug). With
/// <paramref name="memory"/> a second line tells where the memory is.
/// </summary>
internal sealed class FrameReport(ILog log, double everySeconds = 5, Func<string>? memory = null)
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _cpu = Process.GetCurrentProcess().TotalProcessorTime;
    int _frames, _drawn, _quads, _drawCalls, _fewest = int.MaxValue, _most;

    public void Note(bool drawn, int quads, int drawCalls)
    {
        _frames++;
        if (drawn)
        {
            _drawn++;
            _quads = quads;
            _drawCalls = drawCalls;
            _fewest = Math.Min(_fewest, drawCalls);
            _most = Math.Max(_most, drawCalls);
        }
        double seconds = _clock.Elapsed.TotalSeconds;
        if (seconds < everySeconds)
            return;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        double perFrame = (cpu - _cpu).TotalMilliseconds / _frames;
        log.Debug($"Frames: {_frames} presented ({_frames / seconds:0.0} a second), {_drawn} drawn, {perFrame:0.0} ms of process CPU a frame; the last drawn: {_quads} quads in {_drawCalls} draw calls{Range()}.");
        if (memory is not null)
            log.Debug($"Memory: {memory()}.");
        _cpu = cpu;
        _frames = _drawn = _most = 0;
        _fewest = int.MaxValue;
        _clock.Restart();
    }

    string Range() => _drawn == 0 ? "" : $" ({_fewest}-{_most} a frame drawn)";
}
